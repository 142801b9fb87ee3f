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
            var revival = context.AddManager<RevivalPanel>();
            var system = context.AddManager<GameOverSystem>();
            system.Games = games;
            if (GameManager.InstanceOrNull is { } gm)
            {
                var match = new ManagerMatch(gm);
                revival._gameManager = match;
                system._gameManager = match;
                gm._revivalPanel = revival;
                gm._gameOverSystem = system;
            }
            var hooks = EnemyHooks.Current;
            if (hooks.Achievements is not ServiceAchievements) hooks.Achievements = new ServiceAchievements();
        });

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
