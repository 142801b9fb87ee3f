using QuasarRain.Engine;

namespace QuasarRain.Progression;

/// <summary>
/// Owns the <see cref="Data"/> record of the run and its file "/data.bf". The record lives per runtime
/// behind the static name, so parallel runs do not share progress.
/// </summary>
public static class DataManager
{
    public const string FileName = "data.bf";

    /// <summary>A real save is a few kilobytes; anything far larger is not ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    public const string YearKey = "Year";
    public const string MonthKey = "Month";
    public const string DayKey = "Day";

    /// <summary>The previous good record, kept at every save.</summary>
    public const string BackupFileName = "data.bf.bak";

    /// <summary>The cloud copy of the save, relative to the data folder (the games service writes it).</summary>
    public static readonly string CloudSlotRelativePath = Path.Join("GamesService", "Quasarix.bin");

    private sealed class State
    {
        public Data Data = new();

        // The bytes of the last record known good (loaded or written): the next save keeps them as the backup.
        public byte[]? LastGoodBytes;
        public LoadOutcome LastLoad;
        public bool WriteBlocked;
        public bool SaveFailing;
        // Each save's number, and the newest whose outcome is known: an older write heard of later changes nothing.
        public int SavesAsked;
        public int SavesSettled;
        public Data? PendingRestore;
        public string? PendingRestoreSource;
        public bool StartOverConfirmed;
    }

    private static State Current => Runtime.Current.Statics<State>();

    public static Data Data
    {
        get => Current.Data;
        internal set => Current.Data = value;
    }

    /// <summary>What the last <see cref="Load"/> found.</summary>
    public static LoadOutcome LastLoad => Current.LastLoad;

    /// <summary>A copy holding more progress than the new record, offered when no save file was found.</summary>
    public static Data? PendingRestore => Current.PendingRestore;

    /// <summary>The player chose to start over although a copy with more progress exists.</summary>
    public static bool StartOverConfirmed => Current.StartOverConfirmed;

    public static string GetFilePath() => Path.Join(Runtime.Current.Platform.DataFolder, FileName);

    public static string GetBackupPath() => Path.Join(Runtime.Current.Platform.DataFolder, BackupFileName);

    public static string GetCloudSlotPath() => Path.Join(Runtime.Current.Platform.DataFolder, CloudSlotRelativePath);

