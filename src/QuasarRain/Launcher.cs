using QuasarRain.Engine;
using QuasarRain.Progression;

namespace QuasarRain.Desktop;

/// <summary>Builds the runtime for the chosen host and runs it.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        using var runtime = new Runtime(options.Seed).MakeCurrent();
        var platform = new DesktopPlatform(options.DataDir ?? DesktopPlatform.DefaultDataFolder(), runtime: runtime);
        runtime.Platform = platform;
        GameInstaller.Install(runtime);
        // The persisted records are loaded before scene 0 and live for the whole run.
        PersistentRecords.LoadAll();
        try
        {
            return options.Headless ? RunHeadless(runtime, options) : DesktopRunner.Run(runtime, options);
        }
        finally
        {
            PersistentRecords.OnApplicationQuit();
        }
    }

    private static int RunHeadless(Runtime runtime, LaunchOptions options)
    {
        var host = new HeadlessHost(runtime);
        var input = new ScriptedInput();
        runtime.InputSource = input;
        GameInstaller.PrepareHeadless(runtime, input, options);
        // As on the desktop: effects render before play, not on their first sound mid-match.
        AudioLibrary.Current.PreloadEffects();
        runtime.LoadSceneNow(0);
        int frames = options.Frames ?? (int)MathF.Ceiling((options.Seconds ?? 10f) / host.FrameDelta);
        host.Run(frames);
        if (options.ReportFile is not null)
        {
            var report = host.Report();
            GameInstaller.AddToReport(runtime, report);
            HeadlessHost.WriteReport(options.ReportFile, report);
        }
        Console.WriteLine($"Ran {host.Profiler.Frames} frames ({runtime.Time.Time:0.0} game seconds), " +
            $"{runtime.Log.Errors} errors, {runtime.Log.Warnings} warnings.");
        return runtime.Log.Errors == 0 ? 0 : 1;
    }
}
