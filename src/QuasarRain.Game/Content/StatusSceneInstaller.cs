using QuasarRain.Combat.Status;

namespace QuasarRain.Content;

/// <summary>The status effect manager: timed and instant statuses on the live ship.</summary>
public static class StatusSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Status", AddManagers: static context => context.AddManager<StatusEffectManager>());
}
