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

    private sealed class State
    {
        public Data Data = new();
    }

    private static State Current => Runtime.Current.Statics<State>();

    public static Data Data
    {
        get => Current.Data;
        internal set => Current.Data = value;
    }

    public static string GetFilePath() => Path.Join(Runtime.Current.Platform.DataFolder, FileName);

    /// <summary>Makes the file's record current, or a new one when there is no file. An unreadable file
    /// is kept aside (".corrupt") so the next save cannot destroy the player's progress.</summary>
    public static void Load()
    {
        Data = new Data();
        string path = GetFilePath();
        if (!File.Exists(path)) return;
        try
        {
            Data = DataSerializer.Deserialize(AtomicFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string aside = AtomicFile.KeepAside(path);
            Log.Error($"The save file '{FileName}' cannot be read ({e.Message}); kept as '{Path.GetFileName(aside)}', starting from a new record.");
        }
    }

    /// <summary>Writes the whole record; false (and an error in the log) when it cannot be written.</summary>
    public static bool Save()
    {
        var data = Data;
        data.Version = ApplicationVersion.Text;
        try
        {
            AtomicFile.WriteAllBytes(GetFilePath(), DataSerializer.Serialize(data));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file '{FileName}' could not be written: {e.Message}");
            return false;
        }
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

        prefs.SetInt(YearKey, today.Year);
        prefs.SetInt(MonthKey, today.Month);
        prefs.SetInt(DayKey, today.Day);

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
