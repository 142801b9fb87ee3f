namespace QuasarRain.Content;

/// <summary>
/// One folder's share of the game scene: its templates (registered before the pool list is read) and
/// its managers (added once the camera and the pool exist).
/// </summary>
public sealed record SceneInstaller(
    string Name,
    Action<TemplateRegistry>? RegisterTemplates = null,
    Action<GameScene.Context>? AddManagers = null);

/// <summary>The installers of the game scene, in the order they run. Each folder appends its own entry.</summary>
public static class SceneInstallers
{
    public static readonly SceneInstaller[] All =
    [
        ProgressionSceneInstaller.Installer,
        ScreensSceneInstaller.Installer,
        AudioSceneInstaller.Installer,
        QuasarRain.Progression.Roster.RosterInstaller.Installer,
        ScreensSceneInstaller.Menus,
        // The wave jump, prestige and rewards: after the menus they complete, before the ship whose first
        // build reads the prestige buff.
        QuasarRain.Progression.RewardsInstaller.Installer,
        Enemies.EnemyInstaller.Installer,
        EnemyServicesSceneInstaller.Installer,
        // The ship: after the roster (its spaceship system builds the match copy) and before the match
        // flow, which takes the ship as its player.
        Player.PlayerInstaller.Installer,
        MatchSceneInstaller.Installer,
        Combat.Drops.DropsInstaller.Installer,
        Combat.Skills.SkillsInstaller.Installer,
        Combat.Weapons.WeaponsInstaller.Installer,
        Combat.Companions.CompanionsInstaller.Installer,
        Combat.Effects.EffectsInstaller.Installer,
        Combat.Status.StatusInstaller.Installer,
        Match.Score.ScoreInstaller.Installer,
        Match.GameOver.GameOverInstaller.Installer,
        // Last: it binds the screens, the roster's loan button and the game-over system.
        Platform.PlatformInstaller.Installer,
    ];
}
