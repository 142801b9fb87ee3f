using QuasarRain.Engine;
using QuasarRain.Stats;

namespace QuasarRain.Progression;

/// <summary>Loads every persisted record before the first scene and saves what is saved on quit.</summary>
public static class PersistentRecords
{
    /// <summary>The four independent loads of start-up; each falls back to defaults on its own.</summary>
    public static void LoadAll()
    {
        RemoveStaleTemporaries();
        DataManager.Load();
        OptionsManager.LoadOptions();
        GameStatsSaveSystem.Load();
        PlayerStats.Init();
    }

    /// <summary>Temporary files of writes a stopped run never finished. Safe only because one instance
    /// holds the data folder: another's write in progress would lose its temporary.</summary>
    public static void RemoveStaleTemporaries()
    {
        string folder = Runtime.Current.Platform.DataFolder;
        AtomicFile.RemoveStaleTemporaries(folder);
        AtomicFile.RemoveStaleTemporaries(Path.Join(folder, "Save"));
        AtomicFile.RemoveStaleTemporaries(Path.Join(folder, Path.GetDirectoryName(DataManager.CloudSlotRelativePath)));
    }

    /// <summary>Called by the program when the application quits.</summary>
    public static void OnApplicationQuit()
    {
        PlayerStats.Save();
        // Achievement steps of the last match are held in memory until a flush.
        Match.GameOver.GamesService.Flush();
    }
}
