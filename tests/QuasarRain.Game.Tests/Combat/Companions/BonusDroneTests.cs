/*
 * Tests the pair of drones that the "drones" status puts beside the ship, and single drones made
 * straight from their template. The status path covers placing, fading and reuse of the same two
 * objects; the template path covers aim, rate and damage without a status timer that could end the
 * drone. A drone takes its figures from the ship: two thirds of the base attack speed and one and
 * a half times the base damage. Most tests choose a base speed that gives a whole number of shots
 * a second, then run slightly longer than the last shot needs.
 */
using System.Numerics;
using QuasarRain.Combat.Companions;
using QuasarRain.Combat.Status;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Combat.Drops;
using QuasarRain.Game.Tests.Combat.Weapons;

namespace QuasarRain.Game.Tests.Combat.Companions;

public sealed class BonusDroneTests
{
    /// <summary>
    /// Makes a drone that stands alone at a fixed point, with no status behind it to fade it out.
    /// </summary>
    private static BonusDrone Drone(CombatFixture f, Vector2 at)
    {
        Assert.True(TemplateRegistry.Current.TryGet(BonusDrone.TemplateName, out var t));
        return t.Instantiate(at).GetComponent<BonusDrone>()!;
    }

    [Fact]
    public void The_drones_status_puts_two_drones_beside_the_ship_that_fade_white_to_nothing_and_go_with_it()
    {
        using var f = WeaponsFixture.Build();
        StatusEffectManager.Instance.AddLongStatus("drones", 2f, false, 0f);
        var drones = f.OnShip<BonusDrone>();
        Assert.Equal(2, drones.Count);
        Assert.Equal(new Vector2(-0.75f, -0.4f), drones[0].Transform.LocalPosition);
        Assert.Equal(new Vector2(0.75f, -0.4f), drones[1].Transform.LocalPosition);
        // At 1.2 of 2 seconds no fade has begun; at 1.75 seconds it is about halfway, so it must
        // start near the last half second.
        f.Host.RunSeconds(1.2f);
        Assert.All(drones, d => Assert.False(d.Despawning));
        Assert.All(drones, d => Assert.Equal(0f, d.SrWhite!.Color.A));

        // A quarter second left: half faded, white.
        f.Host.RunSeconds(0.55f);
        foreach (var d in drones)
        {
            Assert.True(d.Despawning);
            Assert.InRange(d.SrWhite!.Color.A, 0.4f, 0.6f);
            // Alpha and red rise together, so the white overlay gains colour and opacity at the
            // same rate.
            Assert.Equal(d.SrWhite.Color.A, d.SrWhite.Color.R, 3);
            Assert.Equal(d.SrWhite.Color, d.GetComponent<SpriteRenderer>()!.Color);
        }

        f.Host.RunSeconds(0.4f);
        // Gone from the field, kept switched off for the next use.
        Assert.All(drones, d => Assert.False(d.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_second_use_brings_the_same_drones_back_fresh_and_shooting()
    {
        using var f = WeaponsFixture.Build();
        StatusEffectManager.Instance.AddLongStatus("drones", 1f, false, 0f);
        var first = f.OnShip<BonusDrone>();
        f.Host.RunSeconds(1.3f);
        Assert.All(first, d => Assert.True(d.Despawning));
        Assert.All(first, d => Assert.False(d.SceneObject.ActiveInHierarchy));

        f.MyShip.BaseAttackSpeed = 3f; // two shots a second for each drone
        // Speed and colour are changed while the drones are switched off, which shows that a
        // reused drone reads the ship again instead of keeping its earlier values.
        f.MyShip.BulletColor = new Color(0.2f, 0.9f, 0.4f, 1f);
        // The wide radius puts this enemy in reach of both drones, which sit 0.75 to either side
        // of the ship.
        var above = f.Enemy(new Vector2(0f, 2f), radius: 1.5f);
        StatusEffectManager.Instance.AddLongStatus("drones", 5f, false, 0f);
        var again = f.OnShip<BonusDrone>();
        Assert.Equal(first, again);
        foreach (var d in again)
        {
            Assert.True(d.SceneObject.ActiveInHierarchy);
            Assert.False(d.Despawning);
            Assert.Equal(0f, d.SrWhite!.Color.A);
            Assert.Equal(f.MyShip.BulletColor, d.GetComponent<SpriteRenderer>()!.Color);
            Assert.Equal(2f, d.AttackSpeed, 3);
        }
        f.Host.RunSeconds(1.05f);
        // Two drones at two shots a second for 1.05 seconds make four hits.
        Assert.Equal(4, above.Hits.Count);
    }

    [Fact]
    public void A_drone_zaps_the_enemy_above_it_once_per_attack_period_and_ignores_enemies_below()
    {
        using var f = WeaponsFixture.Build();
        f.MyShip.BaseAttackSpeed = 3f; // two shots a second for the drone
        f.MyShip.BaseDamage = 2f;
        var drone = Drone(f, new Vector2(1f, -2f));
        var below = f.Enemy(new Vector2(1f, -4f));
        f.Host.RunSeconds(2f);
        Assert.Equal(2f, drone.AttackSpeed, 3);
        Assert.Empty(below.Hits);

        var above = f.Enemy(new Vector2(1.5f, 2f));
        f.Host.RunSeconds(2.05f);
        // Base damage 2 times 1.5 is 3, and two shots a second over 2.05 seconds give four of
        // them.
        Assert.Equal(new[] { 3f, 3f, 3f, 3f }, above.Hits);
        Assert.Empty(below.Hits);
        Assert.False(drone.Despawning);
    }

    [Fact]
    public void The_beam_stops_at_the_first_enemy_on_the_line_to_the_nearest_one()
    {
        using var f = WeaponsFixture.Build();
        f.MyShip.BaseAttackSpeed = 1.5f;
        Drone(f, new Vector2(0f, -2f));
        var nearest = f.Enemy(new Vector2(0f, 1f), radius: 0.1f);
        // Wider but farther: in the way of the beam without being its aim.
        var shield = f.Enemy(new Vector2(-2f, 1.2f));
        // The drone sits at (0, -2), so this enemy is 2 units away and the one at (0, 1) is 3
        // units away on the same vertical line. Base speed 1.5 gives one shot in the 1.1 seconds,
        // and it must end here.
        var blocker = f.Enemy(new Vector2(0f, 0f), radius: 0.05f);
        f.Host.RunSeconds(1.1f);
        Assert.Single(blocker.Hits);
        Assert.Empty(nearest.Hits);
        Assert.Empty(shield.Hits);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(-1f)]
    public void A_drones_hit_is_one_and_a_half_base_damage_whatever_the_difficulty(float difficulty)
    {
        using var f = WeaponsFixture.Build();
        // Difficulty is varied even below zero and above one; the hit stays at 4 times 1.5, which
        // is 6.
        EnemySpawner.Instance.GameDifficulty = difficulty;
        f.MyShip.BaseAttackSpeed = 1.5f;
        f.MyShip.BaseDamage = 4f;
        var drone = Drone(f, Vector2.Zero);
        var enemy = f.Enemy(new Vector2(0f, 3f));
        f.Host.RunSeconds(1.1f);
        Assert.Equal(6f, drone.Damage, 3);
        Assert.Equal(new[] { 6f }, enemy.Hits);
    }

    [Fact]
    public void A_fading_drone_no_longer_shoots()
    {
        using var f = WeaponsFixture.Build();
        // Twenty shots a second would land about ten hits in the half second below, so an
        // unchanged count shows that the fade stops the fire.
        f.MyShip.BaseAttackSpeed = 30f;
        var drone = Drone(f, Vector2.Zero);
        var enemy = f.Enemy(new Vector2(0f, 3f));
        f.Host.Run(2);
        drone.FadeOff(0.4f);
        int before = enemy.Hits.Count;
        f.Host.RunSeconds(0.5f);
        Assert.Equal(before, enemy.Hits.Count);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 0.8f), drone.SrWhite!.Color);
    }
}
