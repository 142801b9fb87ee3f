using QuasarRain.Progression.Roster;

namespace QuasarRain.Content;

/// <summary>The spaceship system: the roster, the ship in use and the match's copy of it.</summary>
public static class RosterSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Roster", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context) => context.AddManager<SpaceshipSystem>();
}
