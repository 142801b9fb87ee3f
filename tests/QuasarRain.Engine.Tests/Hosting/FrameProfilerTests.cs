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

    [Fact]
    public void The_slowest_frames_after_warm_up_are_listed_slowest_first_with_the_scene_load_marked()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        host.Profiler.WarmUpFrames = 5;
        rt.RegisterScene(0, _ => Spin(30));
        rt.LoadSceneNow(0);
        // Spun in warm-up: not listed.
        rt.StartRoutine(SpinAt(2, 40));
        host.Run(20);
        rt.LoadScene(0);
        host.Step();
        rt.StartRoutine(SpinAt(3, 15));
        host.Run(FrameProfiler.SlowestKept + 10);

        var slowest = host.Profiler.SlowestFrames.ToArray();
        Assert.Equal(FrameProfiler.SlowestKept, slowest.Length);
        Assert.True(slowest[0].SceneLoad);
        Assert.Equal(21, slowest[0].Frame);
        Assert.True(slowest[0].EndMs >= 30);
        // The routine ran to its first wait when started, after frame 21: its third step is frame 23's.
        Assert.Equal(23, slowest[1].Frame);
        Assert.True(slowest[1].UpdateMs >= 15);
        Assert.All(slowest.AsSpan(1).ToArray(), f => Assert.False(f.SceneLoad));
        for (int i = 1; i < slowest.Length; i++) Assert.True(slowest[i - 1].Ms >= slowest[i].Ms);
    }

    private static void Spin(int ms)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < ms) { }
    }

    private static System.Collections.IEnumerator SpinAt(int frames, int ms)
    {
        for (int i = 1; i < frames; i++) yield return null;
        Spin(ms);
    }

    private static System.Collections.IEnumerator Allocate()
    {
        yield return null;
        GC.KeepAlive(new byte[4_000]);
    }
}
