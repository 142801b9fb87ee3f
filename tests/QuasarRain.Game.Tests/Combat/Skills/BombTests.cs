/*
 * Exercises the ring bomb: its damage formula, which enemies and bullets the expanding ring
 * reaches, and how it grows and fades. The scene tests create a CombatFixture first, because the
 * pooler, the enemy spawner and the bullet spawner are then reached through static instances. They
 * place bare enemies around a centre, let the host run for the length of the expansion, and read
 * the hits each enemy recorded.
 */
using System.Numerics;
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Weapons;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Combat.Drops;

namespace QuasarRain.Game.Tests.Combat.Skills;

/// <summary>An enemy that only counts the damage it takes.</summary>
internal sealed class DummyEnemy : Enemy
{
    /// <summary>
    /// One entry per ReceiveDamage call, so a test sees both the size of a hit and whether a second
    /// one followed. Nothing here lowers health, so the enemy stays available for further hits.
    /// </summary>
    public readonly List<float> Hits = new();
    /// <summary>Whether it counts as seen on screen (unset: by its renderer, which it has none of).</summary>
    public bool? Visible { get; set; }
    public override bool IsOnScreen => Visible ?? base.IsOnScreen;
    public override void Spawn() { }
    public override void Death() { }
    public override void ReceiveDamage(float damage) => Hits.Add(damage);
}

public sealed class BombTests
{
    private static DummyEnemy Enemy(CombatFixture f, Vector2 at)
    {
        var o = f.Rt.Scene.Create("Dummy", GameLayers.Enemy);
        o.AddComponent(new CircleCollider { Radius = 0.2f });
        o.Transform.Position = at;
        return o.AddComponent<DummyEnemy>();
    }

    private static AlienBullet Bullet(CombatFixture f, Vector2 at)
        => EnemyBullets.Instance.Spawn("AlienBulletNormal", at, 0f)!;

    /// <summary>
    /// The rows fit (8 + 32 × difficulty clamped to 0..1) × baseDamage × mult. At 0.5 that is 24 ×
    /// 2 × 1.5 = 72, while -3 and 4 give the same results as 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 8f)]
    [InlineData(1f, 1f, 1f, 40f)]
    [InlineData(0.5f, 2f, 1.5f, 72f)]
    [InlineData(-3f, 1f, 1f, 8f)]
    [InlineData(4f, 1f, 1f, 40f)]
    public void Bomb_damage_grows_from_8_to_40_with_the_clamped_difficulty(float difficulty, float baseDamage, float mult, float damage)
        => Assert.Equal(damage, Bomb.Damage(difficulty, baseDamage, mult), 3);

    [Fact]
    public void The_ring_hurts_each_enemy_in_its_radius_once_and_clears_the_bullets_it_passes()
    {
        using var f = new CombatFixture();
        EnemySpawner.Instance.GameDifficulty = 0.5f;
        f.MyShip.BaseDamage = 2f;
        f.MyShip.BombDamageMult = 1.5f;
        var center = CombatFixture.ShipPosition;
        // Distances of 1.5 and 12 must be reached; the enemy at 25 and the bullet at 30 must not.
        var near = Enemy(f, center + new Vector2(1.5f, 0));
        var far = Enemy(f, center + new Vector2(0, 12f));
        var outside = Enemy(f, center + new Vector2(25f, 0));
        var bulletNear = Bullet(f, center + new Vector2(-2f, 1f));
        var bulletOutside = Bullet(f, center + new Vector2(0, 30f));
        f.Skills.SpawnRadiantBomb();
        // The extra 0.2 s lets the bomb finish and go inactive, which the pool check at the end
        // needs.
        f.Host.RunSeconds(Bomb.ExpansionSeconds + 0.2f);

        Assert.Equal(new[] { 72f }, near.Hits);
        Assert.Equal(new[] { 72f }, far.Hits);
        Assert.Empty(outside.Hits);
        Assert.False(bulletNear.IsAlive);
        Assert.True(bulletOutside.IsAlive);
        Assert.DoesNotContain(Pooler.Instance.GetPool("Bomb")!.MyPool, o => o.ActiveSelf);
    }

    [Fact]
    public void The_ring_spares_what_is_inside_its_inner_edge()
    {
        using var f = new CombatFixture();
        var bomb = Pooler.Instance.SpawnFromPool("Bomb", Vector2.Zero, 0f)!.GetComponent<Bomb>()!;
        // Stops the bomb's own expansion, so the direct RingHit call is the sole source of damage.
        bomb.StopAllRoutines();
        var inner = Enemy(f, new Vector2(1f, 0));
        var ring = Enemy(f, new Vector2(0, 4f));
        // The enemies were placed without a frame running since, so physics must take over their
        // positions before the hit test.
        f.Rt.Physics.SyncTransforms();
        bomb.RingHit(10f);
        Assert.Empty(inner.Hits);
        Assert.Single(ring.Hits);
    }

    [Fact]
    public void The_bomb_grows_to_its_full_size_fading_in_the_ships_skill_colour()
    {
        using var f = new CombatFixture();
        f.MyShip.SkillColor = new Color(0f, 1f, 0.5f, 1f);
        var bomb = Pooler.Instance.SpawnFromPool(PlayerSkillsManager.BombPoolTag, Vector2.Zero, 0f)!.GetComponent<Bomb>()!;
        var sr = bomb.GetComponent<QuasarRain.Combat.Effects.PixelRing>()!;
        f.Host.RunSeconds(Bomb.ExpansionSeconds / 2);
        Assert.InRange(bomb.Radius, 15f, 25f);
        Assert.Equal(bomb.Radius, bomb.Transform.LocalScale.X, 3);
        // The fade shows in the colour channel itself: green starts at 1 and is near 0.5 halfway,
        // while red stays at 0.
        Assert.InRange(sr.Color.G, 0.3f, 0.7f);
        Assert.Equal(0f, sr.Color.R, 3);
        f.Host.RunSeconds(Bomb.ExpansionSeconds / 2 + 0.1f);
        Assert.Equal(Bomb.MaxSize, bomb.Radius, 3);
        Assert.False(bomb.SceneObject.ActiveSelf);
    }
}
