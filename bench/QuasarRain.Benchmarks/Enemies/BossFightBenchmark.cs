using QuasarRain.Desktop;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Enemies.Bosses.Avatar;
using QuasarRain.Engine;

namespace QuasarRain.Benchmarks.Enemies;

/// <summary>
/// One frame (physics and update) of the golden boss at its full size on a late stage, running its own
/// attack loop (gold rain and spin included) under 300 rising ship bullets, with and without a field of
/// 3,000 other alien bullets kept topped up.
/// </summary>
[MemoryDiagnoser]
public class BossFightBenchmark
{
    public const int ShipBullets = 300;
    /// <summary>A late stage: far past the red one, so the speed factor is 1.5 and everything is tougher.</summary>
    public const int Stage = 40;

    [Params(0, 3000)]
    public int FieldBullets { get; set; }

    private Runtime _rt = null!;
    private HeadlessHost _host = null!;
    private Pooler _pooler = null!;
    private QuasarixAvatar _avatar = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_rt, _host) = StressScene.Start();
        GameScene.Build(_rt, [EnemyInstaller.Installer], null);
        _pooler = Pooler.Instance;
        _pooler.SetPools(BenchPools());
        _host.Step();
        var spawner = EnemySpawner.Instance;
        spawner.WaveNumber = Stage * 10;
        spawner.WaveStage = Stage;
        spawner.GameDifficulty = 1f;
        _avatar = _pooler.SpawnFromPool(BossTemplates.Avatar, new Vector2(0, 8.25f), 0f)!.GetComponent<QuasarixAvatar>()!;
        _avatar.ScaleUp(3.25f);
        StressCrowd.AddShipBullets(_rt, ShipBullets);
        // The entry and a few attacks: pools grown, waits cached, the loop in its stride.
        for (int i = 0; i < 3600; i++) Step();
    }

    private static List<Pool> BenchPools() => StressCrowd.Pools((tag, min, max) =>
    {
        bool bullet = StressCrowd.IsAlienBullet(tag);
        int size = tag == "AlienBulletNormal" ? 3600 : bullet ? 800 : max;
        return (bullet ? size / 2 : min, size);
    });

    [Benchmark(Description = "physics + update, the Avatar at full size, 300 ship bullets")]
    public void Step()
    {
        TopUp();
        _host.Step();
    }

    private void TopUp()
    {
        if (FieldBullets > 0) StressCrowd.TopUp(_rt, FieldBullets);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The fight must still be on: a boss that died in the warm-up would measure an empty field.
        if (!_avatar.SceneObject.ActiveInHierarchy || _avatar.IsDead) throw new InvalidOperationException("The Avatar left the fight during the benchmark.");
        _rt.Dispose();
    }
}
