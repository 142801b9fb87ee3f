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
            Assert.True(templates.TryGet(tag, out var template), tag);
            Assert.Same(info, template.Build().GetComponent<AlienBullet>()!.Info);
        }
        Assert.True(checkedCount >= 20, "the wave aliens at least are built from the book");
    }

    [Fact]
    public void Every_bullet_draws_an_untinted_core_and_outline_a_pixel_beyond_its_tinted_body()
    {
        using var f = new EnemyFixture();
        foreach (var (tag, info) in EnemyBook.Load().bullets)
        {
            var o = EnemyTemplates.Bullet(tag, info);
            var bullet = o.GetComponent<AlienBullet>()!;
            var body = bullet.MainSr!;
            var core = Assert.Single(o.Children).GetComponent<SpriteRenderer>();
            Assert.NotNull(core);
            Assert.Equal(tag + "_Core", core.Sprite!.Name);
            Assert.True(core.SortingOrder > body.SortingOrder, tag);
            Assert.Equal(body.Sprite!.Region.Width + 2, core.Sprite.Region.Width);
            Assert.Equal(body.Sprite.Region.Height + 2, core.Sprite.Region.Height);
            Assert.Equal(body.Sprite.Pivot, core.Sprite.Pivot);
            Assert.Equal(info.radius, o.GetComponent<CircleCollider>()!.Radius);

            bullet.ChangeBulletColor(new Color(1f, 0.4f, 0.1f, 1f));
            Assert.Equal(Color.White, core.Color);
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
        var missile = f.SpawnBuilt<AlienBullet>("AlienBulletMissile", () => EnemyTemplates.Bullet("AlienBulletMissile", entry), Vector2.Zero);
        Assert.Equal(BulletKind.Missile, missile.Kind);
        Assert.True(missile.IsExplosive());
        var normal = EnemyBook.Load().bullets["AlienBulletNormal"];
        Assert.Equal(normal.explodeOnHit, f.Spawn<AlienBullet>("AlienBulletNormal", Vector2.Zero).IsExplosive());
    }
}
