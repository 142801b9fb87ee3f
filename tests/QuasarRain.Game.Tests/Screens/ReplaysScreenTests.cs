/*
 * Runs the replays screen with a scripted pointer against a catalogue held in memory. Open builds
 * a runtime, registers the catalogue if there is one, builds the screens and clicks through from
 * the title; the tests then click rows and buttons and read the labels. Rows follow the order of
 * the catalogue, so a delete moves later entries up. The caller of Open owns the runtime and the
 * guard and must dispose them.
 */
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using QuasarRain.Screens;

namespace QuasarRain.Game.Tests.Screens;

public class ReplaysScreenTests
{
    private sealed class Catalog : IReplayCatalog
    {
        /// <summary>
        /// Three cases for the row label: a plain entry, one whose flag adds a star, and one with a
        /// failure text, which is shown as damaged.
        /// </summary>
        public readonly List<ReplayListing> Items =
        [
            new("b", new DateTime(2026, 12, 2, 9, 0, 0, DateTimeKind.Utc), "Athena", 12, 900, false, null),
            new("a", new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc), "Andromeda", 30, 2500, true, null),
            new("x", new DateTime(2026, 11, 1, 9, 0, 0, DateTimeKind.Utc), "", 0, 0, false, "the replay is cut short"),
        ];
        public readonly List<string> Watched = new();

        /// <summary>
        /// Returns a copy, so a delete does not alter a list the screen already holds.
        /// </summary>
        public IReadOnlyList<ReplayListing> List() => Items.ToArray();
        public bool Delete(string id) => Items.RemoveAll(i => i.Id == id) > 0;
        /// <summary>
        /// Null means the replay can be watched; otherwise the result is the reason to show. The id
        /// is noted first, so refused requests are recorded too.
        /// </summary>
        public string? Watch(string id)
        {
            Watched.Add(id);
            return id == "x" ? "the replay is cut short" : null;
        }
    }

    /// <summary>
    /// Holds the pointer for one frame and lets go before the next three, so press and release fall
    /// in different frames.
    /// </summary>
    private static void Click(HeadlessHost host, ScriptedInput input, SelectableButton button)
    {
        input.Hold(button.SceneObject.Rect().WorldRect.Center);
        host.Step();
        input.Release();
        host.Run(3);
    }

    private static (Runtime Rt, RuntimeGuard Guard, HeadlessHost Host, GameScreens Screens, ScriptedInput Input) Open(IReplayCatalog? catalog)
    {
        var rt = new Runtime(seed: 1).MakeCurrent();
        var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var input = new ScriptedInput();
        rt.InputSource = input;
        // Registered before the screens are built; with null the service stays absent, which is
        // the case the last test needs.
        if (catalog is not null) rt.Services.Register(catalog);
        var host = new HeadlessHost(rt);
        rt.Scene.Services.Register(rt.Scene.Create(nameof(QuasarRain.Combat.Effects.ColorManager)).AddComponent<QuasarRain.Combat.Effects.ColorManager>());
        var screens = GameScreens.Build(rt);
        // Without animations a screen change does not have to outlast the few frames that Click
        // runs.
        screens.FlowSystem.DefaultTransitionAnimationOnOpenAction = new ScreenTransitionAnimationNone();
        screens.FlowSystem.DefaultTransitionAnimationOnBackAction = new ScreenTransitionAnimationNone();
        host.Step();
        Click(host, input, screens.TitleParts.Replays);
        Assert.True(screens.ReplaysParts.Screen.IsOpen);
        return (rt, guard, host, screens, input);
    }

    private static string Label(SelectableButton b) => b.SceneObject.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void The_screen_lists_the_kept_replays_and_deletes_only_on_the_second_press()
    {
        var catalog = new Catalog();
        var (rt, guard, host, screens, input) = Open(catalog);
        // Locals are disposed in reverse order, so the guard goes before its runtime.
        using var _ = rt;
        using var __ = guard;
        var parts = screens.ReplaysParts;
        Assert.True(parts.Rows[0].SceneObject.ActiveSelf);
        Assert.Contains("Athena  W12  900", Label(parts.Rows[0]));
        Assert.EndsWith("2500 *", Label(parts.Rows[1]));
        Assert.Contains("(damaged)", Label(parts.Rows[2]));
        Assert.False(parts.Rows[3].SceneObject.ActiveSelf);

        Click(host, input, parts.Rows[1]);
        Click(host, input, parts.Delete);
        // The first press must leave all three entries in place.
        Assert.Equal(3, catalog.Items.Count);
        Click(host, input, parts.Delete);
        Assert.DoesNotContain(catalog.Items, i => i.Id == "a");
        // Two entries are left, so row 2 is hidden and the damaged one has moved up to row 1,
        // which is clicked next.
        Assert.False(parts.Rows[2].SceneObject.ActiveSelf);

        // The damaged one says why it cannot be watched.
        Click(host, input, parts.Rows[1]);
        Click(host, input, parts.Watch);
        Assert.Equal("the replay is cut short", parts.Detail.Value);
        Assert.Equal(["x"], catalog.Watched);
    }

    [Fact]
    public void Without_a_catalogue_the_screen_says_replays_live_in_the_desktop_game()
    {
        var (rt, guard, _, screens, _) = Open(null);
        using var _ = rt;
        using var __ = guard;
        Assert.False(screens.ReplaysParts.Rows[0].SceneObject.ActiveSelf);
        Assert.Contains("desktop", screens.ReplaysParts.Detail.Value);
    }
}
