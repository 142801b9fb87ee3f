/*
 * Tests what bosses have in common, mostly on the DummyBoss: joining a wave, the health bar and
 * encounter report, death with its sweep and pay-out, and reuse from the pool. Each test builds
 * its own EnemyFixture and steps its host. The timings rest on the dummy's half-second entry,
 * one-second skills and one-second death clip, all at speed factor 1 unless a test raises the
 * stage. The speed factor and the death flash are tested without a boss.
 */
using System.Numerics;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;

namespace QuasarRain.Game.Tests.Enemies.Bosses;

public class BossTests
{
    /// <summary>
    /// The factor is 1 plus half the progress, with progress held between 0 and 1: 0.5 gives 1.25,
    /// and 2 gives no more than 1.5. NaN counts as no progress.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1.25f)]
    [InlineData(1f, 1.5f)]
    [InlineData(2f, 1.5f)]
    [InlineData(float.NaN, 1f)]
    public void The_speed_factor_follows_the_abyssal_progress(float progress, float f)
        => Assert.Equal(f, Boss.SpeedFactor(progress), 5);

    [Fact]
    public void A_spawn_joins_the_wave_shows_its_warning_and_bar_and_enters_faster_when_abyssal()
    {
        using var f = new EnemyFixture();
        // Far past the red stage: abyssal progress 1, so f = 1.5.
        f.AtStage(40, 1f);
        // Confirms the stage is far enough on for the factor of 1.5 expected below.
        Assert.True(f.Spawner.AbyssalProgress >= 1f);
        int members = f.Spawner.WaveMembers;
        var boss = f.SpawnDummy();

        Assert.Equal(1.5f, boss.AttackSpeedFromAbyssalEnhancements);
        Assert.Equal(members + 1, f.Spawner.WaveMembers);
        Assert.Equal(1, boss.Resets);
        Assert.Equal(boss.MaxHp, boss.Hp);
        var bar = f.Rt.Scene.FindObjectOfType<BossHealthBar>()!;
        Assert.Same(boss, bar.Boss);
        Assert.True(f.Rt.Scene.FindObjectOfType<BossWarning>()!.SceneObject.ActiveInHierarchy);
        var met = Assert.Single(f.Spawner.BossEncounters);
        Assert.Equal(("DummyBoss", f.Spawner.WaveNumber, false), (met.Name, met.Wave, met.Defeated));

        // The entry of 0.5 s /f is over after a third of a second and the first skill has begun.
        f.StepSeconds(0.36f);
        Assert.Equal(new Vector2(0, 2), boss.Tr.Position);
        // The second skill is due a full second after the spawn at this speed (a third for the
        // entry, two thirds for the first skill), so exactly one has begun.
        Assert.Equal(1, boss.Skills);
    }

    [Fact]
    public void Damage_shows_on_the_bar_and_in_the_report_entry_and_heals_do_not_undo_it()
    {
        using var f = new EnemyFixture();
        var boss = f.SpawnDummy();
        f.StepSeconds(0.6f);
        boss.ReceiveDamage(boss.MaxHp / 4);
        boss.ReceiveHeal(boss.MaxHp / 10);
        f.Host.Step();
        var bar = f.Rt.Scene.FindObjectOfType<BossHealthBar>()!;
        // Full health less a quarter plus a tenth leaves 0.85.
        Assert.Equal(0.85f, bar.Fraction, 3);
        var met = f.Spawner.BossEncounters[0];
        // The report adds up damage after defence and does not take the heal off again.
        Assert.Equal(boss.MaxHp / 4 * (1 - boss.Defense), met.DamageTaken, 3);
        Assert.True(met.Seconds > 0.6f);
    }

