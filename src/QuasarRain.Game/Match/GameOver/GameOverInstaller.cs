using QuasarRain.Content;
using QuasarRain.Enemies;

namespace QuasarRain.Match.GameOver;

/// <summary>The revival rule and the game-over system; enemies' achievements go to the games service.</summary>
public static class GameOverInstaller
{
    public static readonly SceneInstaller Installer = new(
        "GameOver",
        AddManagers: static context =>
        {
            var games = GamesService.Current;
            games.Prepare();
            var revival = context.AddManager<RevivalPanel>();
            var system = context.AddManager<GameOverSystem>();
            system.Games = games;
            RebuildShipCopyForGemDoubling(system);
            context.Register<IRevivalPanel>(revival);
            context.Register<IGameOverSystem>(system);
            if (GameManager.InstanceOrNull is { } gm)
            {
                var match = new ManagerMatch(gm);
                revival.Init(match);
                system.Init(match);
            }
            context.Register<IEnemyAchievements>(new ServiceAchievements());
        });

    /// <summary>
    /// The ship builds its match copy when it is created, before this system (the owner of the gem
    /// multiplier) is in the scene, so the copy skipped the permanent gem doubling. Built again now,
    /// before the first frame while nothing holds the old copy, the doubling lands on the multiplier.
    /// </summary>
    private static void RebuildShipCopyForGemDoubling(GameOverSystem system)
    {
        if (Progression.Roster.SpaceshipSystem.InstanceOrNull is not { MySpaceship: not null } spaceships) return;
        var multiplier = system.GameOverGemMultiplier;
        spaceships.GameOverGemMultiplier ??= multiplier;
        if (ReferenceEquals(spaceships.GameOverGemMultiplier, multiplier) && multiplier.Modifiers.Count == 0) spaceships.InitializeStats();
    }

    /// <summary>The game manager's clock, time scale and reload.</summary>
    private sealed class ManagerMatch(GameManager gm) : IGameOverMatch
    {
        public float TimeMatchStart => gm.TimeMatchStart;
        public float LastReviveMatchTime => gm.LastReviveMatchTime;
        public void ChangeTimeScale(float desiredTimeScale) => GameManager.ChangeTimeScale(desiredTimeScale);
        public void ReloadGame() => GameManager.ReloadGame();
    }

    private sealed class ServiceAchievements : IEnemyAchievements
    {
        public void Unlock(string id) => GamesService.Current.UnlockAchievement(id);

        public void Increment(string id, int steps) => GamesService.Current.IncrementAchievementProgress(id, steps);
    }
}
