using QuasarRain.Content;
using QuasarRain.Enemies;

namespace QuasarRain.Combat.Drops;

/// <summary>
/// The drops' share of the game scene: the pickup templates, the drop system with its table, and the
/// enemies' payouts. The ship, the statuses and the score are wired by the folders that own them.
/// </summary>
public static class DropsInstaller
{
    public static readonly SceneInstaller Installer = new("Drops", PickupTemplates.Register, AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var drops = context.AddManager<DropSystem>();
        var table = DropTable.Load(context.Templates);
        foreach (var error in table.Errors) context.Runtime.Log.Error(error.Message);
        drops.Use(table);
        var hooks = EnemyHooks.Current;
        hooks.Rewards = new DropRewards(hooks.Rewards);
    }
}
