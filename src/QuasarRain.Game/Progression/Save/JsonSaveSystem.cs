using System.Text.Json;
using QuasarRain.Engine;

namespace QuasarRain.Progression.Save;

/// <summary>Saves records as JSON files in the save folder.</summary>
public static class JsonSaveSystem
{
    public const string Extension = ".json";
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The file's record, or a new default one when it is missing or unreadable
    /// (an unreadable file is kept aside as ".corrupt").</summary>
    public static T Load<T>(string fileName, JsonSerializerOptions? settings = null) where T : new()
    {
        string path = "";
        try
        {
            path = GetFullFilePath(fileName);
            if (!AtomicFile.Exists(path)) return new T();
            return JsonSerializer.Deserialize<T>(AtomicFile.ReadAllBytes(path, MaxFileBytes), Strict(settings)) ?? new T();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string done = path.Length == 0 ? "not read" : AtomicFile.SetAside(path, e, out _);
            if (path.Length > 0 && AtomicFile.Classify(e) == ReadFailure.Denied) SaveSystemUtils.Block(path);
            Log.Warning("Failure in JSON deserialization! " + e.Message + $" ({done})");
            return new T();
        }
    }

    public static bool Save<T>(string fileName, T obj, JsonSerializerOptions? settings = null)
    {
        try
        {
            string path = GetFullFilePath(fileName);
            if (SaveSystemUtils.IsBlocked(path)) throw new UnauthorizedAccessException("the file could not be opened at start and is left as it is");
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(obj, settings ?? Default));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Failed to write '{fileName}': {e.Message}");
            return false;
        }
    }

    public static bool HasFile(string fileName) => File.Exists(GetFullFilePath(fileName));

    public static string GetFullFilePath(string fileName) => Path.Join(SaveSystemUtils.SavePath, fileName + Extension);

    // Public fields are the records' members, as in the binary form; a key given twice is a malformed file.
    private static readonly JsonSerializerOptions Default = new() { IncludeFields = true, WriteIndented = true, AllowDuplicateProperties = false };

    private static JsonSerializerOptions Strict(JsonSerializerOptions? settings)
        => settings is null ? Default : settings.AllowDuplicateProperties ? new(settings) { AllowDuplicateProperties = false } : settings;
}
