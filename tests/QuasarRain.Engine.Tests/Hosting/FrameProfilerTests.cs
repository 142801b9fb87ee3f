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

    private static System.Collections.IEnumerator Allocate()
    {
        yield return null;
        GC.KeepAlive(new byte[4_000]);
    }
}
