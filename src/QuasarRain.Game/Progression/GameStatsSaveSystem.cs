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
        public string? Version;

        public void WriteFields(IDictionary<string, object?> fields) => fields[nameof(Version)] = Version;

        public void ReadFields(IReadOnlyDictionary<string, object?> fields)
        {
            if (fields.TryGetValue(nameof(Version), out var v) && v is string s) Version = s;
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
        var stamped = new GameStatsSave { Version = ApplicationVersion.Text };
        if (!BinarySaveSystem.TrySave(stamped, FileName, EncryptionKey)) return false;
        Data.Version = stamped.Version;
        return true;
    }
}
