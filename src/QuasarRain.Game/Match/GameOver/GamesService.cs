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

    /// <summary>Writes what the reports changed and the service still holds only in memory.</summary>
    void Flush()
    {
    }

    /// <summary>Reads what the reports need now (with the scene), so the first report in a match reads nothing.</summary>
    void Prepare()
    {
    }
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
        public bool FlushesOnSceneLoad;
    }

    public static IGamesService Current
    {
        get
        {
            var h = HolderOf(Runtime.Current);
            return h.Service ??= new LocalGamesService(Runtime.Current.Platform.DataFolder, Runtime.Current.Platform.Clock);
        }
        set => HolderOf(Runtime.Current).Service = value;
    }

    /// <summary>Writes the service's pending records, if the run has a service yet (it makes none).</summary>
    public static void Flush()
    {
        if (Runtime.CurrentOrNull is not { } runtime) return;
        try
        {
            runtime.Statics<Holder>().Service?.Flush();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The games service records could not be written: {e.Message}");
        }
    }

    // Reports in play only mark the records; a scene load is a quiet moment to write them.
    private static Holder HolderOf(Runtime runtime)
    {
        var h = runtime.Statics<Holder>();
        if (!h.FlushesOnSceneLoad)
        {
            h.FlushesOnSceneLoad = true;
            runtime.SceneLoaded += _ => Flush();
        }
        return h;
    }
}

