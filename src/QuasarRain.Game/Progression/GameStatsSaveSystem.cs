using QuasarRain.Engine;
using QuasarRain.Progression.Save;

namespace QuasarRain.Progression;

/// <summary>Owns the game statistics record, stored scrambled as "Game Stats.qzx".</summary>
public static class GameStatsSaveSystem
{
    public const string FileName = "Game Stats";
    internal const string EncryptionKey = "Q7rN2kV9pX4sT";

    /// <summary>The game statistics record.</summary>
    public sealed class GameStatsSave : IBinaryRecord
    {
        /// <summary>The application version of the last successful save; kept for diagnosis only.</summary>
        public string? version;

        public void WriteFields(IDictionary<string, object?> fields) => fields[nameof(version)] = version;

        public void ReadFields(IReadOnlyDictionary<string, object?> fields)
        {
            if (fields.TryGetValue(nameof(version), out var v) && v is string s) version = s;
        }
    }

    private sealed class State
    {
        public GameStatsSave Data = new();
    }

    public static GameStatsSave Data
    {
        get => Runtime.Current.Statics<State>().Data;
        private set => Runtime.Current.Statics<State>().Data = value;
    }

    public static void Load() => Data = BinarySaveSystem.Load<GameStatsSave>(FileName, EncryptionKey);

    /// <summary>Saves; the stored copy carries the current version, and the record takes it only once the write succeeded.</summary>
    public static bool Save()
    {
        var stamped = new GameStatsSave { version = ApplicationVersion.Text };
        if (!BinarySaveSystem.TrySave(stamped, FileName, EncryptionKey)) return false;
        Data.version = stamped.version;
        return true;
    }
}
