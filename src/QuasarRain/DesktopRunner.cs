using QuasarRain.Engine;

namespace QuasarRain.Desktop;

/// <summary>Runs the game in a window.</summary>
internal static class DesktopRunner
{
    public static int Run(Runtime runtime, LaunchOptions options)
    {
        _ = options;
        runtime.Log.Error("The window host is not built yet; run with --headless.");
        return 1;
    }
}
