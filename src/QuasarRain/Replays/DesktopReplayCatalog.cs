using System.Diagnostics;
using QuasarRain.Screens;

namespace QuasarRain.Desktop.Replays;

/// <summary>The replays screen's catalogue on the desktop: the data folder's replays, each watched in a window of its own.</summary>
internal sealed class DesktopReplayCatalog(ReplayLibrary library) : IReplayCatalog
{
    public IReadOnlyList<ReplayListing> List()
    {
        var list = new List<ReplayListing>();
        foreach (var e in library.List()) list.Add(new ReplayListing(e.Path, e.RecordedUtc, e.Ship, e.Wave, e.Score, e.Best, e.Problem));
        return list;
    }

    public bool Delete(string id) => library.Delete(id);

    /// <summary>
    /// Starts this program again with <c>--replay</c>: the playback is a run of its own (its own seed,
    /// records and folder), so the match in progress here is left as it is.
    /// </summary>
    public string? Watch(string id)
    {
        // Only a file of the replays folder, checked again here: the id came back from the screen.
        if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(id)), Path.GetFullPath(library.Folder), StringComparison.Ordinal))
            return "That replay is not in the replays folder.";
        try
        {
            ReplayFile.Read(id, headerOnly: true);
        }
        catch (ReplayFormatException e)
        {
            return e.Message;
        }
        string? program = Environment.ProcessPath;
        if (program is null) return "The game cannot find its own program to play the replay.";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // Run through the dotnet host, the game's assembly sits beside it in the base directory (a native or
        // single-file build is its own program and never gets here).
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(Launcher).Assembly.GetName().Name + ".dll"));
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(Path.GetFullPath(id));
        try
        {
            // Our own program with an argument list, never a shell: the one other program the game starts.
#pragma warning disable RS0030
            using var process = Process.Start(start);
#pragma warning restore RS0030
            return process is null ? "The replay window could not be opened." : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return $"The replay window could not be opened: {e.Message}";
        }
    }
}
