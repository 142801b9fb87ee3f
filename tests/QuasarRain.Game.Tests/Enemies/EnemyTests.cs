/*
 * Covers the rules shared by wave aliens: stats scaled by stage and difficulty, damage and
 * healing, death payouts, the fall into place and the switch to mad. Tests set the stage on an
 * EnemyFixture before spawning, step its host to let time pass, then hit the alien and read the
 * result from the alien, the spawner's counts or the recorded rewards. EnemySceneTests separately
 * checks that the scene sets up its pools without logging anything above Info level.
 */
using System.Numerics;
using QuasarRain.Enemies;

namespace QuasarRain.Game.Tests.Enemies;

public class EnemyTests
{
    /// <summary>
    /// With base hit points of 10, the maximum runs from 20 at difficulty 0 to 45 at 1, and defence
    /// from 0 to 0.8. Halfway, a hit of 5 loses 5 × (1 - 0.4) = 3, leaving 29.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0f)]
    [InlineData(1f, 45f, 0.8f)]
    [InlineData(0.5f, 32.5f, 0.4f)]
    public void Hit_points_and_defence_scale_with_difficulty(float difficulty, float hp, float defense)
    {
        using var f = new EnemyFixture();
        f.AtStage(0, difficulty);
        var alien = f.SpawnAlien0(info => info with { baseHP = 10 });
        alien.SetBaseStats();
        Assert.Equal(hp, alien.MaxHp, 4);
        Assert.Equal(defense, alien.Defense, 4);
        f.Host.Step();
        alien.ReceiveDamage(5);
        Assert.Equal(hp - 5 * (1 - defense), alien.Hp, 4);
    }

    /// <summary>
    /// Both rows fit a multiplier of 1.5: 7 gives 10.5 and rounds down to 10, while 5 gives 7.5 and
    /// rounds up to 8. Rounding halves upward would turn the first into 11.
    /// </summary>
    [Theory]
    [InlineData(7, 10)]
    [InlineData(5, 8)]
    public void Score_rounds_halves_to_even(int baseScore, int score)
    {
        using var f = new EnemyFixture();
        f.AtStage(5);
        var alien = f.SpawnAlien0(info => info with { baseScore = baseScore });
        alien.SetBaseStats();
        Assert.Equal(score, alien.Score);
    }

    [Fact]
    public void Beyond_the_red_stage_hp_and_score_rise_by_the_enhancement_factor()
    {
        using var f = new EnemyFixture();
        // Stage 20 with ten colours: elite 9, abyssal 2.
        f.AtStage(20, 1f);
        var alien = f.SpawnAlien0(info => info with { baseHP = 10, baseScore = 10 });
        alien.SetBaseStats();
        // The sum is 1 + 1 + 0.2 = 2.2, which lifts the 45 hit points of full difficulty to 99 and
        // a score of 30 to 66.
        float factor = 9f / 9f + 1f + 2f / 10f;
        Assert.Equal(45f * factor, alien.MaxHp, 3);
        Assert.Equal((int)MathF.Floor(factor * 30), alien.Score);
    }

