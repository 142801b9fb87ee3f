using QuasarRain.Engine;

namespace QuasarRain.Common;

public static class GenericUtilities
{
    /// <summary>Quits the application (the quit button).</summary>
    public static void QuitApplication() => Runtime.Current.Platform.Quit();
}
