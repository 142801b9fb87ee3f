/*
 * Checks the attack skills and the objects they release by their effects on a running fight.
 * SkillFixture sets up a ship with the named skill; a test places enemies and bullets around it,
 * launches the skill, runs the host, and then reads the hits recorded by the enemies and the state
 * of the ship. Skills that hold fire share the counter DisableShootStacks: a holder adds one and
 * has to take just that one back, also when the ship dies. The second class checks a speed formula
 * and a single pooled blow without launching a skill.
 */
using System.Numerics;
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Skills.Advanced;
using QuasarRain.Combat.Status;
using QuasarRain.Combat.Weapons;
using QuasarRain.Combat.Drops;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Skills;

public sealed class AttackSkillTests
{
    [Fact]
    public void Bomb_mayhem_sets_off_a_bomb_at_the_ship_and_feeds_the_base_skill_times_the_recharge()
    {
        using var f = new SkillFixture("BombMayhem");
        f.Ship.EnergyRecharge = 1.5f;
        f.Skills.SetSkillEnergy(SkillType.Base, 80f);
        f.Launch();
        // The sum is 80 + 22.5 = 102.5: the recharge scales the gain, not the energy already
        // there, and the total may end above 100.
        Assert.Equal(80f + 15f * 1.5f, f.Skills.GetSkillEnergy(SkillType.Base), 3);
        Assert.True(f.Skills.IsSkillReady(SkillType.Base));
        var bomb = Assert.Single(f.All<Bomb>());
        Assert.Equal(f.ShipPosition, bomb.Transform.Position);
    }

    [Fact]
    public void The_hyper_beam_holds_the_guns_for_eight_seconds_while_it_burns_the_enemy_ahead()
    {
        using var f = new SkillFixture("SuperHyperBeam");
        EnemySpawner.Instance.GameDifficulty = 0.5f;
        var ahead = f.Enemy(f.ShipPosition + new Vector2(0f, 3f));
        var aside = f.Enemy(f.ShipPosition + new Vector2(2f, 3f));
        f.Launch();
        var beam = f.Skill<SuperHyperBeam>().Beam!;
        Assert.Equal(1, f.Ship.DisableShootStacks);
        Assert.InRange(beam.Width, SuperHyperBeam.MinWidth, SuperHyperBeam.MaxWidth);
        f.Host.RunSeconds(1f);
        // Twenty hits a second of 5 + 20 × 0.5.
        Assert.InRange(ahead.Hits.Count, 19, 22);
        Assert.All(ahead.Hits, h => Assert.Equal(15f, h, 3));
        Assert.Empty(aside.Hits);
        f.Host.RunSeconds(0.1f);
        Assert.Equal(1, f.Ship.DisableShootStacks);

        // In all 1 + 0.1 + 7.1 = 8.2 s have then passed, just over the eight seconds. The hold is
        // one stack for the whole beam, not one for each hit.
        f.Host.RunSeconds(7.1f);
        Assert.Null(f.Skill<SuperHyperBeam>().Beam);
        Assert.Equal(0, f.Ship.DisableShootStacks);
        Assert.False(beam.IsOn);
    }

    [Fact]
    public void A_beam_shining_when_the_ship_dies_ends_and_gives_the_guns_back()
    {
        using var f = new SkillFixture("SuperHyperBeam");
        f.Ship.DisableShootStacks = 1; // another reason to hold fire, which stays
        f.Launch();
        var beam = f.Skill<SuperHyperBeam>().Beam!;
        Assert.Equal(2, f.Ship.DisableShootStacks);
        f.Host.RunSeconds(1f);
        f.Core.Death();
        Assert.False(beam.IsOn);
        Assert.Equal(1, f.Ship.DisableShootStacks);
        // More time passes to show that the stack is not given back a second time, which would
        // release the other hold as well.
        f.Host.RunSeconds(2f);
        Assert.Equal(1, f.Ship.DisableShootStacks);
    }

    /// <summary>
    /// The rows follow 3 + buffs swords, with at most 10, and 10 + 2 × buffs rows: 7 buffs give 10
    /// swords in 24 rows, 12 buffs still 10 swords but 34 rows.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 10)]
    [InlineData(3, 6, 16)]
    [InlineData(7, 10, 24)]
    [InlineData(12, 10, 34)]
    public void Aion_swords_come_in_more_and_fuller_rows_with_every_running_buff(int buffs, int swords, int rows)
        => Assert.Equal((swords, rows), new AionSwords().Volley(buffs));

