using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// A health bar above an enemy: a dim container and a fill in the enemy's colour. It lives at the scene
/// root while the enemy is alive so it does not turn with it.
/// </summary>
public sealed class EnemyHealthBar : Behaviour
{
    public SceneObject? worldCanvas;
    public SpriteRenderer? container;
    public SpriteRenderer? value;
    /// <summary>The bar's size in world units (its sprites are one pixel, scaled up).</summary>
    public Vector2 barSize = new(0.6f, 0.06f);
    private Enemy? _target;
    private Vector2 _localPosition;
    private Vector2 _localScale;
    private Vector2 _targetScale;
    private bool _hide = true;

    protected override void OnCreate()
    {
        _target = GetComponent<Enemy>();
        if (_target is null || worldCanvas is null) return;
        _localPosition = worldCanvas.Transform.LocalPosition;
        _localScale = worldCanvas.Transform.LocalScale;
        _targetScale = Transform.LocalScale;
        _target.OnSpawn.Add(Show);
        _target.OnHpChanged += Fill;
        _target.OnDeath += Hide;
    }

    private void Show()
    {
        if (worldCanvas is null) return;
        _hide = false;
        worldCanvas.SetParent(null);
        worldCanvas.SetActive(true);
        worldCanvas.Transform.LocalRotation = 0;
        Fill();
    }

    private void Fill()
    {
        if (_target is null || value is null) return;
        float f = _target.MaxHp > 0 ? Math.Clamp(_target.Hp / _target.MaxHp, 0f, 1f) : 0f;
        value.Transform.LocalScale = new Vector2(barSize.X * f, barSize.Y) * Sprite.DefaultPixelsPerUnit;
        value.Transform.LocalPosition = new Vector2(-barSize.X * (1f - f) * 0.5f, 0);
    }

    protected override void OnAfterFrame()
    {
        if (_hide || _target is null || worldCanvas is null || value is null || container is null) return;
        // Parked back under a switched-off enemy, the bar goes with it.
        if (!_target.SceneObject.ActiveInHierarchy) { Hide(); return; }
        var color = _target.mainSR?.Color ?? Color.White;
        value.Color = color;
        container.Color = color with { A = 0.4f };
        var main = _target.mainSR?.Transform.LocalScale ?? Vector2.One;
        var m = (_targetScale + main) * 0.5f;
        worldCanvas.Transform.LocalPosition = _target.Tr.Position + _localPosition * m;
        worldCanvas.Transform.LocalScale = _localScale * m;
    }

    private void Hide()
    {
        _hide = true;
        if (value is not null) value.Color = Color.Clear;
        if (container is not null) container.Color = Color.Clear;
        if (worldCanvas is not null && !SceneObject.IsDestroyed) worldCanvas.SetParent(SceneObject);
    }

    protected override void OnDeactivate()
    {
        if (!_hide) Hide();
    }

    protected override void OnDestroyed()
    {
        if (_target is null) return;
        _target.OnSpawn.Remove(Show);
        _target.OnHpChanged -= Fill;
        _target.OnDeath -= Hide;
    }
}

/// <summary>A time limit shown under an enemy; when it runs out the enemy dies.</summary>
public sealed class EnemyTimeCounter : Behaviour
{
    public Enemy? target;
    public TextRenderer? timeText;
    public Vector2 localPos = new(0, -1f);
    public Vector2 localScale = Vector2.One;
    public float time = 75f;
    public float TimeLeft;
    private bool _running;

    protected override void OnCreate()
    {
        target ??= GetComponent<Enemy>();
        if (target is null) return;
        target.OnSpawn.Add(Begin);
        target.OnDeath += End;
    }

    private void Begin()
    {
        TimeLeft = time;
        _running = true;
        if (timeText is null) return;
        timeText.SceneObject.SetParent(null);
        timeText.Transform.LocalRotation = 0;
        timeText.Text = Format(TimeLeft);
    }

    private void End()
    {
        _running = false;
        if (timeText is not null && !SceneObject.IsDestroyed) timeText.SceneObject.SetParent(SceneObject);
    }

