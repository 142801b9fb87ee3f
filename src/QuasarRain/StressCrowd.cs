using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Desktop;

/// <summary>
/// A crowded fight made on purpose, for measuring: pools sized for it, aliens of every kind in rows, rising
/// ship shots and a bullet population kept topped up. The window's <c>--bench bullets</c> and the
/// benchmarks share it.
/// </summary>
public static class StressCrowd
{
    /// <summary>
    /// The authored pools, each sized by <paramref name="resize"/> (tag, min, max) to (min, max), for the
    /// pool; the alien bullets' go to the bullet store as its per-tag maxima.
    /// </summary>
    public static List<Pool> Pools(Func<string, int, int, (int Min, int Max)> resize)
    {
        var list = PoolList.Load(TemplateRegistry.Current).Pools;
        var pools = new List<Pool>(list.Count);
        foreach (var p in list)
        {
            var (min, max) = resize(p.Tag, p.MinSize, p.MaxSize);
            pools.Add(new Pool(p.Tag, p.Template, min, max));
        }
        return EnemyBullets.TakeBulletPools(Runtime.Current, pools);
    }

    public static bool IsAlienBullet(string tag) => tag.StartsWith("AlienBullet", StringComparison.Ordinal);

    /// <summary>Aliens of all twenty kinds in rows of ten, each spawned above its place to fall into it.</summary>
    public static void PlaceAliens(Pooler pooler, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var place = new Vector2(-2.25f + 0.5f * (i % 10), 4.5f - 0.45f * (i / 10));
            pooler.SpawnFromPool("Alien" + (i % 20), place + new Vector2(0, EnemySpawner.AlienFallDistance), 0f);
        }
    }

    /// <summary>Ship bullets in rows of thirty over the field, rising and wrapping round.</summary>
    public static void AddShipBullets(Runtime rt, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var o = rt.Scene.Create("ShipBullet", GameLayers.PlayerBullets);
            o.Transform.LocalPosition = new Vector2(-2.5f + 5f * (i % 30) / 30f, -5f + 10f * (i / 30) / 10f);
            o.AddComponent(new CircleCollider { Radius = 0.05f });
            o.AddComponent(new RisingShot());
        }
    }

    /// <summary>New "AlienBulletNormal" bullets at random over the field for those that left, so the population stays at <paramref name="population"/>.</summary>
    public static void TopUp(Runtime rt, int population)
    {
        var bullets = EnemyBullets.Instance;
        var rng = rt.Random;
        for (int i = bullets.CountOf("AlienBulletNormal"); i < population; i++)
            bullets.Spawn("AlienBulletNormal", new Vector2(rng.Range(-2.7f, 2.7f), rng.Range(-4.5f, 4.9f)), rng.Range(-30f, 30f));
    }

    /// <summary>A plain ship bullet: rises and wraps round to the bottom (it deals no damage).</summary>
    private sealed class RisingShot : Behaviour, IPlayerBullet
    {
        protected override void OnFrame()
        {
            var p = Transform.LocalPosition;
            p.Y += 8f * Time.DeltaTime;
            if (p.Y > 5f) p.Y -= 10f;
            Transform.LocalPosition = p;
        }

        public void Death() { }
    }
}