    [Fact]
    public void An_alien_above_the_screen_cannot_be_hurt()
    {
        using var f = new EnemyFixture();
        // One frame of falling from 9.25 still leaves the alien above the screen when the hit
        // arrives.
        var alien = f.Spawn<Alien0>("Alien0", new Vector2(0, 9.25f));
        f.Host.Step();
        float hp = alien.Hp;
        alien.ReceiveDamage(100);
        Assert.Equal(hp, alien.Hp);
        Assert.True(alien.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Death_pays_out_once_and_counts_the_alien()
    {
        using var f = new EnemyFixture();
        var alien = f.Spawn<Alien0>("Alien0", Vector2.Zero);
        f.Host.Step();
        int members = f.Spawner.WaveMembers;
        alien.ReceiveDamage(1000);
        // The first hit already kills. This one and the direct Death call reach a dead alien and
        // must not pay or count again.
        alien.ReceiveDamage(1000);
        alien.Death();
        Assert.False(alien.SceneObject.ActiveInHierarchy);
        Assert.Equal(alien.Score, f.Rewards.Score);
        Assert.Single(f.Rewards.Drops);
        Assert.Equal(1, f.Spawner.AliensDefeated);
        Assert.Equal(members - 1, f.Spawner.WaveMembers);
        Assert.DoesNotContain(alien, f.Spawner.ActiveEnemies);
    }

    [Fact]
    public void Taking_out_an_enemy_twice_changes_no_count()
    {
        using var f = new EnemyFixture();
        var alien = f.Spawn<Alien0>("Alien0", Vector2.Zero);
        var other = f.Spawn<Alien1>("Alien1", Vector2.One);
        Assert.Equal(2, f.Spawner.WaveMembers);
        f.Spawner.TakeOutEnemy(alien, true, true);
        // The repeated call must find the alien already gone, otherwise the member count would
        // fall to 0 while the other alien is still alive.
        f.Spawner.TakeOutEnemy(alien, true, true);
        Assert.Equal(1, f.Spawner.WaveMembers);
        Assert.Equal(1, f.Spawner.AliensDefeated);
        Assert.Single(f.Spawner.ActiveEnemies);
        Assert.Same(other, f.Spawner.ActiveEnemies[0]);
    }

    [Fact]
    public void A_glowing_alien_is_worth_five_times_and_always_drops()
    {
        using var f = new EnemyFixture();
        // Raises the glow chance far enough that the spawned alien is expected to glow, which is
        // asserted before anything else.
        f.Player.GlowyChanceMult = 1000;
        var alien = f.Spawn<Alien0>("Alien0", Vector2.Zero);
        f.Host.Step();
        Assert.True(alien.IsGlowy);
        int score = alien.Score;
        alien.ReceiveDamage(1000);
        // Score is read before the kill and must be paid unchanged, whereas energy is compared
        // with five times the content value.
        Assert.Equal(score, f.Rewards.Score);
        Assert.Equal(5 * alien.Info.energy, f.Rewards.Energy, 4);
        Assert.Equal("random x100", f.Rewards.Drops[0]);
    }

    [Fact]
    public void An_alien_falls_seven_units_into_place()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var alien = f.Spawn<Alien0>("Alien0", new Vector2(1, 9.25f));
        // Brackets the landing: still falling after 2.4 seconds, placed by 2.6. The fall takes y
        // from 9.25 to 2.25.
        f.Host.RunSeconds(2.4f);
        Assert.False(alien.IsPlaced);
        f.Host.RunSeconds(0.2f);
        Assert.True(alien.IsPlaced);
        Assert.Equal(new Vector2(1, 2.25f), alien.Tr.Position);
    }

    [Fact]
    public void Hurt_while_falling_it_turns_mad_only_on_a_hit_once_placed()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var alien = f.Spawn<Alien0>("Alien0", new Vector2(0, 7.5f));
        f.Host.RunSeconds(1.5f);
        Assert.False(alien.IsPlaced);
        // At difficulty 0 there is no defence, so the full 60 percent lands and leaves 40, below
        // the half at which an alien turns mad.
        alien.ReceiveDamage(alien.MaxHp * 0.6f);
        Assert.False(alien.IsMad);
        f.Host.RunSeconds(1.2f);
        Assert.True(alien.IsPlaced);
        Assert.False(alien.IsMad);
        float boost = alien.BoostAtkSpeed;
        // Far too small to matter as damage. It shows that the threshold is tested when a hit
        // arrives, not at the moment of landing.
        alien.ReceiveDamage(0.01f);
        Assert.True(alien.IsMad);
        Assert.Equal(2 * boost, alien.BoostAtkSpeed, 4);
    }

    [Fact]
    public void Negative_damage_heals_up_to_the_maximum()
    {
        using var f = new EnemyFixture();
        var alien = f.Spawn<Alien0>("Alien0", Vector2.Zero);
        f.Host.Step();
        alien.ReceiveDamage(alien.MaxHp * 0.25f);
        // Healing far beyond the missing quarter must stop at MaxHp.
        alien.ReceiveDamage(-1000);
        Assert.Equal(alien.MaxHp, alien.Hp);
    }

    [Fact]
    public void A_child_collider_passes_hits_to_its_parent_through_its_defence()
    {
        using var f = new EnemyFixture();
        // Full difficulty gives the parent a defence above zero, so a forwarded hit that skipped
        // the defence, or met it twice, would change the result.
        f.AtStage(9, 1f);
        var parent = f.Spawn<Alien0>("Alien0", Vector2.Zero);
        var child = parent.SceneObject.AddChild(new Engine.SceneObject("Arm", parent.SceneObject.Layer));
        var forward = child.AddComponent(new DamageParent());
        f.Host.Step();
        float hp = parent.Hp;
        forward.ReceiveDamage(5);
        Assert.Equal(hp - 5 * (1 - parent.Defense), parent.Hp, 4);
    }

    /// <summary>
    /// Seconds are cut, not rounded: 69.5 shows as 1:09, where rounding would give 1:10.
    /// </summary>
    [Theory]
    [InlineData(75f, "1:15")]
    [InlineData(69.5f, "1:09")]
    [InlineData(9f, "0:09")]
    public void The_time_limit_shows_minutes_and_padded_seconds(float left, string text)
        => Assert.Equal(text, EnemyTimeCounter.Format(left));
}

public class EnemySceneTests
{
    [Fact]
    public void The_scene_builds_every_enemy_pool_without_a_complaint()
    {
        using var f = new EnemyFixture();
        foreach (var e in f.Rt.Log.Entries) Assert.True(e.Level == Engine.LogLevel.Info, e.Message);
        foreach (var tag in new[] { "Alien0", "Alien19", "CoinAlien", "AsteroidLarge", "UIAlien", "Explosion" })
            Assert.NotNull(QuasarRain.Common.Pooler.Instance.GetPool(tag));
        // Bullets are the bullet service's, not pooled objects.
        Assert.Null(QuasarRain.Common.Pooler.Instance.GetPool("AlienBulletMissile"));
        Assert.NotNull(EnemyBullets.Instance.Spawn("AlienBulletMissile", Vector2.Zero, 0f));
    }
}
