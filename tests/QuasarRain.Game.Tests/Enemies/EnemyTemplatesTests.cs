/*
 * Checks how the records in EnemyBook reach the enemies, rocks and bullets built from them, and
 * what those objects then draw, collide with and pay out. Each test opens an EnemyFixture first,
 * because the templates, atlas, spawner and bullet service are read through static accessors.
 * Enemies come from registered templates or a pool, while bullets come from EnemyBullets, whose
 * Spawn can return null. Tests that alter content work on a copied record, and the drawing test
 * swaps in NullBackend so that a redraw only leaves its command list to inspect.
 */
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
            // A book tag without a registered template is passed over, so the count kept here is
            // what stops the loop from succeeding with nothing checked.
            if (!templates.TryGet(tag, out var template)) continue;
            var enemy = template.Build().GetComponent<Enemy>();
            Assert.NotNull(enemy);
            // Same, not Equal: records compare by value, so an equal copy would pass Equal
            // although the enemy had lost its link to the book.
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
    public void Every_bullet_draws_one_quad_of_its_tinted_body_under_its_untinted_core_a_pixel_larger()
    {
        using var f = new EnemyFixture();
        f.Rt.Renderer = new NullBackend();
        var bullets = EnemyBullets.Instance;
        var atlas = SpriteAtlas.Current;
        // Set on the shared enemy bullet material before the redraw, and read back from the draw
        // command's material further down.
        EnemySpawner.Instance.EnemyBullet.SetFloat(EnemySpawner.AbyssalProperty, 1f);
        foreach (var (tag, info) in EnemyBook.Load().bullets)
        {
            if (bullets.Spawn(tag, new Vector2(0, 1), 0f) is not { } bullet) continue;
            bullet.StaticBullet(true);
            bullet.ChangeBulletColor(new Color(1f, 0.4f, 0.1f, 1f));
            f.Rt.Redraw();
            var commands = f.Rt.WorldDraw.Commands.ToArray();
            // Matching on the prefix also catches a body or core drawn on its own, since their
            // names start with the tag too. Such an extra quad makes the count exceed one.
            var drawn = commands.Where(c => c.Sprite?.Name.StartsWith(tag, StringComparison.Ordinal) == true).ToList();
            Assert.True(drawn.Count == 1, $"{tag}: {string.Join(", ", drawn.Select(c => c.Sprite!.Name))}");
            var both = drawn[0];
            Assert.Equal(tag + SpriteAtlas.TwoToneSuffix, both.Sprite!.Name);
            Assert.Equal(EnemyTemplates.BulletOrder, both.SortOrder);
            Assert.Equal("bullet", both.Material!.Shader);
            // The abyssal amount follows the enemy bullets' material, which the stage sets.
            Assert.Equal(1f, both.Material.GetFloat(EnemySpawner.AbyssalProperty));
            Assert.Equal(new Color(1f, 0.4f, 0.1f, 1f), both.Color);
            // The baked texels give back the body one pixel in and the core, an outline beyond the body.
            var body = atlas.Find(tag)!;
            var core = atlas.Find(tag + "_Core")!;
            // One outline pixel on each side adds two to both dimensions: a 10 by 6 body needs a
            // 12 by 8 core.
            Assert.Equal((body.Region.Width + 2, body.Region.Height + 2), (core.Region.Width, core.Region.Height));
            Assert.Equal((core.Region.Width, core.Region.Height), (both.Sprite.Region.Width, both.Sprite.Region.Height));
            var page = atlas.Pages[both.Sprite.Page];
            for (int y = 0; y < core.Region.Height; y++)
                for (int x = 0; x < core.Region.Width; x++)
                {
                    var t = page.GetPixel(both.Sprite.Region.X + x, both.Sprite.Region.Y + y);
                    // Core coordinates are the body's shifted by one. With a body 10 wide, x from
                    // 1 to 10 is body, and 0 and 11 are outline, where the body colour must be
                    // clear.
                    bool inBody = x >= 1 && y >= 1 && x <= body.Region.Width && y <= body.Region.Height;
                    var b = inBody ? atlas.Pages[body.Page].GetPixel(body.Region.X + x - 1, body.Region.Y + y - 1) : Color32.Clear;
                    var c = atlas.Pages[core.Page].GetPixel(core.Region.X + x, core.Region.Y + y);
                    // A texel holds palette indices rather than colours: R picks the body's entry
                    // in TwoToneColors and G the core's. Source pixels with zero alpha count as
                    // Clear whatever their hidden colour.
                    Assert.Equal(b.A == 0 ? Color32.Clear : b, atlas.TwoToneColors[t.R]);
                    Assert.Equal(c.A == 0 ? Color32.Clear : c, atlas.TwoToneColors[t.G]);
                }
            // The collider is the entry's radius: a probe just inside it finds the bullet, one just outside does not.
            var found = new List<AlienBullet>();
            // The probe's radius is 0.005, so with its centre 0.004 past the edge it overlaps by
            // 0.001. At 0.006 it misses by the same amount.
            bullets.OverlapCircle(new Vector2(0, 1 + info.radius + 0.004f), 0.005f, -1, found);
            Assert.Contains(bullet, found);
            found.Clear();
            bullets.OverlapCircle(new Vector2(0, 1 + info.radius + 0.006f), 0.005f, -1, found);
            Assert.DoesNotContain(bullet, found);
            // Removes the bullet before the next tag is drawn, so it cannot add a quad to that
            // tag's commands.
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
            // The scale is read back from the shard, so the expected payouts hold for whatever
            // size this life was given.
            float s = shard.Transform.LocalScale.X;
            Assert.Equal(0, shard.Score);
            Assert.Equal(0.4f * s, shard.Energy, 5);
            Assert.Equal(2f * s, shard.DropRateMult, 5);
            // The authored value must stay 0.4. Scaling the record itself would shrink or grow the
            // payout again with each reuse.
            Assert.Equal(0.4f, shard.Info.energy);
            // Deactivating the shard hands it back for reuse, which the Same assertion of the next
            // round relies on.
            shard.SceneObject.SetActive(false);
            previous = shard;
        }
    }

    [Fact]
    public void A_missile_explodes_on_hit_whatever_its_entry_says()
    {
        using var f = new EnemyFixture();
        var entry = EnemyBook.Load().bullets["AlienBulletMissile"] with { explodeOnHit = false };
        // Replaces the missile's definition with one that denies the explosion, so a true
        // IsExplosive can only come from the missile kind.
        EnemyBullets.Instance.Define("AlienBulletMissile", entry, 4);
        var missile = EnemyBullets.Instance.Spawn("AlienBulletMissile", Vector2.Zero, 0f)!;
        Assert.Equal(BulletKind.Missile, missile.Kind);
        Assert.True(missile.IsExplosive());
        var normal = EnemyBook.Load().bullets["AlienBulletNormal"];
        // The contrast case: a normal bullet follows the flag in its entry.
        Assert.Equal(normal.explodeOnHit, EnemyBullets.Instance.Spawn("AlienBulletNormal", Vector2.Zero, 0f)!.IsExplosive());
    }

    /// <summary>A backend that draws nothing, so the drawing stage runs headless.</summary>
    private sealed class NullBackend : IRenderBackend
    {
        public void Render(Runtime runtime) { }
    }
}
