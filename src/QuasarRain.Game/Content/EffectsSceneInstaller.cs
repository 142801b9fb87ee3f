using QuasarRain.Combat.Effects;
using QuasarRain.Enemies;

namespace QuasarRain.Content;

/// <summary>The colour manager: the stage colours the enemies, the score and the interface follow.</summary>
public static class EffectsSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Effects", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var colors = context.AddManager<ColorManager>();
        EnemyHooks.Current.Colors = colors;
    }
}
