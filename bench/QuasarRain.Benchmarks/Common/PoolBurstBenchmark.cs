using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Benchmarks.Common;

/// <summary>
/// A burst of 1,000 spawns from a pool that already has 3,000 instances live, then the release of the
/// same 1,000 (switching them off). The live ones were spawned earlier, so they stand before the free
/// ones in the pool's order, as in a long fight. "AlienBulletNormal" is the game's bullet (its colliders
/// register and unregister); "Plain" is an object with nothing on it, which leaves only the pool's cost.
/// No frame runs, so the bullet case's bytes are the renderer registry's slot list growing (it closes its
/// holes in the visibility stage of each frame); the pool's own bytes are the Plain case's.
/// </summary>
[MemoryDiagnoser]
public class PoolBurstBenchmark
{
    public const int Live = 3000;
    public const int Burst = 1000;

    private Runtime _rt = null!;
    private HeadlessHost _host = null!;
    private Pooler _pooler = null!;
    private readonly SceneObject[] _burst = new SceneObject[Burst];

    [Params("AlienBulletNormal", "Plain")]
    public string Tag { get; set; } = "Plain";

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime(1).MakeCurrent();
        _rt.Log.Echo = false;
        _rt.Log.Enabled = false;
        _host = new HeadlessHost(_rt);
        GameScene.Build(_rt, [EnemyInstaller.Installer], null);
        _pooler = Pooler.Instance;
        var bullet = TemplateRegistry.Current.Get("AlienBulletNormal")!;
        var plain = new Template("Plain", () => new SceneObject("Plain"));
        _pooler.SetPools([new Pool("AlienBulletNormal", bullet, Live + Burst, Live + Burst), new Pool("Plain", plain, Live + Burst, Live + Burst)]);
        _host.Step();
        var rng = new Rng(7);
        for (int i = 0; i < Live; i++)
            _pooler.SpawnFromPool(Tag, new Vector2(rng.Range(-2.7f, 2.7f), rng.Range(-4.5f, 4.9f)), rng.Range(-30f, 30f));
        // One burst and release so the free instances stand after the live ones.
        SpawnAndRelease();
    }

    [Benchmark(Description = "spawn 1,000 with 3,000 live, switch the 1,000 off, physics sync")]
    public void SpawnAndRelease()
    {
        for (int i = 0; i < Burst; i++)
            _burst[i] = _pooler.SpawnFromPool(Tag, new Vector2(0.001f * i, 0f), 0f)!;
        for (int i = 0; i < Burst; i++) _burst[i].SetActive(false);
        // The physics step does this every frame; without it the colliders registered by the burst
        // would pile up in the world's list of new colliders.
        _rt.Physics.SyncTransforms();
    }

    [Benchmark(Baseline = true, Description = "physics sync alone (subtract from the burst)")]
    public void SyncOnly() => _rt.Physics.SyncTransforms();

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}
