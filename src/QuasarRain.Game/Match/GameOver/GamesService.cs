using System.Text.Json;
using QuasarRain.Engine;
using QuasarRain.Progression;

namespace QuasarRain.Match.GameOver;

/// <summary>
/// The games service as the game reports to it: leaderboards, achievements and the cloud copy of the
/// save. Reports are fire and forget: a failure is logged and the game goes on.
/// </summary>
public interface IGamesService
{
    void ReportLeaderboardProgress(long score, string leaderboardID);

    void UnlockAchievement(string achievementID);

    void IncrementAchievementProgress(string achievementID, int step);

    /// <summary>Copies the save file to the cloud slot.</summary>
    void SaveGameData();
}

/// <summary>The identifiers the game reports under (settings of the games service).</summary>
public static class GamesServiceIds
{
    public const string ScoreLeaderboard = "leaderboard_score";
    public const string WavesLeaderboard = "leaderboard_waves";
    public const string AliensLeaderboard = "leaderboard_aliens";
    public const string ZeroScore = "achievement_zero_score";
    public const string Score3000 = "achievement_score_3000";
    public const string Score10000 = "achievement_score_10000";
    public const string Score50000 = "achievement_score_50000";
    public const string Score100000 = "achievement_score_100000";
    public const string Aliens100 = "achievement_aliens_100";
    public const string Aliens250 = "achievement_aliens_250";
    public const string Aliens500 = "achievement_aliens_500";
    public const string CloudSlot = "Quasarix";
}

/// <summary>The games service of the run; the local one under the data folder unless another is set.</summary>
public static class GamesService
{
    private sealed class Holder
    {
        public IGamesService? Service;
    }

    public static IGamesService Current
    {
        get
        {
            var h = Runtime.Current.Statics<Holder>();
            return h.Service ??= new LocalGamesService(Runtime.Current.Platform.DataFolder);
        }
        set => Runtime.Current.Statics<Holder>().Service = value;
    }
}

/// <summary>
/// The desktop games service: best leaderboard entries, achievement progress and the cloud slot are
/// files in the "GamesService" folder of the data folder, each written atomically.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string FolderName = "GamesService";
    public const string RecordFileName = "records.json";
    public const long MaxRecordBytes = 256 * 1024;

    /// <summary>What the file holds.</summary>
    public sealed class Records
    {
        public Dictionary<string, long> leaderboards = new(StringComparer.Ordinal);
        public Dictionary<string, int> achievements = new(StringComparer.Ordinal);
        public HashSet<string> unlocked = new(StringComparer.Ordinal);
    }

    // A key given twice is a malformed file, not a choice between the two values.
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true, AllowDuplicateProperties = false };
    private readonly string _dataFolder;
    private readonly string _folder;
    private Records? _records;
    private bool _writeBlocked;

    public LocalGamesService(string dataFolder)
    {
        _dataFolder = dataFolder;
        _folder = Path.Join(dataFolder, FolderName);
    }

    public string RecordPath => Path.Join(_folder, RecordFileName);

    public string CloudSlotPath => Path.Join(_dataFolder, DataManager.CloudSlotRelativePath);

    public Records Current => _records ??= Load();

    public long BestOf(string leaderboardID) => Current.leaderboards.TryGetValue(leaderboardID, out var v) ? v : 0;

    public bool IsUnlocked(string achievementID) => Current.unlocked.Contains(achievementID);

    public int StepsOf(string achievementID) => Current.achievements.TryGetValue(achievementID, out var v) ? v : 0;

    public void ReportLeaderboardProgress(long score, string leaderboardID)
    {
        if (string.IsNullOrEmpty(leaderboardID)) return;
        var r = Current;
        if (r.leaderboards.TryGetValue(leaderboardID, out var best) && best >= score) return;
        r.leaderboards[leaderboardID] = score;
        Save();
    }

    public void UnlockAchievement(string achievementID)
    {
        if (string.IsNullOrEmpty(achievementID)) return;
        if (Current.unlocked.Add(achievementID)) Save();
    }

    public void IncrementAchievementProgress(string achievementID, int step)
    {
        if (string.IsNullOrEmpty(achievementID) || step <= 0) return;
        var r = Current;
        r.achievements.TryGetValue(achievementID, out var steps);
        r.achievements[achievementID] = (int)Math.Min((long)steps + step, int.MaxValue);
        Save();
    }

    public void SaveGameData()
    {
        string source = DataManager.GetFilePath();
        try
        {
            if (!File.Exists(source)) return;
            var bytes = AtomicFile.ReadAllBytes(source, DataManager.MaxFileBytes);
            byte[]? slot = null;
            try
            {
                if (File.Exists(CloudSlotPath)) slot = AtomicFile.ReadAllBytes(CloudSlotPath, DataManager.MaxFileBytes);
            }
            catch (UnauthorizedAccessException)
            {
                Log.Warning("The cloud copy cannot be opened: permission denied; it is left as it is.");
                return;
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
            }
            if (!DataManager.StartOverConfirmed && slot is not null && HoldsMoreProgress(slot, bytes))
            {
                Log.Warning("The cloud copy holds more progress than the save file; it is kept until the player chooses to start over.");
                return;
            }
            Directory.CreateDirectory(_folder);
            AtomicFile.WriteAllBytes(CloudSlotPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The cloud copy of the save could not be written: {e.Message}");
        }
    }

    /// <summary>The cloud slot's bytes, when it holds a regular file of a save's size.</summary>
    public bool TryReadGameData(out byte[] bytes)
    {
        bytes = [];
        if (!File.Exists(CloudSlotPath)) return false;
        try
        {
            bytes = AtomicFile.ReadAllBytes(CloudSlotPath, DataManager.MaxFileBytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    private static bool HoldsMoreProgress(byte[] slot, byte[] source)
    {
        Data slotData;
        try
        {
            slotData = DataSerializer.Deserialize(slot);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
        try
        {
            return DataManager.HasMoreProgress(slotData, DataSerializer.Deserialize(source));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return true;
        }
    }

    private Records Load()
    {
        string path = RecordPath;
        if (!AtomicFile.Exists(path)) return new Records();
        try
        {
            var bytes = AtomicFile.ReadAllBytes(path, MaxRecordBytes);
            var r = JsonSerializer.Deserialize<Records>(bytes, Json) ?? new Records();
            r.leaderboards ??= new Dictionary<string, long>(StringComparer.Ordinal);
            r.achievements ??= new Dictionary<string, int>(StringComparer.Ordinal);
            r.unlocked ??= new HashSet<string>(StringComparer.Ordinal);
            return r;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string done = AtomicFile.SetAside(path, e, out var failure);
            _writeBlocked = failure == ReadFailure.Denied;
            Log.Error($"The games service records cannot be read ({e.Message}); {done}.");
            return new Records();
        }
    }

    private void Save()
    {
        if (_writeBlocked) return;
        try
        {
            Directory.CreateDirectory(_folder);
            AtomicFile.WriteAllBytes(RecordPath, JsonSerializer.SerializeToUtf8Bytes(_records ?? new Records(), Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The games service records could not be written: {e.Message}");
        }
    }
}
