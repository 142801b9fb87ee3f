using System.Text;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Desktop;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.Match;

/// <summary>
/// A new match after a game over must look exactly like the first start of a run over the same saved
/// records: nothing of the last match may stay in the rebuilt scene.
/// </summary>
public class RestartTests
{
    /// <summary>Frames stepped after a scene load before its state is read: the menus are up, play not begun.</summary>
    private const int FramesAfterLoad = 4;

    private sealed class Run : IDisposable
    {
        public readonly Runtime Rt;
        public RuntimeGuard Guard { get; } = new();
        public readonly HeadlessHost Host;
        public readonly ScriptedInput Input = new();
        public readonly MemoryPlatform Platform;
        public readonly AutoplayBot Bot;

        public Run(string? dataFolder = null)
        {
            Platform = new MemoryPlatform(dataFolder);
            Rt = new Runtime(seed: 5, Platform).MakeCurrent();
            Guard.Watch(Rt);
            Rt.Log.Echo = false;
            Rt.InputSource = Input;
            Host = new HeadlessHost(Rt);
            if (dataFolder is null) QuasarRain.Game.Tests.Platform.StoredConsent.Write(Platform.DataFolder);
            var record = new AutoplayRecord();
            Bot = new AutoplayBot(Input, record);
            GameInstaller.Install(Rt);
            // As the program runs: a new match's scene is built over two frames.
            Rt.SpreadSceneLoads = true;
            QuasarRain.Progression.PersistentRecords.LoadAll();
            Rt.LoadSceneNow(0);
        }

        public void Dispose()
        {
            Rt.Dispose();
            try
            {
                Directory.Delete(Platform.DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
            Guard.Dispose();
        }
    }

    [Fact]
    public void Each_of_two_restarts_after_a_game_over_builds_the_scene_a_fresh_start_over_the_same_records_builds()
    {
        using var run = new Run();
        for (int restart = 1; restart <= 2; restart++)
        {
            var last = GameManager.Instance;
            run.Input.Driver = run.Bot.Drive;
            Assert.True(run.Host.RunUntil(() => last.HasMatchStarted, 600), $"match {restart} did not start");
            run.Host.Run(120);
            var oldRoots = run.Rt.Scene.Roots.Where(r => !r.SurvivesSceneLoads).ToList();
            var watched = Watch(oldRoots);
            last.GameOver();
            Assert.True(run.Host.RunUntil(() => MatchScreens.Current!.GameOver.IsOpen, 600));
            // The bot leaves the game-over screen for the menu, which loads the scene again (counted when
            // the load begins: between its two halves the scene is not to be looked at).
            int loads = run.Rt.Scene.LoadCount;
            Assert.True(run.Host.RunUntil(() => run.Rt.Scene.LoadCount > loads, 1200), $"restart {restart} did not reload the scene");
            Assert.True(run.Rt.SceneLoadPending);
            int switchFrame = run.Rt.Time.FrameCount;
            // Nobody touches the new scene while it is read, as nobody touches the fresh one.
            run.Input.Driver = null;
            run.Input.Release();
            run.Host.Run(FramesAfterLoad);
            Assert.Equal(MatchPhase.Menu, GameManager.Instance.Phase);
            var restarted = Fingerprint(run.Rt);
            // The last match's objects are gone whole at the switch, and none of them hears from the game after it.
            Assert.All(oldRoots, r => Assert.True(r.IsDestroyed && !r.InScene, r.Name));
            Assert.All(watched, p =>
            {
                Assert.DoesNotContain(p.Heard, h => FrameOf(h) > switchFrame);
                // A probe on an object never switched on since was never created, so it has nothing to end.
                if (p.Heard.Count > 0) Assert.Equal($"destroyed {switchFrame}", Assert.Single(p.Heard, h => h.StartsWith("destroyed", StringComparison.Ordinal)));
            });
            Assert.Contains(watched, p => p.Heard.Count > 0);

            string copy = CopyOf(run.Platform.DataFolder);
            List<string> fresh;
            using (var other = new Run(copy))
            {
                other.Host.Run(FramesAfterLoad);
                fresh = Fingerprint(other.Rt);
            }
            run.Rt.MakeCurrent();
            AssertSame(fresh, restarted, restart);
        }
    }

    /// <summary>Put on each root of the old scene: notes every hook the runtime calls on it after it is put there.</summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Heard = new();

        protected override void OnFrame() => Heard.Add($"frame {Time.FrameCount}");

        protected override void OnDestroyed() => Heard.Add($"destroyed {Time.FrameCount}");
    }