    [Fact]
    public void Death_twice_pays_once_in_order_after_the_death_animation()
    {
        using var f = new EnemyFixture();
        // Log and boss need each other: the log's delegate captures the boss variable, which is
        // filled only after the services have been pointed at the log.
        PayoutLog log = null!;
        DummyBoss boss = null!;
        log = new PayoutLog(() => f.Spawner.ActiveEnemies.Contains(boss));
        f.Rt.Replace<IEnemyRewards>(log);
        f.Rt.Replace<IEnemyAchievements>(log);
        f.Spawner.UseServices(EnemyServices.Of(f.Spawner));
        boss = f.SpawnDummy();
        f.StepSeconds(0.6f);
        int members = f.Spawner.WaveMembers;

        // Three deadly calls in a row: the first kills, the others must neither pay again nor
        // restart the death.
        boss.ReceiveDamage(boss.MaxHp * 10);
        boss.Death();
        boss.ReceiveDamage(boss.MaxHp * 10);
        Assert.True(boss.IsDead);
        // Nothing is paid at the moment of death; the pay-out waits for the animation.
        Assert.Empty(log.Calls);
        int skills = boss.Skills;
        // Just longer than the one-second death clip.
        f.StepSeconds(1.1f);

        Assert.True(boss.DeathAnimationDone);
        // A living boss would have started another skill within this time, so an unchanged count
        // shows that the loop has stopped.
        Assert.Equal(skills, boss.Skills);
        Assert.Equal(
            ["energy 30", "drop GemBonus", "drop QuasarixGemBonus", "drop QuasarixGemBonus", $"score {boss.Score}", "achievement dummy_down (out)"],
            log.Calls);
        Assert.False(boss.SceneObject.ActiveInHierarchy);
        Assert.Equal(members - 1, f.Spawner.WaveMembers);
        Assert.True(f.Spawner.BossEncounters[0].Defeated);
        // The bar is switched off by now, so the search has to include inactive objects to find
        // it.
        Assert.False(f.Rt.Scene.FindObjectOfType<BossHealthBar>(includeInactive: true)!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_death_sweep_kills_every_other_enemy_and_clears_the_bullets_before_the_animation()
    {
        using var f = new EnemyFixture();
        var boss = f.SpawnDummy();
        f.StepSeconds(0.6f);
        var a = f.Spawn<Alien1>("Alien1", new Vector2(-1, 1));
        var b = f.Spawn<Alien4>("Alien4", new Vector2(1, -1));
        var bullets = new List<AlienBullet>();
        // Twenty bullets in a row across the field, from x = -2 to 1.8.
        for (int i = 0; i < 20; i++) bullets.Add(f.Fire("AlienBulletCoin", new Vector2(-2 + i * 0.2f, 0)));
        // Just fired above the screen (a rain starts there): it would fall after the boss is gone.
        bullets.Add(f.Fire("AlienBulletCoin", new Vector2(1.5f, 6f)));
        var above = f.Spawn<Alien0>("Alien0", new Vector2(0, 7f));
        f.Host.Step();

        boss.ReceiveDamage(boss.MaxHp * 10);
        // One step is far less than the death clip, so the sweep must come at its start and the
        // boss must still be there.
        f.Host.Step();

        Assert.False(a.SceneObject.ActiveInHierarchy);
        Assert.False(b.SceneObject.ActiveInHierarchy);
        Assert.All(bullets, x => Assert.False(x.IsAlive));
        // The swept aliens still pay their score, while the boss's own has not been added yet.
        Assert.Equal(a.Score + b.Score, f.Rewards.Score);
        Assert.True(boss.SceneObject.ActiveInHierarchy);
        // An enemy still above the screen is spared, unlike the bullet up there.
        Assert.True(above.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_pooled_boss_starts_its_next_life_clean()
    {
        using var f = new EnemyFixture();
        var boss = f.SpawnDummy();
        // Long enough for the first life to count skills, so the zero below shows a real reset.
        f.StepSeconds(2f);
        boss.ReceiveDamage(boss.MaxHp * 10);
        // Lets the death clip finish, so the boss is back in its pool before the next spawn.
        f.StepSeconds(1.2f);
        var again = f.SpawnDummy();
        Assert.Same(boss, again);
        Assert.False(again.IsDead);
        Assert.Equal(0, again.SkillCount);
        Assert.Equal(again.MaxHp, again.Hp);
        // Each life gets its own report entry, and the new one leaves the first one's damage
        // alone.
        Assert.Equal(2, f.Spawner.BossEncounters.Count);
        Assert.Equal(0f, f.Spawner.BossEncounters[1].DamageTaken);
        Assert.True(f.Spawner.BossEncounters[0].DamageTaken > 0);
    }

    [Theory]
    [InlineData(false, ScreenFlash.PeakAlpha)]
    [InlineData(true, ScreenFlash.PeakAlpha / 2)]
    public void The_death_flash_is_one_rise_and_one_fade_within_its_peak(bool reduceMotion, float peak)
    {
        using var f = new EnemyFixture();
        var flash = ScreenFlash.Play(QuasarRain.Common.Pooler.Instance, 0.9f, reduceMotion)!;
        var alphas = new List<float>();
        // The cap ends the loop if the flash never switches itself off; the count check then
        // fails.
        while (flash.SceneObject.ActiveInHierarchy && alphas.Count < 120)
        {
            alphas.Add(flash.Alpha);
            f.Host.Step();
        }
        // 0.9 s is 54 frames, with a few allowed either way.
        Assert.InRange(alphas.Count, 50, 60);
        // The frames may straddle the exact peak, so the highest sample may fall a tenth short;
        // above the peak only rounding is allowed.
        Assert.InRange(alphas.Max(), peak * 0.9f, peak + 1e-4f);
        // No strobe: the opacity turns from rising to falling once.
        int turns = 0;
        // Compares each change with the one before it, so it needs three samples to begin. Two
        // equal samples in a row have sign 0 and would count as a turn of their own.
        for (int i = 2; i < alphas.Count; i++)
            if (Math.Sign(alphas[i] - alphas[i - 1]) != Math.Sign(alphas[i - 1] - alphas[i - 2])) turns++;
        Assert.Equal(1, turns);
    }

    [Fact]
    public void Rewarding_aliens_visit_while_a_boss_wave_lasts()
    {
        using var f = new EnemyFixture();
        var first = f.SpawnDummy();
        f.Spawner.TakeOutEnemy(first, true, false);
        f.Spawner.OpeningBoss = "Test.DummyBoss";
        f.Spawner.SummonOrder(10);
        // Nothing here harms the boss while the visitor is awaited. A timeout does not fail by
        // itself, so the next line checks that the alien came.
        f.StepUntil(() => f.Rt.Scene.FindObjectOfType<RewardingAlien>() is not null, seconds: 31f);
        Assert.NotNull(f.Rt.Scene.FindObjectOfType<RewardingAlien>());
        // Checked after the visitor has appeared, to show that it came during the boss wave and
        // not after it.
        Assert.Equal(WaveKind.Boss, f.Spawner.CurrentWaveKind);
    }
}
