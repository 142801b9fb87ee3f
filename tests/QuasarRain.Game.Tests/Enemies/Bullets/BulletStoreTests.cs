using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies.Bullets;

public class BulletStoreTests
{
    /// <summary>Counts the touches it hears; takes no damage, so a touching bullet lives on.</summary>
    private sealed class Toucher : Behaviour, IBulletTouch
    {
        public int Touches;
        public void OnBulletTouch(AlienBullet bullet) => Touches++;
    }

    private static (SceneObject Object, Toucher Toucher) TargetAt(EnemyFixture f, Vector2 at, Collider collider)
    {
        var o = f.Rt.Scene.Create("Target", GameLayers.Player);
        o.Transform.Position = at;
        o.AddComponent(collider);
        return (o, o.AddComponent(new Toucher()));
    }

    /// <summary>A backend that draws nothing, so the drawing stage runs headless.</summary>
    private sealed class NullBackend : IRenderBackend
    {
        public void Render(Runtime runtime) { }
    }

    private static AlienBullet Held(string tag, Vector2 at)
    {
        var b = EnemyBullets.Instance.Spawn(tag, at, 0f)!;
        b.StaticBullet(true);
        return b;
    }

    [Fact]
    public void A_crowd_of_every_kind_and_colour_is_drawn_one_command_per_bullet()
    {
        using var f = new EnemyFixture();
        f.Rt.Renderer = new NullBackend();
        string[] kinds = ["AlienBulletNormal", "AlienBulletStun", "AlienBulletCircle", "AlienBulletMissile", "AlienBulletGameOver"];
        var fired = new List<AlienBullet>();
        for (int i = 0; i < 40; i++)
        {
            var b = Held(kinds[i % kinds.Length], new Vector2(-2f + 0.1f * i, 1f));
            // A see-through body still draws: its core stays on screen.
            b.ChangeBulletColor(new Color(1f, 0.1f * (i % 10), 0.5f, i % 7 == 0 ? 0f : 1f));
            fired.Add(b);
        }
        fired[3].Death();
        f.Rt.Redraw();
        var drawn = f.Rt.WorldDraw.Commands.ToArray().Where(c => c.Sprite?.Name.StartsWith("AlienBullet", StringComparison.Ordinal) == true).ToList();
        Assert.Equal(EnemyBullets.Instance.Count, drawn.Count);
        Assert.Equal(39, drawn.Count);
        Assert.All(drawn, c => Assert.EndsWith(SpriteAtlas.TwoToneSuffix, c.Sprite!.Name));
        Assert.All(drawn, c => Assert.Equal(EnemyTemplates.BulletOrder, c.SortOrder));
        // One material for all, so the window draws the run without switching shaders.
        Assert.Single(drawn.Select(c => c.Material).Distinct());
        var colours = drawn.Select(c => c.Color).ToHashSet();
        Assert.All(fired.Where(b => b.IsAlive), b => Assert.Contains(b.BulletColor, colours));
    }

    [Fact]
    public void A_dead_bullets_handle_does_nothing_and_its_slot_fired_again_is_a_new_life()
    {
        using var f = new EnemyFixture();
        var b = Held("AlienBulletNormal", new Vector2(0, 1));
        long life = b.Life;
        b.Death();

        Assert.False(b.IsAlive);
        b.Position = new Vector2(2, 2);
        b.ChangeBulletSpeed(9f, 0f);
        b.Reflected(true);
        b.GlowyBullet(true);
        b.Shatter(0f, 5);
        b.Death();
        f.Host.Run(3);
        Assert.Equal(0, EnemyBullets.Instance.LiveCount);
        Assert.Equal(Vector2.Zero, b.Position);
        Assert.False(b.IsReflected);

        // The freed slot is the next one fired: the same object, a new life, none of the old state.
        var again = EnemyBullets.Instance.Spawn("AlienBulletNormal", new Vector2(1, 1), 0f)!;
        Assert.Same(b, again);
        Assert.NotEqual(life, again.Life);
        Assert.True(again.IsAlive);
        Assert.False(again.IsStatic);
        Assert.Equal(new Vector2(1, 1), again.Position);
    }

    [Fact]
    public void At_a_tags_maximum_the_oldest_live_bullet_of_that_tag_is_taken_over_without_exploding()
    {
        using var f = new EnemyFixture();
        var bullets = EnemyBullets.Instance;
        bullets.Define("AlienBulletMissile", EnemyBook.Load().bullets["AlienBulletMissile"], 3);
        var other = Held("AlienBulletNormal", new Vector2(-2, 1));
        var fired = new List<(AlienBullet Bullet, long Life)>();
        for (int i = 0; i < 3; i++)
        {
            var m = Held("AlienBulletMissile", new Vector2(i * 0.5f, 1));
            fired.Add((m, m.Life));
        }
        // The second dies first: the oldest live one is still the first.
        fired[1].Bullet.Death();
        f.Host.Run(20);
        int explosions = ActiveIn("Explosion");
        var fourth = Held("AlienBulletMissile", new Vector2(0, 2));
        var fifth = Held("AlienBulletMissile", new Vector2(0, 3));

        Assert.Equal(3, bullets.CountOf("AlienBulletMissile"));
        Assert.False(fired[0].Bullet.IsAlive && fired[0].Bullet.Life == fired[0].Life);
        Assert.True(fired[2].Bullet.IsAlive && fired[2].Bullet.Life == fired[2].Life);
        Assert.True(fourth.IsAlive && fifth.IsAlive);
        Assert.True(other.IsAlive);
        // A taken-over missile ends quietly: a take-over is not a death.
        Assert.Equal(explosions, ActiveIn("Explosion"));

        // A spawn refused for a bad number takes nothing over.
        Assert.Null(bullets.Spawn("AlienBulletMissile", new Vector2(float.NaN, 0), 0f));
        Assert.Null(bullets.Spawn("AlienBulletMissile", Vector2.Zero, float.PositiveInfinity));
        Assert.True(fired[2].Bullet.IsAlive && fired[2].Bullet.Life == fired[2].Life);
        Assert.Equal(3, bullets.CountOf("AlienBulletMissile"));
        f.Guard.Expect("non-finite value; not fired", LogLevel.Warning);
    }

