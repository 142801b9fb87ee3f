/*
 * Checks the nightmare boss's two lives, its scythe and its summons. The first killing blow puts
 * it in a fake death from which it rises in its Super form; the second one is real and pays. Risen
 * takes a fight through that first death for the tests that need the second form. The Hull put on
 * the ship's body adds up the damage, so a test can tell one hit from several.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Enemies.Bosses.Nightmare;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies.Bosses;

public class NightmareTests
{
    /// <summary>Takes what the scythe deals, on the ship's body.</summary>
    private sealed class Hull : Behaviour, ITakeDamage
    {
        public float Taken;
        public void ReceiveDamage(float damage) => Taken += damage;
    }

    private static QuasarixNightmare Spawn(EnemyFixture f) => f.Spawn<QuasarixNightmare>(BossTemplates.Nightmare, new Vector2(0, 8.25f));

    /// <summary>Kills the base form once it is on screen and steps through the rise.</summary>
    private static QuasarixNightmare Risen(EnemyFixture f)
    {
        var boss = Spawn(f);
        f.StepSeconds(3f);
        boss.ReceiveDamage(boss.MaxHp * 10);
        // Both conditions are needed, so that a test does not start on a boss that has the new
        // form but is still rising.
        f.StepUntil(() => boss.Form == QuasarixNightmare.BossForm.Super && !boss.IsFakeDead, 10f);
        return boss;
    }

    [Fact]
    public void The_first_death_rises_once_with_five_times_the_hp_and_only_the_second_pays()
    {
        using var f = new EnemyFixture();
        var boss = Spawn(f);
        int spawnListeners = 0;
        // Added after the spawn, so the count starts at zero and the one call expected below comes
        // from the rise.
        boss.OnSpawn.Add(() => spawnListeners++);
        f.StepSeconds(3f);
        // Read before the blow, because the rise replaces MaxHp with five times this value.
        float firstMax = boss.MaxHp;

        boss.ReceiveDamage(firstMax * 10);
        Assert.True(boss.IsFakeDead);
        Assert.False(boss.IsDead);
        // Hits and deaths while it rises do nothing.
        boss.ReceiveDamage(firstMax * 10);
        boss.Death();
        f.StepUntil(() => !boss.IsFakeDead, 10f);

        Assert.Equal(QuasarixNightmare.BossForm.Super, boss.Form);
        Assert.Equal(new Vector2(0, 1.25f), boss.Tr.Position);
        Assert.Equal(firstMax * 5, boss.MaxHp, 3);
        Assert.Equal(boss.MaxHp, boss.Hp);
        Assert.Equal(1, spawnListeners);
        Assert.True(boss.Schyte!.ActiveInHierarchy);
        // The first death must leave no trace in the rewards; the exact list further down then
        // shows that the second one paid once.
        Assert.Empty(f.Rewards.Drops);
        Assert.Equal(0, f.Rewards.Score);

        boss.ReceiveDamage(boss.MaxHp * 10);
        boss.ReceiveDamage(boss.MaxHp * 10);
        f.StepUntil(() => !boss.SceneObject.ActiveInHierarchy, 5f);

        Assert.False(boss.SceneObject.ActiveInHierarchy);
        Assert.Equal(["HPBonus", "QuasarixGemBonus", "QuasarixGemBonus"], f.Rewards.Drops);
        Assert.Equal(boss.Score, f.Rewards.Score);
        Assert.True(f.Spawner.BossEncounters[0].Defeated);
    }

    [Fact]
    public void The_scythe_heals_a_tenth_and_stuns_only_while_it_leeches_and_hurts_always()
    {
        using var f = new EnemyFixture();
        // The damage receiver goes on the ship's body before the boss spawns, so each hit of the
        // blade is counted.
        var hull = f.Player.Body!.AddComponent(new Hull());
        var boss = Risen(f);
        var blade = boss.Schyte!.Children[0].Transform;
        // Half the hit points leave room for the heal: a tenth of the maximum takes 0.5 to 0.6
        // without meeting the cap.
        boss.Hp = boss.MaxHp / 2;

        // Idle: the edge hurts the ship and heals nothing.
        f.Player.Position = blade.Position;
        f.StepSeconds(0.1f);
        // The ship lies on the blade for about six frames and still takes a single point, so
        // contact does not hurt on each frame.
        Assert.Equal(1f, hull.Taken);
        Assert.Equal(boss.MaxHp / 2, boss.Hp, 3);
        Assert.DoesNotContain(f.Player.Statuses, s => s.Status == "stun");

        // Away, then back onto the blade while it leeches.
        f.Player.Position = new Vector2(0, -4.5f);
        f.StepUntil(() => boss.LeechSchyte, 120f);
        Assert.True(boss.LeechSchyte);
        f.Host.Step();
        // The ship is still away here, so whatever it took before is left out of the comparison
        // below.
        float before = hull.Taken;
        f.Player.Position = blade.Position;
        f.StepSeconds(0.05f);

        Assert.Equal(before + 1f, hull.Taken);
        Assert.Equal(boss.MaxHp * 0.6f, boss.Hp, 3);
        Assert.Contains(("stun", 2.5f), f.Player.Statuses);
    }

    [Fact]
    public void A_summon_waits_while_a_minion_of_the_last_one_lives()
    {
        using var f = new EnemyFixture();
        var boss = Risen(f);
        // Keep the ship well away from the scythe's dash.
        f.Player.Position = new Vector2(2.5f, -4.5f);

        var log = f.Record(boss, () => boss.LastAttack, 24, 400f);

        int first = log.IndexOf(nameof(QuasarixNightmare.SuperSkill.SuperSummon));
        Assert.True(first >= 0, string.Join(", ", log));
        // A living minion at the end shows that the reason to wait still held; had they all died,
        // a second summon would have been allowed.
        Assert.True(boss.MinionsAlive());
        // The first and last index agree when the summon occurs exactly once in the 24 calls.
        Assert.Equal(first, log.LastIndexOf(nameof(QuasarixNightmare.SuperSkill.SuperSummon)));
        Assert.Equal(5, boss.BlackAliens.Count(a => a is { ActiveInHierarchy: true }));
    }
}
