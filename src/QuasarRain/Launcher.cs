using System.Text.Json.Nodes;
using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;
using QuasarRain.Desktop.Replays;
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
        // Rendering the sounds to files needs no window, audio device or data folder.
        if (options.ExportAudioDir is { } audioDir) return AudioExport.Run(audioDir, Console.Out, errors);
        var trace = StartupTrace.Start(options.TraceStartup);
        // Everything that can refuse the start does so before any record is read or any frame is run.
        if (!OutputsCanBeWritten(options, errors)) return ExitCodes.BadCommandLine;
        if (!options.Headless && DisplayProbe.WhyNot() is { } noWindow)
        {
            errors.WriteLine($"QuasarRain: {noWindow}. Use --headless to run without a window.");
            return ExitCodes.NoDisplay;
        }
        trace.Mark("command line and display");
        if (options.ReplayFile is { } replayPath) return RunReplay(replayPath, options, errors, trace);
        using var runtime = new Runtime(options.Seed).MakeCurrent();
        // The ship's name is checked against the content's roster before the data folder is touched.
        string? shipTitle = null;
        if (options.Ship is { } shipName && (shipTitle = ShipChoice.Resolve(runtime, shipName)) is null)
        {
            errors.WriteLine($"QuasarRain: --ship '{shipName}' is not a ship; the ships are: {string.Join(", ", ShipChoice.Titles(runtime))}");
            errors.WriteLine(LaunchOptions.Usage);
            return ExitCodes.BadCommandLine;
        }
        var clock = RunClock.StartingNow(runtime);
        var platform = new DesktopPlatform(options.DataDir ?? DesktopPlatform.DefaultDataFolder(), clock, runtime);
        // Held until the last save below is written.
        using var folderLock = DataFolderLock.TryAcquire(platform.DataFolder);
        if (folderLock is null)
        {
            errors.WriteLine($"QuasarRain: the data folder '{platform.DataFolder}' is in use by another Quasar Rain.");
            errors.WriteLine("Close that one first, or choose another folder with --data-dir DIR.");
            return ExitCodes.DataFolderInUse;
        }
        runtime.Platform = platform;
        // Saves made during play (the game over's) do not hold up their frame for the disk.
        runtime.WriteInBackground();
        var choices = new RunChoices(shipTitle, options.StartWave, options.Boss);
        // The records as they are before this run reads them: every match's replay starts from them.
        using var recorder = ReplayRecorder.Start(runtime, clock, platform.DataFolder, choices);
        runtime.Services.Register<Screens.IReplayCatalog>(new DesktopReplayCatalog(new ReplayLibrary(Path.Combine(platform.DataFolder, ReplayLibrary.FolderName))));
        trace.Mark("runtime and data folder");
        int code = Play(runtime, options, errors, trace, choices, recorder, playback: null);
        // Every save lands while the folder is still held.
        runtime.FlushWrites();
        return code;
    }

    /// <summary>Plays a replay back in a folder of its own: the player's data folder is not read or locked.</summary>
    private static int RunReplay(string path, LaunchOptions options, TextWriter errors, StartupTrace trace)
    {
        using var playback = ReplayPlayback.Open(path, out string? refusal);
        if (playback is null)
        {
            errors.WriteLine($"QuasarRain: {refusal}.");
            return ExitCodes.ReplayRefused;
        }
        var file = playback.File;
        using var runtime = new Runtime(file.Seed).MakeCurrent();
        // The run's choices are checked as the command line's are.
        var choices = file.Choices;
        if ((choices.Ship is { } ship && ShipChoice.Resolve(runtime, ship) is null)
            || (choices.Boss is { } boss && !Enemies.Bosses.BossTemplates.IsTag(boss)))
        {
            errors.WriteLine($"QuasarRain: the replay '{path}' cannot be played: it flies a ship or meets a boss this game does not have.");
            return ExitCodes.ReplayRefused;
        }
        var platform = new DesktopPlatform(playback.Folder, new RunClock(file.StartUtc, file.UtcOffset, runtime), runtime);
        using var folderLock = DataFolderLock.TryAcquire(platform.DataFolder);
        runtime.Platform = platform;
        trace.Mark("runtime and replay folder");
        int code = Play(runtime, options, errors, trace, choices, recorder: null, playback);
        Console.WriteLine(playback.Summary());
        return code != ExitCodes.Ok ? code : playback.Verified ? ExitCodes.Ok : ExitCodes.ReplayMismatch;
    }

    private static int Play(Runtime runtime, LaunchOptions options, TextWriter errors, StartupTrace trace, RunChoices choices,
        ReplayRecorder? recorder, ReplayPlayback? playback)
    {
        try
        {
            if (!options.Headless)
                return DesktopRunner.Run(runtime, options, errors, trace, recorder, playback, () => Prepare(runtime, choices, StartupTrace.Off));
            Prepare(runtime, choices, trace);
            return RunHeadless(runtime, options, errors, trace, recorder, playback);
        }
        finally
        {
            PersistentRecords.OnApplicationQuit();
        }
    }

    /// <summary>
    /// Content, the run's choices and the saves: what scene 0 needs. The window runs it on a worker while the
    /// window opens (the loop's thread only talks to the graphics library meanwhile), so nothing else may
    /// touch the runtime until it is done.
    /// </summary>
    private static void Prepare(Runtime runtime, RunChoices choices, StartupTrace trace)
    {
        GameInstaller.Install(runtime);
        // A new match's scene is built over two frames, neither of them holding the whole load; nothing
        // of the game runs between the halves, so a run repeats as with whole loads.
        runtime.SpreadSceneLoads = true;
        trace.Mark("content read and checked");
        if (choices.Ship is not null) ShipChoice.Install(runtime, choices.Ship);
        var practice = Enemies.Bosses.PracticeStart.Of(runtime);
        practice.StartWave = choices.StartWave;
        practice.Boss = choices.Boss;
        // The persisted records are loaded before scene 0 and live for the whole run.
        PersistentRecords.LoadAll();
        trace.Mark("saves loaded");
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

    private static int RunHeadless(Runtime runtime, LaunchOptions options, TextWriter errors, StartupTrace trace,
        ReplayRecorder? recorder, ReplayPlayback? playback)
    {
        var host = new HeadlessHost(runtime);
        if (playback is not null) playback.UseAsInput(runtime);
        else
        {
            var input = new ScriptedInput();
            runtime.InputSource = input;
            GameInstaller.PrepareHeadless(runtime, input, options);
            recorder?.WrapInput();
        }
        // As on the desktop every effect's clip is made before play; with no audio device none is rendered.
        AudioLibrary.Current.PreloadEffects();
        trace.Mark("headless host");
        runtime.LoadSceneNow(0);
        trace.Mark("scene 0 built");
        if (playback is not null)
        {
            while (!runtime.QuitRequested && playback.Step(runtime, host))
                GameInstaller.Observe(runtime);
        }
        else
        {
            int frames = options.Frames ?? (int)MathF.Ceiling((options.Seconds ?? 10f) / host.FrameDelta);
            for (int i = 0; i < frames && !runtime.QuitRequested; i++)
            {
                host.Step();
                recorder?.AfterFrame();
                // The first frame on its own, so the trace can end there.
                if (i == 0) trace.FirstFrame(Console.Out);
            }
        }
        // A save that failed on the writer's thread is in the log before the report counts its errors.
        runtime.FlushWrites();
        if (options.ReportFile is not null)
        {
            var report = host.Report();
            GameInstaller.AddToReport(runtime, report);
            playback?.AddTo(report);
            recorder?.AddTo(report);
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