/// <summary>
/// The desktop games service: best leaderboard entries, achievement progress and the cloud slot are
/// files in the "GamesService" folder of the data folder, each written atomically. Reports change the
/// records in memory only (kills report steps all match long); <see cref="Flush"/> writes them, and the
/// game calls it at the game over, scene loads, the service's screens and the quit.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string FolderName = "GamesService";
    public const string RecordFileName = "records.json";
    public const long MaxRecordBytes = 256 * 1024;

    /// <summary>How many of the best results each leaderboard keeps.</summary>
    public const int EntriesPerLeaderboard = 10;

    /// <summary>What the file holds.</summary>
    public sealed class Records
    {
        public Dictionary<string, long> leaderboards = new(StringComparer.Ordinal);
        public Dictionary<string, int> achievements = new(StringComparer.Ordinal);
        public HashSet<string> unlocked = new(StringComparer.Ordinal);
        /// <summary>The best results of each leaderboard, best first.</summary>
        public Dictionary<string, List<LeaderboardEntry>> entries = new(StringComparer.Ordinal);
    }

    /// <summary>One result on a leaderboard and the local date it was set.</summary>
    public sealed class LeaderboardEntry
    {
        public long value;
        public string date = "";
    }

    /// <summary>How a copy of the save to the cloud slot went.</summary>
    public enum CommitResult
    {
        Saved,
        /// <summary>There is no save file yet.</summary>
        NothingToSave,
        /// <summary>The slot holds more progress and the player has not chosen to start over.</summary>
        KeptMoreProgress,
        Failed,
    }

    /// <summary>What reading the cloud slot found.</summary>
    public enum SlotRead
    {
        Read,
        /// <summary>The slot was never written.</summary>
        Empty,
        Failed,
    }

    private readonly string _dataFolder;
    private readonly string _folder;
    private Records? _records;
    private bool _writeBlocked;
    private bool _dirty;
    private readonly IClock? _clock;

    public LocalGamesService(string dataFolder, IClock? clock = null)
    {
        _dataFolder = dataFolder;
        _folder = Path.Join(dataFolder, FolderName);
        _clock = clock;
    }

    /// <summary>The local player signed in this run.</summary>
    public bool IsAuthenticated { get; private set; }

    /// <summary>
    /// Signs the local player in: it succeeds whenever the service's folder can be written, and fails
    /// with the reason otherwise.
    /// </summary>
    public bool Authenticate(out string error)
    {
        error = "";
        if (IsAuthenticated) return true;
        string probe = Path.Join(_folder, $".signin.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        IsAuthenticated = true;
        return true;
    }

    /// <summary>The best results of <paramref name="leaderboardID"/>, best first.</summary>
    public IReadOnlyList<LeaderboardEntry> EntriesOf(string leaderboardID)
        => Current.entries.TryGetValue(leaderboardID, out var list) && list is not null ? list : [];

    public string RecordPath => Path.Join(_folder, RecordFileName);

    public string CloudSlotPath => Path.Join(_dataFolder, DataManager.CloudSlotRelativePath);

    public Records Current => _records ??= Roomy(Load());

    public void Prepare() => _ = Current;

    /// <summary>Room for every achievement and leaderboard the game knows, so a report mid-match never grows the records.</summary>
    private static Records Roomy(Records r)
    {
        int n = Platform.AchievementCatalog.All.Count;
        r.achievements.EnsureCapacity(n);
        r.unlocked.EnsureCapacity(n);
        r.leaderboards.EnsureCapacity(8);
        return r;
    }

    public long BestOf(string leaderboardID) => Current.leaderboards.TryGetValue(leaderboardID, out var v) ? v : 0;

    public bool IsUnlocked(string achievementID) => Current.unlocked.Contains(achievementID);

    public int StepsOf(string achievementID) => Current.achievements.TryGetValue(achievementID, out var v) ? v : 0;

    public void ReportLeaderboardProgress(long score, string leaderboardID)
    {
        if (string.IsNullOrEmpty(leaderboardID)) return;
        var r = Current;
        bool changed = AddEntry(r, leaderboardID, score);
        if (!r.leaderboards.TryGetValue(leaderboardID, out var best) || best < score)
        {
            r.leaderboards[leaderboardID] = score;
            changed = true;
        }
        if (changed) _dirty = true;
    }

    private bool AddEntry(Records r, string leaderboardID, long score)
    {
        if (!r.entries.TryGetValue(leaderboardID, out var list) || list is null) r.entries[leaderboardID] = list = new List<LeaderboardEntry>();
        list.RemoveAll(static e => e is null);
        int at = 0;
        while (at < list.Count && list[at].value >= score) at++;
        if (at >= EntriesPerLeaderboard) return false;
        var now = (_clock ?? Runtime.CurrentOrNull?.Platform.Clock ?? SystemClock.Instance).Now;
        list.Insert(at, new LeaderboardEntry { value = score, date = now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) });
        if (list.Count > EntriesPerLeaderboard) list.RemoveRange(EntriesPerLeaderboard, list.Count - EntriesPerLeaderboard);
        return true;
    }

    public void UnlockAchievement(string achievementID)
    {
        if (string.IsNullOrEmpty(achievementID)) return;
        if (Current.unlocked.Add(achievementID)) _dirty = true;
    }

    public void IncrementAchievementProgress(string achievementID, int step)
    {
        if (string.IsNullOrEmpty(achievementID) || step <= 0) return;
        var r = Current;
        r.achievements.TryGetValue(achievementID, out var steps);
        // An achievement the catalog knows completes at its total and unlocks once; later steps change nothing.
        int total = Platform.AchievementCatalog.TotalStepsOf(achievementID);
        if (total > 0 && steps >= total && r.unlocked.Contains(achievementID)) return;
        long next = (long)steps + step;
        if (total > 0) next = Math.Min(next, total);
        r.achievements[achievementID] = (int)Math.Min(next, int.MaxValue);
        if (total > 0 && next >= total) r.unlocked.Add(achievementID);
        _dirty = true;
    }

    /// <summary>
    /// Progress as a percentage: 100 or more unlocks; below that an incremental achievement moves up to
    /// the same share of its steps (never down).
    /// </summary>
    public void ReportAchievementProgress(string achievementID, double percent)
    {
        if (string.IsNullOrEmpty(achievementID) || double.IsNaN(percent)) return;
        if (percent >= 100)
        {
            int total = Platform.AchievementCatalog.TotalStepsOf(achievementID);
            if (total > 0) IncrementAchievementProgress(achievementID, Math.Max(1, total - StepsOf(achievementID)));
            else UnlockAchievement(achievementID);
            return;
        }
        int steps = (int)Math.Floor(Math.Max(0, percent) / 100 * Platform.AchievementCatalog.TotalStepsOf(achievementID));
        int now = StepsOf(achievementID);
        if (steps > now) IncrementAchievementProgress(achievementID, steps - now);
    }

    // The game over does not wait for the disk: a cloud copy that fails is told in the log a frame later.
    public void SaveGameData() => Commit(later: true);

    /// <summary>Copies the save file to the cloud slot unless the slot holds more progress; says how it went.</summary>
    public CommitResult CommitGameData() => Commit(later: false);

    private CommitResult Commit(bool later)
    {
        Flush();
        string source = DataManager.GetFilePath();
        try
        {
            if (!AtomicFile.Exists(source)) return CommitResult.NothingToSave;
            var bytes = AtomicFile.ReadAllBytes(source, DataManager.MaxFileBytes);
            byte[]? slot = null;
            try
            {
                if (File.Exists(CloudSlotPath)) slot = AtomicFile.ReadAllBytes(CloudSlotPath, DataManager.MaxFileBytes);
            }
            catch (UnauthorizedAccessException)
            {
                Log.Warning("The cloud copy cannot be opened: permission denied; it is left as it is.");
                return CommitResult.Failed;
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
            }
            if (!DataManager.StartOverConfirmed && slot is not null && HoldsMoreProgress(slot, bytes))
            {
                Log.Warning("The cloud copy holds more progress than the save file; it is kept until the player chooses to start over.");
                return CommitResult.KeptMoreProgress;
            }
            Directory.CreateDirectory(_folder);
            if (later)
            {
                AtomicFile.WriteAllBytes(CloudSlotPath, bytes, static e =>
                {
                    if (e is not null) Log.Warning($"The cloud copy of the save could not be written: {e.Message}");
                });
                return CommitResult.Saved;
            }
            AtomicFile.WriteAllBytes(CloudSlotPath, bytes);
            return CommitResult.Saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The cloud copy of the save could not be written: {e.Message}");
            return CommitResult.Failed;
        }
    }

    /// <summary>
    /// Reads the cloud slot: <see cref="SlotRead.Empty"/> when it was never written, <see cref="SlotRead.Failed"/>
    /// (with the reason) when it cannot be opened.
    /// </summary>
    public SlotRead ReadSlot(out byte[] bytes, out string error)
    {
        bytes = [];
        error = "";
        if (!AtomicFile.Exists(CloudSlotPath)) return SlotRead.Empty;
        try
        {
            bytes = AtomicFile.ReadAllBytes(CloudSlotPath, DataManager.MaxFileBytes);
            return bytes.Length == 0 ? SlotRead.Empty : SlotRead.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = e.Message;
            return SlotRead.Failed;
        }
    }

    /// <summary>The cloud slot's bytes, when it holds a regular file of a save's size.</summary>
    public bool TryReadGameData(out byte[] bytes)
    {
        bytes = [];
        if (!AtomicFile.Exists(CloudSlotPath)) return false;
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
            var r = JsonSerializer.Deserialize(bytes, Content.SaveJson.Default.Records) ?? new Records();
            r.leaderboards ??= new Dictionary<string, long>(StringComparer.Ordinal);
            r.achievements ??= new Dictionary<string, int>(StringComparer.Ordinal);
            r.unlocked ??= new HashSet<string>(StringComparer.Ordinal);
            r.entries ??= new Dictionary<string, List<LeaderboardEntry>>(StringComparer.Ordinal);
            // A hand-edited list may hold holes, lose its order or run long; the screen shows it as kept here.
            foreach (var list in r.entries.Values)
            {
                if (list is null) continue;
                list.RemoveAll(static e => e is null);
                foreach (var e in list) e.date ??= "";
                list.Sort(static (a, b) => b.value.CompareTo(a.value));
                if (list.Count > EntriesPerLeaderboard) list.RemoveRange(EntriesPerLeaderboard, list.Count - EntriesPerLeaderboard);
            }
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

    /// <summary>Writes the records when a report changed them since the last write.</summary>
    public void Flush()
    {
        if (!_dirty || _writeBlocked) return;
        try
        {
            Directory.CreateDirectory(_folder);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(_records ?? new Records(), Content.SaveJson.Default.Records);
            // The mark comes back if the write fails (now, or later on the writer's thread), so the next
            // flush tries again; a report made meanwhile sets it again anyway.
            _dirty = false;
            AtomicFile.WriteAllBytes(RecordPath, bytes, e =>
            {
                if (e is null) return;
                _dirty = true;
                Log.Warning($"The games service records could not be written: {e.Message}");
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The games service records could not be written: {e.Message}");
        }
    }
}
