using QuasarRain.Engine;

namespace QuasarRain.Progression.Save;

/// <summary>Where the save module keeps its files.</summary>
public static class SaveSystemUtils
{
    /// <summary>The data folder's "Save" folder, created whenever it is missing.</summary>
    public static string SavePath
    {
        get
        {
            string path = Path.Join(Runtime.Current.Platform.DataFolder, "Save");
            Directory.CreateDirectory(path);
            return path;
        }
    }
}
