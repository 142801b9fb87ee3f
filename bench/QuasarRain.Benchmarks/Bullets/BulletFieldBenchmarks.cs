using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using QuasarRain.Engine;
using QuasarRain.Engine.Bullets;

namespace QuasarRain.Benchmarks.Bullets;

/// <summary>
/// One game-like step of the bullet field: 60 emitters firing rings, aimed, homing, accelerating and
/// splitting bullets to keep the population at its size, 300 ship shots rising through it, the ship at
/// the bottom. A step is the top-up, the motion pass, the events (leavers and splits released, pieces
/// spawned), the contacts against 301 circles turned into enters and exits (entered bullets released) and the draw.
/// Each measured iteration is one step, so the percentiles are per step.
/// </summary>
[Config(typeof(PerStepConfig))]
public class BulletFieldStepBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int Emitters = 60;
    private const int Shots = 300;

    private BulletField _field = null!;
    private Rng _rng = null!;
    private readonly Vector2[] _emitters = new Vector2[Emitters];
    private readonly BulletTarget[] _targets = new BulletTarget[Shots + 1];
    private readonly BulletContact[] _contacts = new BulletContact[8192];
    private readonly BulletSpawn[] _pieces = new BulletSpawn[8];
    private readonly DrawList _draw = new();
    private readonly BulletContactPairs _pairs = new(8192);
    private Vector2 _ship = new(0, -4f);
    private int _nextEmitter;
    private int _pieceCount;

    [Params(5_000, 10_000, 20_000)]
    public int Bullets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _rng = new Rng(7);
        _field = new BulletField(Bullets + 4_000, new Vector2(-3, -5.5f), new Vector2(3, 5.5f), 0.5f);
        var sprite = new Sprite("bullet", 0, new PixelRect(0, 0, 6, 6));
        for (byte k = 0; k < 4; k++) _field.SetSprite(k, sprite);
        for (int i = 0; i < Emitters; i++) _emitters[i] = new Vector2(-2.7f + 0.6f * (i % 10), 4.6f - 0.35f * (i / 10));
        for (int i = 0; i < Shots; i++)
            _targets[i + 1] = new BulletTarget(new Vector2(-2.8f + 5.6f * (i % 30) / 30f, -5f + i / 30), 0.05f, i + 1);
        // Fill the field in place, spread over the screen, then let it settle into its steady mix.
        while (_field.Count < Bullets) Fire(new Vector2(_rng.Range(-2.9f, 2.9f), _rng.Range(-5f, 5f)));
        for (int i = 0; i < 300; i++) Step();
    }

    [Benchmark(Description = "bullet field step")]
    public int Step()
    {
        var f = _field;
        while (f.Count < Bullets)
        {
            Fire(_emitters[_nextEmitter]);
            _nextEmitter = (_nextEmitter + 1) % Emitters;
        }
        _ship.X = 2f * MathF.Sin(f.Live[0].Age);
        f.Step(Dt, _ship);
        _pieceCount = 0;
        foreach (var e in f.Events)
        {
            if (e.Kind == BulletEventKind.Split) SplitInto(e);
            f.Release(e.Bullet);
        }
        for (int i = 0; i < _pieceCount; i++) f.Spawn(_pieces[i]);

        _targets[0] = new BulletTarget(_ship, 0.15f, 0);
        for (int i = 1; i < _targets.Length; i++)
        {
            var c = _targets[i].Center;
            c.Y = c.Y > 5.5f ? -5.5f : c.Y + 12f * Dt;
            _targets[i] = new BulletTarget(c, 0.05f, i);
        }
        int n = f.Collide(_targets, _contacts);
        _pairs.Update(_contacts.AsSpan(0, n), _targets);
        foreach (var pair in _pairs.Entered) f.Release(pair.Bullet);

        _draw.Clear();
        f.Draw(_draw);
        return n;
    }

    /// <summary>One shot of an emitter: mostly plain, some aimed, homing, accelerating or due to split.</summary>
    private void Fire(Vector2 at)
    {
        var rng = _rng;
        float a = rng.Range(-2.4f, 2.4f);
        var s = new BulletSpawn
        {
            Position = at,
            Direction = new Vector2(MathF.Sin(a), -MathF.Cos(a)),
            Speed = rng.Range(0.8f, 2.5f),
            Radius = 0.08f,
            Kind = (byte)rng.Range(0, 4),
            Color = new Color(1f, 0.4f, 0.3f),
        };
        float roll = rng.Value;
        if (roll < 0.1f) s.Direction = _ship - at;
        else if (roll < 0.15f) s.TurnRateDegrees = 90f;
        else if (roll < 0.25f) { s.Acceleration = 2f; s.SpeedLimit = 3f * s.Speed; }
        else if (roll < 0.27f) { s.SplitIn = 0.8f; s.SplitCount = 3; }
        else if (roll < 0.29f) s.Static = true;
        _field.Spawn(s);
    }

    private void SplitInto(in BulletEvent e)
    {
        float baseAngle = MathF.Atan2(e.Direction.X, -e.Direction.Y);
        for (int k = 0; k < e.SplitCount && _pieceCount < _pieces.Length; k++)
        {
            float a = baseAngle - 0.8f + 0.8f * k;
            _pieces[_pieceCount++] = new BulletSpawn
            {
                Position = e.Position,
                Direction = new Vector2(MathF.Sin(a), -MathF.Cos(a)),
                Speed = 1.5f,
                Radius = 0.06f,
                Kind = e.BulletKind,
            };
        }
    }
}

