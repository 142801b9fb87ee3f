using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Weapons;

/// <summary>
/// A wall of the retro-style skill, low on the field: it turns in as it appears, takes the enemy
/// bullets and rocks that hit it (each hit flashes it white and leaves it untouchable for a quarter
/// second) and breaks when its health is gone, sinking back out as it came.
/// </summary>
public sealed class RetroBarrier : Behaviour, ITakeDamage, IDie
{
    public const string TemplateName = "RetroBarrier";
    public const float BaseHp = 10f;
    public const float MaxHpAtHardest = 25f;
    public const float HitSeconds = 0.25f;
    public const float AppearSeconds = 1f;
    public const float VanishSeconds = 1f;
    /// <summary>The four places of one launch.</summary>
    public static readonly Vector2[] Row = [new(-2.1f, -2f), new(-0.7f, -2f), new(0.7f, -2f), new(2.1f, -2f)];

    private SpriteRenderer? _sr;
    private Collider? _collider;
    private Color _coreColor = Color.White;
    private Countdown _hit;
    private Countdown _appear;
    private Countdown _vanish;
    private bool _invincibility;
    private bool _isDying;
    private float _hp;

    public float Hp => _hp;
    public bool IsInvincible => _invincibility;
    public bool IsDying => _isDying;

    /// <summary>The health of a new barrier: 10 at difficulty 0 up to 25 at 1, fixed once it stands.</summary>
    public static float StartHp(float difficulty) => DifficultyScale.Lerp(BaseHp, MaxHpAtHardest, difficulty);

    /// <summary>A barrier at <paramref name="position"/>; null when there is no template.</summary>
    public static RetroBarrier? Raise(Vector2 position)
    {
        if (!TemplateRegistry.Current.TryGet(TemplateName, out var template)) return null;
        return template.Instantiate(position).GetComponent<RetroBarrier>();
    }

    /// <summary>The four barriers of one launch, left to right, into <paramref name="into"/>.</summary>
    public static void RaiseRow(List<RetroBarrier> into)
    {
        foreach (var at in Row)
            if (Raise(at) is { } barrier) into.Add(barrier);
    }

    protected override void OnCreate()
    {
        _sr = GetComponent<SpriteRenderer>();
        _collider = GetComponent<Collider>();
        _hp = StartHp(GetService<EnemySpawner>()?.GameDifficulty ?? 0f);
    }

    protected override void OnFirstFrame()
    {
        _coreColor = GetService<SpaceshipSystem>()?.MySpaceship?.CoreColor ?? Color.White;
        Tint(_coreColor);
        _appear.Start(AppearSeconds);
        Pose(0f);
    }

    public void ReceiveDamage(float damage)
    {
        if (_invincibility || _isDying) return;
        _hp -= damage;
        if (_hp <= 0f)
        {
            Death();
            return;
        }
        _invincibility = true;
        Tint(Color.White);
        _hit.Start(HitSeconds);
    }

    public void Death()
    {
        if (_isDying) return;
        _isDying = true;
        _invincibility = false;
        _hit.Stop();
        _appear.Stop();
        if (_collider is not null) _collider.Enabled = false;
        _vanish.Start(VanishSeconds);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_appear.IsRunning)
        {
            bool done = _appear.Step(dt);
            Pose(_appear.Fraction);
            if (done) _appear.Stop();
        }
        if (_hit.IsRunning && _hit.Step(dt))
        {
            _hit.Stop();
            Tint(_coreColor);
            _invincibility = false;
        }
        if (!_vanish.IsRunning) return;
        bool gone = _vanish.Step(dt);
        float t = _vanish.Fraction;
        Tint(Color.Lerp(_coreColor, new Color(0f, _coreColor.G, 0f, 0f), t));
        float size = 1f + 2f * t;
        Transform.LocalScale = new Vector2(size, size);
        if (gone) SceneObject.Destroy();
    }

    /// <summary>Turning in: from three times the size and a quarter turn to its place.</summary>
    private void Pose(float t)
    {
        float size = 3f - 2f * t;
        Transform.LocalScale = new Vector2(size, size);
        Transform.LocalRotation = 90f * (1f - t);
    }

    private void Tint(Color c)
    {
        if (_sr is not null) _sr.Color = c;
    }
}
