/*
 * Adds the score manager to the scene, registers it as the receiver of score events, and hands it
 * a banner adapter over the game manager and the score display.
 */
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
            // With no game manager the banner stays null, and the score system then skips the
            // announcement.
            var banner = GameManager.InstanceOrNull is { } gm ? new Banner(gm) : null;
            score.Init(banner, ScreensSceneInstaller.Current?.ScoreText);
        });

    private sealed class Banner(GameManager gm) : IScoreBanner
    {
        public void PlayGameplayText(Color color, string message, bool glow)
        {
            // The score system keeps this adapter, so a message arriving after the game manager is
            // destroyed is dropped.
            if (!gm.IsDestroyed) gm.PlayGameplayText(color, message, glow);
        }
    }
}
