using System.Globalization;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;
using Color = QuasarRain.Engine.Color;

namespace QuasarRain.Desktop;

/// <summary>
/// <c>--bench bullets --bullets N --frames F</c>: the enemies' part of the game scene in the window, crowded
/// with real alien bullets (60 placed aliens of all twenty kinds firing on their clocks, 300 ship shots
/// rising, the "AlienBulletNormal" population topped up to N each step), run uncapped for F frames after a
/// warm-up; prints the real frame interval p50/p99/max and the frames over 17.5 ms (a missed 60 Hz
/// refresh). A fixed delta keeps the run repeatable, so <c>--screenshot</c> saves the same last frame each time.
/// </summary>
internal static class BulletBench
{
    private const int Warmup = 300;
    private const int Aliens = 60;
    private const int ShipBullets = 300;
    private const string Kind = "AlienBulletNormal";

    public static int Run(Runtime runtime, RaylibWindow window, RaylibRenderer renderer, LaunchOptions options)
    {
        window.Cap = FrameCap.Max;
        window.VSync = false;
        int n = options.Bullets;
        int frames = options.Frames ?? 600;
        bool saved = false;
        if (options.ScreenshotFile is not null) renderer.ScreenshotSaved += (_, ok) => saved = ok;

        GameScene.Build(runtime, [EnemyInstaller.Installer], null);
        var pooler = Pooler.Instance;
        pooler.SetPools(StressCrowd.Pools((tag, min, max) =>
        {
            bool bullet = StressCrowd.IsAlienBullet(tag);
            int size = tag == Kind ? n + 600 : bullet ? 400 : max;
            return (bullet ? size : min, size);
        }));
        runtime.Step(1f / 60f);
        StressCrowd.PlaceAliens(pooler, Aliens);
        StressCrowd.AddShipBullets(runtime, ShipBullets);

        var intervals = new FrameIntervals(frames);
        var bullets = EnemyBullets.Instance;
        long live = 0;
        var steps = new List<double>(frames);
        var draws = new List<double>(frames);
        for (int f = 0; f < Warmup + frames && !window.CloseRequested; f++)
        {
            if (f >= Warmup) intervals.FrameStarted();
            window.Update(runtime);
            StressCrowd.TopUp(runtime, n);
            if (f == Warmup + frames - 1 && options.ScreenshotFile is { } shot) renderer.RequestScreenshot(shot);
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            runtime.Step(1f / 60f);
            if (f < Warmup) continue;
            live += bullets.Count;
            steps.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            draws.Add(renderer.LastFrameTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
        }
        intervals.FrameStarted();
        if (intervals.Count == 0)
        {
            Console.Error.WriteLine("The benchmark was interrupted.");
            return 1;
        }
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci, "bullet bench: {0} alien bullets kept live ({1:0} on average), {2} aliens, {3} ship shots, {4} frames uncapped",
            n, live / (double)frames, Aliens, ShipBullets, intervals.Count));
        Console.WriteLine(string.Format(ci, "  frame interval: {0:0.00} ms p50, {1:0.00} ms p99, {2:0.00} ms max; {3} frames over {4} ms",
            intervals.Percentile(50), intervals.Percentile(99), intervals.Percentile(100), intervals.Late, FrameIntervals.LateMs));
        Console.WriteLine(string.Format(ci, "  of which the whole step {0:0.00} ms p50, its drawing (scene to present) {1:0.00} ms p50",
            Median(steps), Median(draws)));
        if (options.ScreenshotFile is { } path)
        {
            if (!saved) return 1;
            Console.WriteLine($"Saved the last frame to {path}.");
        }
        return 0;
    }

    private static double Median(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s.Length == 0 ? 0 : s[s.Length / 2];
    }
}