    private static int FrameOf(string heard) => int.Parse(heard[(heard.IndexOf(' ', StringComparison.Ordinal) + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    private static List<Probe> Watch(List<SceneObject> roots) => roots.Select(r => r.AddComponent(new Probe())).ToList();

    private static void AssertSame(List<string> fresh, List<string> restarted, int restart)
    {
        int n = Math.Min(fresh.Count, restarted.Count);
        for (int i = 0; i < n; i++)
            if (fresh[i] != restarted[i])
                Assert.Fail($"restart {restart}, line {i}: a fresh start has\n  {fresh[i]}\nthe restart has\n  {restarted[i]}");
        Assert.Equal(fresh.Count, restarted.Count);
    }

    private static string CopyOf(string folder)
    {
        string copy = Path.Combine(Path.GetTempPath(), "QuasarRain-restart-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    /// <summary>
    /// What a player or the next match could tell apart: every object with its active state and
    /// components, every text shown, which screens are open, the pools' instances and the scene's services.
    /// </summary>
    private static List<string> Fingerprint(Runtime rt)
    {
        var lines = new List<string>();
        foreach (var root in rt.Scene.Roots)
            if (!root.SurvivesSceneLoads) Walk(root, "", lines);
        // The run's own objects (the audio system, the ads) outlive scenes by design and are made when first needed.
        var screens = new List<UIScreen>();
        rt.Scene.FindObjectsOfType(screens, includeInactive: true);
        foreach (var s in screens) lines.Add($"screen {s.SceneObject.Name} {(s.IsOpen ? "open" : "closed")}");
        var pooler = rt.Scene.Services.Require<Pooler>();
        foreach (var pool in pooler.Pools)
        {
            int live = 0;
            foreach (var instance in pool.MyPool)
                if (instance.ActiveInHierarchy) live++;
            lines.Add($"pool {pool.Tag} {pool.MyPool.Count} made, {live} live");
        }
        lines.Add($"services {rt.Scene.Services.Count}");
        StatusLineLayouts(rt, lines);
        lines.Add($"time scale {rt.Time.TimeScale}, fixed step {rt.Time.FixedDeltaTime}, colliders {rt.Physics.ColliderCount}, hooks {rt.FrameHookCount}/{rt.AfterFrameHookCount}/{rt.PhysicsHookCount}, routines {rt.Routines.Count}");
        return lines;
    }

    /// <summary>
    /// The status lines as the ship's status text lays them out on both sides: a restart takes them from
    /// the run's kept layouts, a fresh start lays them out, and the two must agree run for run.
    /// </summary>
    private static void StatusLineLayouts(Runtime rt, List<string> lines)
    {
        var texts = new List<Text>();
        rt.Scene.FindObjectsOfType(texts, includeInactive: true);
        var text = Assert.Single(texts, t => t.SceneObject.Name == "Status Text");
        var (value, alignment, color) = (text.Value, text.Alignment, text.Color);
        float width = text.SceneObject.Rect().SizeDelta.X;
        // A tint of its own shows a kept layout recoloured to the text's colour, not left in the one it was made in.
        text.Color = new Color(0.2f, 0.9f, 0.4f, 1f);
        foreach (var (emoji, effect) in QuasarRain.Combat.Drops.PickupTexts.All)
            foreach (var side in new[] { TextAnchor.MiddleLeft, TextAnchor.MiddleRight })
            {
                text.Value = "";
                text.Alignment = side;
                text.Value = QuasarRain.Combat.Status.StatusEffectManager.StatusText(emoji, effect);
                text.EnsureLayout(width);
                var line = new StringBuilder($"status line {effect} {side} {text.BlockWidth}x{text.BlockHeight}:");
                foreach (var r in text.Runs) line.Append(' ').Append(r);
                lines.Add(line.ToString());
            }
        text.Value = "";
        (text.Value, text.Alignment, text.Color) = (value, alignment, color);
    }

    private static void Walk(SceneObject o, string path, List<string> lines)
    {
        var line = new StringBuilder();
        path = path.Length == 0 ? o.Name : path + "/" + o.Name;
        line.Append(path).Append(o.ActiveSelf ? " on" : " off").Append(" @").Append(o.Transform.LocalPosition);
        foreach (var c in o.Components)
        {
            line.Append(' ').Append(c.GetType().Name);
            if (!c.Enabled) line.Append("(disabled)");
            if (c is Text text) line.Append(" \"").Append(text.Value).Append('"');
        }
        lines.Add(line.ToString());
        foreach (var child in o.Children) Walk(child, path, lines);
    }
}
