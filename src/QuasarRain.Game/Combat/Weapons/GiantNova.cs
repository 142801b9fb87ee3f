using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;

namespace QuasarRain.Combat.Weapons;

/// <summary>
/// A star that flares up, burns for a second and collapses, shaking as it does: every tenth of a
/// second it hurts each enemy inside it and destroys the enemy bullets there. It stands still while
/// the game is paused.
/// </summary>
public sealed class GiantNova : Behaviour
{
    public const string TemplateName = "GiantNova";
    public const string Clip = "giant_nova";
    public const float BaseDamage = 3f;
    public const float DamageSeconds = 0.1f;
    public const float GrowSeconds = 0.5f;
    public const float HoldSeconds = 1f;
    public const float ShrinkSeconds = 0.5f;
    /// <summary>The share of the scale the star shakes by.</summary>
    public const float Jitter = 0.1f;
    /// <summary>The reach of the star at scale 1 (its sprite's radius).</summary>
    public const float BaseRadius = 0.25f;
    public static readonly Vector2 StartSize = new(0.1f, 0.1f);
    public static readonly Vector2 EndSize = new(6f, 6f);

    private ContactFilter _filter;
    private EnemySpawner? _enemySpawner;
    private EnemyBullets? _bullets;
    private Countdown _phase;
    private Countdown _damageClock;
    private int _phaseIndex;
    private Vector2 _size;

    /// <summary>The star's scale without its shake.</summary>
    public Vector2 Size => _size;

    /// <summary>One hit: 3 at difficulty 0 up to 15 at 1.</summary>
    public static float Damage(float difficulty) => DifficultyScale.FiveFold(BaseDamage, difficulty);

    /// <summary>A nova at <paramref name="position"/>; null when there is no template.</summary>
    public static GiantNova? Launch(Vector2 position)
    {
        if (!TemplateRegistry.Current.TryGet(TemplateName, out var template)) return null;
        return template.Instantiate(position).GetComponent<GiantNova>();
    }

    protected override void OnCreate()
    {
        _filter = ContactFilter.Layers(1u << GameLayers.Enemy, includeTriggers: true);
        _enemySpawner = GetService<EnemySpawner>();
    }

    protected override void OnFirstFrame()
    {
        _size = StartSize;
        Transform.LocalScale = _size;
        GetService<AudioManager>()?.PlaySound(Clip, 0.05f, false, 0.4f);
        _phaseIndex = 0;
        _phase.Start(GrowSeconds);
        _damageClock.Start(DamageSeconds);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (_damageClock.StepRepeating(dt)) Burn();
        bool next = _phase.Step(dt);
        float t = _phase.Fraction;
        _size = _phaseIndex switch
        {
            0 => StartSize + (EndSize - StartSize) * t,
            1 => EndSize,
            _ => EndSize + (StartSize - EndSize) * t,
        };
        float shake = Jitter * _size.X * (Runtime!.Random.Value < 0.5f ? -1f : 1f);
        Transform.LocalScale = _size + new Vector2(shake, shake);
        if (!next) return;
        _phaseIndex++;
        if (_phaseIndex == 1) _phase.Start(HoldSeconds);
        else if (_phaseIndex == 2) _phase.Start(ShrinkSeconds);
        else
        {
            _phase.Stop();
            SceneObject.Destroy();
        }
    }

    /// <summary>Hurts every enemy inside the star and destroys the bullets there.</summary>
    public void Burn()
    {
        var buffers = Runtime!.Statics<Buffer>();
        var buffer = buffers.Colliders;
        float radius = BaseRadius * Transform.LocalScale.X;
        // Both found before either is hit: what a hit fires or frees is not burnt this time.
        int count = Runtime!.Physics.OverlapCircle(Transform.Position, radius, _filter, buffer);
        var bullets = buffers.Bullets;
        bullets.Clear();
        (_bullets ??= GetService<EnemyBullets>())?.OverlapCircle(Transform.Position, radius, 1 << GameLayers.EnemyBullets, bullets);
        float damage = Damage(_enemySpawner?.GameDifficulty ?? 0f);
        for (int i = 0; i < count; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (c is null || !c.SceneObject.ActiveInHierarchy) continue;
            c.SceneObject.GetComponentInParent<Enemy>()?.ReceiveDamage(damage);
        }
        for (int i = 0; i < bullets.Count; i++) bullets[i].Death();
        bullets.Clear();
    }

    private sealed class Buffer
    {
        public readonly Collider[] Colliders = new Collider[256];
        public readonly List<AlienBullet> Bullets = new(256);
    }
}