    [Fact]
    public void A_contact_is_heard_once_while_it_lasts_and_again_when_it_starts_anew()
    {
        using var f = new EnemyFixture();
        var (circle, round) = TargetAt(f, new Vector2(-1, 1), new CircleCollider { Radius = 0.2f });
        var (box, square) = TargetAt(f, new Vector2(1, 1), new BoxCollider { Size = new Vector2(0.6f, 0.2f) });
        box.Transform.LocalRotation = 90f;
        Held("AlienBulletNormal", new Vector2(-1, 1.2f));
        // Inside the turned box's long side, outside its unturned short one.
        Held("AlienBulletNormal", new Vector2(1, 1.25f));
        // Beyond the turned box's short side.
        Held("AlienBulletNormal", new Vector2(1.2f, 1f));
        f.Host.Run(10);
        Assert.Equal((1, 1), (round.Touches, square.Touches));

        circle.Transform.Position = new Vector2(-2, -3);
        f.Host.Run(2);
        circle.Transform.Position = new Vector2(-1, 1);
        f.Host.Run(5);
        Assert.Equal((2, 1), (round.Touches, square.Touches));

        // A switched-off collider is not touched; switched on again, it is a new contact.
        box.SetActive(false);
        f.Host.Run(2);
        box.SetActive(true);
        f.Host.Run(2);
        Assert.Equal((2, 2), (round.Touches, square.Touches));
    }

    [Fact]
    public void A_bullet_that_left_the_screen_dies_but_one_not_yet_seen_flies_on()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        // Fired above the screen heading down: it comes in, crosses and leaves at the bottom.
        var falling = EnemyBullets.Instance.Spawn("AlienBulletNormal", new Vector2(0, 5.6f), 0f)!;
        // Fired above the screen heading up: never seen, so it has not left.
        var rising = EnemyBullets.Instance.Spawn("AlienBulletNormal", new Vector2(1, 5.6f), 180f)!;
        long life = falling.Life;
        f.Host.RunSeconds(1f);
        Assert.True(falling.IsAlive);
        f.Host.RunUntil(() => !falling.IsAlive || falling.Life != life, 60 * 20);
        Assert.True(!falling.IsAlive || falling.Life != life);
        Assert.True(rising.IsAlive);
        Assert.True(rising.Position.Y > 10f);
    }

    [Fact]
    public void The_heading_turns_with_the_rotation_and_the_sprite_with_it()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var b = EnemyBullets.Instance.Spawn("AlienBulletNormal", new Vector2(0, 2), 0f)!;
        float speed = b.Speed;
        f.Host.Run(30);
        // Turned a quarter left mid-flight: its "down" now points right.
        b.Rotation = 90f;
        var at = b.Position;
        f.Host.Run(30);
        Assert.Equal(at.X + speed * 0.5f, b.Position.X, 3);
        Assert.Equal(at.Y, b.Position.Y, 3);
        Assert.Equal(new Vector2(0, -1), b.Direction);
    }

    [Fact]
    public void Stepping_thousands_of_bullets_with_contacts_allocates_nothing()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var bullets = EnemyBullets.Instance;
        bullets.Define("AlienBulletNormal", EnemyBook.Load().bullets["AlienBulletNormal"], 4000);
        TargetAt(f, new Vector2(0, 0), new CircleCollider { Radius = 0.5f });
        var rng = new Rng(5);
        for (int i = 0; i < 3000; i++)
        {
            var b = bullets.Spawn("AlienBulletNormal", new Vector2(rng.Range(-2.5f, 2.5f), rng.Range(-4.5f, 4.5f)), rng.Range(-180f, 180f))!;
            if (i % 3 == 0) b.StaticBullet(true);
            if (i % 50 == 0) b.FollowPlayer();
            if (i % 40 == 0) b.GlowyBullet(true);
        }
        f.Host.Run(30);
        long Window()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                // Keep the crowd up: fire as many as left, as a fight does.
                while (bullets.CountOf("AlienBulletNormal") < 3000)
                    bullets.Spawn("AlienBulletNormal", new Vector2(rng.Range(-2.5f, 2.5f), 4.5f), 0f);
                f.Host.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The runtime now and then makes something of its own on this thread in the middle of a window (a
        // type loaded); a cost of the store's own shows in every window, so the least of two more is the figure.
        long first = Window();
        Assert.Equal(0, first == 0 ? 0 : Math.Min(Window(), Window()));
    }

    private static int ActiveIn(string tag)
    {
        int n = 0;
        foreach (var o in Pooler.Instance.GetPool(tag)!.MyPool) if (o.ActiveInHierarchy) n++;
        return n;
    }
}
