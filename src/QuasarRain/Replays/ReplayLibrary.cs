using System.Globalization;
using QuasarRain.Engine;

namespace QuasarRain.Desktop.Replays;

/// <summary>A kept replay as the list shows it.</summary>
public sealed record ReplayEntry(string Path, DateTime RecordedUtc, string Ship, int Wave, int Score, bool Best, string GameVersion, string? Problem);

/// <summary>
/// The replays folder of the data folder: the newest <see cref="KeepNewest"/> matches and every new best
/// score are kept, older ones removed after each new replay.
/// </summary>
public sealed class ReplayLibrary(string folder)
{
    public const string FolderName = "Replays";
    public const int KeepNewest = 20;

    public string Folder { get; } = folder;

    /// <summary>The kept replays, newest first; a file that cannot be read is listed with its problem.</summary>
    public List<ReplayEntry> List()
    {
        var entries = new List<ReplayEntry>();
        if (!Directory.Exists(Folder)) return entries;
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + ReplayFile.Extension))
        {
            try
            {
                var r = ReplayFile.Read(path, headerOnly: true);
                entries.Add(new ReplayEntry(path, r.RecordedUtc, r.Last.Ship, r.Last.Wave, r.Last.Score, r.Best, r.GameVersion, null));
            }
            catch (ReplayFormatException e)
            {
                entries.Add(new ReplayEntry(path, File.GetLastWriteTimeUtc(path), "", 0, 0, false, "", e.Message));
            }
        }
        entries.Sort((a, b) => b.RecordedUtc.CompareTo(a.RecordedUtc) is var c && c != 0 ? c : string.CompareOrdinal(b.Path, a.Path));
        return entries;
    }

    /// <summary>The best score among the kept replays (0 with none).</summary>
    public int BestScore()
    {
        int best = 0;
        foreach (var e in List()) best = Math.Max(best, e.Score);
        return best;
    }

    /// <summary>Writes <paramref name="replay"/> (the run's match number <paramref name="match"/>) and prunes the folder; returns its path.</summary>
    /// <exception cref="IOException">The folder cannot take the file.</exception>
    public string Add(ReplayFile replay, int match)
    {
        Directory.CreateDirectory(Folder);
        string name = string.Create(CultureInfo.InvariantCulture, $"{replay.StartUtc:yyyyMMdd-HHmmss}-{replay.Seed % 100000:00000}-{match:000}{ReplayFile.Extension}");
        string path = System.IO.Path.Combine(Folder, name);
        AtomicFile.Write(path, replay.WriteTo);
        Prune();
        return path;
    }

    /// <summary>Removes what is neither among the newest nor a best score.</summary>
    public void Prune()
    {
        var entries = List();
        for (int i = KeepNewest; i < entries.Count; i++)
        {
            if (entries[i].Best) continue;
            Delete(entries[i].Path);
        }
    }

    /// <summary>Deletes one kept replay; false when it is not in this folder or cannot be deleted.</summary>
    public bool Delete(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        if (!string.Equals(System.IO.Path.GetDirectoryName(full), System.IO.Path.GetFullPath(Folder), StringComparison.Ordinal)) return false;
        try
        {
            File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
