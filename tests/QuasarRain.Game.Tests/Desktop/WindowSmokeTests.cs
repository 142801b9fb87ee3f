using QuasarRain.Desktop;
using Xunit.Abstractions;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Game.Tests.Desktop;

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
            var img = Rl.LoadImage(png);
            try
            {
                Assert.True(Rl.IsImageValid(img));
                Assert.True(img.Width >= 270 && img.Height >= 480);
                var colours = new HashSet<uint>();
                for (int y = 0; y < img.Height; y += 3)
                    for (int x = 0; x < img.Width; x += 3)
                    {
                        var c = Rl.GetImageColor(img, x, y);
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
}
