using System.Text.Json.Nodes;
using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;
using QuasarRain.Progression;

namespace QuasarRain.Desktop;

/// <summary>Builds the runtime for the chosen host and runs it.</summary>
public static class Launcher
{
    /// <summary>Runs the game and returns its exit code (<see cref="ExitCodes"/>).</summary>
    /// <param name="errors">Where start-up refusals are written (standard error by default).</param>
    /// <exception cref="DataFolderException">The data folder cannot be made, written or locked.</exception>
    public static int Run(LaunchOptions options, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        var trace = StartupTrace.Start(options.TraceStartup);
        // Everything that can refuse the start does so before any record is read or any frame is run.
        if (!OutputsCanBeWritten(options, errors)) return ExitCodes.BadCommandLine;
        if (!options.Headless && DisplayProbe.WhyNot() is { } noWindow)
        {
            errors.WriteLine($"QuasarRain: {noWindow}. Use --headless to run without a window.");
            return ExitCodes.NoDisplay;
        }
        trace.Mark("command line and display");
        using var runtime = new Runtime(options.Seed).MakeCurrent();
        var platform = new DesktopPlatform(options.DataDir ?? DesktopPlatform.DefaultDataFolder(), runtime: runtime);
        // Held until the last save below is written.
        using var folderLock = DataFolderLock.TryAcquire(platform.DataFolder);
        if (folderLock is null)
        {
            errors.WriteLine($"QuasarRain: the data folder '{platform.DataFolder}' is in use by another Quasar Rain.");
            errors.WriteLine("Close that one first, or choose another folder with --data-dir DIR.");
            return ExitCodes.DataFolderInUse;
        }
        runtime.Platform = platform;
        var practice = Enemies.Bosses.PracticeStart.Of(runtime);
        practice.StartWave = options.StartWave;
        practice.Boss = options.Boss;
        trace.Mark("runtime and data folder");
        GameInstaller.Install(runtime);
        trace.Mark("content read and checked");
        // The persisted records are loaded before scene 0 and live for the whole run.
        PersistentRecords.LoadAll();
        trace.Mark("saves loaded");
        try
        {
            return options.Headless ? RunHeadless(runtime, options, errors, trace) : DesktopRunner.Run(runtime, options, errors, trace);
        }
        finally
        {
            PersistentRecords.OnApplicationQuit();
        }
    }

    private static bool OutputsCanBeWritten(LaunchOptions options, TextWriter errors)
    {
        if (options.ReportFile is { } report && !OutputPath.Check(report, out string why))
        {
            errors.WriteLine($"QuasarRain: --report '{report}' cannot be written: {why}");
            return false;
        }
        // Only the window takes screenshots; the headless host ignores the option.
        if (!options.Headless && options.ScreenshotFile is { } shot)
        {
            // The graphics library picks the image format from the name.
            if (!string.Equals(Path.GetExtension(shot), ".png", StringComparison.OrdinalIgnoreCase))
            {
                errors.WriteLine($"QuasarRain: --screenshot '{shot}' must name a .png file");
                return false;
            }
            if (!OutputPath.Check(shot, out why))
            {
                errors.WriteLine($"QuasarRain: --screenshot '{shot}' cannot be written: {why}");
                return false;
            }
        }
        return true;
    }

    private static int RunHeadless(Runtime runtime, LaunchOptions options, TextWriter errors, StartupTrace trace)
    {
        var host = new HeadlessHost(runtime);
        var input = new ScriptedInput();
        runtime.InputSource = input;
        GameInstaller.PrepareHeadless(runtime, input, options);
        // As on the desktop every effect's clip is made before play; with no audio device none is rendered.
        AudioLibrary.Current.PreloadEffects();
        trace.Mark("headless host");
        runtime.LoadSceneNow(0);
        trace.Mark("scene 0 built");
        int frames = options.Frames ?? (int)MathF.Ceiling((options.Seconds ?? 10f) / host.FrameDelta);
        // The first frame on its own, so the trace can end there; the run is the same frames either way.
        if (frames > 0 && !runtime.QuitRequested)
        {
            host.Step();
            trace.FirstFrame(Console.Out);
        }
        host.Run(frames - 1);
        if (options.ReportFile is not null)
        {
            var report = host.Report();
            GameInstaller.AddToReport(runtime, report);
            if (!WriteReport(options.ReportFile, report, errors)) return ExitCodes.ErrorsLogged;
        }
        Console.WriteLine($"Ran {host.Profiler.Frames} frames ({runtime.Time.Time:0.0} game seconds), " +
            $"{runtime.Log.Errors} errors, {runtime.Log.Warnings} warnings.");
        return runtime.Log.Errors == 0 ? ExitCodes.Ok : ExitCodes.ErrorsLogged;
    }

    /// <summary>Writes a run's report; false, with the reason on <paramref name="errors"/>, when it cannot be.</summary>
    internal static bool WriteReport(string path, JsonObject report, TextWriter errors)
    {
        try
        {
            HeadlessHost.WriteReport(path, report);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Checked at the start, so only something that changed since (a full disk) lands here.
            errors.WriteLine($"QuasarRain: the report '{path}' could not be written: {e.Message}");
            return false;
        }
    }
}
