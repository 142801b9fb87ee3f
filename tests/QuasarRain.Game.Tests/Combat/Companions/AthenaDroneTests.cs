/*
 * Tests the Athena drones both as a flight and one by one. A flight launches drones, caps them at
 * five and drops the dead from its list, while a drone aims its own beam and keeps its own hit
 * points. The list changes as soon as a drone dies, but the scene object is checked for
 * destruction only after another frame has run.
 */
using System.Numerics;
using QuasarRain.Combat.Companions;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Combat.Drops;
using QuasarRain.Game.Tests.Combat.Weapons;

namespace QuasarRain.Game.Tests.Combat.Companions;

public sealed class AthenaDroneTests
{
    [Fact]
    public void Launching_a_sixth_drone_kills_the_oldest_and_a_dead_drone_leaves_the_flight()
    {
        using var f = WeaponsFixture.Build();
        var flight = new AthenaFlight();
        var drones = new List<AthenaDrone>();
        for (int i = 0; i < 5; i++) drones.Add(flight.Launch(new Vector2(-2f + i, 0f))!);
        f.Host.Run(2);
        var sixth = flight.Launch(new Vector2(0f, 1f))!;
        f.Host.Run(1);

        Assert.True(drones[0].IsDestroyed);
        Assert.All(drones.Skip(1), d => Assert.False(d.IsDestroyed));
        Assert.Equal([drones[1], drones[2], drones[3], drones[4], sixth], flight.Drones);

        // No frame runs between the death and the check, so the flight must drop the drone inside
        // the call and keep the others in launch order.
        drones[2].Death();
        Assert.Equal([drones[1], drones[3], drones[4], sixth], flight.Drones);
        flight.KillAll();
        f.Host.Run(1);
        Assert.Empty(flight.Drones);
        Assert.True(sixth.IsDestroyed);
    }

    [Fact]
    public void The_drone_holds_a_beam_on_the_nearest_enemy_in_any_direction_ten_hits_a_second()
    {
        using var f = WeaponsFixture.Build();
        EnemySpawner.Instance.GameDifficulty = 0.5f;
        var drone = new AthenaFlight().Launch(new Vector2(0f, 0f))!;
        var far = f.Enemy(new Vector2(0f, 3f));
        // This enemy is about 1.8 units from the drone and the other is 3, so the beam must point
        // down and to the left rather than up.
        var near = f.Enemy(new Vector2(-1.5f, -1f));
        // The eye opens over three quarter-second frames before the first shot.
        f.Host.RunSeconds(0.7f);
        Assert.Null(drone.Beam);
        f.Host.RunSeconds(0.1f);
        Assert.NotNull(drone.Beam);
        // Hits from the time before are cleared to count one clean second. Ten or eleven are
        // allowed, since the window may open just before a hit falls due.
        near.Hits.Clear();
        f.Host.RunSeconds(1f);

        Assert.Empty(far.Hits);
        Assert.InRange(near.Hits.Count, 10, 11);
        Assert.All(near.Hits, h => Assert.Equal(0.9f, h, 4));

        // No enemy left: the beam goes off.
        EnemySpawner.Instance.ActiveEnemies.Clear();
        f.Host.Run(2);
        Assert.Null(drone.Beam);
    }

    [Fact]
    public void The_drone_ignores_a_hit_above_ten_recovers_for_half_a_second_and_dies_at_zero()
    {
        using var f = WeaponsFixture.Build();
        var drone = new AthenaFlight().Launch(Vector2.Zero)!;
        f.Host.Run(1);
        drone.ReceiveDamage(11f);
        Assert.Equal(15f, drone.Hp);

        drone.ReceiveDamage(10f);
        // This hit lands within the recovery time and is dropped: 15 less 10 leaves 5, not 1.
        drone.ReceiveDamage(4f);
        Assert.Equal(5f, drone.Hp);
        Assert.Equal(5f / 15f, drone.HealthBar!.Fraction, 4);
        f.Host.RunSeconds(0.55f);
        // One heal gives half a point, so the hit of 5.5 that follows brings the drone to exactly
        // zero.
        drone.Heal();
        Assert.Equal(5.5f, drone.Hp);
        drone.ReceiveDamage(5.5f);
        Assert.True(drone.IsDead);
        f.Host.Run(1);
        Assert.True(drone.IsDestroyed);
    }

    [Fact]
    public void A_hit_on_the_legs_is_a_hit_on_the_drone()
    {
        using var f = WeaponsFixture.Build();
        var drone = new AthenaFlight().Launch(Vector2.Zero)!;
        // The legs are a child object with a damage receiver of their own, which passes the hit on
        // to the drone: 15 less 3 is 12.
        var legs = drone.SceneObject.GetComponentInChildren<DamageDrone>()!;
        legs.ReceiveDamage(3f);
        Assert.Equal(12f, drone.Hp);
    }
}
