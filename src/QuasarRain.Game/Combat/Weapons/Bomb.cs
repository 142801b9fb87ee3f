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
        StartRoutine(Expand());
    }

    /// <summary>The damage of one hit: Lerp(8, 40) by the difficulty, times the ship's base damage and bomb factor.</summary>
    public static float Damage(float difficulty, float shipBaseDamage, float bombDamageMult)
        => DifficultyScale.FiveFold(BaseDamage, difficulty) * shipBaseDamage * bombDamageMult;

    private IEnumerator Expand()
    {
        var expansion = new Countdown(ExpansionSeconds);
        while (expansion.Remaining > 0)
        {
            expansion.Step(Time.FixedDeltaTime);
            float t = expansion.Fraction;
            _radius = MaxSize * t;
            Transform.LocalScale = new Vector2(_radius, _radius);
            if (_sr is not null) _sr.Color = Color.Lerp(_startColor, Color.Clear, t);
            RingHit(_radius);
            yield return WaitForPhysicsStep.Instance;
        }
        _enemiesHit.Clear();
        SceneObject.SetActive(false);
    }

    /// <summary>Hurts the enemies and destroys the bullets between a quarter and a half of <paramref name="size"/> from the centre.</summary>
    public void RingHit(float size)
    {
        var buffers = Runtime!.Statics<BombBuffer>();
        var buffer = buffers.Colliders;
        var center = Transform.Position;
        // Both found before either is hit: what a hit fires or frees is not in this ring.
        int count = Runtime!.Physics.OverlapCircle(center, size / 2f, _filter, buffer);
        var bullets = buffers.Bullets;
        bullets.Clear();
        (_bullets ??= GetService<EnemyBullets>())?.OverlapCircle(center, size / 2f, 1 << GameLayers.EnemyBullets, bullets);
        float inner = size / 4f;
        var ship = _spaceshipSystem?.MySpaceship ?? _spaceshipSystem?.SpaceshipUsing;
        float damage = Damage(_enemySpawner?.GameDifficulty ?? 0f, ship?.BaseDamage ?? 1f, ship?.BombDamageMult ?? 1f);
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
            if (enemy is not null && _enemiesHit.Add(enemy)) enemy.ReceiveDamage(damage);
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
