namespace QuasarRain.Engine;

/// <summary>
/// Whole-file writes that a crash cannot tear: write a temporary file beside the target, flush it to
/// disk, then rename it over the target. Unreadable files are kept aside rather than overwritten.
/// </summary>
public static class AtomicFile
{
    /// <summary>Called between flushing the temporary file and the rename (tests simulate a crash here).</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(path);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a whole file of at most <paramref name="maxBytes"/>; larger files are refused.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > maxBytes) throw new InvalidDataException($"'{Path.GetFileName(path)}' is {fs.Length} bytes, more than the {maxBytes} allowed");
        var buffer = new byte[fs.Length];
        fs.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>Renames an unreadable file to "&lt;name&gt;.corrupt" (numbered if taken) and returns the new path.</summary>
    public static string KeepAside(string path)
    {
        string aside = path + ".corrupt";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.corrupt{i}";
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
}
