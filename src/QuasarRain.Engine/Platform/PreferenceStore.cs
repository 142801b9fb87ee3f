using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuasarRain.Engine;

/// <summary>
/// The key-value preference store: one JSON object in one file, written atomically after each change.
/// A malformed file is kept aside (".corrupt") and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private const long MaxBytes = 1 << 20;
    private readonly string _path;
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private bool _loaded;

    public PreferenceStore(string path) => _path = path;

    public string FilePath => _path;

    public bool HasKey(string key)
    {
        Load();
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int fallback = 0)
    {
        Load();
        if (_values.TryGetValue(key, out var n) && n is JsonValue v)
        {
            if (v.TryGetValue(out int i)) return i;
            if (v.TryGetValue(out long l) && l is >= int.MinValue and <= int.MaxValue) return (int)l;
            if (v.TryGetValue(out double d) && d is >= int.MinValue and <= int.MaxValue) return (int)d;
        }
        return fallback;
    }

    public float GetFloat(string key, float fallback = 0)
    {
        Load();
        if (_values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out double d)) return (float)d;
        return fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        Load();
        if (_values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s)) return s;
        return fallback;
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        Load();
        if (_values.Remove(key)) Save();
    }

    private void Set(string key, JsonNode node)
    {
        Load();
        _values[key] = node;
        Save();
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (!File.Exists(_path)) return;
        try
        {
            var info = new FileInfo(_path);
            if (info.Length > MaxBytes) throw new InvalidDataException($"the file is larger than {MaxBytes} bytes");
            var root = JsonNode.Parse(File.ReadAllBytes(_path)) as JsonObject
                ?? throw new InvalidDataException("the file does not hold a JSON object");
            foreach (var (k, v) in root) _values[k] = v?.DeepClone();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            string aside = AtomicFile.KeepAside(_path);
            Runtime.CurrentOrNull?.Log.Warning($"The preference file '{_path}' is unreadable ({e.Message}); kept as '{aside}', starting empty.");
        }
    }

    private void Save()
    {
        var root = new JsonObject();
        foreach (var (k, v) in _values) root[k] = v?.DeepClone();
        try
        {
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.CurrentOrNull?.Log.Warning($"The preference file '{_path}' could not be written: {e.Message}");
        }
    }
}
