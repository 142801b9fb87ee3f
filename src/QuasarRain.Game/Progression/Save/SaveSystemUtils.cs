using QuasarRain.Engine;

namespace QuasarRain.Progression.Save;

/// <summary>Where the save module keeps its files.</summary>
public static class SaveSystemUtils
{
    private sealed class State
    {
        public bool FolderReported;

        // Files the system would not open at load: never replaced during the run.
        public readonly HashSet<string> Blocked = new(StringComparer.Ordinal);
    }

    private static State Current => Runtime.Current.Statics<State>();

    /// <summary>The data folder's "Save" folder, created whenever it is missing. When something else
    /// sits in its place it is reported once; the records then load as defaults and their saves fail.</summary>
    public static string SavePath
    {
        get
        {
            string path = Path.Join(Runtime.Current.Platform.DataFolder, "Save");
            try
            {
                Directory.CreateDirectory(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var state = Current;
                if (!state.FolderReported) Log.Warning($"The save folder 'Save' cannot be made ({e.Message}); its records use their defaults.");
                state.FolderReported = true;
            }
            return path;
        }
    }

    /// <summary>Notes that <paramref name="path"/> could not be opened, so it is never replaced this run.</summary>
    internal static void Block(string path) => Current.Blocked.Add(Path.GetFullPath(path));

    internal static bool IsBlocked(string path) => Current.Blocked.Contains(Path.GetFullPath(path));
}
