/*
 * Turns the command line into an exit code: bad options and a help request return before the
 * compile threads start, otherwise Launcher.Run supplies the code unless a DataFolderException
 * escapes it.
 */
using QuasarRain.Engine;

namespace QuasarRain.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.ProgramStarted();
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"QuasarRain: {error}");
            // Usage after an error goes to the error stream; requested help goes to standard
            // output.
            Console.Error.WriteLine(LaunchOptions.Usage);
            return ExitCodes.BadCommandLine;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return ExitCodes.Ok;
        }
        // Before anything else runs: the threads compile while the content is read and the scene is built.
        AheadCompiler.Start();
        try
        {
            return Launcher.Run(options);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"QuasarRain: {e.Message}");
            Console.Error.WriteLine("Choose another folder with --data-dir DIR.");
            return ExitCodes.DataFolderUnwritable;
        }
    }
}
