/*
 * Tests the Nemesis drones, which fly to fixed slots around the ship and fire upwards, and the
 * dodger, which turns near misses into skill energy. A formation hands out slots by list position,
 * so a death shifts the later drones. Tests that need a drone in place first run three or four
 * seconds for its flight; those about slots read the assigned position and need no wait. The
 * dodger tests move a static bullet by hand, so that contact begins and ends on known frames.
 */
using System.Numerics;
using QuasarRain.Combat.Companions;
using QuasarRain.Combat.Skills;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Combat.Drops;
using QuasarRain.Game.Tests.Combat.Weapons;

namespace QuasarRain.Game.Tests.Combat.Companions;

public sealed class NemesisDroneTests
{
    [Fact]
    public void An_enemy_resting_on_a_drone_costs_it_one_hit_point_per_two_second_window_until_it_dies()
    {
        using var f = WeaponsFixture.Build();
        var formation = new NemesisFormation();
        var drone = formation.Launch(CombatFixture.ShipPosition)!;
        // Let it fly in from below the screen to its slot, then sit an enemy on the slot.
        f.Host.RunSeconds(4f);
        var slot = CombatFixture.ShipPosition + NemesisFormation.Slots[0];
        // The contact test depends on the drone having arrived, so this is checked before the
        // enemy is put on the slot.
        Assert.True(Vector2.Distance(drone.Transform.Position, slot) < 0.05f);
        f.Enemy(slot);
        f.Host.Run(3);
        Assert.Equal(9f, drone.Hp);
        Assert.True(drone.IsInvincible);
        Assert.Equal(0.9f, drone.HealthBar!.Fraction, 4);

        // The first hit opens a two-second window. After 1.9 seconds the drone still has 9 points;
        // after 2.1 the next hit has landed.
        f.Host.RunSeconds(1.9f);
        Assert.Equal(9f, drone.Hp);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(8f, drone.Hp);

        // Hits fall at about 0, 2, 4 and so on, and the tenth, at 18 seconds, takes the last
        // point. The run has reached a little over 19 seconds by here.
        f.Host.RunSeconds(17f);
        Assert.True(drone.IsDestroyed);
        Assert.Empty(formation.Drones);
    }

    [Fact]
    public void An_enemy_bullet_hurts_a_drone_as_any_damageable_target_and_is_spent()
    {
        using var f = WeaponsFixture.Build();
        var drone = new NemesisFormation().Launch(CombatFixture.ShipPosition)!;
        f.Host.RunSeconds(4f);
        // Spawned 0.3 units above the drone, the bullet has 0.3 seconds to reach it, take one
        // point and be used up.
        var bullet = EnemyBullets.Instance.Spawn("AlienBulletNormal", drone.Transform.Position + new Vector2(0f, 0.3f), 0f)!;
        f.Host.RunSeconds(0.3f);
        Assert.Equal(9f, drone.Hp);
        Assert.False(bullet.IsAlive);
    }

    [Fact]
    public void An_eleventh_drone_replaces_the_newest_and_the_drones_after_a_dead_one_move_up_a_slot()
    {
        using var f = WeaponsFixture.Build();
        var formation = new NemesisFormation();
        var drones = new List<NemesisDrone>();
        for (int i = 0; i < 10; i++) drones.Add(formation.Launch(CombatFixture.ShipPosition)!);
        // The formation is full at ten, so the last of them gives way and the newcomer takes slot
        // 9. The older drones keep their places.
        var eleventh = formation.Launch(CombatFixture.ShipPosition)!;
        f.Host.Run(1);
        Assert.True(drones[9].IsDestroyed);
        Assert.Equal(10, formation.Drones.Count);
        Assert.Equal(NemesisFormation.Slots[9], eleventh.LocalPos);

        // Death updates the slots at once, with no frame in between: the third drone moves to slot
        // 1 and the newest from slot 9 to slot 8.
        drones[1].Death();
        for (int i = 0; i < formation.Drones.Count; i++) Assert.Equal(NemesisFormation.Slots[i], formation.Drones[i].LocalPos);
        Assert.Equal(NemesisFormation.Slots[1], drones[2].LocalPos);
        Assert.Equal(NemesisFormation.Slots[8], eleventh.LocalPos);
    }