    protected override void OnAfterFrame()
    {
        if (!_running || target is null) return;
        if (timeText is not null)
        {
            timeText.Transform.LocalPosition = target.Tr.Position + localPos;
            timeText.Transform.LocalScale = localScale;
        }
        TimeLeft -= Time.DeltaTime;
        if (TimeLeft <= 0)
        {
            if (timeText is not null) timeText.Text = "Time Over!";
            _running = false;
            target.EnemyDeath();
            return;
        }
        if (timeText is not null) timeText.Text = Format(TimeLeft);
    }

    /// <summary>"m:ss" with the seconds truncated.</summary>
    public static string Format(float timeLeft)
    {
        int minutes = (int)(timeLeft / 60f);
        int seconds = (int)(timeLeft % 60f);
        return seconds <= 9 ? $"{minutes}:0{seconds}" : $"{minutes}:{seconds}";
    }

    protected override void OnDestroyed()
    {
        if (target is null) return;
        target.OnSpawn.Remove(Begin);
        target.OnDeath -= End;
    }
}

/// <summary>A child collider of a larger enemy that passes hits and heals on to it.</summary>
public sealed class DamageParent : Enemy
{
    private Enemy? _parent;

    public Enemy? ParentEnemy => _parent;

    protected override void OnCreate() => _parent = SceneObject.Parent?.GetComponent<Enemy>();

    public override void ReceiveDamage(float damage) => _parent?.ReceiveDamage(damage);

    public override void ReceiveHeal(float heal) => _parent?.ReceiveHeal(heal);

    public override void SetBaseStats()
    {
        if (_parent is null) return;
        baseHP = _parent.baseHP;
        Hp = baseHP;
    }

    public override void Spawn() { }

    public override void Death() { }
}

/// <summary>Damages the enemy it touches (scaled by difficulty if asked), shows a hit and is gone.</summary>
public sealed class SimpleEnemyDamager : Behaviour
{
    public float damage = 1f;
    public string bulletHitTag = "BulletHit";
    public bool scaleDamageWithGameDifficulty = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<Enemy>() is not { } enemy) return;
        this.RequireService<Pooler>().SpawnFromPool(bulletHitTag, Transform.Position, 0f);
        float d = scaleDamageWithGameDifficulty ? damage * (1f + 4f * Math.Clamp(this.RequireService<EnemySpawner>().GameDifficulty, 0f, 1f)) : damage;
        enemy.ReceiveDamage(d);
        SceneObject.Destroy();
    }
}

/// <summary>Moves its object along its own up direction.</summary>
public sealed class SimpleMovement : Behaviour
{
    public float _speed = 5f;

    protected override void OnFrame() => Transform.LocalPosition += Transform.Up * (_speed * Time.DeltaTime);
}

/// <summary>Plays its object's particle effect and restarts its animation whenever the pool hands it out.</summary>
public sealed class OnSpawnPlayEffects : Behaviour, IPooledObject
{
    public string animState = "Default";

    public void OnPoolSpawn()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps is not null)
        {
            ps.Stop();
            ps.Play();
        }
        GetComponent<Animator>()?.Play(animState);
    }
}

/// <summary>On every activation: plays its effect, restarts its animation and/or empties its text.</summary>
public sealed class OnEnableDo : Behaviour
{
    public bool playPS = true;
    public bool playAnim;
    public bool cleanText;
    public string animState = "Default";
    private ParticleSystem? _ps;
    private Animator? _anim;
    private TextRenderer? _text;

    protected override void OnCreate()
    {
        _ps = GetComponent<ParticleSystem>();
        _anim = GetComponent<Animator>();
        _text = GetComponent<TextRenderer>();
    }

    protected override void OnActivate()
    {
        if (playPS) _ps?.Play();
        if (playAnim) _anim?.Play(animState);
        if (cleanText && _text is not null) _text.Text = "";
    }
}

/// <summary>Destroys an object that is not pooled once it leaves the screen.</summary>
public sealed class DestroyOnLeaveScreen : Behaviour
{
    protected override void OnLeaveScreen() => SceneObject.Destroy();
}

/// <summary>A marker for things enemy detectors look for.</summary>
public sealed class DetectEnemy : Behaviour
{
}
