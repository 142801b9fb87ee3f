using QuasarRain.Stats;

namespace QuasarRain.Progression;

/// <summary>Loads every persisted record before the first scene and saves what is saved on quit.</summary>
public static class PersistentRecords
{
    /// <summary>The four independent loads of start-up; each falls back to defaults on its own.</summary>
    public static void LoadAll()
    {
        DataManager.Load();
        OptionsManager.LoadOptions();
        GameStatsSaveSystem.Load();
        PlayerStats.Init();
    }

    /// <summary>Called by the program when the application quits.</summary>
    public static void OnApplicationQuit() => PlayerStats.Save();
}
