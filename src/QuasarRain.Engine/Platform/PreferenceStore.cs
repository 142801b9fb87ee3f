using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuasarRain.Engine;

/// <summary>
/// The key-value preference store: one JSON object in one file, written atomically after each change.
/// A malformed file is kept aside (".corrupt") and the store starts empty; a file the system will not
/// open is left as it is and never replaced.
/// </summary>
public sealed class PreferenceStore
{
    private const long MaxBytes = 1 << 20;
    private readonly string _path;
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _writeBlocked;
    // The last write failed: the file lags behind the values, so the next set writes even an unchanged one.
    private bool _behind;

    // A key given twice is a malformed file, not a choice between the two values.
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowDuplicateProperties = false };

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

    /// <summary>Each setter writes the file at once; false when the value could not be stored.</summary>
    public bool SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public bool SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public bool SetString(string key, string value) => Set(key, JsonValue.Create(value));

    /// <summary>Sets several entries with one write; false when they could not be stored.</summary>
    public bool SetInts(params ReadOnlySpan<(string Key, int Value)> entries)
    {
        Load();
        bool changed = false;
        foreach (var (key, value) in entries) changed |= Put(key, JsonValue.Create(value));
        return changed || _behind || _writeBlocked ? Save() : true;
    }

    public void DeleteKey(string key)
    {
        Load();
        if (_values.Remove(key)) Save();
    }

    // A value the file already holds is not written again (the screens set what they read at every start).
    private bool Set(string key, JsonNode node)
    {
        Load();
        return Put(key, node) || _behind || _writeBlocked ? Save() : true;
    }

    private bool Put(string key, JsonNode node)
    {
        if (_values.TryGetValue(key, out var old) && JsonNode.DeepEquals(old, node)) return false;
        _values[key] = node;
        return true;
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (!AtomicFile.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(AtomicFile.ReadAllBytes(_path, MaxBytes), documentOptions: ReadOptions) as JsonObject
                ?? throw new InvalidDataException("the file does not hold a JSON object");
            foreach (var (k, v) in root) _values[k] = v?.DeepClone();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _values.Clear();
            string done = AtomicFile.SetAside(_path, e, out var failure);
            _writeBlocked = failure == ReadFailure.Denied;
            Runtime.CurrentOrNull?.Log.Warning($"The preference file '{_path}' is unreadable ({e.Message}); {done}, starting empty.");
        }
    }

    private bool Save()
    {
        if (_writeBlocked) return false;
        var root = new JsonObject();
        foreach (var (k, v) in _values) root[k] = v?.DeepClone();
        try
        {
            AtomicFile.WriteAllBytes(_path, JsonText.Indented(root));
            _behind = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _behind = true;
            Runtime.CurrentOrNull?.Log.Warning($"The preference file '{_path}' could not be written: {e.Message}");
            return false;
        }
    }
}
