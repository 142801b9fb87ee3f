/*
 * Drives EnemyBullets inside the game scene that EnemyFixture builds, from spawning and listing
 * through layer queries and contacts to the UtilityManager helpers that fire patterns. Contact
 * tests put a target on the player layer and run frames through the headless host; the target's
 * behaviours write to one shared list, whose order is then asserted. Bullets in those tests are
 * held with StaticBullet, so their place stays known while frames run.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies;

public class EnemyBulletsTests
{
    /// <summary>Hears a bullet's touch, writing it into a log shared with <see cref="Hurt"/> so their order shows.</summary>
    private sealed class Target(List<string> log) : Behaviour, IBulletTouch
    {
        /// <summary>
        /// IsAlive is read during the call, so the entry tells whether the bullet was already dead
        /// when the touched object heard of it.
        /// </summary>
        public void OnBulletTouch(AlienBullet bullet) => log.Add(bullet.IsAlive ? "touch:alive" : "touch:dead");
    }

    private sealed class Hurt(List<string> log) : Behaviour, ITakeDamage
    {
        public void ReceiveDamage(float damage) => log.Add("damage");
    }

    /// <summary>
    /// Without Hurt the target has no damage receiver, so a bullet survives the contact and a test
    /// can leave it resting there.
    /// </summary>
    private static SceneObject TargetAt(EnemyFixture f, Vector2 at, List<string> log, bool takesDamage = true)
    {
        var o = f.Rt.Scene.Create("Target", GameLayers.Player);
        o.Transform.Position = at;
        o.AddComponent(new CircleCollider { Radius = 0.3f });
        if (takesDamage) o.AddComponent(new Hurt(log));
        o.AddComponent(new Target(log));
        return o;
    }

    [Fact]
    public void Spawned_bullets_are_listed_by_pool_then_age_and_leave_the_list_when_they_die()
    {
        using var f = new EnemyFixture();
        var bullets = EnemyBullets.Instance;
        // Fired before the two normal bullets, so a list kept in firing order would put it first
        // and fail the check below.
        var circle = bullets.Spawn("AlienBulletCircle", new Vector2(-1, 2), 0f)!;
        var first = bullets.Spawn("AlienBulletNormal", new Vector2(0, 2), 0f)!;
        var second = bullets.Spawn("AlienBulletNormal", new Vector2(1, 2), 30f, new Vector2(2, 2))!;

        Assert.Equal("AlienBulletNormal", first.Tag);
        Assert.Equal(new Vector2(1, 2), second.Position);
        Assert.Equal(30f, second.Rotation);
        Assert.Equal(new Vector2(2, 2), second.Scale);
        Assert.Equal(2, bullets.CountOf("AlienBulletNormal"));
        Assert.Equal(0, bullets.CountOf("NoSuchTag"));
        // Normal comes before Circle in the pool list.
        Assert.Equal([first, second, circle], Enumerable.Range(0, bullets.Count).Select(i => bullets[i]));

        long life = first.Life;
        first.Death();
        Assert.False(first.IsAlive);
        f.Host.Step();
        Assert.Equal([second, circle], Enumerable.Range(0, bullets.Count).Select(i => bullets[i]));
        Assert.Equal(1, bullets.CountOf("AlienBulletNormal"));

        // Fired again, the same slot is a new life.
        var again = bullets.Spawn("AlienBulletNormal", Vector2.Zero, 0f)!;
        // Getting the freed slot back is not demanded here, but if the same object returns its
        // Life must differ, since that number tells the old bullet from the new one.
        if (ReferenceEquals(again, first)) Assert.NotEqual(life, again.Life);
        Assert.True(again.IsAlive);
        Assert.Null(bullets.Spawn("NoSuchTag", Vector2.Zero, 0f));
        f.Guard.Expect("NoSuchTag", LogLevel.Warning);
    }

    [Fact]
    public void Overlaps_find_the_live_bullets_inside_on_the_asked_layers_only()
    {
        using var f = new EnemyFixture();
        var bullets = EnemyBullets.Instance;
        var inside = bullets.Spawn("AlienBulletNormal", new Vector2(0, 2), 0f)!;
        var dead = bullets.Spawn("AlienBulletNormal", new Vector2(0.2f, 2), 0f)!;
        var reflected = bullets.Spawn("AlienBulletNormal", new Vector2(-0.2f, 2), 0f)!;
        bullets.Spawn("AlienBulletNormal", new Vector2(2.5f, 2), 0f);
        foreach (var b in new[] { inside, dead, reflected }) b.StaticBullet(true);
        // Reflecting takes the bullet off the EnemyBullets layer: the first query misses it
        // although it lies 0.2 from the centre, and the second finds it through the wider mask.
        reflected.Reflected(true);
        reflected.StaticBullet(true);
        TargetAt(f, new Vector2(0, 2), new List<string>());
        dead.Death();
        var layers = f.Rt.Physics.Layers;

        var found = new List<AlienBullet>();
        bullets.OverlapCircle(new Vector2(0, 2), 1f, (int)layers.Mask("EnemyBullets"), found);
        Assert.Equal([inside], found);

        found.Clear();
        // The mask includes Player and the target sits at the centre, yet the count stays at 2,
        // because the query reports bullets and not scene objects.
        bullets.OverlapBox(new Vector2(0, 2), new Vector2(2, 2), 0f, (int)layers.Mask("EnemyBullets", "PlayerBullets", "Player"), found);
        Assert.Equal(2, found.Count);
        Assert.Contains(inside, found);
        Assert.Contains(reflected, found);
    }

    [Fact]
    public void A_contact_runs_the_bullets_touch_first_then_the_touched_objects_once()
    {
        using var f = new EnemyFixture();
        var log = new List<string>();
        TargetAt(f, new Vector2(0, 2), log);
        var b = EnemyBullets.Instance.Spawn("AlienBulletNormal", new Vector2(0, 2), 0f)!;
        b.StaticBullet(true);
        f.Host.Run(3);
        // The bullet hurt the target and died of it; the target still hears of the touch.
        Assert.Equal(["damage", "touch:dead"], log);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void A_bullet_resting_on_a_toucher_is_heard_once_and_again_only_after_it_left()
    {
        using var f = new EnemyFixture();
        var log = new List<string>();
        var target = TargetAt(f, new Vector2(0, 2), log, takesDamage: false);
        var b = EnemyBullets.Instance.Spawn("AlienBulletNormal", new Vector2(0, 2), 0f)!;
        b.StaticBullet(true);
        f.Host.Run(10);
        Assert.Equal(["touch:alive"], log);
        b.Position = new Vector2(2, 2);
        // Frames must pass while the bullet is 2 units away, so that the contact is seen to end
        // and the return counts as a new one.
        f.Host.Run(3);
        b.Position = target.Transform.Position;
        f.Host.Run(3);
        Assert.Equal(["touch:alive", "touch:alive"], log);
        Assert.True(b.IsAlive);
    }

    [Fact]
    public void The_pattern_helpers_fire_alien_bullets_into_the_callers_list()
    {
        using var f = new EnemyFixture();
        var ring = new List<AlienBullet>();
        UtilityManager.FullCircleBullet("AlienBulletCircle", 5, 1f, new Vector2(0, 2), Vector2.One, false, false, ring);
        Assert.Equal(5, ring.Count);
        Assert.All(ring, b => Assert.Equal(1f, Vector2.Distance(b.Position, new Vector2(0, 2)), 3));

        var fan = new List<AlienBullet>();
        UtilityManager.SemiCircleBullet("AlienBulletShatter", 3, 0f, Vector2.Zero, Vector2.One, -45f, 90f, false, fan);
        // Both ends of the arc get a bullet: 90 degrees over 3 bullets is a step of 90 / (3 - 1) =
        // 45, starting from -45.
        Assert.Equal([-45f, 0f, 45f], fan.Select(b => b.Rotation));

        var single = UtilityManager.RotatedAlienBullet("AlienBulletNormal", Vector2.Zero, 1f, 90f, new Vector2(2, 2))!;
        Assert.Equal(new Vector2(2, 2), single.Scale);
        Assert.Equal(0f, Vector2.Distance(single.Position, new Vector2(1, 0)), 3);
        // Slot 1 of 4 is a quarter turn and lands at (0, 1), while 90 degrees in the call above
        // landed at (1, 0): this helper measures from the right, that one from straight down.
        var quarter = UtilityManager.SingleCircleAlienBullet("AlienBulletNormal", 1, 4, 1f, Vector2.Zero, Vector2.One, 0f, false)!;
        Assert.Equal(0f, Vector2.Distance(quarter.Position, new Vector2(0, 1)), 3);
        Assert.Equal(2, EnemyBullets.Instance.CountOf("AlienBulletNormal"));
    }
}