    /// <summary>
    /// Makes the file's record current. With no file, a new record (and, if the backup or the cloud slot
    /// holds progress, the offer to restore it). A damaged file is kept aside (".corrupt") and the newest
    /// readable copy restored; a file the system will not open is left alone and never replaced.
    /// </summary>
    public static void Load()
    {
        var state = Runtime.Current.ResetStatics<State>();
        string path = GetFilePath();
        if (!AtomicFile.Exists(path))
        {
            state.LastLoad = LoadOutcome.New;
            if (BestCopy() is { } copy && HasMoreProgress(copy.Data, state.Data))
            {
                state.PendingRestore = copy.Data;
                state.PendingRestoreSource = copy.Source;
                Log.Warning($"The save file '{FileName}' is missing, but {copy.Source} holds progress; the player is asked whether to restore it.");
                SaveNotice.Raise(new SaveMessage("save_restore_title", "save_restore_text", copy.Data.GamesPlayed.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            return;
        }
        try
        {
            byte[] bytes = AtomicFile.ReadAllBytes(path, MaxFileBytes);
            state.Data = DataSerializer.Deserialize(bytes);
            state.LastGoodBytes = bytes;
            state.LastLoad = LoadOutcome.Loaded;
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string done = AtomicFile.SetAside(path, e, out var failure);
            var copy = BestCopy();
            if (failure == ReadFailure.Denied)
            {
                state.WriteBlocked = true;
                state.LastLoad = LoadOutcome.Denied;
                if (copy is not null) state.Data = copy.Data;
                string fallback = copy is null ? "using a new record" : $"using {copy.Source} for this run";
                Log.Error($"The save file '{FileName}' cannot be opened: permission denied; it is left as it is and will not be replaced, {fallback}.");
                SaveNotice.Raise(new SaveMessage("save_denied_title", "save_denied_text"));
                return;
            }
            if (copy is null)
            {
                state.LastLoad = LoadOutcome.Unreadable;
                // A folder in the file's place is told to the player by the first save that fails.
                Log.Error($"The save file '{FileName}' cannot be read ({e.Message}); {done}, starting from a new record.");
                return;
            }
            state.Data = copy.Data;
            state.LastGoodBytes = copy.Bytes;
            state.LastLoad = LoadOutcome.Restored;
            Log.Error($"The save file '{FileName}' cannot be read ({e.Message}); {done}.");
            Log.Warning($"Progress was restored from {copy.Source}.");
            SaveNotice.Raise(new SaveMessage("save_restored_title", copy.Source == BackupFileName ? "save_restored_backup" : "save_restored_cloud"));
            Save();
        }
    }

    /// <summary>Makes the offered copy current and saves it (the player chose to restore).</summary>
    public static bool Restore()
    {
        var state = Current;
        if (state.PendingRestore is not { } copy) return false;
        state.Data = copy;
        state.PendingRestore = null;
        state.LastLoad = LoadOutcome.Restored;
        Log.Info($"Progress was restored from {state.PendingRestoreSource} at the player's request.");
        return Save();
    }

    /// <summary>The player chose to start over: the copy is no longer offered and may be replaced.</summary>
    public static void StartOver()
    {
        var state = Current;
        state.PendingRestore = null;
        state.StartOverConfirmed = true;
    }

    /// <summary>Writes the whole record, keeping the previous good one as the backup; false (an error in
    /// the log and a notice to the player, once per streak of failures) when it cannot be written.</summary>
    public static bool Save()
    {
        var state = Current;
        if (Prepare(state) is not { } bytes) return false;
        string path = GetFilePath();
        int number = ++state.SavesAsked;
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Written(state, number, path, bytes, e);
            return false;
        }
        Written(state, number, path, bytes, null);
        return true;
    }

    /// <summary>
    /// Like <see cref="Save"/>, but the disk is not waited for when the runtime writes in the background:
    /// a write that fails is told on a later frame, the same way (the log, the notice, and the next save
    /// writes the record again).
    /// </summary>
    public static void SaveLater()
    {
        var state = Current;
        if (Prepare(state) is not { } bytes) return;
        string path = GetFilePath();
        int number = ++state.SavesAsked;
        AtomicFile.WriteAllBytes(path, bytes, e => Written(state, number, path, bytes, e));
    }

    // Serializes the record and sends the previous good one to the backup; null when the file may not be replaced.
    private static byte[]? Prepare(State state)
    {
        if (state.WriteBlocked)
        {
            Log.Warning($"The save file '{FileName}' is not replaced: it could not be opened at start.");
            return null;
        }
        var data = state.Data;
        data.Version = ApplicationVersion.Text;
        byte[] bytes = DataSerializer.Serialize(data);
        // While a copy is offered and not yet answered, the backup may be the only place it lives.
        if (state.LastGoodBytes is { } previous && state.PendingRestore is null)
            AtomicFile.WriteAllBytes(GetBackupPath(), previous, e =>
            {
                if (e is not null) Log.Warning($"The backup '{BackupFileName}' could not be written: {e.Message}");
            });
        return bytes;
    }

    private static void Written(State state, int number, string path, byte[] bytes, Exception? e)
    {
        if (number < state.SavesSettled) return;
        state.SavesSettled = number;
        if (e is null)
        {
            state.LastGoodBytes = bytes;
            state.SaveFailing = false;
            return;
        }
        Log.Error($"The save file '{FileName}' could not be written: {e.Message}");
        if (!state.SaveFailing) SaveNotice.Raise(WhyNotSaved(path, e));
        state.SaveFailing = true;
    }

    /// <summary>Whether <paramref name="a"/> holds more progress than <paramref name="b"/>: more matches
    /// played, then more gems collected over its lifetime.</summary>
    public static bool HasMoreProgress(Data a, Data b)
        => a.GamesPlayed != b.GamesPlayed ? a.GamesPlayed > b.GamesPlayed : a.GemsCollectedLifetime > b.GemsCollectedLifetime;

    private sealed record Copy(string Source, Data Data, byte[] Bytes);

    // The backup is rewritten at every save but holds the generation before, so the copies are compared
    // by what they hold, not by their dates; on a tie, the backup.
    private static Copy? BestCopy()
    {
        var backup = ReadCopy(GetBackupPath(), BackupFileName);
        var cloud = ReadCopy(GetCloudSlotPath(), "the cloud copy");
        if (backup is null) return cloud;
        if (cloud is null) return backup;
        return HasMoreProgress(cloud.Data, backup.Data) ? cloud : backup;
    }

    private static Copy? ReadCopy(string path, string source)
    {
        if (!AtomicFile.Exists(path)) return null;
        try
        {
            byte[] bytes = AtomicFile.ReadAllBytes(path, MaxFileBytes);
            return new Copy(source, DataSerializer.Deserialize(bytes), bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string done = AtomicFile.SetAside(path, e, out _);
            Log.Warning($"The copy '{Path.GetFileName(path)}' cannot be read ({e.Message}); {done}.");
            return null;
        }
    }

    private static SaveMessage WhyNotSaved(string path, Exception e)
    {
        const int NoSpaceUnix = 28, DiskFullWindows = 0x70, HandleDiskFullWindows = 0x27;
        if (Directory.Exists(path)) return new("save_failed_title", "save_failed_folder");
        if (e is UnauthorizedAccessException) return new("save_failed_title", "save_failed_denied");
        if ((e.HResult & 0xFFFF) is NoSpaceUnix or DiskFullWindows or HandleDiskFullWindows) return new("save_failed_title", "save_failed_full");
        return new("save_failed_title", "save_failed_other", e.Message);
    }

    /// <summary>Counts a new day of play: once per local calendar day, and never again for a day
    /// already counted when the clock is moved back. The fifteenth day grants Aether.</summary>
    public static void CheckLogIn()
    {
        var platform = Runtime.Current.Platform;
        var prefs = platform.Preferences;
        var stored = StoredDate(prefs.GetInt(YearKey, 1), prefs.GetInt(MonthKey, 1), prefs.GetInt(DayKey, 1));
        var today = platform.Clock.Now.Date;
        if (today <= stored) return;

        // A visit that cannot be stored would be counted again at the next start.
        if (!prefs.SetInts((YearKey, today.Year), (MonthKey, today.Month), (DayKey, today.Day)))
        {
            Log.Warning("Today's visit could not be stored, so it is not counted.");
            return;
        }

        var data = Data;
        data.DailyLogLifetime = SaturatingAdd(data.DailyLogLifetime, 1);
        if (data.DailyLogLifetime > 14 && !data.HaveAether)
        {
            data.HaveAether = true;
            RewardNotice.Show("Aether");
        }
        Save();
    }

    public static void NewScore(int amount)
    {
        var data = Data;
        data.BestScore = Math.Max(data.BestScore, amount);
        if (data.BestScore > 49999 && !data.HaveAthena)
        {
            data.HaveAthena = true;
            RewardNotice.Show("Athena");
        }
    }

    public static void NewWave(int amount)
    {
        var data = Data;
        data.BestWave = Math.Max(data.BestWave, amount);
        if (data.BestWave >= 100 && !data.HaveNemesis)
        {
            data.HaveNemesis = true;
            RewardNotice.Show("Nemesis");
        }
    }

    public static void AddAliensDefeated(int amount)
    {
        var data = Data;
        data.AliensDefeatedLifetime = SaturatingAdd(data.AliensDefeatedLifetime, amount);
        if (data.AliensDefeatedLifetime > 9999 && !data.HaveGeras)
        {
            data.HaveGeras = true;
            RewardNotice.Show("Geras");
        }
    }

    public static void AddGamesPlayed(int amount)
    {
        var data = Data;
        data.GamesPlayed = SaturatingAdd(data.GamesPlayed, amount);
        if (data.GamesPlayed >= 100 && !data.HaveDespoina)
        {
            data.HaveDespoina = true;
            RewardNotice.Show("Despoina");
        }
    }

    /// <summary>Lifetime totals stop at the largest integer instead of wrapping negative.</summary>
    internal static int SaturatingAdd(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

    // Entries edited by hand may not form a date; such a date counts as never.
    private static DateTime StoredDate(int year, int month, int day)
    {
        if (year is < 1 or > 9999 || month is < 1 or > 12) return DateTime.MinValue;
        if (day < 1 || day > DateTime.DaysInMonth(year, month)) return DateTime.MinValue;
        return new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Local);
    }
}

/// <summary>What <see cref="DataManager.Load"/> found.</summary>
public enum LoadOutcome
{
    /// <summary>No save file: a new record.</summary>
    New,

    /// <summary>The save file was read.</summary>
    Loaded,

    /// <summary>The save file was damaged (or a folder sat in its place) and no copy could be read.</summary>
    Unreadable,

    /// <summary>A backup or the cloud copy replaced what could not be read.</summary>
    Restored,

    /// <summary>The system would not open the save file; it is left alone and never replaced.</summary>
    Denied,
}
