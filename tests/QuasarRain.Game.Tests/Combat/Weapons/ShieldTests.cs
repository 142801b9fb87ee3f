/*
 * Exercises the barriers, shields and nova that stop enemy bullets or hurt enemies around them.
 * Each test builds the shared scene, sets the spawner's difficulty where the numbers depend on it,
 * raises one weapon, then runs frames and reads its state and the hits logged by dummy enemies.
 * Lifetimes differ: a broken barrier and a spent nova are destroyed, a burst Andromeda shield is
 * switched off for reuse, and the side shields switch off and on with the ship's death and
 * revival.
 */
using System.Numerics;
using QuasarRain.Combat.Weapons;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Combat.Drops;

namespace QuasarRain.Game.Tests.Combat.Weapons;

public sealed class ShieldTests
{
    /// <summary>
    /// Spawns a bullet and makes it static, so that a test decides by position alone where it meets
    /// a shield.
    /// </summary>
    private static AlienBullet StillBullet(Vector2 at)
    {
        var b = EnemyBullets.Instance.Spawn("AlienBulletNormal", at, 0f)!;
        b.StaticBullet(true);
        return b;
    }

    [Fact]
    public void A_barrier_at_difficulty_0_survives_nine_hits_a_quarter_second_apart_and_breaks_on_the_tenth()
    {
        using var f = WeaponsFixture.Build();
        // Difficulty 0 gives the barrier 10 health, so nine counted hits of 1 leave 1 and the
        // tenth breaks it.
        EnemySpawner.Instance.GameDifficulty = 0f;
        var barrier = RetroBarrier.Raise(new Vector2(0f, -1f))!;
        f.Host.Run(1);
        for (int i = 0; i < 9; i++)
        {
            barrier.ReceiveDamage(1f);
            // Untouchable while it flashes.
            barrier.ReceiveDamage(1f);
            // The pause is a little longer than the quarter second in which further hits are
            // ignored, so the next round's first hit counts.
            f.Host.RunSeconds(0.27f);
        }
        Assert.Equal(1f, barrier.Hp, 4);
        Assert.False(barrier.IsDying);
        barrier.ReceiveDamage(1f);
        Assert.True(barrier.IsDying);
        // The collider goes off at the breaking hit itself, while the object stays until its dying
        // time has run out.
        Assert.False(barrier.GetComponent<Collider>()!.Enabled);
        f.Host.RunSeconds(1.1f);
        Assert.True(barrier.IsDestroyed);
    }

    [Fact]
    public void An_enemy_bullet_spends_itself_and_its_damage_on_a_barrier()
    {
        using var f = WeaponsFixture.Build();
        var barrier = RetroBarrier.Raise(new Vector2(0f, -1f))!;
        f.Host.RunSeconds(1.1f);
        var bullet = EnemyBullets.Instance.Spawn("AlienBulletNormal", new Vector2(0f, -0.7f), 0f)!;
        f.Host.RunSeconds(0.3f);
        Assert.False(bullet.IsAlive);
        // The expected health uses difficulty 0 although this test sets none, so it relies on the
        // scene starting there. The 1 taken off is the bullet's damage.
        Assert.Equal(RetroBarrier.StartHp(0f) - 1f, barrier.Hp, 4);
    }

