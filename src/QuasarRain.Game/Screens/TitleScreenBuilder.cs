using System.Numerics;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The title screen's parts.</summary>
public sealed record TitleScreenParts(
    PrimaryScreen Screen,
    Text Logo,
    Text Tagline,
    SelectableButton Start,
    SelectableButton Ships,
    SelectableButton Masteries,
    SelectableButton Rewards,
    SelectableButton Options,
    SelectableButton Replays,
    SelectableButton Quit);

/// <summary>The title: the logo, the tagline and the main menu's buttons.</summary>
public static class TitleScreenBuilder
{
    public static TitleScreenParts Build(ScreenKit kit)
    {
        var screen = Primary(kit, "Title");
        var root = screen.SceneObject;
        Background(root);
        var logo = Label(root, "Logo", kit.Text("title_logo"), TopCenter, new Vector2(0, 60), new Vector2(250, 70), TextColor, scale: 3);
        // The tagline wears the player's interface colour (the options' colour theme).
        var tagline = Label(root, "Tagline", kit.Text("title_tagline"), TopCenter, new Vector2(0, 140), new Vector2(250, 10), DimText);
        tagline.SceneObject.AddComponent(new QuasarRain.Combat.Effects.UIColorText());
        var start = MenuButton(root, "StartButton", kit.Text("title_start"), 190);
        var ships = MenuButton(root, "ShipsButton", kit.Text("title_ships"), 218);
        var masteries = MenuButton(root, "MasteriesButton", kit.Text("title_masteries"), 246);
        var rewards = MenuButton(root, "RewardsButton", kit.Text("title_rewards"), 274);
        var options = MenuButton(root, "OptionsButton", kit.Text("title_options"), 302);
        var replays = MenuButton(root, "ReplaysButton", kit.Text("title_replays"), 330);
        var quit = MenuButton(root, "QuitButton", kit.Text("title_quit"), 358);
        MessageLog(root, -24);
        screen.DefaultSelection = start.SceneObject;
        // Back on the title does nothing: leaving the game is the Quit button's job.
        screen.OnExitButtonAction = ScreenAction.Nothing;
        return new TitleScreenParts(screen, logo, tagline, start, ships, masteries, rewards, options, replays, quit);
    }
}
