/*
 * Turns one rendered frame into an array of colours by asking the renderer for a screenshot,
 * running the caller's frame and reading the PNG back.
 */
using QuasarRain.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Engine.Tests.Raylib;

/// <summary>The pixels of the window's next frame, read back through a screenshot.</summary>
internal static class ScreenCapture
{
    public static Raylib_cs.Color[] Pixels(RaylibRenderer renderer, Action frame)
    {
        string png = Path.Combine(Path.GetTempPath(), $"qr-capture-{Guid.NewGuid():N}.png");
        renderer.RequestScreenshot(png);
        // The request comes before the frame, because the file loaded next has to be written while
        // that frame runs.
        frame();
        var img = Rl.LoadImage(png);
        try
        {
            var px = new Raylib_cs.Color[img.Width * img.Height];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                    px[y * img.Width + x] = Rl.GetImageColor(img, x, y);
            return px;
        }
        finally
        {
            Rl.UnloadImage(img);
            File.Delete(png);
        }
    }
}
