using QuasarRain.Audio;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Enemies;

namespace QuasarRain.Combat.Companions;

/// <summary>
/// What the companions with health share: a health value and its bar, a hit point lost to every enemy
/// body that touches it, enemy bullets and rocks hurting it as any damageable target, a recovery window
/// after each hit in which it takes nothing, and a death in a burst of sparks.
/// </summary>
public abstract class Companion : Behaviour, ITakeDamage, IDie
{
    public const string ExplosionTag = "EnemyDeath";
    public const string ExplosionClip = "drone_explosion";
    /// <summary>The damage of an enemy body touching the companion.</summary>
    public const float ContactDamage = 1f;

    private Countdown _recovery;
    private bool _dead;
    private float _hp;

    /// <summary>The sprites that blink while the companion recovers.</summary>
    public SpriteRenderer[] Blinking { get; init; } = [];
    public CompanionHealthBar? HealthBar { get; init; }

    /// <summary>Raised once, as the companion dies, with the companion.</summary>
    public event Action<Companion>? OnDeath;

    public abstract float MaxHp { get; }

    public float Hp
    {
        get => _hp;
        protected set
        {
            _hp = value;
            OnHpChanged();
        }
    }

    public bool IsInvincible => _recovery.IsRunning;
    public bool IsDead => _dead;

    /// <summary>How long the companion takes nothing after a hit.</summary>
    protected virtual float RecoverySeconds => 2f;

    /// <summary>The colour of the health bar's fill.</summary>
    protected virtual Color BarColor => Color.Red;

    protected virtual Color ExplosionColor => Color.White;

    protected override void OnCreate() => _hp = MaxHp;

    /// <summary>A hit the companion shrugs off before the recovery window is asked.</summary>
    protected virtual bool Ignores(float damage) => false;

    protected virtual void OnHpChanged() { }

    public void ReceiveDamage(float damage)
    {
        if (_dead || IsInvincible || Ignores(damage)) return;
        Hp -= damage;
        HealthBar?.Show(MaxHp > 0f ? Hp / MaxHp : 0f, BarColor);
        if (Hp <= 0f)
        {
            Death();
            return;
        }
        _recovery.Start(RecoverySeconds);
    }

    protected override void OnFrame()
    {
        if (!_recovery.IsRunning) return;
        bool done = _recovery.Step(Time.DeltaTime);
        Blink(_recovery.Fraction);
        if (done) _recovery.Stop();
    }

    /// <summary>From opaque to faint and back over the window.</summary>
    private void Blink(float fraction)
    {
        float a = 1f - 0.8f * (1f - MathF.Abs(2f * fraction - 1f));
        for (int i = 0; i < Blinking.Length; i++)
            Blinking[i].Color = Blinking[i].Color with { A = a };
    }

    // An enemy body resting on the companion costs one hit point per recovery window.
    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnTriggerStay(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (other.SceneObject.GetComponent<Enemy>() is not null) ReceiveDamage(ContactDamage);
    }

    public void Death()
    {
        if (_dead) return;
        _dead = true;
        var pooler = GetService<Pooler>();
        // The burst is the enemies' pooled one: only its colour is ours, which every user sets again.
        var effect = pooler?.SpawnFromPool(ExplosionTag, Transform.Position, 0f, System.Numerics.Vector2.One);
        if (effect?.GetComponentInChildren<ParticleSystem>() is { } ps) ps.StartColor = ExplosionColor;
        GetService<AudioManager>()?.PlaySound(ExplosionClip, 0.02f, false, 0.4f);
        OnDying();
        SceneObject.Destroy();
        OnDeath?.Invoke(this);
    }

    /// <summary>What a kind does as it dies, before its object goes.</summary>
    protected virtual void OnDying() { }
}
