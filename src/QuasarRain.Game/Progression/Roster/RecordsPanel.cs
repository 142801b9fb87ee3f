using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using QuasarRain.Screens;

namespace QuasarRain.Progression.Roster;

/// <summary>
/// The lifetime records, opened from the ships screen: the six figures the milestone ships are
/// unlocked by (best score, gems obtained, aliens defeated, days played, games played, best wave).
/// </summary>
public static class RecordsPanel
{
    /// <summary>The panel's parts (for the scene and for tests).</summary>
    public sealed record Parts(SectionScreen Screen, LifetimeStats Stats, SelectableButton Open, SelectableButton Close, IReadOnlyList<Text> Values);

    private static readonly string[] LabelKeys =
        ["records_best_score", "records_gems", "records_aliens", "records_days", "records_games", "records_best_wave"];

    private const float RowHeight = 14f;

    /// <summary>Adds the Records button to the top of <paramref name="screen"/> and the panel it opens over it.</summary>
    public static Parts Build(ScreenKit kit, PrimaryScreen screen)
    {
        var root = screen.SceneObject;
        var open = ScreenFlowBuilder.AddButton(root, "RecordsButton", kit.Text("records_button"), new Vector2(1f, 0f), new Vector2(-6, 20),
            new Vector2(56, 14), GameScreens.ButtonColor, GameScreens.TextColor);

        var size = new Vector2(200, 48 + LabelKeys.Length * RowHeight);
        var panel = ScreenFlowBuilder.AddSectionScreen(root, "Records", size, modal: true, kit.Ease);
        var o = panel.SceneObject;
        o.AddImage(GameScreens.PanelColor, "UiPanel", sliced: true);
        var top = new Vector2(0.5f, 0f);
        Label(o, "Title", kit.Text("records_header"), top, new Vector2(0, 8), new Vector2(190, 8), TextAnchor.MiddleCenter);
        var values = new Text[LabelKeys.Length];
        for (int i = 0; i < LabelKeys.Length; i++)
        {
            float y = 24 + i * RowHeight;
            Label(o, LabelKeys[i], kit.Text(LabelKeys[i]), Vector2.Zero, new Vector2(10, y), new Vector2(120, 8), TextAnchor.MiddleLeft);
            values[i] = Label(o, LabelKeys[i] + " value", "", new Vector2(1f, 0f), new Vector2(-10, y), new Vector2(60, 8), TextAnchor.MiddleRight);
        }
        var close = ScreenFlowBuilder.AddButton(o, "CloseButton", kit.Text("back"), top, new Vector2(0, size.Y - 22), new Vector2(80, 16),
            GameScreens.ButtonColor, GameScreens.TextColor);
        close.SceneObject.AddComponent(new SectionScreenTransitionButton { Panel = panel, ShouldOpen = false });
        open.SceneObject.AddComponent(new SectionScreenTransitionButton { Panel = panel, ShouldOpen = true });
        panel.DefaultSelection = close.SceneObject;

        // On the ships screen, which is active whenever the panel can open.
        var stats = root.AddComponent(new LifetimeStats { Screen = panel });
        stats.Refreshed += s =>
        {
            string[] figures = [s.LifetimeScore, s.LifetimeGems, s.LifetimeAliens, s.LifetimeDays, s.GamesPlayed, s.LifetimeWave];
            for (int i = 0; i < values.Length; i++) values[i].Value = figures[i];
        };
        return new Parts(panel, stats, open, close, values);
    }

    private static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor align)
    {
        var label = UiFactory.Element(parent, name, anchor, position, size).AddText(text, GameScreens.TextColor, align);
        label.RaycastTarget = false;
        return label;
    }
}
