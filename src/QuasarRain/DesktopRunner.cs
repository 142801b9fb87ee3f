using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Desktop;

/// <summary>
/// Runs the game in a window: opens it, builds the renderer over the sprite atlas, feeds the devices in
/// and steps the runtime once per displayed frame until the window closes or the game quits.
/// <c>--screenshot FILE --frames N</c> saves frame N as PNG and quits; <c>--bench render</c> runs the
/// renderer benchmark.
/// </summary>
internal static class DesktopRunner
{
    public static int Run(Runtime runtime, LaunchOptions options)
    {
        using var window = new RaylibWindow();
        bool capture = options.ScreenshotFile is not null;
        if (!window.Open("Quasar Rain", runtime.Log)) return 1;
        SpriteAtlas atlas = SpriteAtlas.Current;
        RaylibRenderer renderer;
        try
        {
            renderer = new RaylibRenderer(window, atlas, runtime.Log);
        }
        catch (InvalidOperationException e)
        {
            runtime.Log.Error($"The renderer could not start: {e.Message}");
            return 1;
        }
        using var _ = renderer;
        runtime.Renderer = renderer;
        runtime.InputSource = new RaylibInput(window);
        runtime.Backgrounded += background => runtime.Log.Info(background ? "Window lost focus." : "Window has focus again.");

        if (options.Bench == "render") return RenderBench.Run(runtime, window, renderer, options);

        int screenshotFrame = options.Frames ?? 1;
        bool saved = false;
        if (capture)
        {
            // A fixed delta and no frame cap make captured frames quick and repeatable.
            window.Cap = FrameCap.Max;
            renderer.ScreenshotSaved += (_, ok) => saved = ok;
        }
        TitleScene.Build(runtime);
        int frame = 0;
        int? frameLimit = capture ? screenshotFrame : options.Frames;
        while (!window.CloseRequested && !runtime.QuitRequested)
        {
            window.Update(runtime);
            frame++;
            if (capture && frame == screenshotFrame) renderer.RequestScreenshot(options.ScreenshotFile!);
            runtime.Step(capture ? 1f / 60f : Rl.GetFrameTime());
            if (frameLimit is { } limit && frame >= limit) break;
        }
        runtime.Renderer = null;
        runtime.InputSource = null;
        if (capture)
        {
            if (!saved)
            {
                runtime.Log.Error($"The screenshot '{options.ScreenshotFile}' was not written.");
                return 1;
            }
            Console.WriteLine($"Saved frame {screenshotFrame} to {options.ScreenshotFile}.");
        }
        return runtime.Log.Errors == 0 ? 0 : 1;
    }
}
