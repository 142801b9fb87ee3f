using QuasarRain.Content;

namespace QuasarRain.Combat.Drops;

/// <summary>
/// The drops' share of the game scene: the pickup templates and the drop system with its table. The
/// ship, the statuses and the score are registered by the folders that own them.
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
    }
}
