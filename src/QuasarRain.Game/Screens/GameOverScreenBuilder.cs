using System.Numerics;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The game-over screen's parts; <see cref="View"/> holds the summary rows and the best-score gift.</summary>
public sealed record GameOverScreenParts(
    PrimaryScreen Screen,
    Text Title,
    SelectableButton Menu,
    QuasarRain.Match.GameOver.GameOverView View);

/// <summary>The game-over screen: its title, the match summary and the way back to the menu.</summary>
public static class GameOverScreenBuilder
{
    /// <summary><paramref name="menuPressed"/> runs on the Menu button, before anything the summary adds to it.</summary>
    public static GameOverScreenParts Build(ScreenKit kit, Action menuPressed)
    {
        var screen = Primary(kit, "GameOver");
        var root = screen.SceneObject;
        Background(root);
        var title = Label(root, "Title", kit.Text("game_over"), TopCenter, new Vector2(0, 90), new Vector2(250, 16), BadText, scale: 2);
        var menu = MenuButton(root, "MenuButton", kit.Text("game_over_menu"), 330);
        menu.OnClick += menuPressed;
        // The summary rows, the best-score gift and the tap that skips the count-up.
        var view = QuasarRain.Match.GameOver.GameOverView.Build(screen, menu);
        screen.DefaultSelection = menu.SceneObject;
        screen.OnExitButtonAction = ScreenAction.ExecuteButtonClick;
        screen.ExecuteButtonOnClick = menu.SceneObject;
        return new GameOverScreenParts(screen, title, menu, view);
    }
}
