using QuasarRain.Content;
using QuasarRain.Progression.Masteries;

namespace QuasarRain.Progression.Roster;

/// <summary>The roster's share of the game scene: the aura template and the spaceship system, handed the gem balance and the mastery table.</summary>
public static class RosterInstaller
{
    public static readonly SceneInstaller Installer = new(
        "Roster",
        RegisterTemplates: static templates => templates.Register(ShipAura.Template),
        AddManagers: static context => context.AddManager<SpaceshipSystem>().Init(
            context.Runtime.Scene.Services.Get<GemSystem>(),
            MasteryTable.Authored));
}
