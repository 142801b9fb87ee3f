using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Benchmarks.Enemies;

/// <summary>
/// One frame (physics and update) of a crowded fight: 60 placed aliens of all twenty kinds firing on
/// their clocks, a population of 3,000 alien bullets kept topped up, and 300 ship bullets rising.
/// </summary>
[MemoryDiagnoser]
public class EnemyStressBenchmark
{
    public const int AlienBullets = 3000;
    public const int Aliens = 60;
    public const int ShipBullets = 300;

    private Runtime _rt = null!;
    private HeadlessHost _host = null!;
    private Pool _bulletPool = null!;
    private Pooler _pooler = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime(1).MakeCurrent();
        _rt.Log.Echo = false;
        _rt.Log.Enabled = false;
        _host = new HeadlessHost(_rt);
        GameScene.Build(_rt, Installers, null);
        _pooler = Pooler.Instance;
        _pooler.SetPools(BenchPools());
        _host.Step();
        _bulletPool = _pooler.GetPool("AlienBulletNormal")!;

        for (int i = 0; i < Aliens; i++)
        {
            var place = new Vector2(-2.25f + 0.5f * (i % 10), 4.5f - 0.45f * (i / 10));
            _pooler.SpawnFromPool("Alien" + (i % 20), place + new Vector2(0, EnemySpawner.AlienFallDistance), 0f);
        }
        for (int i = 0; i < ShipBullets; i++)
        {
            var o = _rt.Scene.Create("ShipBullet", GameLayers.PlayerBullets);
            o.Transform.LocalPosition = new Vector2(-2.5f + 5f * (i % 30) / 30f, -5f + 10f * (i / 30) / 10f);
            o.AddComponent(new CircleCollider { Radius = 0.05f });
            o.AddComponent(new RisingShot());
        }
        Populate();
        // Let the aliens take their places and the bullet population settle before measuring.
        for (int i = 0; i < 600; i++) Step();
        Settled();
    }

    /// <summary>The parts of the game scene the fight needs.</summary>
    protected virtual IReadOnlyList<SceneInstaller> Installers => [EnemyInstaller.Installer];

    /// <summary>What a variant of the fight adds before it settles.</summary>
    protected virtual void Populate() { }

    /// <summary>Called once the fight has settled, before the measurement.</summary>
    protected virtual void Settled() { }

    private static List<Pool> BenchPools()
    {
        var templates = TemplateRegistry.Current;
        var list = PoolList.Load(templates).Pools;
        var pools = new List<Pool>(list.Count);
        foreach (var p in list)
        {
            bool bullet = p.Tag.StartsWith("AlienBullet", StringComparison.Ordinal);
            int size = p.Tag == "AlienBulletNormal" ? AlienBullets + 600 : bullet ? 400 : p.MaxSize;
            pools.Add(new Pool(p.Tag, p.Template, bullet ? size : p.MinSize, size));
        }
        return pools;
    }

    [Benchmark(Description = "physics + update, 3,000 alien bullets, 60 aliens, 300 ship bullets")]
    public void Step()
    {
        TopUp();
        _host.Step();
    }

    /// <summary>New bullets from the top for those that left, so the population stays at its size.</summary>
    private void TopUp()
    {
        int active = 0;
        var list = _bulletPool.MyPool;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) active++;
        var rng = _rt.Random;
        for (int i = active; i < AlienBullets; i++)
            _pooler.SpawnFromPool("AlienBulletNormal", new Vector2(rng.Range(-2.7f, 2.7f), rng.Range(-4.5f, 4.9f)), rng.Range(-30f, 30f));
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    /// <summary>A plain ship bullet: rises and wraps round to the bottom.</summary>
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
