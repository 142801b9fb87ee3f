/*
 * Builds the modal pause panel under the HUD's scene object, along with the statistics panel that
 * its third button opens. Build wires that opening itself. Continue and Menu get no click handler
 * here, so whoever receives PausePanelParts has to attach what they do.
 */
using System.Numerics;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The pause panel's parts, and the match statistics it opens.</summary>
public sealed record PausePanelParts(
    SectionScreen Panel,
    SelectableButton Continue,
    SelectableButton Menu,
    SelectableButton Statistics,
    QuasarRain.Match.Score.GameplayStatsPanel StatsPanel);

/// <summary>The pause panel over the HUD: Continue, Menu and the match's statistics.</summary>
public static class PausePanelBuilder
{
    public static PausePanelParts Build(ScreenKit kit, GameplayHud hud)
    {
        var gameplay = hud.Screen.SceneObject;
        var panel = ScreenFlowBuilder.AddSectionScreen(gameplay, "PausePanel", new Vector2(160, 148), modal: true, kit.Ease,
            backAction: ScreenAction.ExecuteButtonClick);
        panel.SceneObject.AddImage(PanelColor, "UiPanel", sliced: true);
        Label(panel.SceneObject, "Title", kit.Text("paused"), TopCenter, new Vector2(0, 12), new Vector2(140, 16), TextColor, scale: 2)
            .SceneObject.AddComponent(new QuasarRain.Combat.Effects.UIColorText());
        // The three buttons start 28 pixels apart (48, 76, 104). At the default height of 20 that
        // leaves gaps of 8, and the last ends at 124 inside the 148-pixel panel.
        var resume = MenuButton(panel.SceneObject, "ContinueButton", kit.Text("pause_continue"), 48, 120);
        var menu = MenuButton(panel.SceneObject, "MenuButton", kit.Text("pause_menu"), 76, 120);
        // The match's statistics, opened over the pause panel.
        var stats = QuasarRain.Match.Score.GameplayStatsPanelView.Build(gameplay, kit.Ease, PanelColor, ButtonColor, TextColor);
        var statsButton = MenuButton(panel.SceneObject, "StatsButton", kit.Text("pause_statistics"), 104, 120);
        statsButton.OnClick += () => kit.Flow.System.TryOpenSectionScreen(stats.Panel!, true);
        panel.DefaultSelection = resume.SceneObject;
        // This pairs with the ExecuteButtonClick back action given when the panel was added: going
        // back clicks Continue, so both ways of resuming run the same handlers.
        panel.ExecuteButtonOnClick = resume.SceneObject;
        return new PausePanelParts(panel, resume, menu, statsButton, stats);
    }
}
