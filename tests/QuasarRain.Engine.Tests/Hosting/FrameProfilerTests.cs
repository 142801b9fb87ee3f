namespace QuasarRain.Engine.Tests.Hosting;

public class FrameProfilerTests
{
    [Fact]
    public void The_steady_figure_leaves_out_a_scene_load_and_the_warm_up_after_it_but_not_later_garbage()
    {
        // On a loaded machine the runtime now and then makes something of its own on the thread in a
        // steady frame (seen once: 148 bytes a frame); the scene load's 50 kB would show in every run, so
        // the least of up to three runs is the figure.
        double steady = double.MaxValue;
        for (int i = 0; i < 3 && steady != 0; i++) steady = Math.Min(steady, SteadyAfterALoad());
        Assert.Equal(0, steady);
    }

    private static double SteadyAfterALoad()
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
        double steady = host.Profiler.SteadyBytesPerFrame;

        // Garbage in a steady frame counts.
        rt.StartRoutine(Allocate());
        host.Run(5);
        Assert.True(host.Profiler.SteadyBytesPerFrame > 0);
        return steady;
    }

    [Fact]
    public void A_frame_that_says_it_does_one_off_work_is_left_out_of_the_steady_figure_and_only_that_frame()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        host.Profiler.WarmUpFrames = 10;
        rt.RegisterScene(0, _ => { });
        rt.LoadSceneNow(0);
        host.Run(30);
        // Said between frames (a host's own work after the step), it marks no frame.
        rt.OneOffWork("a save outside the frame");
        rt.StartRoutine(SaveOnce(rt));
        host.Run(5);
        Assert.Equal(1, host.Profiler.OneOffFrames);
        Assert.Equal(0, host.Profiler.SteadyBytesPerFrame);
        Assert.True(host.Profiler.BytesPerFrame > 0);

        // The frames after it count again.
        rt.StartRoutine(Allocate());
        host.Run(5);
        Assert.True(host.Profiler.SteadyBytesPerFrame > 0);
    }

    private static System.Collections.IEnumerator SaveOnce(Runtime rt)
    {
        yield return null;
        rt.OneOffWork("a save");
        GC.KeepAlive(new byte[4_000]);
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
        // Found by frame, not by place: on a busy machine another frame may be held longer than a spin.
        var load = Assert.Single(slowest, f => f.SceneLoad);
        Assert.Equal(21, load.Frame);
        Assert.True(load.EndMs >= 30);
        // The routine ran to its first wait when started, after frame 21: its third step is frame 23's.
        var spun = Assert.Single(slowest, f => f.Frame == 23);
        Assert.True(spun.UpdateMs >= 15);
        Assert.DoesNotContain(slowest, f => f.Frame <= 5);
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