    [Fact]
    public void A_drone_keeps_a_beam_straight_up_once_it_has_reached_its_slot()
    {
        using var f = WeaponsFixture.Build();
        EnemySpawner.Instance.GameDifficulty = 1f;
        var drone = new NemesisFormation().Launch(CombatFixture.ShipPosition)!;
        var slot = CombatFixture.ShipPosition + NemesisFormation.Slots[0];
        var above = f.Enemy(slot + new Vector2(0f, 4f));
        f.Host.RunSeconds(3f);
        Assert.NotNull(drone.Beam);
        // Hits made while the beam was starting are thrown away, so that the count covers exactly
        // 1.5 seconds of steady fire, about one hit every 0.15 seconds.
        above.Hits.Clear();
        f.Host.RunSeconds(1.5f);
        Assert.InRange(above.Hits.Count, 9, 11);
        Assert.All(above.Hits, h => Assert.Equal(5f, h));
    }

    [Fact]
    public void Drones_die_with_the_ship()
    {
        using var f = WeaponsFixture.Build();
        var formation = new NemesisFormation();
        formation.Launch(CombatFixture.ShipPosition);
        formation.Launch(CombatFixture.ShipPosition);
        f.Host.Run(2);
        f.Ship.Die();
        f.Host.Run(1);
        Assert.Empty(formation.Drones);
    }
}

public sealed class NemesisDodgerTests
{
    /// <summary>
    /// Hands the fixture to the caller along with the dodger, and the caller must dispose of it.
    /// The one frame run here lets the new dodger settle into the scene.
    /// </summary>
    private static (CombatFixture F, NemesisDodger Dodger) Build()
    {
        var f = WeaponsFixture.Build();
        var dodger = NemesisDodger.Attach(f.Ship.Body.Transform)!;
        f.Host.Run(1);
        return (f, dodger);
    }

    /// <summary>
    /// Puts the bullet 0.4 units beside the dodger for two frames and then far away for two. The
    /// retreat matters: without it a second call would continue the same contact and not count as a
    /// new graze.
    /// </summary>
    private static void Graze(CombatFixture f, NemesisDodger dodger, AlienBullet bullet)
    {
        bullet.Position = dodger.Transform.Position + new Vector2(0.4f, 0f);
        f.Host.Run(2);
        bullet.Position = new Vector2(2.2f, 3f);
        f.Host.Run(2);
    }

    [Fact]
    public void A_bullet_grazing_the_ship_gives_energy_once_in_five_seconds()
    {
        var (f, dodger) = Build();
        using var _ = f;
        var bullet = EnemyBullets.Instance.Spawn("AlienBulletNormal", new Vector2(2.2f, 3f), 0f)!;
        bullet.StaticBullet(true);
        float before = f.Skills.GetSkillEnergy(SkillType.Advanced);
        Graze(f, dodger, bullet);
        Graze(f, dodger, bullet);
        // Two grazes in quick succession pay once, 20 times the ship's recharge rate. After five
        // more seconds the third pays again, for 40 in total.
        Assert.Equal(before + 20f * f.MyShip.EnergyRecharge, f.Skills.GetSkillEnergy(SkillType.Advanced), 3);

        f.Host.RunSeconds(5f);
        Graze(f, dodger, bullet);
        Assert.Equal(before + 40f * f.MyShip.EnergyRecharge, f.Skills.GetSkillEnergy(SkillType.Advanced), 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_graze_while_the_ship_is_invincible_or_damaged_gives_nothing(bool invincible, bool damaged)
    {
        var (f, dodger) = Build();
        using var _ = f;
        // Each case sets just one of the two flags, so either one alone must be enough to block
        // the reward.
        f.MyShip.Invincibility = invincible;
        f.MyShip.Damaged = damaged;
        var bullet = EnemyBullets.Instance.Spawn("AlienBulletNormal", new Vector2(2.2f, 3f), 0f)!;
        bullet.StaticBullet(true);
        float before = f.Skills.GetSkillEnergy(SkillType.Advanced);
        Graze(f, dodger, bullet);
        Assert.Equal(before, f.Skills.GetSkillEnergy(SkillType.Advanced));
        Assert.Equal(0, dodger.Counted);
    }
}
