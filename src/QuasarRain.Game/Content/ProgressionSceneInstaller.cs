using QuasarRain.Progression;

namespace QuasarRain.Content;

/// <summary>The gem balance and the shop hint it opens when a purchase is short.</summary>
public static class ProgressionSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Progression", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var shop = context.AddManager<OpenShopPanel>();
        context.AddManager<GemSystem>().Init(shop);
    }
}
