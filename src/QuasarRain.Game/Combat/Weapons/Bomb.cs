using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Weapons;

/// <summary>
/// The radiant bomb of the base skill and the revival: a ring that grows from the ship for 0.75 s,
/// hurting each enemy once as it passes and destroying the enemy bullets it sweeps over.
/// </summary>
public sealed class Bomb : Behaviour, IPooledObject
{
    public const float ExpansionSeconds = 0.75f;
    public const float MaxSize = 40f;
    public const float BaseDamage = 8f;
    public const int BufferCapacity = 256;

    private readonly HashSet<Enemy> _enemiesHit = new(100);
    private ContactFilter _filter;
    private Effects.PixelRing? _sr;
    private EnemySpawner? _enemySpawner;
    private SpaceshipSystem? _spaceshipSystem;
    private EnemyBullets? _bullets;
    private Color _startColor = Color.White;
    private float _radius;

    /// <summary>The ring's size now (its outer edge is half of it from the centre).</summary>
    public float Radius => _radius;

    protected override void OnCreate()
    {
        _filter = ContactFilter.Layers(1u << GameLayers.Enemy, includeTriggers: true);
        _sr = GetComponent<Effects.PixelRing>();
    }

    public void OnPoolSpawn()
    {
        _enemySpawner = GetService<EnemySpawner>();
        _spaceshipSystem = GetService<SpaceshipSystem>();
        StopAllRoutines();
        _enemiesHit.Clear();
        var ship = _spaceshipSystem?.MySpaceship ?? _spaceshipSystem?.SpaceshipUsing;
        _startColor = ship?.SkillColor ?? Color.White;
        if (_sr is not null) _sr.Color = _startColor;
        _radius = 0f;
        Transform.LocalScale = Vector2.Zero;
        RestartRoutine(_expand.Begin());
    }

    private readonly ExpandRun _expand;

    // Made with the pooled bomb: a launch builds no routine.
    public Bomb()
    {
        _expand = new ExpandRun(this);
        ReserveRoutines(1);
    }

    /// <summary>The damage of one hit: Lerp(8, 40) by the difficulty, times the ship's base damage and bomb factor.</summary>
    public static float Damage(float difficulty, float shipBaseDamage, float bombDamageMult)
        => DifficultyScale.FiveFold(BaseDamage, difficulty) * shipBaseDamage * bombDamageMult;

    /// <summary>The ring grows over the field step by physics step, then the bomb is done. A reused object rather than an iterator per bomb.</summary>
    private sealed class ExpandRun(Bomb bomb) : IEnumerator
    {
        private Countdown _expansion;
        private bool _fresh;

        public object? Current => WaitForPhysicsStep.Instance;

        public ExpandRun Begin()
        {
            _fresh = true;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var b = bomb;
            if (_fresh)
            {
                _fresh = false;
                _expansion = new Countdown(ExpansionSeconds);
            }
            if (_expansion.Remaining > 0)
            {
                _expansion.Step(Time.FixedDeltaTime);
                float t = _expansion.Fraction;
                b._radius = MaxSize * t;
                b.Transform.LocalScale = new Vector2(b._radius, b._radius);
                if (b._sr is not null) b._sr.Color = Color.Lerp(b._startColor, Color.Clear, t);
                b.RingHit(b._radius);
                return true;
            }
            b._enemiesHit.Clear();
            b.SceneObject.SetActive(false);
            return false;
        }
    }

    /// <summary>Hurts the enemies and destroys the bullets between a quarter and a half of <paramref name="size"/> from the centre.</summary>
    public void RingHit(float size)
    {
        var ship = _spaceshipSystem?.MySpaceship ?? _spaceshipSystem?.SpaceshipUsing;
        float damage = Damage(_enemySpawner?.GameDifficulty ?? 0f, ship?.BaseDamage ?? 1f, ship?.BombDamageMult ?? 1f);
        StrikeRing(Runtime!, Transform.Position, size, _filter, _enemiesHit, damage, _bullets ??= GetService<EnemyBullets>());
    }

    /// <summary>
    /// One ring of a blast wave (the bomb's, the Artemis ally's): every enemy between a quarter and a half
    /// of <paramref name="size"/> from <paramref name="center"/> not in <paramref name="hit"/> yet takes
    /// <paramref name="damage"/>, and every alien bullet there dies.
    /// </summary>
    internal static void StrikeRing(Runtime runtime, Vector2 center, float size, ContactFilter filter, HashSet<Enemy> hit, float damage, EnemyBullets? enemyBullets)
    {
        var buffers = runtime.Statics<BombBuffer>();
        var buffer = buffers.Colliders;
        // Both found before either is hit: what a hit fires or frees is not in this ring.
        int count = runtime.Physics.OverlapCircle(center, size / 2f, filter, buffer);
        var bullets = buffers.Bullets;
        bullets.Clear();
        enemyBullets?.OverlapCircle(center, size / 2f, 1 << GameLayers.EnemyBullets, bullets);
        float inner = size / 4f;
        for (int i = 0; i < count; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (c is null || !c.SceneObject.ActiveInHierarchy) continue;
            // Outside the inner circle: the wave front is a ring. Compared by squared distance, which is
            // the same test as the per-axis one without its rounding misses on the axes.
            var d = c.Bounds.Center - center;
            if (d.LengthSquared() < inner * inner) continue;
            var enemy = c.SceneObject.GetComponentInParent<Enemy>();
            if (enemy is not null && hit.Add(enemy)) enemy.ReceiveDamage(damage);
        }
        for (int i = 0; i < bullets.Count; i++)
        {
            var b = bullets[i];
            if (b.IsAlive && (b.Position - center).LengthSquared() >= inner * inner) b.Death();
        }
        bullets.Clear();
    }

    /// <summary>The colliders of one ring hit, shared by every bomb of the runtime.</summary>
    private sealed class BombBuffer
    {
        public readonly Collider[] Colliders = new Collider[BufferCapacity];
        public readonly List<AlienBullet> Bullets = new(BufferCapacity);
    }
}
