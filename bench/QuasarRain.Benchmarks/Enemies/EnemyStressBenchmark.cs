using QuasarRain.Desktop;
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
    private Pooler _pooler = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_rt, _host) = StressScene.Start();
        GameScene.Build(_rt, Installers, null);
        _pooler = Pooler.Instance;
        _pooler.SetPools(BenchPools());
        _host.Step();

        StressCrowd.PlaceAliens(_pooler, Aliens);
        StressCrowd.AddShipBullets(_rt, ShipBullets);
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

    private static List<Pool> BenchPools() => StressCrowd.Pools((tag, min, max) =>
    {
        bool bullet = StressCrowd.IsAlienBullet(tag);
        int size = tag == "AlienBulletNormal" ? AlienBullets + 600 : bullet ? 400 : max;
        return (bullet ? size : min, size);
    });

    [Benchmark(Description = "physics + update, 3,000 alien bullets, 60 aliens, 300 ship bullets")]
    public void Step()
    {
        TopUp();
        _host.Step();
    }

    private void TopUp() => StressCrowd.TopUp(_rt, AlienBullets);

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}
