/*
 * Runs the launcher with a real window and checks what it leaves behind: a screenshot with several
 * colours in it, and a report that holds all the keys of a headless one. Both tests write into a
 * temporary folder that is deleted even when an assertion fails. The tests carry their own window
 * attributes in place of the plain xUnit ones and share one collection, which keeps them from
 * running at the same time.
 */
using System.Text.Json.Nodes;
using QuasarRain.Desktop;
using Xunit.Abstractions;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Game.Tests.Desktop;

// One window at a time in a process: the graphics library is one global state.
[Collection("Window")]
public class WindowSmokeTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_window_host_draws_a_frame_that_is_not_one_flat_colour()
    {
        string dir = Path.Combine(Path.GetTempPath(), "qr-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string png = Path.Combine(dir, "frame.png");
            var options = new LaunchOptions { ScreenshotFile = png, Frames = 20, Seed = 1, SeedGiven = true, DataDir = Path.Combine(dir, "data") };
            Assert.Equal(0, Launcher.Run(options));
            Assert.True(File.Exists(png));
            // The image's pixels lie in native memory that the garbage collector does not free,
            // hence the finally block with UnloadImage.
            var img = Rl.LoadImage(png);
            try
            {
                Assert.True(Rl.IsImageValid(img));
                Assert.True(img.Width >= 270 && img.Height >= 480);
                var colours = new HashSet<uint>();
                // Every third pixel in both directions is enough, about a ninth of the picture.
                for (int y = 0; y < img.Height; y += 3)
                    for (int x = 0; x < img.Width; x += 3)
                    {
                        var c = Rl.GetImageColor(img, x, y);
                        // Packs the four channels into one number, so that the set compares whole
                        // colours: opaque red becomes 0xFF0000FF.
                        colours.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
                    }
                output.WriteLine($"{colours.Count} distinct colours sampled.");
                // The title screen: background, panels, buttons, the highlighted button and text.
                Assert.True(colours.Count >= 5, $"only {colours.Count} colours: the frame looks flat");
            }
            finally
            {
                Rl.UnloadImage(img);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each row sets one limit and leaves the other null, so the run can only end by the limit
    /// under test.
    /// </summary>
    public static TheoryData<int?, float?> Limits => new()
    {
        { 3, null },
        { null, 0.5f },
    };

    [WindowTheory]
    [MemberData(nameof(Limits))]
    public void A_window_run_ends_at_its_frame_or_time_limit_and_reports_like_a_headless_one(int? frames, float? seconds)
    {
        var dir = Directory.CreateTempSubdirectory("qr-window-report-");
        try
        {
            string reportFile = Path.Combine(dir.FullName, "r.json");
            var options = new LaunchOptions { Frames = frames, Seconds = seconds, Seed = 1, SeedGiven = true, DataDir = Path.Combine(dir.FullName, "data"), ReportFile = reportFile };
            Assert.Equal(ExitCodes.Ok, Launcher.Run(options, TextWriter.Null));

            var report = JsonNode.Parse(File.ReadAllText(reportFile))!.AsObject();
            output.WriteLine(report.ToJsonString());
            // The headless report's keys, then the window's own.
            var headless = new LaunchOptions { Headless = true, Frames = 1, Seed = 1, SeedGiven = true, DataDir = Path.Combine(dir.FullName, "data2"), ReportFile = Path.Combine(dir.FullName, "h.json") };
            Assert.Equal(ExitCodes.Ok, Launcher.Run(headless, TextWriter.Null));
            var headlessKeys = JsonNode.Parse(File.ReadAllText(headless.ReportFile!))!.AsObject().Select(p => p.Key);
            // Only one direction is checked: the window's report may have more keys than the
            // headless one, but may lack none of them.
            Assert.Empty(headlessKeys.Except(report.Select(p => p.Key)));
            int ran = (int)report["frames"]!;
            if (frames is { } n) Assert.Equal(n, ran);
            else
            {
                double unscaled = (double)report["unscaledSeconds"]!;
                // A time limit is noticed between frames, so the run may pass it by part of a
                // frame but must not stop short of it. For 0.5 the accepted range is 0.5 to 0.75
                // seconds.
                Assert.InRange(unscaled, seconds!.Value, seconds.Value + 0.25);
            }
            var intervals = report["frameIntervalMs"]!.AsObject();
            // Intervals lie between frames, so there is one fewer than there are frames: 3 frames
            // give 2 intervals.
            Assert.Equal(ran - 1, (int)intervals["count"]!);
            Assert.True((double)intervals["p50"]! > 0);
            Assert.True((double)intervals["p99"]! >= (double)intervals["p50"]!);
            Assert.InRange((int)intervals["over17_5ms"]!, 0, ran - 1);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