    [Fact]
    public void Each_row_of_swords_fans_out_under_the_ship_and_cuts_through_the_enemies_above()
    {
        using var f = new SkillFixture("AionSwords");
        var statuses = StatusEffectManager.Instance;
        // One running buff makes the volley 4 swords in 12 rows, the numbers the checks below rely
        // on.
        statuses.AddLongStatus("piercing", 30f, false, 0f);
        Assert.Equal(1, statuses.GetStatusesAmount(StatusType.Buff));
        // Wide enough for the whole fan (the swords cross a unit under the ship and spread up from there),
        // and clear of the ship, which it would wear down by touching.
        var enemy = f.Enemy(f.ShipPosition + new Vector2(0f, 3.3f), radius: 2.6f);
        var ship = f.ShipPosition;
        f.Launch();
        var swords = f.All<AionSword>();
        Assert.Equal(4, swords.Count);
        // Sorted from left to right, because the checks go by place in the fan and not by the
        // order in which All returns the swords.
        swords.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        var first = swords[0].Transform.Position - ship;
        // The outer sword starts one unit back along its 30° line from the point one unit under
        // the ship: x = -sin 30° = -0.5, y = -1 - cos 30°, about -1.866.
        Assert.Equal(-0.5f, first.X, 4);
        Assert.Equal(-1f - MathF.Sqrt(3f) / 2f, first.Y, 4);
        Assert.Equal(-30f, swords[0].Transform.Rotation, 3);
        Assert.Equal(30f, swords[3].Transform.Rotation, 3);
        Assert.Equal("AionSwordLeft", swords[0].GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal("AionSwordMiddle", swords[1].GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal("AionSwordRight", swords[3].GetComponent<SpriteRenderer>()!.Sprite!.Name);

        f.Host.RunSeconds(0.9f);
        // Each sword of the row cuts the enemy once as it passes.
        Assert.Equal(4, enemy.Hits.Count);
        // The first 0.9 s let only one row through; by 12.4 s the other eleven have passed as
        // well, which makes 48 hits.
        f.Host.RunSeconds(11.5f);
        Assert.Equal(4 * 12, enemy.Hits.Count);
    }

    [Fact]
    public void Celestial_stacks_gather_over_the_life_a_hit_takes_them_away_and_the_storm_grows_with_them()
    {
        using var f = new SkillFixture("CelestialBlows");
        var skill = f.Skill<CelestialBlows>();
        float crit = f.Ship.CritChance, leech = f.Ship.EnergyLeechAmount;
        f.Host.RunSeconds(12.1f);
        Assert.Equal(2, skill.Stacks);
        // Two stacks are worth 3 crit chance and 0.01 energy leech, or 1.5 and 0.005 a stack. Both
        // are added to the ship's own values, so they have to come off again in full when the
        // stacks go.
        Assert.Equal(crit + 3f, f.Ship.CritChance, 3);
        Assert.Equal(leech + 0.01f, f.Ship.EnergyLeechAmount, 4);

        var enemy = f.Enemy(f.ShipPosition + new Vector2(0f, 4f), radius: 0.4f);
        f.Launch();
        f.Host.RunSeconds(22 * CelestialBlows.BlowSeconds + 1f);
        Assert.Equal(22, enemy.Hits.Count);
        Assert.All(enemy.Hits, h => Assert.Equal(2f, h, 3));

        f.Core.ReceiveDamage(1f);
        Assert.Equal(0, skill.Stacks);
        Assert.Equal(crit, f.Ship.CritChance, 3);
        Assert.Equal(leech, f.Ship.EnergyLeechAmount, 4);
    }

    [Fact]
    public void At_full_health_fifty_tricks_rain_over_two_and_a_half_seconds_and_hurt_what_they_hit()
    {
        using var f = new SkillFixture("TrickOrTreat");
        var enemy = f.Enemy(new Vector2(0f, 2f), radius: 1.2f);
        f.Launch();
        f.Host.Step();
        // Each falls slantwise, down and to the left, faster the further right it started.
        var trick = f.All<Trick>()[0];
        var from = trick.Transform.Position;
        f.Host.Step();
        var moved = trick.Transform.Position - from;
        Assert.Equal(-MathF.Sqrt(0.5f), Vector2.Normalize(moved).X, 3);
        Assert.Equal(-MathF.Sqrt(0.5f), Vector2.Normalize(moved).Y, 3);
        Assert.Equal(trick.Speed * f.Rt.Time.DeltaTime, moved.Length(), 4);
        Assert.InRange(trick.Speed, Trick.SpeedAt(TrickOrTreat.MinX), Trick.SpeedAt(TrickOrTreat.MaxX));
        f.Host.RunSeconds(1.25f);
        // Hits already scored are added to the tricks still alive, so one that has struck the
        // enemy and gone is still counted. About half of the fifty, 25, are expected by now.
        int halfway = f.All<Trick>().Count + enemy.Hits.Count;
        Assert.InRange(halfway, 20, 30);
        f.Host.RunSeconds(1.3f);
        f.Host.RunSeconds(3f);
        Assert.NotEmpty(enemy.Hits);
        Assert.All(enemy.Hits, h => Assert.Equal(Trick.Damage(EnemySpawner.Instance.GameDifficulty), h, 3));
        Assert.Empty(f.All<Trick>());
        Assert.Empty(f.All<TreatBonus>());
    }

    [Fact]
    public void Below_full_health_the_skill_sends_one_treat_instead()
    {
        using var f = new SkillFixture("TrickOrTreat");
        f.Ship.Hp = f.Ship.MaxHp - 1;
        f.Launch();
        f.Host.Step();
        var treat = Assert.Single(f.All<TreatBonus>());
        Assert.Equal(f.ShipPosition.X, treat.Transform.Position.X, 2);
        Assert.Empty(f.All<Trick>());
    }

    [Fact]
    public void The_love_absorption_swallows_the_bullets_on_screen_and_answers_each_with_sixteen_shots()
    {
        using var f = new SkillFixture("LoveAbsorb");
        var bullets = new[] { f.Bullet(new Vector2(-2f, 3f)), f.Bullet(new Vector2(2f, 0f)), f.Bullet(f.ShipPosition + new Vector2(0.3f, 1f)) };
        f.Launch();
        f.Host.Step();
        Assert.True(f.Ship.Invincibility);
        f.Host.RunSeconds(LoveAbsorption.ShrinkSeconds + 0.05f);
        var absorption = f.Skill<LoveAbsorb>().Absorption!;
        Assert.All(bullets, b => Assert.False(b.IsAlive));
        Assert.Equal(3, absorption.Absorbed);
        // Finished marks the end of the shrink, not of the answer: the absorption still exists and
        // holds the guns while it fires.
        Assert.True(absorption.Finished);
        Assert.Equal(1, f.Ship.DisableShootStacks);
        f.Host.RunSeconds(0.3f);
        // Three bullets answered with sixteen shots each make at most 48; after 0.3 s some may
        // still be to come or may have left already.
        Assert.InRange(QuasarRain.Player.PlayerShots.Instance.Count, 20, 48);

        f.Host.RunSeconds(1.2f);
        Assert.Null(f.Skill<LoveAbsorb>().Absorption);
        Assert.Equal(0, f.Ship.DisableShootStacks);
        Assert.False(f.Ship.Invincibility);
    }

    [Fact]
    public void A_second_love_absorption_leaves_neither_answering_after_the_ships_death()
    {
        using var f = new SkillFixture("LoveAbsorb");
        for (int i = 0; i < 4; i++) f.Bullet(f.ShipPosition + new Vector2(0.2f * i - 0.3f, 0.8f));
        f.Launch();
        f.Host.Run(3);
        f.Launch();
        f.Host.RunSeconds(LoveAbsorption.ShrinkSeconds + 0.05f);
        // The first swallowed the bullets and is still answering them; the second met none and is gone.
        Assert.True(Assert.Single(f.All<LoveAbsorption>()).Absorbed > 0);
        // Death has to end an absorption even when a later launch has followed it, and neither of
        // the two may leave its hold on the guns behind.
        f.Core.Death();
        f.Host.Step();
        Assert.Empty(f.All<LoveAbsorption>());
        Assert.Equal(0, f.Ship.DisableShootStacks);
    }

    [Fact]
    public void A_love_absorption_that_met_no_bullet_ends_right_after_its_shrink()
    {
        using var f = new SkillFixture("LoveAbsorb");
        f.Launch();
        f.Host.RunSeconds(LoveAbsorption.ShrinkSeconds + 0.05f);
        Assert.Null(f.Skill<LoveAbsorb>().Absorption);
        Assert.Equal(0, f.Ship.DisableShootStacks);
        Assert.False(f.Ship.Invincibility);
    }
}

public sealed class SkillObjectTests
{
    /// <summary>
    /// The speed is 7 + 3 × x / 7.5 for x from 0 to 7.5, so 3.75 gives 8.5; further left or right
    /// it stays at 7 or 10.
    /// </summary>
    [Theory]
    [InlineData(-1f, 7f)]
    [InlineData(0f, 7f)]
    [InlineData(3.75f, 8.5f)]
    [InlineData(7.5f, 10f)]
    [InlineData(9f, 10f)]
    public void A_trick_falls_faster_the_further_right_it_starts(float x, float speed)
        => Assert.Equal(speed, Trick.SpeedAt(x), 4);

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 2f)]
    public void A_celestial_blow_keeps_the_ships_pace_in_slowed_time(bool slowTime, float factor)
    {
        using var f = new SkillFixture("CelestialBlows");
        f.Skills.SlowTimeSkill = slowTime;
        var blow = QuasarRain.Common.Pooler.Instance.SpawnFromPool(CelestialBlow.PoolTag, new Vector2(0f, -2f), 0f)!.GetComponent<CelestialBlow>()!;
        Assert.Equal(CelestialBlow.StartSpeed, blow.Speed);
        Assert.Equal(f.Ship.BulletColor, blow.GetComponent<SpriteRenderer>()!.Color);
        f.Host.Step();
        float dt = f.Rt.Time.DeltaTime;
        // The blow gains speed first and then moves with the new speed. The factor applies to the
        // distance only, so the expected speed is the same in both rows.
        float speed = CelestialBlow.StartSpeed + CelestialBlow.Acceleration * dt;
        Assert.Equal(speed, blow.Speed, 4);
        Assert.Equal(-2f + speed * dt * factor, blow.Transform.Position.Y, 4);
    }
}
