using System.Numerics;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The prestige parts: the button on the masteries screen and the panel it opens.</summary>
public sealed record PrestigeScreenParts(
    SelectableButton Button,
    SectionScreen Panel,
    Text Level,
    Text Power,
    Text GemBonus,
    Text Hint,
    SelectableButton Upgrade,
    SelectableButton Close);

/// <summary>
/// The prestige button under the special masteries and the prestige panel over the masteries screen:
/// the level in roman numerals, the mastery power and gem bonus it gives, the hint, and the confirm button.
/// </summary>
public static class PrestigeScreenBuilder
{
    public static PrestigeScreenParts Build(ScreenKit kit, PrimaryScreen masteries, float buttonY)
    {
        var root = masteries.SceneObject;
        var button = ScreenFlowBuilder.AddButton(root, "PrestigeButton", kit.Text("prestige_button"), new Vector2(1f, 0f), new Vector2(-8, buttonY),
            new Vector2(124, 15), ButtonColor, TextColor);

        var panel = ScreenFlowBuilder.AddSectionScreen(root, "PrestigePanel", new Vector2(220, 168), modal: true, kit.Ease);
        var p = panel.SceneObject;
        p.AddImage(PanelColor, "UiPanel", sliced: true);
        Label(p, "Title", kit.Text("prestige_title"), TopCenter, new Vector2(0, 10), new Vector2(200, 16), TextColor, scale: 2)
            .SceneObject.AddComponent(new QuasarRain.Combat.Effects.UIColorText());
        var level = Label(p, "Level", "", TopCenter, new Vector2(0, 32), new Vector2(200, 8), TextColor);
        var power = Label(p, "Power", "", TopCenter, new Vector2(0, 46), new Vector2(200, 8), GoodText);
        var gems = Label(p, "GemBonus", "", TopCenter, new Vector2(0, 58), new Vector2(200, 8), GoodText);
        var hint = Label(p, "Hint", "", TopCenter, new Vector2(0, 74), new Vector2(204, 40), DimText, TextAnchor.UpperCenter);
        var upgrade = ScreenFlowBuilder.AddButton(p, "PrestigeUpgradeButton", kit.Text("prestige_confirm"), TopCenter, new Vector2(-50, 138),
            new Vector2(92, 20), ButtonColor, TextColor);
        var close = ScreenFlowBuilder.AddButton(p, "CloseButton", kit.Text("prestige_close"), TopCenter, new Vector2(50, 138), new Vector2(92, 20),
            ButtonColor, TextColor);
        close.SceneObject.AddComponent(new SectionScreenTransitionButton { Panel = panel, ShouldOpen = false });
        panel.DefaultSelection = close.SceneObject;
        return new PrestigeScreenParts(button, panel, level, power, gems, hint, upgrade, close);
    }
}
