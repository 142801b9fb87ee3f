/*
 * Checks how enemy bullets get their speed and damage, how they move, split, burst and are
 * reflected, and what they do to the ship, to enemies and to other bullets. Each test builds its
 * own EnemyFixture, sets the stage before firing where speed or damage depends on it, fires a
 * bullet by its tag and steps the host, 60 steps to a second. StaticBullet holds a bullet in place
 * while time passes, and Touch delivers a contact directly, without the physics. Damage reaches
 * the fake player only once a TakeDamageRelay sits on its body.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies;

public class AlienBulletTests
{
    private static AlienBullet Fire(EnemyFixture f, string tag, Vector2 at, float rotation = 0f)
        => f.Fire(tag, at, rotation);

    /// <summary>Whether an overlap on <paramref name="layer"/> alone finds the bullet where it is.</summary>
    private static bool FoundOn(AlienBullet b, int layer)
    {
        var found = new List<AlienBullet>();
        // The shift turns the layer's number into a mask with that one bit. The circle is tiny but
        // may still hold other bullets at the same spot, so the result is searched for this very
        // one.
        EnemyBullets.Instance.OverlapCircle(b.Position, 0.01f, 1 << layer, found);
        return found.Contains(b);
    }

    // The tag's bullet with its speeds authored as 2 to 6.
    private static AlienBullet TwoToSix(EnemyFixture f, string tag)
    {
        // The copy keeps the rest of the book's entry and replaces only the speeds. It has to be
        // defined before the shot, because Fire looks the bullet up by its tag.
        EnemyBullets.Instance.Define(tag, EnemyBook.Load().bullets[tag] with { minSpeed = 2, maxSpeed = 6 }, 4);
        return Fire(f, tag, Vector2.Zero);
    }

    [Fact]
    public void Speed_follows_the_difficulty_and_a_speedy_bullet_triples_in_a_second()
    {
        using var f = new EnemyFixture();
        f.AtStage(2, 0.5f);
        var normal = TwoToSix(f, "AlienBulletNormal");
        // Difficulty 0.5 lies halfway between the speeds: 2 + (6 - 2) * 0.5 = 4.
        Assert.Equal(4f, normal.Speed, 4);

        var speedy = TwoToSix(f, "AlienBulletSpeedy");
        // Held in place so it cannot leave the screen while it speeds up.
        speedy.StaticBullet(true);
        f.Host.RunSeconds(1.1f);
        // Three times the starting speed of 4. The run goes a little past one second, so this also
        // shows that the speed stops rising there.
        Assert.Equal(12f, speedy.Speed, 3);
    }

    [Theory]
    [InlineData("AlienBulletNormal", 0, 1f)]
    [InlineData("AlienBulletNormal", 19, 2f)]
    [InlineData("AlienBulletGameOver", 0, 100f)]
    [InlineData("AlienBulletGameOver", 19, 200f)]
    public void Abyssal_waves_double_the_damage(string tag, int stage, float damage)
    {
        using var f = new EnemyFixture();
        f.AtStage(stage);
        Assert.Equal(damage, Fire(f, tag, Vector2.Zero).Damage);
    }

    [Fact]
    public void A_bullet_flies_along_its_own_down()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var straight = Fire(f, "AlienBulletNormal", new Vector2(0, 2));
        var turned = Fire(f, "AlienBulletNormal", new Vector2(0, 2), 90f);
        float speed = straight.Speed;
        f.Host.Run(30);
        // 30 steps at 60 a second are half a second of flight.
        float t = 30 / 60f;
        Assert.Equal(0f, straight.Position.X, 3);
        Assert.Equal(2f - speed * t, straight.Position.Y, 3);
        // Turned 90° counter-clockwise, "down" points right.
        Assert.Equal(speed * t, turned.Position.X, 3);
        Assert.Equal(2f, turned.Position.Y, 3);
    }

    [Fact]
    public void A_target_bullet_flies_at_where_the_ship_was()
    {
        using var f = new EnemyFixture();
        f.Player.Position = new Vector2(2, -2);
        var b = Fire(f, "AlienBulletTarget", new Vector2(-1, 2));
        // From (-1, 2) to the ship at (2, -2) is (3, -4), of length 5, so the direction is (0.6,
        // -0.8).
        var expected = Vector2.Normalize(new Vector2(3, -4));
        Assert.Equal(expected.X, b.Direction.X, 4);
        Assert.Equal(expected.Y, b.Direction.Y, 4);
        // The ship moves away after the shot; the bullet must keep the heading it was given when
        // fired.
        f.Player.Position = new Vector2(-2, -2);
        f.Host.Run(20);
        var moved = Vector2.Normalize(b.Position - new Vector2(-1, 2));
        Assert.Equal(expected.X, moved.X, 3);
    }

    [Fact]
    public void A_missile_turns_to_the_ship_every_quarter_second()
    {
        using var f = new EnemyFixture();
        f.Player.Position = new Vector2(3, 0);
        var m = Fire(f, "AlienBulletMissile", new Vector2(0, 0));
        m.StaticBullet(true);
        Assert.True(m.IsExplosive());
        // 10 steps are 0.17 seconds, still short of the first turn; the 8 after them bring it to
        // 0.3 seconds, past the quarter second.
        f.Host.Run(10);
        Assert.Equal(0f, m.Rotation);
        f.Host.Run(8);
        // Angle to the ship is 0°, so the missile is turned to 90°: its down points right.
        Assert.Equal(90f, m.Rotation, 1);
    }

    [Fact]
    public void A_shatter_bullet_splits_into_a_fan_centred_on_its_heading()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var b = Fire(f, "AlienBulletShatter", new Vector2(0, 2), 30f);
        b.ChangeBulletColor(Color.Red);
        b.Shatter(1f, 3);
        // The split comes after 1 unit of flight, which takes 1 / Speed seconds; the extra 0.05
        // covers the rounding to whole steps.
        f.Host.RunSeconds(1f / b.Speed + 0.05f);
        Assert.False(b.IsAlive);
        var angles = new List<float>();
        foreach (var child in f.LiveBullets("AlienBulletShatter"))
        {
            angles.Add(child.Rotation);
            Assert.Equal(Color.Red, child.BulletColor);
            Assert.False(child.IsGlowyBullet);
        }
        angles.Sort();
        // Three children stand 45° apart around the parent's heading of 30°: 30 - 45, 30 and 30 +
        // 45.
        Assert.Equal(new[] { -15f, 30f, 75f }, angles.ToArray());
    }

    [Fact]
    public void A_burst_makes_a_ring_of_sparkles()
    {
        using var f = new EnemyFixture();
        var b = Fire(f, "AlienBulletAOE", new Vector2(0, 1));
        b.GlowyBullet(true);
        b.BulletHell(2f, 4);
        // Sparkles that are already live are counted first, so that the difference is the burst's
        // own four.
        int before = f.LiveBullets("AlienBulletSparkle").Count;
        f.Host.RunSeconds(2f / b.Speed + 0.05f);
        var after = f.LiveBullets("AlienBulletSparkle");
        Assert.All(after, s => Assert.True(s.IsGlowyBullet));
        Assert.Equal(before + 4, after.Count);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void Touching_the_ship_adds_the_condition_then_deals_the_damage()
    {
        using var f = new EnemyFixture();
        var b = Fire(f, "AlienBulletStun", new Vector2(0, -3.5f));
        var shipCollider = f.Player.Body!.GetComponent<Collider>()!;
        f.Player.Body.AddComponent(new TakeDamageRelay(f.Player));
        // The relay is already on the body here. Without it the contact would find nothing to pass
        // the damage to the fake player.
        b.Touch(shipCollider);
        Assert.Equal(("stun", 2.5f), f.Player.Statuses[0]);
        Assert.Equal(new[] { 1f }, f.Player.Damage);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void A_bullet_flying_into_the_ship_hits_it_through_the_physics_contact()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        f.Player.Body!.AddComponent(new TakeDamageRelay(f.Player));
        var b = Fire(f, "AlienBulletDizzy", new Vector2(0, -2.5f));
        // No call to Touch here: the bullet has to reach the ship within this second and the
        // physics has to report the contact.
        f.Host.RunSeconds(1f);
        Assert.Equal(new[] { 1f }, f.Player.Damage);
        Assert.Equal(("dizziness", 7f), f.Player.Statuses[0]);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void An_explosion_hurts_the_enemies_and_clears_the_bullets_in_its_reach_once()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        // An alien falls into place after it spawns. Starting it the fall distance above zero
        // brings it down beside the origin, within reach of the blast, and the wait below lets it
        // land first.
        var alien = f.Spawn<Alien0>("Alien0", new Vector2(0.3f, EnemySpawner.AlienFallDistance));
        f.Host.RunUntil(() => alien.IsPlaced, 300);
        var near = Fire(f, "AlienBulletNormal", new Vector2(-0.3f, 0));
        near.StaticBullet(true);
        var far = Fire(f, "AlienBulletNormal", new Vector2(2f, 0));
        far.StaticBullet(true);
        f.Host.Step();
        float hp = alien.Hp;
        var boom = f.Spawn<Explosion>("Explosion", Vector2.Zero);
        boom.Explode(4f);
        f.Host.RunSeconds(0.4f);
        // The explosion lasts for many steps and still takes just one hit point, so it must hurt
        // each enemy once and not once a step.
        Assert.Equal(hp - 1f, alien.Hp, 4);
        Assert.False(near.IsAlive);
        Assert.True(far.IsAlive);
        Assert.False(boom.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_game_over_bullet_passes_through_the_ship()
    {
        using var f = new EnemyFixture();
        var b = Fire(f, "AlienBulletGameOver", new Vector2(0, -3.5f));
        f.Player.Body!.AddComponent(new TakeDamageRelay(f.Player));
        b.Touch(f.Player.Body.GetComponent<Collider>()!);
        Assert.Equal(new[] { 100f }, f.Player.Damage);
        Assert.True(b.IsAlive);
        // Reflecting has no effect on this kind of bullet, so the flag stays false.
        b.Reflected(true);
        Assert.False(b.IsReflected);
    }

    [Fact]
    public void A_reflected_bullet_heads_up_and_hurts_enemies_twice()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        // Fifty random headings, because the heading after a reflection must lie in its range
        // whatever it was before.
        for (int i = 0; i < 50; i++)
        {
            var b = Fire(f, "AlienBulletNormal", new Vector2(0, -1), GameRandom.Range(-180f, 180f));
            b.Reflected(true);
            Assert.True(FoundOn(b, GameLayers.PlayerBullets) && !FoundOn(b, GameLayers.EnemyBullets));
            float r = b.Rotation;
            // Bullets fly along their own down, so a rotation of 180° means straight up; the range
            // allows 26° to either side.
            Assert.InRange(r, 154f, 206f);
            b.Reflected(false);
            Assert.True(FoundOn(b, GameLayers.EnemyBullets) && !FoundOn(b, GameLayers.PlayerBullets));
            b.Death();
        }
        var alien = f.Spawn<Alien0>("Alien0", Vector2.Zero);
        f.Host.Step();
        // Tough enough that the double hit shows in full (early aliens fall to one shot).
        alien.MaxHp = 10f;
        alien.Hp = 10f;
        float hp = alien.Hp;
        var shot = Fire(f, "AlienBulletNormal", Vector2.Zero);
        shot.Reflected(true);
        shot.Touch(alien.GetComponent<Collider>()!);
        // The normal bullet deals 1 at this stage, and 2 once reflected: 10 goes down to 8.
        Assert.Equal(hp - 2f, alien.Hp, 4);
        Assert.False(shot.IsAlive);
    }

    [Fact]
    public void An_explosive_bullet_shot_by_the_ship_explodes()
    {
        using var f = new EnemyFixture();
        var m = Fire(f, "AlienBulletMissile", new Vector2(0, 1));
        var shot = f.Rt.Scene.Create("Shot", GameLayers.PlayerBullets);
        shot.AddComponent(new FakePlayerBullet());
        var col = shot.AddComponent(new CircleCollider());
        int before = ActiveIn("Explosion");
        m.Touch(col);
        Assert.False(m.IsAlive);
        Assert.Equal(before + 1, ActiveIn("Explosion"));
    }

    /// <summary>
    /// A base speed above zero is set as it is. With a base of 0 the present speed is multiplied by
    /// the modifier instead; that result depends on the speed the bullet was fired with, so -1
    /// marks the row and the test expects twice the start.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 0f, 4.5f)]
    [InlineData(0f, 2f, -1f)]
    public void Change_bullet_speed_sets_or_scales(float baseSpeed, float modifier, float expected)
    {
        using var f = new EnemyFixture();
        var b = Fire(f, "AlienBulletNormal", Vector2.Zero);
        float start = b.Speed;
        b.ChangeBulletSpeed(baseSpeed, modifier);
        Assert.Equal(expected < 0 ? start * 2 : expected, b.Speed, 4);
    }

    [Fact]
    public void A_bullet_that_leaves_the_screen_returns_to_its_pool()
    {
        using var f = new EnemyFixture();
        var b = Fire(f, "AlienBulletNormal", new Vector2(0, -4.9f));
        f.Host.Run(60);
        Assert.False(b.IsAlive);
    }

    private static int ActiveIn(string tag)
    {
        int n = 0;
        // The pool holds idle objects as well as those in use, so only the active ones count.
        foreach (var o in Pooler.Instance.GetPool(tag)!.MyPool) if (o.ActiveInHierarchy) n++;
        return n;
    }

    private sealed class FakePlayerBullet : Behaviour, IPlayerBullet
    {
        public void Death() => SceneObject.SetActive(false);
    }

    /// <summary>
    /// Passes damage dealt to the body on to the fake player, which lists it for the assertions.
    /// </summary>
    private sealed class TakeDamageRelay(FakePlayer player) : Behaviour, ITakeDamage
    {
        public void ReceiveDamage(float damage) => player.ReceiveDamage(damage);
    }
}
