using System.Numerics;
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;
using QuasarRain.Content;
using QuasarRain.Enemies;

namespace QuasarRain.Match.Score;

/// <summary>The score system and its floating bonus; enemy deaths reach it through their hooks.</summary>
public static class ScoreInstaller
{
    public static readonly SceneInstaller Installer = new(
        "Score",
        static templates => templates.Register(ScoreBonus.Template),
        static context =>
        {
            var score = context.AddManager<ScoreSystem>();
            context.Register<IScoreEvents>(score);
            var banner = GameManager.InstanceOrNull is { } gm ? new Banner(gm) : null;
            score.Init(banner, ScreensSceneInstaller.Current?.ScoreText);
            DropSystem.InstanceOrNull?.UseScoreSystem(score);
            var hooks = EnemyHooks.Current;
            hooks.Rewards = new ScoreRewardsView(hooks.Rewards);
        });

    private sealed class Banner(GameManager gm) : IScoreBanner
    {
        public void PlayGameplayText(Color color, string message, bool glow)
        {
            if (!gm.IsDestroyed) gm.PlayGameplayText(color, message, glow);
        }
    }

    /// <summary>Enemy rewards with the score and the reward log handled here, the rest left to the earlier view.</summary>
    private sealed class ScoreRewardsView(IEnemyRewards rest) : IEnemyRewards
    {
        public void ScoreIncrease(int score, Vector2 position)
        {
            if (ScoreSystem.InstanceOrNull is { } s) s.ScoreIncrease(score, position);
            else rest.ScoreIncrease(score, position);
        }

        public void LogReward(string spriteName, string text)
        {
            if (LogManager.InstanceOrNull is { } log) log.LogReward(spriteName, text);
            else rest.LogReward(spriteName, text);
        }

        public void IncrementAllSkillsEnergy(float amount) => rest.IncrementAllSkillsEnergy(amount);
        public void DropWithExceptions(float dropRateMult, Vector2 position, string[] excludedItems) => rest.DropWithExceptions(dropRateMult, position, excludedItems);
        public void TryDropRandomItem(float dropRateMult, Vector2 position, bool exclude, string[] keys) => rest.TryDropRandomItem(dropRateMult, position, exclude, keys);
        public void DropItem(string bonusTag, Vector2 position) => rest.DropItem(bonusTag, position);
        public void AddGems(int gems) => rest.AddGems(gems);
        public void CountLifetimeAlienDefeated() => rest.CountLifetimeAlienDefeated();
    }
}
