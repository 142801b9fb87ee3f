/*
 * Covers the reflect status, which puts a bubble on the ship that turns enemy bullets back and
 * dims before it ends. The tests start the status through StatusEffectManager, find the bubble
 * among the ship's children with OnShip, and step the host to let bullets fly or time pass. When
 * the status ends the bubble is switched off and kept, so the next use must bring the same object
 * back at full brightness.
 */
using System.Numerics;
using QuasarRain.Combat.Status;
using QuasarRain.Combat.Weapons;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Weapons;

public sealed class ReflectTests
{
    [Fact]
    public void The_bubble_turns_an_enemy_bullet_back_into_the_enemy_above_the_ship()
    {
        using var f = WeaponsFixture.Build();
        // The enemy's lower edge is at 2 - 1.2 = 0.8, well above the bullet's start at -1.8, so
        // the bullet cannot touch it before being turned.
        var enemy = f.Enemy(new Vector2(0f, 2f), radius: 1.2f);
        StatusEffectManager.Instance.AddLongStatus("reflect", 10f, false, 0f);
        var bubble = Assert.Single(f.OnShip<Reflect>());
        Assert.True(f.MyShip.Reflect);
        var bullet = EnemyBullets.Instance.Spawn("AlienBulletNormal", new Vector2(0f, -1.8f), 0f)!;
        Assert.False(bullet.IsReflected);

        // The limit of 600 steps makes a bullet that is never turned fail the next assertion
        // rather than hang the test.
        for (int i = 0; i < 600 && !bullet.IsReflected; i++) f.Host.Step();
        Assert.True(bullet.IsReflected);
        // Turned while still outside the ship's own circle.
        Assert.True(bullet.Position.Y > ShipTop);

        for (int i = 0; i < 600 && enemy.Hits.Count == 0; i++) f.Host.Step();
        // An enemy is also a damage target, so a turned bullet lands twice on it.
        Assert.Equal(new[] { bullet.Damage, bullet.Damage }, enemy.Hits);
        Assert.False(bullet.IsAlive);
        Assert.False(bubble.IsDestroyed);
    }

    /// <summary>The top of the fake ship's circle.</summary>
    private const float ShipTop = -3f + 0.2f;

    [Fact]
    public void The_bubble_fades_over_the_last_two_seconds_and_goes_with_its_status()
    {
        using var f = WeaponsFixture.Build();
        StatusEffectManager.Instance.AddLongStatus("reflect", 3f, false, 0f);
        var bubble = Assert.Single(f.OnShip<Reflect>());
        var outline = bubble.GetComponent<SpriteRenderer>()!;
        float full = outline.Color.A;
        Assert.True(bubble.PS!.IsAlive);
        // With 2.5 of the 3 seconds left, the fade has not begun.
        f.Host.RunSeconds(0.5f);
        Assert.Equal(full, outline.Color.A, 3);

        f.Host.RunSeconds(1.5f);
        // About one second left: half the alpha.
        Assert.InRange(outline.Color.A, full * 0.4f, full * 0.6f);
        // The sparks already in flight dim along with the outline, from an alpha of 1 to about a
        // half.
        Assert.All(bubble.PS.LiveParticles.ToArray(), p => Assert.InRange(p.StartColor.A, 0.4f, 0.6f));

        // This brings the total to 3.1 seconds, just past the end of the status.
        f.Host.RunSeconds(1.1f);
        Assert.False(bubble.SceneObject.ActiveInHierarchy);
        Assert.False(f.MyShip.Reflect);

        // The next use is the same bubble, undimmed.
        float sparks = bubble.PS.StartColor.A;
        StatusEffectManager.Instance.AddLongStatus("reflect", 3f, false, 0f);
        // OnShip also lists inactive children, so Single proves that no second bubble was built
        // beside the old one.
        Assert.Same(bubble, Assert.Single(f.OnShip<Reflect>()));
        Assert.True(bubble.SceneObject.ActiveInHierarchy);
        Assert.Equal(full, outline.Color.A, 3);
        Assert.True(bubble.PS.StartColor.A > sparks);
        Assert.Equal(1f, bubble.PS.StartColor.A, 3);
    }
}
