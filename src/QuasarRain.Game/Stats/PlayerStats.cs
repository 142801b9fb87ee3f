using QuasarRain.Engine;
using QuasarRain.Progression.Save;

namespace QuasarRain.Stats;

/// <summary>
/// A persisted map of named values (primitives and texts), loaded at start and saved on quit.
/// Per runtime, so parallel runs do not share it.
/// </summary>
public static class PlayerStats
{
    public const string FileName = "Player Stats";
    internal const string EncryptionKey = "m3H8wL5zR1cY6bJ";

    private static Record State => Runtime.Current.Statics<Record>();

    /// <summary>The number of stored values.</summary>
    public static int Count => State.Data.Count;

    /// <summary>Loads the map (a missing file gives an empty one). The program calls <see cref="Save"/> when it quits.</summary>
    public static void Init()
    {
        var loaded = BinarySaveSystem.Load<Record>(FileName, EncryptionKey);
        State.Data.Clear();
        foreach (var (k, v) in loaded.Data) State.Data[k] = v;
    }

    public static bool Save() => BinarySaveSystem.TrySave(State, FileName, EncryptionKey);

    /// <summary>Stores a value; only null, bool, int, long, float, double and string can be kept.</summary>
    public static bool Set(string key, object? value)
    {
        if (!BinaryRecordFormat.IsStorable(value))
        {
            Log.Warning($"Player statistic '{key}' not stored: a {value!.GetType().Name} cannot be saved.");
            return false;
        }
        State.Data[key] = value;
        return true;
    }

    public static bool TryGetValue(string key, out object? value) => State.Data.TryGetValue(key, out value);

    public static bool Remove(string key) => State.Data.Remove(key);

    /// <summary>The stored map as a record of the binary save system.</summary>
    public sealed class Record : IBinaryRecord
    {
        internal readonly Dictionary<string, object?> Data = new(StringComparer.Ordinal);

        public void WriteFields(IDictionary<string, object?> fields)
        {
            foreach (var (k, v) in Data) fields[k] = v;
        }

        public void ReadFields(IReadOnlyDictionary<string, object?> fields)
        {
            foreach (var (k, v) in fields) Data[k] = v;
        }
    }
}
