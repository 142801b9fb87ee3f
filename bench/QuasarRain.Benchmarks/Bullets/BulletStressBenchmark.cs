using QuasarRain.Desktop;
using BenchmarkDotNet.Attributes;
using QuasarRain.Benchmarks.Enemies;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Benchmarks.Bullets;

/// <summary>
/// One frame (physics and update) of the game scene crowded with real alien bullets: 60 placed aliens of
/// all twenty kinds firing on their clocks, 300 ship shots rising, and the "AlienBulletNormal" population
/// topped up to its size each step. One step per iteration, so the percentiles are per step.
/// </summary>
[Config(typeof(PerStepConfig))]
public class BulletStressBenchmark
{
    public const int Aliens = 60;
    public const int ShipBullets = 300;

    private Runtime _rt = null!;
    private HeadlessHost _host = null!;
    private Pooler _pooler = null!;

    [Params(5_000, 10_000, 20_000)]
    public int Bullets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (_rt, _host) = StressScene.Start();
        GameScene.Build(_rt, [EnemyInstaller.Installer], null);
        _pooler = Pooler.Instance;
        _pooler.SetPools(StressCrowd.Pools((tag, min, max) =>
        {
            bool bullet = StressCrowd.IsAlienBullet(tag);
            int size = tag == "AlienBulletNormal" ? Bullets + 600 : bullet ? 400 : max;
            return (bullet ? size : min, size);
        }));
        _host.Step();
        StressCrowd.PlaceAliens(_pooler, Aliens);
        StressCrowd.AddShipBullets(_rt, ShipBullets);
        for (int i = 0; i < 300; i++) Step();
    }

    [Benchmark(Description = "game step, alien bullets, 60 aliens, 300 ship shots")]
    public void Step()
    {
        StressCrowd.TopUp(_rt, Bullets);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}

/// <summary>
/// A burst of 1,000 alien bullets fired in one frame into a scene with 3,000 live, then the 1,000 ended
/// again so every invocation starts from the same state: the store's spawn and release are O(1) and
/// allocate nothing (the scene-object figure is <c>PoolBurstBenchmark</c>'s).
/// </summary>
[MemoryDiagnoser]
public class BulletStoreBurstBenchmark
{
    public const int Live = 3000;
    public const int Burst = 1000;

    private Runtime _rt = null!;
    private EnemyBullets _bullets = null!;
    private readonly AlienBullet[] _burst = new AlienBullet[Burst];

    [GlobalSetup]
    public void Setup()
    {
        (_rt, var host) = StressScene.Start();
        GameScene.Build(_rt, [EnemyInstaller.Installer], null);
        Pooler.Instance.SetPools(StressCrowd.Pools((tag, min, max) => tag == "AlienBulletNormal" ? (0, Live + Burst) : (min, max)));
        host.Step();
        _bullets = EnemyBullets.Instance;
        var rng = new Engine.Rng(7);
        for (int i = 0; i < Live; i++)
            _bullets.Spawn("AlienBulletNormal", new System.Numerics.Vector2(rng.Range(-2.7f, 2.7f), rng.Range(-4.5f, 4.9f)), rng.Range(-30f, 30f));
        SpawnAndRelease();
    }

    [Benchmark(Description = "fire 1,000 alien bullets with 3,000 live, end the 1,000")]
    public void SpawnAndRelease()
    {
        for (int i = 0; i < Burst; i++)
            _burst[i] = _bullets.Spawn("AlienBulletNormal", new System.Numerics.Vector2(0.001f * i, 0f), 0f)!;
        for (int i = 0; i < Burst; i++) _burst[i].Death();
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}

/// <summary>
/// The drawing stage with 10,000 live alien bullets and nothing else on screen: the store's batched pass
/// (one two-tone command per bullet) and the ordering the window's backend does before it draws
/// (packed 64-bit keys of layer, order and submission, sorted). What the GPU side then costs is the
/// render benchmark's (<c>--bench render --sprites N</c>).
/// </summary>
[MemoryDiagnoser]
public class BulletDrawBenchmark
{
    public const int Bullets = 10_000;

    private Runtime _rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_rt, var host) = StressScene.Start();
        GameScene.Build(_rt, [EnemyInstaller.Installer], null);
        Pooler.Instance.SetPools(StressCrowd.Pools((tag, min, max) => tag == "AlienBulletNormal" ? (0, Bullets) : (min, max)));
        host.Step();
        var bullets = EnemyBullets.Instance;
        var rng = new Engine.Rng(11);
        for (int i = 0; i < Bullets; i++)
            bullets.Spawn("AlienBulletNormal", new System.Numerics.Vector2(rng.Range(-2.7f, 2.7f), rng.Range(-4.8f, 4.8f)), rng.Range(-180f, 180f))!.StaticBullet(true);
        _rt.Renderer = new SortingBackend();
        _rt.Redraw();
    }

    [Benchmark(Description = "draw stage + sort, 10,000 alien bullets")]
    public int Draw()
    {
        _rt.Redraw();
        return _rt.WorldDraw.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    private sealed class SortingBackend : IRenderBackend
    {
        private long[] _keys = new long[1024];

        public void Render(Runtime runtime)
        {
            var commands = runtime.WorldDraw.Commands;
            if (_keys.Length < commands.Length) _keys = new long[commands.Length * 2];
            var keys = _keys.AsSpan(0, commands.Length);
            for (int i = 0; i < commands.Length; i++)
            {
                long layer = Math.Clamp(commands[i].SortLayer, short.MinValue, short.MaxValue) - short.MinValue;
                long order = Math.Clamp(commands[i].SortOrder, short.MinValue, short.MaxValue) - short.MinValue;
                keys[i] = (layer << 48) | (order << 32) | (uint)i;
            }
            keys.Sort();
        }
    }
}
