using System.Diagnostics;
using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;
using QuasarRain.Desktop.Replays;
using QuasarRain.Progression;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Desktop;

/// <summary>
/// Runs the game in a window: opens it, builds the renderer over the sprite atlas, opens the audio device
/// (none is fine), loads the game scene and steps the runtime once per displayed frame until the window
/// closes or the game quits. The frame cap follows the options record.
/// <c>--autoplay</c> lets the bot play; <c>--frames N</c> / <c>--seconds S</c> end the run and <c>--report FILE</c> writes the
/// headless report's figures plus the real frame intervals; <c>--screenshot FILE --frames N</c> saves frame N as PNG and quits;
/// <c>--bench render</c> runs the renderer benchmark.
/// </summary>
internal static class DesktopRunner
{
    /// <param name="errors">Where failures the player must see are written: the match turns the log's console output off.</param>
    /// <param name="prepare">What scene 0 needs (content, saves) and touches only the runtime: run on a worker while the window opens.</param>
    public static int Run(Runtime runtime, LaunchOptions options, TextWriter errors, StartupTrace? trace = null,
        ReplayRecorder? recorder = null, ReplayPlayback? playback = null, Action? prepare = null)
    {
        trace ??= StartupTrace.Off;
        using var window = new RaylibWindow();
        bool capture = options.ScreenshotFile is not null;
        // Opening the window is mostly waiting on the display server and the GL driver: the content is read
        // and the sprites packed meanwhile. The window's own messages are held until the worker is done, so
        // the log has one writer at a time.
        var windowLog = EngineLog.Holding();
        var preparing = prepare is null ? null : Task.Run(() =>
        {
            long start = Stopwatch.GetTimestamp();
            prepare();
            // Packed here, so the renderer only uploads it.
            GC.KeepAlive(SpriteAtlas.Current);
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        });
        bool opened = window.Open("Quasar Rain", prepare is null ? runtime.Log : windowLog);
        if (preparing is not null)
        {
            double preparedMs = preparing.GetAwaiter().GetResult();
            foreach (var entry in windowLog.Entries) runtime.Log.Write(entry);
            trace.Mark("window opened");
            trace.Beside("content, saves, sprites", preparedMs);
        }
        if (!opened)
        {
            if (!window.NoDisplay) return ExitCodes.ErrorsLogged;
            errors.WriteLine("QuasarRain: no display was found. Use --headless to run without a window.");
            return ExitCodes.NoDisplay;
        }
        if (preparing is null) trace.Mark("window opened");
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
        trace.Mark("sprite atlas and renderer");
        runtime.Renderer = renderer;
        // Holds its own connection to the display server (the sub-frame click watch): closed with the run.
        using var input = new RaylibInput(window);
        // A phone vibrates; here the vibration option drives the rumble of the first gamepad, when there is one.
        if (runtime.Platform is DesktopPlatform desktop)
            desktop.Rumble = static () =>
            {
                if (Raylib_cs.Raylib.IsGamepadAvailable(0)) Raylib_cs.Raylib.SetGamepadVibration(0, 0.6f, 0.6f, 0.15f);
            };
        runtime.InputSource = input;
        if (playback is not null) playback.UseAsInput(runtime);
        else if (options.Autoplay)
        {
            // The bot plays in the window too (a demo, and screenshots of real play).
            var scripted = new ScriptedInput();
            runtime.InputSource = scripted;
            GameInstaller.PrepareHeadless(runtime, scripted, options);
        }
        recorder?.WrapInput();
        var viewer = playback is null ? null : new ReplayViewer(playback, runtime);
        runtime.Backgrounded += background => runtime.Log.Info(background ? "Window lost focus." : "Window has focus again.");

        if (options.Bench == "render") return RenderBench.Run(runtime, window, renderer, options);
        if (options.Bench == "bullets") return BulletBench.Run(runtime, window, renderer, options);

        int screenshotFrame = options.Frames ?? 1;
        bool saved = false;
        if (capture)
        {
            // A fixed delta and no frame cap make captured frames quick and repeatable.
            window.Cap = FrameCap.Max;
            renderer.ScreenshotSaved += (_, ok) => saved = ok;
        }
        AudioEngine.Of(runtime).UseBackend(RaylibAudio.TryCreate(runtime));
        trace.Mark("audio device");
        // Rendered on the background worker from now on, in this order (the first frame waits for none of
        // it): the menu's tune, the effects a match plays at once, then the match tunes. Without a device
        // nothing renders at all.
        AudioLibrary.Current.Preload(GameClips.MenuSoundtrack);
        AudioLibrary.Current.PreloadEffects();
        AudioLibrary.Current.Preload(GameClips.Gameplay, GameClips.GameplayElite, GameClips.GameplayAbyssal, GameClips.BossSoundtrack);
        // Measured as the headless host measures, so a window report has the same figures; only for a
        // report, since both keep every frame's figure and a window left open would keep growing them.
        int? frameLimit = capture ? screenshotFrame : options.Frames;
        FrameProfiler? profiler = null;
        FrameIntervals? intervals = null;
        if (options.ReportFile is not null)
        {
            var measured = profiler = new FrameProfiler();
            runtime.SceneLoaded += _ => measured.SceneLoaded();
            runtime.OneOff += _ => measured.OneOffFrame();
            intervals = new FrameIntervals(frameLimit ?? (int)MathF.Ceiling((options.Seconds ?? 60f) * 144f));
        }
        trace.Mark("sounds and tunes");
        runtime.LoadSceneNow(0);
        trace.Mark("scene 0 built");
        var display = new DisplayOptions(window);
        var overlay = new PerformanceOverlay(runtime) { Visible = options.Overlay };
        int frame = 0;
        while (!window.CloseRequested && !runtime.QuitRequested)
        {
            intervals?.FrameStarted();
            window.Update(runtime);
            if (!capture) display.Follow(OptionsManager.Options.Fps);
            frame++;
            if (capture && frame == screenshotFrame) renderer.RequestScreenshot(options.ScreenshotFile!);
            if (Rl.IsKeyPressed(Raylib_cs.KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
            overlay.FrameStarted();
            profiler?.BeginFrame();
            if (viewer is not null)
            {
                if (!viewer.Frame(capture)) break;
            }
            else
            {
                runtime.Step(capture ? 1f / 60f : Rl.GetFrameTime());
                recorder?.AfterFrame();
            }
            profiler?.EndFrame(runtime.StageTimes, runtime.FrameSceneLoad);
            overlay.FrameEnded();
            if (frame == 1) trace.FirstFrame(Console.Out);
            if (frameLimit is { } limit && frame >= limit) break;
            // Unscaled: a paused or slowed match still ends on the wall clock the player asked for.
            if (options.Seconds is { } seconds && runtime.Time.UnscaledTime >= seconds) break;
        }
        runtime.Renderer = null;
        runtime.InputSource = null;
        // A save that failed on the writer's thread is in the log before the report counts its errors.
        runtime.FlushWrites();
        // The device closes before the window does; nothing plays after the loop.
        AudioEngine.Of(runtime).Backend.Dispose();
        if (options.ReportFile is { } reportFile && profiler is not null && intervals is not null)
        {
            var report = HeadlessHost.Report(runtime, profiler);
            report["frameIntervalMs"] = intervals.ToJson();
            GameInstaller.AddToReport(runtime, report);
            playback?.AddTo(report);
            recorder?.AddTo(report);
            if (!Launcher.WriteReport(reportFile, report, errors)) return ExitCodes.ErrorsLogged;
        }
        if (capture)
        {
            if (!saved)
            {
                runtime.Log.Error($"The screenshot '{options.ScreenshotFile}' was not written.");
                errors.WriteLine($"QuasarRain: the screenshot '{options.ScreenshotFile}' was not written.");
                return 1;
            }
            Console.WriteLine($"Saved frame {screenshotFrame} to {options.ScreenshotFile}.");
        }
        return runtime.Log.Errors == 0 ? 0 : 1;
    }
}

/// <summary>
/// Keeps the window's frame pacing on the options' frame-rate choice: 30 and 60 are sleep caps; Max is
/// the display's refresh rate but never under 120, synced to the display when it refreshes that fast.
/// </summary>
internal sealed class DisplayOptions(RaylibWindow window)
{
    public const int MinMaxRate = 120;

    private FPS? _applied;

    /// <summary>Applies <paramref name="fps"/> when it differs from what the window runs at (cheap per frame).</summary>
    public void Follow(FPS fps)
    {
        if (_applied == fps) return;
        _applied = fps;
        switch (fps)
        {
            case FPS.Thirty:
                window.VSync = false;
                window.Cap = FrameCap.Fps30;
                break;
            case FPS.Max:
                int refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
                // Syncing to a 60 Hz display would hold Max at 60: there the cap alone sets the pace.
                window.VSync = refresh >= MinMaxRate;
                window.Cap = FrameCap.Max;
                Rl.SetTargetFPS(Math.Max(refresh, MinMaxRate));
                break;
            default:
                window.VSync = false;
                window.Cap = FrameCap.Fps60;
                break;
        }
    }
}
