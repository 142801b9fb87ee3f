/*
 * Tests the Artemis ally and its bomb in a headless match. Each test builds a fixture, summons an
 * ally or throws a bomb, steps simulated time through the fixture's host and then reads the state
 * left behind. The waits are chosen to fall just before and just after each time limit, so a
 * change of a limit by half a second or so shows up as a failure.
 */
using System.Numerics;
using QuasarRain.Combat.Companions;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Combat.Drops;
using QuasarRain.Game.Tests.Combat.Weapons;
using QuasarRain.Player;

namespace QuasarRain.Game.Tests.Combat.Companions;

public sealed class ArtemisAllyTests
{
    /// <summary>
    /// Spawns an enemy bullet and makes it static, so that it stays where the test put it for as
    /// long as the test runs.
    /// </summary>
    private static AlienBullet StillBullet(Vector2 at)
    {
        var b = EnemyBullets.Instance.Spawn("AlienBulletNormal", at, 0f)!;
        b.StaticBullet(true);
        return b;
    }

    [Fact]
    public void The_shield_comes_after_twenty_seconds_with_three_bullets_over_the_ship_and_stays_at_least_five()
    {
        using var f = WeaponsFixture.Build();
        var ally = ArtemisAlly.Summon(null)!;
        var ship = CombatFixture.ShipPosition;
        // Inside the 3 × 3 box one unit above the ship, clear of the ally's path.
        var bullets = new[] { StillBullet(ship + new Vector2(-1.3f, 2.2f)), StillBullet(ship + new Vector2(1.3f, 2.2f)) };
        f.Host.RunSeconds(19f);
        Assert.False(ally.IsShielding);
        // With the ship at (0, -3) the box spans -1.5 to 1.5 across and -3.5 to -0.5 up; this
        // bullet at (1.3, -3.3) is the third inside. At 19.5 seconds the count is met but the time
        // is not, and at 20.2 seconds both are.
        var third = StillBullet(ship + new Vector2(1.3f, -0.3f));
        f.Host.RunSeconds(0.5f);
        Assert.False(ally.IsShielding);
        f.Host.RunSeconds(0.7f);
        Assert.True(ally.IsShielding);
        Assert.Equal(new Vector2(0f, 1f), ally.TargetOffset);
        Assert.True(ally.AllyShield!.IsUp);

        // Two bullets are too few to raise a shield, so what holds it up from here is its minimum
        // time: still up 4.5 seconds later, down after 5.1.
        third.Death();
        f.Host.RunSeconds(4.5f);
        Assert.True(ally.IsShielding);
        f.Host.RunSeconds(0.6f);
        Assert.False(ally.IsShielding);
        Assert.False(ally.AllyShield.IsUp);
        Assert.Equal(0.35f, ally.TargetOffset.Y);
        f.Host.RunSeconds(0.6f);
        Assert.False(ally.AllyShield.SceneObject.ActiveSelf);
        Assert.All(bullets, b => Assert.True(b.IsAlive));
    }

    [Fact]
    public void The_ally_fires_small_homing_shots_whose_damage_follows_the_difficulty()
    {
        using var f = WeaponsFixture.Build();
        EnemySpawner.Instance.GameDifficulty = 0.5f;
        ArtemisAlly.Summon(null);
        f.Host.RunSeconds(3f);
        var shots = new List<PlayerBullet>();
        PlayerShots.Instance.ListLive(shots);
        // Other live player shots may be in the list, so the tag picks out the homing ones. The
        // check for a non-empty list matters because Assert.All passes on an empty one.
        shots.RemoveAll(s => s.Tag != "PlayerBulletHoming");
        Assert.NotEmpty(shots);
        Assert.All(shots, s => Assert.Equal(3f, s.CurrentDamage, 4));
        Assert.All(shots, s => Assert.Equal(5f, s.Speed));
        Assert.All(shots, s => Assert.Equal(new Vector2(0.5f, 0.5f), s.Scale));
    }

    [Fact]
    public void A_new_ally_replaces_the_old_one_and_the_ally_dies_with_the_ship()
    {
        using var f = WeaponsFixture.Build();
        var first = ArtemisAlly.Summon(null)!;
        f.Host.Run(2);
        var second = ArtemisAlly.Summon(first)!;
        f.Host.Run(2);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        f.Ship.Die();
        f.Host.Run(1);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void The_ally_bomb_hits_each_enemy_once_as_its_ring_passes_and_sweeps_bullets()
    {
        using var f = WeaponsFixture.Build();
        EnemySpawner.Instance.GameDifficulty = 0.25f;
        var enemy = f.Enemy(new Vector2(2f, 0f));
        var inside = f.Enemy(new Vector2(0f, 0f));
        var bullet = StillBullet(new Vector2(0f, 2f));
        f.Host.Run(1);
        ArtemisAllyBomb.Throw(new Vector2(0f, 0f));
        // One second lets the ring travel past the enemy two units out; a single entry of 12
        // proves that it did not hit again.
        f.Host.RunSeconds(1f);
        Assert.Equal([12f], enemy.Hits);
        // The centre lies inside the ring's hole from the first frame on.
        Assert.Empty(inside.Hits);
        Assert.False(bullet.IsAlive);
    }
}
