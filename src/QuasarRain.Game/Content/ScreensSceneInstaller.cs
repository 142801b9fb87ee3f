using QuasarRain.Engine;
using QuasarRain.Screens;

namespace QuasarRain.Content;

/// <summary>
/// The menus and the HUD on the screen flow, built first so that later installers can bind their
/// controls; the title's Quit button leaves the game.
/// </summary>
public static class ScreensSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Screens", AddManagers: AddManagers);

    private sealed class Holder
    {
        public GameScreens? Screens;
    }

    /// <summary>The screens of the current scene, once built.</summary>
    public static GameScreens? Current
    {
        get => Runtime.Current.Statics<Holder>().Screens is { FlowSystem.IsDestroyed: false } s ? s : null;
        private set => Runtime.Current.Statics<Holder>().Screens = value;
    }

    private static void AddManagers(GameScene.Context context)
    {
        var runtime = context.Runtime;
        var screens = GameScreens.Build(runtime);
        screens.QuitPressed += () => runtime.Platform.Quit();
        Current = screens;
    }
}