/// <summary>
/// A ring of 1,000 bullets spawned in one frame into a field of 3,000, and released again so every
/// invocation starts from the same state: the spawn and release are O(1) and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BulletBurstBenchmarks
{
    private BulletField _field = null!;
    private readonly BulletHandle[] _burst = new BulletHandle[1_000];

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Rng(3);
        _field = new BulletField(5_000, new Vector2(-3, -5.5f), new Vector2(3, 5.5f), 0.5f);
        for (int i = 0; i < 3_000; i++)
            _field.Spawn(new BulletSpawn { Position = new Vector2(rng.Range(-2.9f, 2.9f), rng.Range(-5f, 5f)), Speed = 1f });
    }

    [Benchmark(Description = "1,000-bullet ring into 3,000 live, then released")]
    public int Burst()
    {
        var f = _field;
        var at = new Vector2(0, 3);
        for (int i = 0; i < _burst.Length; i++)
        {
            float a = i * (MathF.Tau / 1_000f);
            _burst[i] = f.Spawn(new BulletSpawn { Position = at, Direction = new Vector2(MathF.Cos(a), MathF.Sin(a)), Speed = 2f, Kind = 1 });
        }
        for (int i = _burst.Length - 1; i >= 0; i--) f.Release(_burst[i]);
        return f.Count;
    }
}

/// <summary>One step per iteration, so mean, p50, p99 and max are per step (no outlier dropped); with the bytes allocated.</summary>
public sealed class PerStepConfig : ManualConfig
{
    public PerStepConfig()
    {
        AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(200).WithIterationCount(2_000)
            // Slow steps are the point of a p99: keep them.
            .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
        AddColumn(StatisticColumn.P50, new PercentileColumn(99), StatisticColumn.Max);
        AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
        WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }
}

/// <summary>A percentile of the per-iteration times (BenchmarkDotNet's own columns stop at p95 between p90 and p100).</summary>
public sealed class PercentileColumn(int percent) : IColumn
{
    public string Id => $"{nameof(PercentileColumn)}.P{percent}";
    public string ColumnName => $"P{percent}";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    // Written in milliseconds itself, so the summary's unit does not rescale it.
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"{percent}th percentile of the measured iterations";
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        if (stats is null) return "NA";
        double ns = stats.Percentiles.Percentile(percent);
        return (ns / 1e6).ToString("0.0000 'ms'", style.CultureInfo);
    }
}
