/*
 * Plays long stretches of a match by killing everything on screen every half second, and checks
 * that waves keep advancing to the target without logging anything above Info level.
 */
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies;

public class MatchRunTests
{
    [Theory]
    [InlineData(1, 62)]
    [InlineData(101, 125)]
    [InlineData(191, 215)]
    public void Waves_chain_through_formations_bosses_and_showers_without_a_complaint(int start, int until)
    {
        using var f = new EnemyFixture(3);
        f.Player.Hp = 2;
        var spawner = f.Spawner;
        EnemySpawner.Instance.RaiseMatchStart();
        spawner.SummonOrder(start);
        var targets = new List<Enemy>();
        // A ship that clears whatever is on screen twice a second.
        for (int second = 0; second < 3000 && spawner.WaveNumber < until; second++)
        {
            // Two runs of 30 frames make up one second of play.
            for (int half = 0; half < 2; half++)
            {
                f.Host.Run(30);
                targets.Clear();
                // Copied first, because a killed enemy leaves ActiveEnemies and changing a list
                // during foreach throws.
                targets.AddRange(spawner.ActiveEnemies);
                foreach (var e in targets) e.ReceiveDamage(1e6f);
            }
        }
        Assert.True(spawner.WaveNumber >= until, $"stuck at wave {spawner.WaveNumber}");
        Assert.True(spawner.AliensDefeated > 20);
        foreach (var entry in f.Rt.Log.Entries) Assert.True(entry.Level == LogLevel.Info, entry.Message);
    }
}
