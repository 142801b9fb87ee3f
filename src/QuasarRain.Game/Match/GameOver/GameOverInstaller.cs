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
            context.AddManager<RevivalPanel>();
            var system = context.AddManager<GameOverSystem>();
            system.Games = games;
            var hooks = EnemyHooks.Current;
            if (hooks.Achievements is not ServiceAchievements) hooks.Achievements = new ServiceAchievements();
        });

    private sealed class ServiceAchievements : IEnemyAchievements
    {
        public void Unlock(string id) => GamesService.Current.UnlockAchievement(id);

        public void Increment(string id, int steps) => GamesService.Current.IncrementAchievementProgress(id, steps);
    }
}
