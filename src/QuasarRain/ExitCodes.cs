namespace QuasarRain.Desktop;

/// <summary>What the program's exit code means (the README's command line section lists the same).</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The run finished, but errors were logged.</summary>
    public const int ErrorsLogged = 1;

    /// <summary>An unknown or malformed option, or a report or screenshot path that cannot be written.</summary>
    public const int BadCommandLine = 2;

    public const int DataFolderUnwritable = 3;

    /// <summary>Another run holds the data folder.</summary>
    public const int DataFolderInUse = 4;

    /// <summary>A window was asked for and none can open.</summary>
    public const int NoDisplay = 5;

    /// <summary>A replay file that cannot be played: damaged, of another format or another game version.</summary>
    public const int ReplayRefused = 6;

    /// <summary>A replay played, but a match did not end in the state it was recorded in.</summary>
    public const int ReplayMismatch = 7;

    public const string Summary =
        "exit codes: 0 ok, 1 errors were logged, 2 bad command line or output path, 3 data folder cannot be written,\n" +
        "            4 data folder in use by another run, 5 no display for the window (use --headless),\n" +
        "            6 replay cannot be played, 7 replay did not end as recorded";
}
