using QuasarRain.Content;

namespace QuasarRain.Enemies;

/// <summary>The enemy folder's share of the game scene: its templates, the alien bullets, the spawner and the bomb schedule.</summary>
public static class EnemyInstaller
{
    public static readonly SceneInstaller Installer = new(
        "Enemies",
        EnemyTemplates.Register,
        context =>
        {
            context.Register(new EnemyBullets(context.Runtime, context.Pooler));
            context.AddManager<EnemySpawner>();
            context.AddManager<BombAlienSpawner>();
        });
}
