using QuasarRain.Combat.Effects;
using QuasarRain.Enemies;

namespace QuasarRain.Content;

/// <summary>
/// The effect managers: the colour manager (the stage colours the enemies, the score and the interface
/// follow), the camera effects on the main camera, the damage numbers and the message log on the
/// HUD's message line.
/// </summary>
public static class EffectsSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Effects", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var colors = context.AddManager<ColorManager>();
        EnemyHooks.Current.Colors = colors;
        context.AddManager<CameraEffects>()._cam = context.Camera;
        context.AddManager<DamageTextSystem>();
        var log = context.AddManager<LogManager>();
        if (ScreensSceneInstaller.Current is { } screens)
        {
            log._titleScreen = screens.Title;
            screens.Gameplay.SceneObject.AddComponent(new ScreenTextLog { TextLog = screens.MessageText });
        }
    }
}
