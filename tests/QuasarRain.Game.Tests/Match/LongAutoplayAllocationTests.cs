using QuasarRain.Desktop;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Match;

/// <summary>
/// Ten minutes of real play by the bot, headless, as the program runs it (waves, bosses, deaths, game
/// overs and a second match): the steady frames allocate no more than what is left of the sources
/// below. Counted on this test's thread, so tests running alongside do not disturb the figure. Full
/// collections are counted for the whole process, so the check that none comes after warm-up runs in
/// a process of its own (the Release autoplay of the CI script).
/// </summary>
public sealed class LongAutoplayAllocationTests
{
    private const int TenMinutes = 36_000;

    /// <summary>
    /// Bytes per steady frame still allocated in ten minutes of play (0.2 to 0.27 here in Debug with this
    /// test alone, 0.2 to 0.9 with the whole suite in the process): the first use in a match of some
    /// statuses, the revival's and the game over's, pool and engine list growth, the warning spots'
    /// subscriptions to their boss's death. Other tests in the process move the figure by up to about
    /// two thirds of a byte (they warm and empty process-wide caches), hence the room (the Release runs of
    /// CI, each in a process of its own, hold the tight figure). A new cost in every frame (even 16 bytes
    /// in one hook) goes far past it.
    /// </summary>
    private const double Ceiling = 1.5;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Ten_minutes_of_autoplay_allocate_next_to_nothing_in_steady_frames(int seed)
    {
        var platform = new MemoryPlatform();
        using var guard = new RuntimeGuard();
        var rt = new Runtime(seed: (ulong)seed, platform).MakeCurrent();
        guard.Watch(rt);
        try
        {
            rt.Log.Echo = false;
            var input = new ScriptedInput();
            rt.InputSource = input;
            var host = new HeadlessHost(rt);
            // A fresh data folder, as the program's autoplay starts with: the bot answers the first-start
            // questions, so the run is the one the program's report measures for the same seed.
            Assert.True(LaunchOptions.TryParse(["--headless", "--autoplay"], out var options, out _));
            GameInstaller.PrepareHeadless(rt, input, options);
            GameInstaller.Install(rt);
            rt.LoadSceneNow(0);
            host.Run(TenMinutes);
            var p = host.Profiler;
            Assert.Equal(TenMinutes, p.Frames);
            Assert.True(p.SteadyBytesPerFrame <= Ceiling, $"{p.SteadyBytesPerFrame:0.00} bytes per steady frame, more than {Ceiling}");
        }
        finally
        {
            rt.Dispose();
            try
            {
                Directory.Delete(platform.DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
