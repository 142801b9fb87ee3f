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
    private Pool _bulletPool = null!;
    private Pooler _pooler = null!;

    [Params(5_000, 10_000, 20_000)]
    public int Bullets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (_rt, _host) = StressScene.Start();
        GameScene.Build(_rt, [EnemyInstaller.Installer], null);
        _pooler = Pooler.Instance;
        _pooler.SetPools(StressScene.Pools((tag, min, max) =>
        {
            bool bullet = StressScene.IsAlienBullet(tag);
            int size = tag == "AlienBulletNormal" ? Bullets + 600 : bullet ? 400 : max;
            return (bullet ? size : min, size);
        }));
        _host.Step();
        _bulletPool = _pooler.GetPool("AlienBulletNormal")!;
        StressScene.PlaceAliens(_pooler, Aliens);
        StressScene.AddShipBullets(_rt, ShipBullets);
        for (int i = 0; i < 300; i++) Step();
    }

    [Benchmark(Description = "game step, alien bullets, 60 aliens, 300 ship shots")]
    public void Step()
    {
        StressScene.TopUp(_rt, _pooler, _bulletPool, Bullets);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}
