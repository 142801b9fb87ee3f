namespace QuasarRain.Desktop;

/// <summary>
/// Checks, before a run starts, that a file the run writes only at its end can be written there: a long
/// run should not end in a crash with its report lost.
/// </summary>
public static class OutputPath
{
    /// <summary>
    /// True when <paramref name="path"/> names a file whose folder exists (or can be made) and takes new
    /// files; otherwise false with the reason. The folder is made if missing, as the write would.
    /// </summary>
    public static bool Check(string path, out string reason)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = e.Message;
            return false;
        }
        string? folder = Path.GetDirectoryName(full);
        if (Directory.Exists(full) || folder is null || Path.GetFileName(full).Length == 0)
        {
            reason = "it is a folder, not a file";
            return false;
        }
        // A probe of our own beside it: the real write also goes through a new file in that folder.
        string probe = $"{full}.{Environment.ProcessId}.probe";
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = e.Message;
            return false;
        }
        reason = "";
        return true;
    }
}
