/*
 * Checks how scene loads tear down and rebuild the root list: what survives, when destroy hooks
 * run, and how a load can be spread over two frames. Each test registers a builder for scene 0,
 * then loads it directly with LoadSceneNow or asks for a load with LoadScene, which takes effect
 * at the end of the next stepped frame. With SpreadSceneLoads on, such a deferred load leaves the
 * part given to ContinueSceneBuild pending until the following frame starts. Counter and OnDestroy
 * are small probes that report frames run and destruction.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Scene;

public class SceneLoadTests
{
    private sealed class Counter : Behaviour
    {
        public int Frames;
        public bool Destroyed;
        protected override void OnFrame() => Frames++;
        protected override void OnDestroyed() => Destroyed = true;
    }

    [Fact]
    public void ReloadingRebuildsTheSceneAtTheEndOfTheFrameAndKeepsSurvivingRoots()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        var built = new List<Counter>();
        rt.RegisterScene(0, r =>
        {
            var o = new SceneObject("Level");
            built.Add(o.AddComponent<Counter>());
            r.Scene.Add(o);
        });
        // In the scene before the first load, so it has to survive both loads of this test.
        var keeper = new SceneObject("Keeper") { SurvivesSceneLoads = true };
        var kept = keeper.AddComponent<Counter>();
        rt.Scene.Add(keeper);
        rt.LoadSceneNow(0);
        // The routine never finishes by itself and belongs to no object, so IsDone can become true
        // later only because the load ended it.
        var unowned = rt.StartRoutine(Forever());
        host.Run(3);

        rt.LoadScene(0);
        // LoadScene has merely queued the load; the builder has not run a second time yet.
        Assert.Single(built);
        host.Step();

        Assert.Equal(2, built.Count);
        Assert.True(built[0].Destroyed);
        Assert.False(kept.Destroyed);
        Assert.True(unowned.IsDone);
        Assert.Equal(2, rt.Scene.Roots.Count);
        Assert.Same(keeper, rt.Scene.Find("Keeper"));
        host.Run(2);
        // Three frames before the request, one in which the load took place and two after it make
        // 6. The rebuilt counter appeared at the end of the fourth frame, so it saw just the last
        // two.
        Assert.Equal(6, kept.Frames);
        Assert.Equal(2, built[1].Frames);
        Assert.Equal(2, rt.Scene.LoadCount);
    }

    /// <summary>
    /// Runs a callback from inside the destroy hook, which lets a test change or inspect the scene
    /// in the middle of an unload. Without a callback it does nothing.
    /// </summary>
    private sealed class OnDestroy : Behaviour
    {
        public Action? Then;
        protected override void OnDestroyed() => Then?.Invoke();
    }

    /// <summary>
    /// Guards the root list against changes made while it is being unloaded: a hook adds a root and
    /// takes a survivor out and back in, and neither may be lost, listed twice or destroyed.
    /// </summary>
    [Fact]
    public void A_load_keeps_the_survivors_in_order_and_lists_once_a_root_a_destroy_hook_makes_or_moves_back()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        rt.RegisterScene(0, r => r.Scene.Create("Built"));
        SceneObject Root(string name, bool survives = false)
        {
            var o = new SceneObject(name) { SurvivesSceneLoads = survives };
            return rt.Scene.Add(o);
        }
        var first = Root("Kept 1", survives: true);
        var doomed = Root("Doomed");
        var second = Root("Kept 2", survives: true);
        var mover = Root("Mover", survives: true);
        var child = new SceneObject("Child");
        child.SetParent(mover);
        doomed.AddComponent(new OnDestroy
        {
            Then = () =>
            {
                // Made while the scene unloads; and a survivor's root taken out and put back.
                rt.Scene.Create("Made in a hook");
                mover.SetParent(second);
                mover.SetParent(null);
            },
        });
        // Brings the list to 204 roots, so the hook's changes happen while a long run of roots is
        // still to be removed.
        var many = Enumerable.Range(0, 200).Select(i => Root("Pooled " + i)).ToList();
        rt.LoadSceneNow(0);

        // Mover comes after the hook's new root because leaving and rejoining the roots puts it at
        // the end. Built is last since the builder runs after the unload.
        Assert.Equal(["Kept 1", "Kept 2", "Made in a hook", "Mover", "Built"], rt.Scene.Roots.Select(r => r.Name));
        Assert.All(many, o => Assert.True(o.IsDestroyed));
        Assert.True(doomed.IsDestroyed);
        Assert.Same(child, rt.Scene.Find("Mover/Child"));
        // Taken out and added again after the load: listed once, at the end.
        first.SetParent(second);
        first.SetParent(null);
        Assert.Equal(["Kept 2", "Made in a hook", "Mover", "Built", "Kept 1"], rt.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void An_unloaded_tree_is_whole_and_in_the_scene_for_every_destroy_hook_and_gone_after()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.RegisterScene(0, r => r.Scene.Create("Built"));
        var root = rt.Scene.Create("Root");
        var child = new SceneObject("Child");
        child.SetParent(root);
        var leaf = new SceneObject("Leaf");
        leaf.SetParent(child);
        // A second behaviour on the leaf, next to the callback probe, to show that it gets its
        // destroy hook too.
        var quiet = leaf.AddComponent<Counter>();
        var seen = new List<string>();
        foreach (var o in new[] { root, child, leaf })
        {
            var self = o;
            o.AddComponent(new OnDestroy
            {
                Then = () => seen.Add($"{self.Name}: root {(root.IsDestroyed ? "destroyed" : "whole")}, leaf {(leaf.InScene && !leaf.IsDestroyed ? "in scene" : "gone")}"),
            });
        }
        rt.LoadSceneNow(0);

        // Hooks run from parent to child, and even the last one still finds the root undestroyed
        // and the leaf in the scene. The state changes only after the hooks have run.
        Assert.Equal(["Root: root whole, leaf in scene", "Child: root whole, leaf in scene", "Leaf: root whole, leaf in scene"], seen);
        // The name is passed as the failure message, so a failing run tells which object was left
        // behind.
        Assert.All(new[] { root, child, leaf }, o => Assert.True(o.IsDestroyed && !o.InScene, o.Name));
        Assert.True(quiet.Destroyed);
    }

    [Fact]
    public void A_spread_load_builds_its_rest_at_the_next_frame_start_before_anything_runs_and_reports_the_load_then()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var host = new HeadlessHost(rt);
        host.Profiler.WarmUpFrames = 1;
        var seen = new List<string>();
        rt.SceneLoaded += _ => seen.Add($"loaded at frame {rt.Time.FrameCount}");
        rt.RegisterScene(0, r =>
        {
            r.Scene.Create("Screens");
            seen.Add($"first half at frame {r.Time.FrameCount}, time {r.Time.UnscaledTime:0.###}");
            r.ContinueSceneBuild(() =>
            {
                var managers = r.Scene.Create("Managers");
                managers.AddComponent<Counter>();
                seen.Add($"rest at frame {r.Time.FrameCount}, time {r.Time.UnscaledTime:0.###}");
            });
        });
        rt.SpreadSceneLoads = true;
        // A direct load is always whole.
        rt.LoadSceneNow(0);
        Assert.False(rt.SceneLoadPending);
        // Moves the clock to frame 2 so that the load requested below happens in frame 3, at 3/60
        // = 0.05 seconds.
        host.Run(2);
        seen.Clear();

        rt.LoadScene(0);
        host.Step();
        Assert.True(rt.SceneLoadPending);
        Assert.Equal(["first half at frame 3, time 0.05"], seen);
        var counter = rt.Scene.Find("Managers");
        // The first half has built Screens, but the object from the continuation must not exist
        // yet.
        Assert.Null(counter);
        host.Step();
        Assert.False(rt.SceneLoadPending);
        // The rest saw the clock as the first half left it, and its behaviours ran in that same frame.
        Assert.Equal(["first half at frame 3, time 0.05", "rest at frame 3, time 0.05", "loaded at frame 3"], seen);
        // One frame already counted: the rest was built before the behaviours of this step ran,
        // not after them.
        Assert.Equal(1, rt.Scene.Find("Managers")!.GetComponent<Counter>()!.Frames);
        Assert.Equal(["Screens", "Managers"], rt.Scene.Roots.Select(r => r.Name));
        // Both frames are the load's in the report: the first took the old scene down and built a half.
        Assert.Equal([3, 4], host.Profiler.SceneLoadFrames.Select(f => f.Frame.Frame));
        Assert.All(host.Profiler.SceneLoadFrames, f => Assert.True(f.Frame.SceneLoad && f.BuildMs > 0));
        Assert.True(host.Profiler.SceneLoadFrames[0].UnloadMs > 0);
        // The old scene was taken down in the first frame, so the second has build time but no
        // unload time.
        Assert.Equal(0, host.Profiler.SceneLoadFrames[1].UnloadMs);
    }

    [Fact]
    public void A_rest_still_pending_is_built_before_the_next_load_takes_its_scene_down_and_only_once()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var host = new HeadlessHost(rt);
        var built = new List<Counter>();
        // The whole scene sits in the continuation, so the length of the list tells how often the
        // rest was built.
        rt.RegisterScene(0, r => r.ContinueSceneBuild(() => built.Add(r.Scene.Create("Managers").AddComponent<Counter>())));
        rt.SpreadSceneLoads = true;
        rt.LoadSceneNow(0);
        host.Step();
        rt.LoadScene(0);
        host.Step();
        // The step ended with the second load's rest still pending, so the one entry is from the
        // direct load.
        Assert.Single(built);
        // Another load asked for before the next frame: the pending half is built, then destroyed with its scene.
        rt.LoadSceneNow(0);
        rt.CompleteSceneLoad();
        // One from the first direct load, one from the pending rest and one from the last direct
        // load. CompleteSceneLoad finds nothing pending and adds no fourth.
        Assert.Equal(3, built.Count);
        Assert.Equal([true, true, false], built.Select(c => c.Destroyed));
        Assert.Single(rt.Scene.Roots);
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