    [Fact]
    public void The_Andromeda_shield_destroys_bullets_while_it_guards_and_bursts_on_its_own_after_its_guard()
    {
        using var f = WeaponsFixture.Build();
        var shield = AndromedaShield.Raise(null)!;
        f.Host.Run(2);
        Assert.Equal(CombatFixture.ShipPosition + AndromedaShield.Offset, shield.Transform.Position);
        var bullet = StillBullet(CombatFixture.ShipPosition + new Vector2(0.3f, 0.2f));
        f.Host.Run(2);
        Assert.False(bullet.IsAlive);
        // A bullet is destroyed without setting off the burst; touching an enemy does set it off,
        // as the tests below show.
        Assert.False(shield.IsExpanding);

        // Nothing touches the shield from here on, so the burst has to come from its own guard
        // time.
        f.Host.RunSeconds(6.8f);
        Assert.True(shield.IsExpanding);
        f.Host.RunSeconds(0.8f);
        Assert.False(shield.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_burst_shield_is_the_next_launch_bubble_fresh_and_raising_it_builds_nothing()
    {
        using var f = WeaponsFixture.Build();
        EnemySpawner.Instance.GameDifficulty = 0.5f;
        var first = AndromedaShield.Raise(null)!;
        f.Host.Run(2);
        // This enemy overlaps the shield and bursts it early, which saves waiting out the guard
        // time.
        var toucher = f.Enemy(CombatFixture.ShipPosition + new Vector2(0f, 0.5f));
        f.Host.Run(2);
        f.Host.RunSeconds(0.8f);
        Assert.False(first.SceneObject.ActiveSelf);
        // Switched off so that it cannot burst the second shield before its fresh state has been
        // checked.
        toucher.SceneObject.SetActive(false);

        // Nothing but the Raise call may stand between the two readings, as any other allocation
        // on this thread would be counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = AndromedaShield.Raise(null)!;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, second);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.False(second.IsExpanding);
        Assert.Equal(Vector2.One, second.Transform.LocalScale);
        // It guards again, and its wave hurts an enemy the last wave hurt.
        toucher.SceneObject.SetActive(true);
        f.Host.Run(2);
        Assert.True(second.IsExpanding);
        f.Host.RunSeconds(0.8f);
        // Each wave does 15 at difficulty 0.5. Two entries show that the record of enemies already
        // hurt does not carry over from the first wave.
        Assert.Equal([15f, 15f], toucher.Hits);
        Assert.False(second.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_enemy_touching_the_guarding_shield_bursts_it_and_is_hurt_once_by_the_wave()
    {
        using var f = WeaponsFixture.Build();
        EnemySpawner.Instance.GameDifficulty = 0.5f;
        var shield = AndromedaShield.Raise(null)!;
        // Placed away from the shield, so its hit can come from the spreading wave but not from
        // the touch that starts it.
        var far = f.Enemy(new Vector2(2f, 3f));
        f.Host.Run(2);
        var toucher = f.Enemy(CombatFixture.ShipPosition + new Vector2(0f, 0.5f));
        f.Host.Run(2);
        Assert.True(shield.IsExpanding);
        f.Host.RunSeconds(0.8f);
        // A single entry means the wave hurts an enemy once, however many frames it overlaps it.
        Assert.Equal([15f], toucher.Hits);
        Assert.Equal([15f], far.Hits);
        Assert.False(shield.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_side_shields_ride_beside_the_ship_destroy_bullets_and_go_and_come_with_its_life()
    {
        using var f = WeaponsFixture.Build();
        var (left, right) = RetroShieldLateral.CreatePair(CombatFixture.ShipPosition);
        f.Host.Run(2);
        Assert.True(left!.IsLeft);
        Assert.False(right!.IsLeft);
        f.Ship.Body.Transform.Position = new Vector2(1f, -2f);
        f.Host.Run(1);
        // The shields sit 0.6 to either side of the ship: 1 - 0.6 = 0.4 and 1 + 0.6 = 1.6.
        Assert.True(Vector2.Distance(new Vector2(0.4f, -2f), left.Transform.Position) < 1e-4f);
        Assert.True(Vector2.Distance(new Vector2(1.6f, -2f), right.Transform.Position) < 1e-4f);

        var bullet = StillBullet(new Vector2(1.6f, -1.9f));
        f.Host.Run(2);
        Assert.False(bullet.IsAlive);
        Assert.True(right.IsFlashing);

        f.Ship.Die();
        // No frame runs between Die and this check, so the shields must switch off within the
        // call; Revive is held to the same.
        Assert.False(left.SceneObject.ActiveSelf);
        Assert.False(right.SceneObject.ActiveSelf);
        f.Ship.Revive();
        Assert.True(left.SceneObject.ActiveSelf);
        Assert.True(right.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_nova_burns_what_is_inside_it_every_tenth_of_a_second_and_goes_after_two_seconds()
    {
        using var f = WeaponsFixture.Build();
        EnemySpawner.Instance.GameDifficulty = 1f;
        var inside = f.Enemy(new Vector2(0.5f, 0f), radius: 0.1f);
        var outside = f.Enemy(new Vector2(2.5f, 0f), radius: 0.1f);
        var bullet = StillBullet(new Vector2(-0.6f, 0.3f));
        var nova = GiantNova.Launch(Vector2.Zero)!;
        f.Host.RunSeconds(1.5f);
        Assert.False(bullet.IsAlive);
        Assert.Empty(outside.Hits);
        // Difficulty 1 gives 15 a hit. Unlike the Andromeda wave, the nova hurts the same enemy
        // again and again.
        Assert.All(inside.Hits, h => Assert.Equal(15f, h));
        // In reach from about a tenth into the growth until the shrink takes it back out.
        Assert.InRange(inside.Hits.Count, 11, 15);
        // The total is now 2.1 seconds, past the nova's two-second life.
        f.Host.RunSeconds(0.6f);
        Assert.True(nova.IsDestroyed);
    }
}
