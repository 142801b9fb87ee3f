namespace QuasarRain.Engine.Tests.Hosting;

public class FrameProfilerTests
{
    [Fact]
    public void The_steady_figure_leaves_out_a_scene_load_and_the_warm_up_after_it_but_not_later_garbage()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        host.Profiler.WarmUpFrames = 10;
        byte[]? kept = null;
        rt.RegisterScene(0, _ => { });
        rt.RegisterScene(1, _ => kept = new byte[50_000]);
        rt.LoadSceneNow(0);
        host.Run(30);
        rt.LoadScene(1);
        host.Run(30);
        Assert.NotNull(kept);
        Assert.True(host.Profiler.BytesPerFrame > 50_000 / 50.0);
        Assert.Equal(0, host.Profiler.SteadyBytesPerFrame);

        // Garbage in a steady frame counts.
        rt.StartRoutine(Allocate());
        host.Run(5);
        Assert.True(host.Profiler.SteadyBytesPerFrame > 0);
    }

    private static System.Collections.IEnumerator Allocate()
    {
        yield return null;
        GC.KeepAlive(new byte[4_000]);
    }
}
