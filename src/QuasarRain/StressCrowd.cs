using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Player;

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
        return PlayerShots.TakeShotPools(Runtime.Current, EnemyBullets.TakeBulletPools(Runtime.Current, pools));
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

    /// <summary>
    /// Real ship shots in rows of thirty over the field, rising; a shot that hits or leaves the screen is
    /// fired again from the bottom, so <paramref name="count"/> stay in play. They deal no damage.
    /// </summary>
    public static void AddShipBullets(Runtime rt, int count)
    {
        var shots = PlayerShots.For(rt);
        shots.Reserve(PlayerTemplates.PlayerBulletStandard, count);
        for (int i = 0; i < count; i++)
            Fire(shots, new Vector2(-2.5f + 5f * (i % 30) / 30f, -5f + 10f * (i / 30) / 10f));
        rt.Scene.Create("ShipShots").AddComponent(new ShotTopUp(shots, count));
    }

    private static void Fire(PlayerShots shots, Vector2 at)
    {
        if (shots.Spawn(PlayerTemplates.PlayerBulletStandard, at, 0f) is not { } shot) return;
        shot.SetSpeed(RisingSpeed);
        shot.SetDamage(0f);
    }

    private const float RisingSpeed = 8f;

    /// <summary>New "AlienBulletNormal" bullets at random over the field for those that left, so the population stays at <paramref name="population"/>.</summary>
    public static void TopUp(Runtime rt, int population)
    {
        var bullets = EnemyBullets.Instance;
        var rng = rt.Random;
        for (int i = bullets.CountOf("AlienBulletNormal"); i < population; i++)
            bullets.Spawn("AlienBulletNormal", new Vector2(rng.Range(-2.7f, 2.7f), rng.Range(-4.5f, 4.9f)), rng.Range(-30f, 30f));
    }

    /// <summary>Fires the shots that ended again along the bottom row, column after column.</summary>
    private sealed class ShotTopUp(PlayerShots shots, int count) : Behaviour
    {
        private int _column;

        protected override void OnFrame()
        {
            for (int i = shots.CountOf(PlayerTemplates.PlayerBulletStandard); i < count; i++)
            {
                Fire(shots, new Vector2(-2.5f + 5f * _column / 30f, -5f));
                _column = (_column + 1) % 30;
            }
        }
    }
}
