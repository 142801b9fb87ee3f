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
        var keeper = new SceneObject("Keeper") { SurvivesSceneLoads = true };
        var kept = keeper.AddComponent<Counter>();
        rt.Scene.Add(keeper);
        rt.LoadSceneNow(0);
        var unowned = rt.StartRoutine(Forever());
        host.Run(3);

        rt.LoadScene(0);
        Assert.Single(built);
        host.Step();

        Assert.Equal(2, built.Count);
        Assert.True(built[0].Destroyed);
        Assert.False(kept.Destroyed);
        Assert.True(unowned.IsDone);
        Assert.Equal(2, rt.Scene.Roots.Count);
        Assert.Same(keeper, rt.Scene.Find("Keeper"));
        host.Run(2);
        Assert.Equal(6, kept.Frames);
        Assert.Equal(2, built[1].Frames);
        Assert.Equal(2, rt.Scene.LoadCount);
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
