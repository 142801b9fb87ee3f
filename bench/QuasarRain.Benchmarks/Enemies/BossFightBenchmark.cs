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
    private Pool _bulletPool = null!;
    private QuasarixAvatar _avatar = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime(1).MakeCurrent();
        _rt.Log.Echo = false;
        _rt.Log.Enabled = false;
        _host = new HeadlessHost(_rt);
        GameScene.Build(_rt, [EnemyInstaller.Installer], null);
        _pooler = Pooler.Instance;
        _pooler.SetPools(BenchPools());
        _host.Step();
        _bulletPool = _pooler.GetPool("AlienBulletNormal")!;
        var spawner = EnemySpawner.Instance;
        spawner.WaveNumber = Stage * 10;
        spawner.WaveStage = Stage;
        spawner.GameDifficulty = 1f;
        _avatar = _pooler.SpawnFromPool(BossTemplates.Avatar, new Vector2(0, 8.25f), 0f)!.GetComponent<QuasarixAvatar>()!;
        _avatar.ScaleUp(3.25f);
        for (int i = 0; i < ShipBullets; i++)
        {
            var o = _rt.Scene.Create("ShipBullet", GameLayers.PlayerBullets);
            o.Transform.LocalPosition = new Vector2(-2.5f + 5f * (i % 30) / 30f, -5f + 10f * (i / 30) / 10f);
            o.AddComponent(new CircleCollider { Radius = 0.05f });
            o.AddComponent(new RisingShot());
        }
        // The entry and a few attacks: pools grown, waits cached, the loop in its stride.
        for (int i = 0; i < 3600; i++) Step();
    }

    private static List<Pool> BenchPools()
    {
        var list = PoolList.Load(TemplateRegistry.Current).Pools;
        var pools = new List<Pool>(list.Count);
        foreach (var p in list)
        {
            bool bullet = p.Tag.StartsWith("AlienBullet", StringComparison.Ordinal);
            int size = p.Tag == "AlienBulletNormal" ? 3600 : bullet ? 800 : p.MaxSize;
            pools.Add(new Pool(p.Tag, p.Template, bullet ? size / 2 : p.MinSize, size));
        }
        return pools;
    }

    [Benchmark(Description = "physics + update, the Avatar at full size, 300 ship bullets")]
    public void Step()
    {
        TopUp();
        _host.Step();
    }

    private void TopUp()
    {
        if (FieldBullets == 0) return;
        int active = 0;
        var list = _bulletPool.MyPool;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) active++;
        var rng = _rt.Random;
        for (int i = active; i < FieldBullets; i++)
            _pooler.SpawnFromPool("AlienBulletNormal", new Vector2(rng.Range(-2.7f, 2.7f), rng.Range(-4.5f, 4.9f)), rng.Range(-30f, 30f));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The fight must still be on: a boss that died in the warm-up would measure an empty field.
        if (!_avatar.SceneObject.ActiveInHierarchy || _avatar.IsDead) throw new InvalidOperationException("The Avatar left the fight during the benchmark.");
        _rt.Dispose();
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
