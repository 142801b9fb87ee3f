/*
 * Measures engine work with BenchmarkDotNet: stepping a crowded physics field, querying a still
 * one, and resuming many routines in one frame. Each benchmark class builds a fixed-seed runtime
 * in its global setup and disposes it in cleanup. The physics and query classes fill theirs
 * through Field.Populate, which sets the collision masks and then adds the objects; the routine
 * class adds its own tickers instead. The stepping benchmarks keep advancing the same scene, so
 * every call continues from where the last one ended, while the query benchmarks never step
 * theirs.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuasarRain.Engine;

namespace QuasarRain.Benchmarks;

/// <summary>A busy match in numbers: the bullets, the player's shots and the enemies all move every step.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private Runtime _runtime = null!;

    /// <summary>
    /// Populate adds 501 other objects (300 shots, 200 enemies, one player), so the two scenes hold
    /// 5,501 and 10,501.
    /// </summary>
    [Params(5_000, 10_000)]
    public int EnemyBullets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(seed: 7).MakeCurrent();
        _runtime.Log.Echo = false;
        // Equal to the delta passed to Step, which is what keeps one frame at one physics step;
        // change both together.
        _runtime.Time.FixedDeltaTime = 0.02f;
        Field.Populate(_runtime, EnemyBullets, playerBullets: 300, enemies: 200);
        // Runs 0.6 simulated seconds before measuring, so the field is already in motion and its
        // first contacts are made.
        for (int i = 0; i < 30; i++) _runtime.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>One frame with exactly one physics step: movement hooks, broad phase, contacts.</summary>
    [Benchmark]
    public void PhysicsAndUpdateStep() => _runtime.Step(0.02f);
}

/// <summary>The queries a busy frame makes against a full field.</summary>
[MemoryDiagnoser]
public class QueryBenchmarks
{
    private Runtime _runtime = null!;
    /// <summary>
    /// Reused by every overlap so the queries bring no array of their own into the memory figures;
    /// the hits written here are never read, only their counts.
    /// </summary>
    private readonly Collider[] _buffer = new Collider[64];
    /// <summary>
    /// Indices 0 to 999 are overlap centres and 1,000 to 1,199 are ray origins, so the length set
    /// in Setup must cover the loops of both benchmarks.
    /// </summary>
    private Vector2[] _points = null!;
    private int _hits;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(seed: 3).MakeCurrent();
        _runtime.Log.Echo = false;
        Field.Populate(_runtime, 4_500, playerBullets: 300, enemies: 200);
        // No step runs in this setup, so the positions given to the objects are passed to physics
        // explicitly before the first query.
        _runtime.Physics.SyncTransforms();
        // A generator apart from the runtime's, so the query points stay the same when the field
        // draws more or fewer numbers.
        var rng = new Rng(11);
        _points = new Vector2[1_200];
        for (int i = 0; i < _points.Length; i++) _points[i] = new Vector2(rng.Range(-2.8f, 2.8f), rng.Range(-5f, 5f));
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>
    /// 1,000 overlaps and 200 ray casts against 5,000 colliders as the game makes them: target searches
    /// on the enemy and player layers (radius 0.5), bullet-clearing checks on enemy bullets (radius 0.15),
    /// rays looking for enemies.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int OverlapsAndRaycasts()
    {
        var physics = _runtime.Physics;
        var targets = ContactFilter.Layers((1u << Field.Enemy) | (1u << Field.Player));
        var bullets = ContactFilter.Layers(1u << Field.EnemyBullets);
        var enemies = ContactFilter.Layers(1u << Field.Enemy);
        int n = 0;
        for (int i = 0; i < 500; i++) n += physics.OverlapCircle(_points[i], 0.5f, targets, _buffer);
        for (int i = 500; i < 1_000; i++) n += physics.OverlapCircle(_points[i], 0.15f, bullets, _buffer);
        for (int i = 1_000; i < 1_200; i++)
            if (physics.Raycast(_points[i], Vector2.UnitY, 10f, enemies)) n++;
        // The total is stored and returned so that the query results count as used and the work
        // cannot be optimised away.
        _hits = n;
        return _hits;
    }

    /// <summary>The worst case: 1,000 radius-0.3 overlaps on every layer (about 37 colliders each) and the same rays.</summary>
    [Benchmark]
    public int DenseOverlapsAndRaycasts()
    {
        var physics = _runtime.Physics;
        var enemies = ContactFilter.Layers(1u << Field.Enemy);
        int n = 0;
        for (int i = 0; i < 1_000; i++) n += physics.OverlapCircle(_points[i], 0.3f, ContactFilter.All, _buffer);
        for (int i = 1_000; i < 1_200; i++)
            if (physics.Raycast(_points[i], Vector2.UnitY, 10f, enemies)) n++;
        _hits = n;
        return _hits;
    }
}

/// <summary>Many timed routines resumed in one frame.</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(seed: 5).MakeCurrent();
        _runtime.Log.Echo = false;
        _runtime.Time.FixedDeltaTime = 0;
        for (int i = 0; i < 10_000; i++)
        {
            var o = new SceneObject("Ticker" + i);
            o.AddComponent<Ticker>();
            _runtime.Scene.Add(o);
        }
        _runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>10,000 routines each resumed once (half every frame, half on a shared short wait).</summary>
    [Benchmark]
    public void TenThousandRoutinesOneFrame() => _runtime.Step(1f / 60f);

    private sealed class Ticker : Behaviour
    {
        private static readonly WaitForSeconds Short = new(0.001f);
        private int _ticks;

        protected override void OnCreate() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                _ticks++;
                // Odd counts wait on Short and even ones yield null: 1 waits, 2 yields null, 3
                // waits. The wait is far shorter than the 1/60 s frame.
                yield return (_ticks & 1) == 0 ? null : Short;
            }
        }
    }
}

/// <summary>Builds a play field of moving bullets and enemies on the game's layers.</summary>
internal static class Field
{
    public const int Player = 8, PlayerBullets = 9, Enemy = 10, EnemyBullets = 11;

    /// <summary>
    /// Positions and velocities come from the runtime's seeded generator, so reordering the loops
    /// or the draws changes the field and makes results incomparable with earlier ones.
    /// </summary>
    public static void Populate(Runtime runtime, int enemyBullets, int playerBullets, int enemies)
    {
        var layers = runtime.Physics.Layers;
        // The masks are kept symmetric: whenever one layer lists another, that one lists it back.
        // Bullets therefore never meet bullets, and enemies never meet each other.
        layers.SetCollisionMask(0, 0);
        layers.SetCollisionMask(Player, (1u << EnemyBullets) | (1u << Enemy));
        layers.SetCollisionMask(PlayerBullets, 1u << Enemy);
        layers.SetCollisionMask(Enemy, (1u << PlayerBullets) | (1u << Player));
        layers.SetCollisionMask(EnemyBullets, 1u << Player);
        var rng = runtime.Random;

        var player = new SceneObject("Player", Player);
        player.Transform.LocalPosition = new Vector2(0, -3.5f);
        player.AddComponent(new PolygonCollider()).SetPoints([new(-0.3f, -0.25f), new(0.3f, -0.25f), new(0f, 0.35f)]);
        player.AddComponent<Target>();
        runtime.Scene.Add(player);

        for (int i = 0; i < enemyBullets; i++)
            Add(runtime, "EnemyBullet", EnemyBullets, new CircleCollider { Radius = 0.06f },
                new Vector2(rng.Range(-2.8f, 2.8f), rng.Range(-5f, 5f)), new Vector2(rng.Range(-1f, 1f), rng.Range(-3f, -1f)));
        for (int i = 0; i < playerBullets; i++)
            Add(runtime, "PlayerBullet", PlayerBullets, new BoxCollider { Size = new Vector2(0.08f, 0.25f) },
                new Vector2(rng.Range(-2.8f, 2.8f), rng.Range(-5f, 5f)), new Vector2(0, 8f));
        for (int i = 0; i < enemies; i++)
            Add(runtime, "Enemy", Enemy, new BoxCollider { Size = new Vector2(0.5f, 0.4f) },
                new Vector2(rng.Range(-2.5f, 2.5f), rng.Range(0f, 4.5f)), new Vector2(rng.Range(-1f, 1f), 0));
    }

    /// <summary>
    /// Takes ownership of the collider, so callers pass a new one each time; the object is complete
    /// before it joins the scene.
    /// </summary>
    private static void Add(Runtime runtime, string name, int layer, Collider collider, Vector2 position, Vector2 velocity)
    {
        var o = new SceneObject(name, layer);
        o.Transform.LocalPosition = position;
        o.AddComponent(collider);
        o.AddComponent(new Mover { Velocity = velocity });
        runtime.Scene.Add(o);
    }

    /// <summary>Moves every physics step and wraps at the field's edges; counts what it touches.</summary>
    private sealed class Mover : Behaviour
    {
        public Vector2 Velocity;
        public int Touches;

        protected override void OnPhysicsStep()
        {
            var p = Transform.LocalPosition + Velocity * Time.DeltaTime;
            // Wrapping shifts by the full field size and so keeps the overshoot: y = -5.02 becomes
            // 4.98. One shift is enough because a step is short, 0.16 units for the fastest mover
            // at 0.02 s.
            if (p.X < -2.8f) p.X += 5.6f;
            else if (p.X > 2.8f) p.X -= 5.6f;
            if (p.Y < -5f) p.Y += 10f;
            else if (p.Y > 5f) p.Y -= 10f;
            Transform.LocalPosition = p;
        }

        protected override void OnTriggerEnter(Collider other) => Touches++;
    }

    /// <summary>
    /// Exits are subtracted, so Hits is the number of current contacts, whereas Mover.Touches only
    /// grows.
    /// </summary>
    private sealed class Target : Behaviour
    {
        public int Hits;

        protected override void OnTriggerEnter(Collider other) => Hits++;

        protected override void OnTriggerExit(Collider other) => Hits--;
    }
}
