using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Microsoft.Win32.SafeHandles;

namespace QuasarRain.Engine;

/// <summary>Something other than a regular file (a folder, a pipe, a device) sits where a record belongs.</summary>
public sealed class NotARegularFileException : IOException
{
    public NotARegularFileException(string path, bool isDirectory)
        : base(isDirectory ? $"'{Path.GetFileName(path)}' is a folder, not a file" : $"'{Path.GetFileName(path)}' is not a regular file")
        => IsDirectory = isDirectory;

    public bool IsDirectory { get; }
}

/// <summary>Why a record's file could not be read, which decides what is done with it.</summary>
public enum ReadFailure
{
    /// <summary>Unreadable content (or a pipe or device in its place): kept aside as ".corrupt".</summary>
    Damaged,

    /// <summary>The system refused to open it: left as it is and never replaced.</summary>
    Denied,

    /// <summary>A folder sits in its place: left as it is (a folder is not ours to move).</summary>
    Folder,
}

/// <summary>
/// Whole-file writes that a crash cannot tear: write a temporary file beside the target, flush it to
/// disk, then rename it over the target. Unreadable files are kept aside rather than overwritten.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Called between flushing the temporary file and the rename (tests simulate a crash here).</summary>
    internal static Action<string>? BeforeRename;

    /// <summary>Called before a file is opened for reading (tests simulate a refusal by the system here).</summary>
    internal static Action<string>? BeforeOpen;

    /// <summary>The temporary name of a write to <paramref name="path"/>: per process, so two processes never share one.</summary>
    public static string TemporaryPathOf(string path) => $"{path}.{Environment.ProcessId}.tmp";

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, fs => fs.Write(bytes));

    /// <summary>
    /// Writes a whole file without waiting for the disk when the current runtime writes in the background
    /// (<see cref="Runtime.Writes"/>): <paramref name="done"/> hears, on a later frame, null once the bytes
    /// are on disk or what stopped them. Without a background writer the file is written now and
    /// <paramref name="done"/> is called before this returns. The bytes must not be changed afterwards.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes, Action<Exception?> done)
    {
        if (Runtime.CurrentOrNull?.Writes is { } writer)
        {
            writer.Queue(path, bytes, done);
            return;
        }
        Exception? error = null;
        try
        {
            WriteNow(path, fs => fs.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e;
        }
        done(error);
    }

    /// <summary>Writes a file through a temporary renamed over it: <paramref name="write"/> fills the temporary, in pieces if it likes.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        // A write still waiting for this file was asked for earlier, so it must not land after this one.
        Runtime.CurrentOrNull?.Writes?.WaitFor(path);
        WriteNow(path, write);
    }

    internal static void WriteNow(string path, Action<Stream> write)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = TemporaryPathOf(path);
        try
        {
            // Unbuffered: a save is mostly one write, and a buffer would be garbage at every save.
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.WriteThrough))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(path);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A temporary that can never be renamed is only a stale copy; the old file is still whole.
            TryDeleteFile(temp);
            throw;
        }
    }

    /// <summary>Whether anything at all (a file, a folder, a pipe) sits at <paramref name="path"/>.</summary>
    public static bool Exists(string path)
        => File.Exists(path) || Directory.Exists(path) || Runtime.CurrentOrNull?.Writes?.PendingBytesOf(path) is not null;

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/>. Larger files raise
    /// <see cref="InvalidDataException"/>, a folder or pipe <see cref="NotARegularFileException"/> (a pipe
    /// is never waited on), a refusal by the system <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        // A file with a write still waiting reads as it will be once the write lands.
        if (Runtime.CurrentOrNull?.Writes?.PendingBytesOf(path) is { } pending)
        {
            if (pending.Length > maxBytes) throw new InvalidDataException($"'{Path.GetFileName(path)}' is {pending.Length} bytes, more than the {maxBytes} allowed");
            return pending;
        }
        BeforeOpen?.Invoke(path);
        if (Directory.Exists(path)) throw new NotARegularFileException(path, isDirectory: true);
        using var fs = OpenRegular(path);
        if (fs.Length > maxBytes) throw new InvalidDataException($"'{Path.GetFileName(path)}' is {fs.Length} bytes, more than the {maxBytes} allowed");
        var buffer = new byte[fs.Length];
        fs.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>
    /// Opens a regular file for reading in pieces (a header, then only what is needed), with the same
    /// refusals as <see cref="ReadAllBytes"/>: a folder or pipe is never opened or waited on.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        Runtime.CurrentOrNull?.Writes?.WaitFor(path);
        BeforeOpen?.Invoke(path);
        if (Directory.Exists(path)) throw new NotARegularFileException(path, isDirectory: true);
        return OpenRegular(path);
    }

    /// <summary>What a failed read means for the file.</summary>
    public static ReadFailure Classify(Exception e) => e switch
    {
        UnauthorizedAccessException => ReadFailure.Denied,
        NotARegularFileException { IsDirectory: true } => ReadFailure.Folder,
        _ => ReadFailure.Damaged,
    };

    /// <summary>
    /// Deals with a file whose read failed with <paramref name="e"/>: a damaged one is kept aside, a folder
    /// or a file the system would not open stays where it is. Returns what was done, for the log.
    /// </summary>
    public static string SetAside(string path, Exception e, out ReadFailure failure)
    {
        failure = Classify(e);
        return failure switch
        {
            ReadFailure.Denied => "permission denied; the file is left as it is and will not be replaced",
            ReadFailure.Folder => "a folder is in its place; it is left as it is",
            _ => $"kept as '{Path.GetFileName(KeepAside(path))}'",
        };
    }

    /// <summary>Renames an unreadable file to "&lt;name&gt;.corrupt" (numbered if taken) and returns the new path.</summary>
    public static string KeepAside(string path)
    {
        Runtime.CurrentOrNull?.Writes?.WaitFor(path);
        string aside = path + ".corrupt";
        for (int i = 1; Exists(aside); i++) aside = $"{path}.corrupt{i}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return path;
        }
        return aside;
    }

    [GeneratedRegex(@"\.(\d+\.)?tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();

    /// <summary>
    /// Deletes the temporary files a run that stopped mid-write left in <paramref name="folder"/>
    /// ("name.tmp", "name.&lt;process&gt;.tmp"). Only safe while no other process writes there (the data
    /// folder is held by one instance). Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        // The writer's own temporaries are not stale.
        Runtime.CurrentOrNull?.Writes?.WaitForAll();
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                if (TemporaryName().IsMatch(Path.GetFileName(file)) && TryDeleteFile(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return removed;
    }

    private static bool TryDeleteFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // A plain open of a named pipe blocks until a writer appears; a non-blocking open returns at once and
    // the stream then shows it is no file (it cannot seek).
    private static FileStream OpenRegular(string path)
    {
        if (NonBlockingFlags() is not { } flags) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = Open(path, flags);
        if (fd < 0) throw OpenError(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream fs;
        try
        {
            fs = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new NotARegularFileException(path, isDirectory: false);
        }
        return fs;
    }

    private static int? NonBlockingFlags()
    {
        if (OperatingSystem.IsLinux()) return 0x800 | 0x80000;
        if (OperatingSystem.IsMacOS()) return 0x4 | 0x1000000;
        if (OperatingSystem.IsFreeBSD()) return 0x4 | 0x100000;
        return null;
    }

    private static Exception OpenError(string path, int errno)
    {
        string name = Path.GetFileName(path);
        string reason = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            2 => new FileNotFoundException($"'{name}' was not found", path),
            1 or 13 => new UnauthorizedAccessException($"'{name}' cannot be opened: permission denied"),
            21 => new NotARegularFileException(path, isDirectory: true),
            _ => new IOException($"'{name}' cannot be opened: {reason}"),
        };
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
