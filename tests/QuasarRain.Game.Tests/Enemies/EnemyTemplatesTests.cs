using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies;

public class EnemyTemplatesTests
{
    [Fact]
    public void Every_enemy_and_bullet_keeps_the_content_record_it_was_built_from()
    {
        using var f = new EnemyFixture();
        var book = EnemyBook.Load();
        var templates = TemplateRegistry.Current;
        int checkedCount = 0;
        foreach (var (tag, info) in book.aliens.Concat(book.rocks))
        {
            if (!templates.TryGet(tag, out var template)) continue;
            var enemy = template.Build().GetComponent<Enemy>();
            Assert.NotNull(enemy);
            Assert.Same(info, enemy.Info);
            checkedCount++;
        }
        foreach (var (tag, info) in book.bullets)
        {
            // The pool list still names a template for each; the bullet itself is the store's.
            Assert.True(templates.TryGet(tag, out _), tag);
            if (EnemyBullets.Instance.Spawn(tag, Vector2.Zero, 0f) is { } bullet) Assert.Same(info, bullet.Info);
        }
        Assert.True(checkedCount >= 20, "the wave aliens at least are built from the book");
    }

    [Fact]
    public void Every_bullet_draws_an_untinted_core_and_outline_a_pixel_beyond_its_tinted_body()
    {
        using var f = new EnemyFixture();
        f.Rt.Renderer = new NullBackend();
        var bullets = EnemyBullets.Instance;
        foreach (var (tag, info) in EnemyBook.Load().bullets)
        {
            if (bullets.Spawn(tag, new Vector2(0, 1), 0f) is not { } bullet) continue;
            bullet.StaticBullet(true);
            bullet.ChangeBulletColor(new Color(1f, 0.4f, 0.1f, 1f));
            f.Rt.Redraw();
            var commands = f.Rt.WorldDraw.Commands.ToArray();
            var body = Assert.Single(commands, c => c.Sprite?.Name == tag);
            var core = Assert.Single(commands, c => c.Sprite?.Name == tag + "_Core");
            Assert.True(core.SortOrder > body.SortOrder, tag);
            Assert.Equal(EnemyTemplates.BulletOrder, body.SortOrder);
            Assert.Same(EnemySpawner.Instance.EnemyBullet, body.Material);
            Assert.Equal(new Color(1f, 0.4f, 0.1f, 1f), body.Color);
            Assert.Equal(Color.White, core.Color);
            Assert.Equal(body.Sprite!.Region.Width + 2, core.Sprite!.Region.Width);
            Assert.Equal(body.Sprite.Region.Height + 2, core.Sprite.Region.Height);
            Assert.Equal(body.Sprite.Pivot, core.Sprite.Pivot);
            // The collider is the entry's radius: a probe just inside it finds the bullet, one just outside does not.
            var found = new List<AlienBullet>();
            bullets.OverlapCircle(new Vector2(0, 1 + info.radius + 0.004f), 0.005f, -1, found);
            Assert.Contains(bullet, found);
            found.Clear();
            bullets.OverlapCircle(new Vector2(0, 1 + info.radius + 0.006f), 0.005f, -1, found);
            Assert.DoesNotContain(bullet, found);
            bullet.Death();
        }
    }

    [Fact]
    public void A_shard_pays_no_score_and_scales_its_authored_payouts_afresh_every_life()
    {
        using var f = new EnemyFixture();
        var info = EnemyBook.Load().Rock("AsteroidFragment") with { baseScore = 7, energy = 0.4f, dropRateMult = 2f };
        AsteroidFragment? previous = null;
        for (int life = 0; life < 3; life++)
        {
            var shard = f.SpawnBuilt<AsteroidFragment>("AsteroidFragment", () => EnemyTemplates.Fragment(info), Vector2.Zero);
            // The same shard comes back from its pool, so a compounding payout would show.
            if (previous is not null) Assert.Same(previous, shard);
            float s = shard.Transform.LocalScale.X;
            Assert.Equal(0, shard.Score);
            Assert.Equal(0.4f * s, shard.Energy, 5);
            Assert.Equal(2f * s, shard.DropRateMult, 5);
            Assert.Equal(0.4f, shard.Info.energy);
            shard.SceneObject.SetActive(false);
            previous = shard;
        }
    }

    [Fact]
    public void A_missile_explodes_on_hit_whatever_its_entry_says()
    {
        using var f = new EnemyFixture();
        var entry = EnemyBook.Load().bullets["AlienBulletMissile"] with { explodeOnHit = false };
        EnemyBullets.Instance.Define("AlienBulletMissile", entry, 4);
        var missile = EnemyBullets.Instance.Spawn("AlienBulletMissile", Vector2.Zero, 0f)!;
        Assert.Equal(BulletKind.Missile, missile.Kind);
        Assert.True(missile.IsExplosive());
        var normal = EnemyBook.Load().bullets["AlienBulletNormal"];
        Assert.Equal(normal.explodeOnHit, EnemyBullets.Instance.Spawn("AlienBulletNormal", Vector2.Zero, 0f)!.IsExplosive());
    }

    /// <summary>A backend that draws nothing, so the drawing stage runs headless.</summary>
    private sealed class NullBackend : IRenderBackend
    {
        public void Render(Runtime runtime) { }
    }
}
