using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Enemies.Bosses.Incarnation;
using QuasarRain.Engine;

namespace QuasarRain.Benchmarks.Enemies;

/// <summary>
/// One frame (physics and update) of the Incarnation at full difficulty (abyssal, speed factor 1.5) with its
/// super hell kept going: a blast marked under the ship and a ring of stun bullets every 0.6 s, its own
/// skill loop running beside it, and its counter held up so the fight never ends.
/// </summary>
[MemoryDiagnoser]
public class SuperHellBenchmark
{
    private Runtime _rt = null!;
    private HeadlessHost _host = null!;
    private QuasarixIncarnation _boss = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        (_rt, _host) = StressScene.Start();
        GameScene.Build(_rt);
        _host.Step();
        var spawner = EnemySpawner.Instance;
        spawner.WaveNumber = 402;
        spawner.WaveStage = 40;
        spawner.GameDifficulty = 1f;
        _boss = Pooler.Instance.SpawnFromPool(BossTemplates.Incarnation, new Vector2(0, 8.25f), 0f)!.GetComponent<QuasarixIncarnation>()!;
        // Its entry, then a few hells so the pools have grown to what the attack needs.
        for (int i = 0; i < 1200; i++) Step();
    }

    [Benchmark(Description = "physics + update, Incarnation's super hell at full difficulty")]
    public void Step()
    {
        if (_frame++ % 360 == 0) _boss.SuperHellAttack();
        if (_boss.TimeCounter is { } c) c.TimeLeft = 60f;
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}
