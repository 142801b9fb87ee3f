/*
 * Shared helpers for the boss tests: a minimal boss, a recorder for its pay-out and extensions
 * that spawn and step. SpawnDummy builds a DummyBoss from the Dummy values unless a test passes
 * its own. The stepping helpers turn game time into host steps at 60 to the second, so tests run
 * without waiting in real time.
 */
using System.Collections;
using System.Numerics;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies.Bosses;

/// <summary>The smallest boss: enters in half a second, then idles in one-second "skills" until it dies.</summary>
internal sealed class DummyBoss : Boss
{
    /// <summary>
    /// Both run on through the pooled object's lives, because ResetForSpawn does not clear them;
    /// SkillCount, by contrast, starts each life at zero.
    /// </summary>
    public int Resets, Skills;
    public bool DeathAnimationDone;

    protected override void ResetForSpawn()
    {
        Resets++;
        DeathAnimationDone = false;
    }

    protected override IEnumerator Entry()
    {
        // Half a second at speed factor 1; at 1.5 it takes a third of a second.
        yield return MoveTo(new Vector2(0, BossInfo.restY), ByF(0.5f));
        // The routine has no end of its own: skills go on until the boss's death stops it.
        while (true)
        {
            SkillCount++;
            Skills++;
            yield return WaitByF(1f);
        }
    }

    protected override IEnumerator DeathAnimation()
    {
        yield return WaitByF(BossInfo.Clip("death"));
        // Set only after the full wait, so a test can tell a finished animation from one that was
        // cut short.
        DeathAnimationDone = true;
    }
}

/// <summary>Records, in one list, the pay-out calls and where the boss stood at each.</summary>
internal sealed class PayoutLog(Func<bool> bossInPlay) : IEnemyRewards, IEnemyAchievements
{
    /// <summary>
    /// Rewards and achievements share one list, so the order between the two interfaces can be
    /// checked as well.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Evaluated at each recorded call, so it tells whether the boss was still in play at that
    /// moment.
    /// </summary>
    private string Mark => bossInPlay() ? "" : " (out)";

    public void ScoreIncrease(int score, Vector2 position) => Calls.Add($"score {score}{Mark}");
    public void IncrementAllSkillsEnergy(float amount) => Calls.Add($"energy {amount}{Mark}");
    /// <summary>
    /// No expected list contains a random drop, so one that happens makes the comparison fail.
    /// </summary>
    public void DropWithExceptions(float dropRateMult, Vector2 position, string[] excludedItems) => Calls.Add("random drop");
    public void TryDropRandomItem(float dropRateMult, Vector2 position, bool exclude, string[] keys) => Calls.Add("random drop");
    public void DropItem(string bonusTag, Vector2 position) => Calls.Add($"drop {bonusTag}{Mark}");
    public void AddGems(int gems) { }
    public void LogReward(string spriteName, string text) { }
    public void CountLifetimeAlienDefeated() { }
    public void Unlock(string id) => Calls.Add($"achievement {id}{Mark}");
    public void Increment(string id, int steps) { }
}

internal static class BossFixtures
{
    /// <summary>
    /// QuasarixGemBonus is listed twice on purpose: a repeated entry must drop twice.
    /// </summary>
    public static readonly BossInfo Dummy = new()
    {
        baseHP = 100, baseScore = 200, energy = 30, soundtrack = "boss", art = "Dummy", restY = 2,
        drops = ["GemBonus", "QuasarixGemBonus", "QuasarixGemBonus"], achievement = "dummy_down",
        clips = new Dictionary<string, float> { ["death"] = 1f },
    };

    /// <summary>A dummy boss from a pool of its own (its art is missing on purpose: the fallback sprite draws).</summary>
    public static DummyBoss SpawnDummy(this EnemyFixture f, BossInfo? info = null, Vector2? at = null)
    {
        // Allowed before the boss is built, since the missing sprite is reported from then on.
        f.Guard.Allow("There is no sprite 'Dummy_Idle_0'");
        var values = info ?? Dummy;
        return f.SpawnBuilt<DummyBoss>("DummyBoss", () => BossTemplates.Body<DummyBoss>("DummyBoss", values).Object, at ?? new Vector2(0, 8.25f));
    }

    /// <summary>Steps until <paramref name="until"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public static void StepUntil(this EnemyFixture f, Func<bool> until, float seconds = 30f)
    {
        // The condition is tested before each step, so one that already holds costs no step.
        // Running out of time is not a failure; the caller has to assert the outcome.
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames && !until(); i++) f.Host.Step();
    }

    public static void StepSeconds(this EnemyFixture f, float seconds)
    {
        // Rounded up so that at least the asked time passes: 0.36 s is 21.6 frames and becomes 22.
        int frames = (int)MathF.Ceiling(seconds * 60);
        for (int i = 0; i < frames; i++) f.Host.Step();
    }
}
