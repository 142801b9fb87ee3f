using QuasarRain.Desktop;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Enemies.Bosses.Invader;
using QuasarRain.Enemies.Bosses.Madness;
using QuasarRain.Enemies.Bosses.Nightmare;
using QuasarRain.Enemies.Bosses.Thoughness;
using QuasarRain.Engine;

namespace QuasarRain.Benchmarks.Enemies;

/// <summary>
/// One frame (physics and update) of a boss at its heaviest, under 300 rising ship bullets on a late
/// stage: the Invader at its last colour (hell novas and rings at full attack speed), the Thoughness
/// buffed at least twice (novas of three and more), the Madness at its top speed, the Nightmare's super form.
/// The warm-up runs the fight until the boss is in that state, then keeps it going.
/// </summary>
[MemoryDiagnoser]
public class BossAttacksBenchmark
{
    public const int ShipBullets = 300;
    public const int Stage = 40;

    [Params(BossTemplates.Invader, BossTemplates.Thoughness, BossTemplates.Madness, BossTemplates.Nightmare)]
    public string Tag { get; set; } = BossTemplates.Invader;

    private Runtime _rt = null!;
    private HeadlessHost _host = null!;
    private Boss _boss = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_rt, _host) = StressScene.Start();
        GameScene.Build(_rt, [EnemyInstaller.Installer], null);
        var pooler = Pooler.Instance;
        pooler.SetPools(BenchPools());
        _host.Step();
        var spawner = EnemySpawner.Instance;
        spawner.WaveNumber = Stage * 10;
        spawner.WaveStage = Stage;
        spawner.GameDifficulty = 1f;
        _boss = pooler.SpawnFromPool(Tag, new Vector2(0, 8.25f), 0f)!.GetComponent<Boss>()!;
        StressCrowd.AddShipBullets(_rt, ShipBullets);
        // The fight until the heavy state, then a minute more: pools grown, waits cached, the loop in its stride.
        for (int i = 0; i < 60 * 600 && !InHeavyState(); i++) _host.Step();
        if (!InHeavyState()) throw new InvalidOperationException($"{Tag} never reached its heaviest state.");
        for (int i = 0; i < 3600; i++) _host.Step();
    }

    private static List<Pool> BenchPools() => StressCrowd.Pools((_, min, max) => (min, max));

    private bool InHeavyState()
    {
        switch (_boss)
        {
            case QuasarixInvader invader:
                return invader.CurrentPhase == EnemySpawner.Instance.Services.Colors.GameColors.Count - 1;
            case QuasarixThoughness brute:
                return brute.BuffAmount >= 2;
            case QuasarixMadness dancer:
                return dancer.Speed >= dancer.SpeedLimit;
            case QuasarixNightmare reaper:
                if (reaper.Form == QuasarixNightmare.BossForm.Base && !reaper.IsFakeDead && reaper.IsOnScreen)
                    reaper.ReceiveDamage(reaper.MaxHp * 10);
                return reaper.Form == QuasarixNightmare.BossForm.Super && !reaper.IsFakeDead;
            default:
                return true;
        }
    }

    [Benchmark(Description = "physics + update, a boss at its heaviest, 300 ship bullets")]
    public void Step() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (!_boss.SceneObject.ActiveInHierarchy || _boss.IsDead) throw new InvalidOperationException($"{Tag} left the fight during the benchmark.");
        _rt.Dispose();
    }
}
