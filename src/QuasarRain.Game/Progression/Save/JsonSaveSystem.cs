using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using QuasarRain.Engine;

namespace QuasarRain.Progression.Save;

/// <summary>Saves records as JSON files in the save folder.</summary>
public static class JsonSaveSystem
{
    public const string Extension = ".json";
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The file's record, or a new default one when it is missing or unreadable
    /// (an unreadable file is kept aside as ".corrupt").</summary>
    public static T Load<T>(string fileName, JsonTypeInfo<T> type) where T : new()
    {
        RequireStrict(type);
        string path = "";
        try
        {
            path = GetFullFilePath(fileName);
            if (!AtomicFile.Exists(path)) return new T();
            byte[] bytes = AtomicFile.ReadAllBytes(path, MaxFileBytes);
            var record = JsonSerializer.Deserialize(bytes, type) ?? new T();
            Runtime.Current.Statics<Known>().Bytes[path] = bytes;
            return record;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string done = path.Length == 0 ? "not read" : AtomicFile.SetAside(path, e, out _);
            if (path.Length > 0 && AtomicFile.Classify(e) == ReadFailure.Denied) SaveSystemUtils.Block(path);
            Log.Warning("Failure in JSON deserialization! " + e.Message + $" ({done})");
            return new T();
        }
    }

    public static bool Save<T>(string fileName, T obj, JsonTypeInfo<T> type)
    {
        try
        {
            string path = GetFullFilePath(fileName);
            if (SaveSystemUtils.IsBlocked(path)) throw new UnauthorizedAccessException("the file could not be opened at start and is left as it is");
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(obj, type);
            var known = Runtime.Current.Statics<Known>().Bytes;
            // What the file already holds is not written again (the consent is stored at every scene start).
            if (known.TryGetValue(path, out var held) && held.AsSpan().SequenceEqual(bytes) && SameLength(path, bytes.Length)) return true;
            known.Remove(path);
            AtomicFile.WriteAllBytes(path, bytes);
            known[path] = bytes;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Failed to write '{fileName}': {e.Message}");
            return false;
        }
    }

    // The bytes each file held when this run last read or wrote it.
    private sealed class Known
    {
        public readonly Dictionary<string, byte[]> Bytes = new(StringComparer.Ordinal);
    }

    // A file removed or replaced behind the run's back is written again.
    private static bool SameLength(string path, int length)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length == length;
    }

    public static bool HasFile(string fileName) => AtomicFile.Exists(GetFullFilePath(fileName));

    public static string GetFullFilePath(string fileName) => Path.Join(SaveSystemUtils.SavePath, fileName + Extension);

    // A key given twice is a malformed file: the record's context must say so (the game's is SaveJson).
    private static void RequireStrict<T>(JsonTypeInfo<T> type)
    {
        if (type.Options.AllowDuplicateProperties)
            throw new ArgumentException($"{typeof(T).Name}'s JSON metadata accepts a key given twice; save records need AllowDuplicateProperties = false", nameof(type));
    }
}
