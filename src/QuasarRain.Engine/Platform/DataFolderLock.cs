namespace QuasarRain.Engine;

/// <summary>
/// One run per data folder: an exclusive lock on <c>.lock</c> in the folder, held until disposed. Two runs
/// on one folder would each save over the other's progress, and clearing leftover temporary files at
/// start is only safe when no other run is writing them.
/// </summary>
/// <remarks>
/// The file stays when the lock is let go: deleting it on close would race a run that has just opened it,
/// and two runs could then each hold a lock on a different file of the same name.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream _file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    /// <summary>The full path of the locked folder.</summary>
    public string Folder { get; }

    /// <summary>Takes the lock of <paramref name="folder"/> (which must exist); null when another run holds it.</summary>
    /// <exception cref="DataFolderException">The lock file cannot be opened for another reason.</exception>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, FileName);
        try
        {
            // FileShare.None is an flock on Unix: a second open, in this process or another, is refused.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(full, file);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The data folder '{full}' cannot be locked for this run ('{FileName}': {e.Message})", e);
        }
    }

    // Sharing and lock violations on Windows; EWOULDBLOCK from flock on Linux (11) and on macOS and the BSDs (35).
    private static bool HeldElsewhere(IOException e)
        => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => _file.Dispose();
}
