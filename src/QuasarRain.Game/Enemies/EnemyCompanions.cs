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
    public SceneObject? WorldCanvas;
    public SpriteRenderer? Container;
    public SpriteRenderer? Value;
    /// <summary>The bar's size in world units (its sprites are one pixel, scaled up).</summary>
    public Vector2 BarSize = new(0.6f, 0.06f);
    private Enemy? _target;
    private Vector2 _localPosition;
    private Vector2 _localScale;
    private Vector2 _targetScale;
    private bool _hide = true;

    protected override void OnCreate()
    {
        _target = GetComponent<Enemy>();
        if (_target is null || WorldCanvas is null) return;
        _localPosition = WorldCanvas.Transform.LocalPosition;
        _localScale = WorldCanvas.Transform.LocalScale;
        _targetScale = Transform.LocalScale;
        _target.OnSpawn.Add(Show);
        _target.OnHpChanged += Fill;
        _target.OnDeath += Hide;
    }

    private void Show()
    {
        if (WorldCanvas is null) return;
        _hide = false;
        WorldCanvas.SetParent(null);
        WorldCanvas.SetActive(true);
        WorldCanvas.Transform.LocalRotation = 0;
        Fill();
    }

    private void Fill()
    {
        if (_target is null || Value is null) return;
        float f = _target.MaxHp > 0 ? Math.Clamp(_target.Hp / _target.MaxHp, 0f, 1f) : 0f;
        Value.Transform.LocalScale = new Vector2(BarSize.X * f, BarSize.Y) * Sprite.DefaultPixelsPerUnit;
        Value.Transform.LocalPosition = new Vector2(-BarSize.X * (1f - f) * 0.5f, 0);
    }

    protected override void OnAfterFrame()
    {
        if (_hide || _target is null || WorldCanvas is null || Value is null || Container is null) return;
        // Parked back under a switched-off enemy, the bar goes with it.
        if (!_target.SceneObject.ActiveInHierarchy) { Hide(); return; }
        var color = _target.MainSR?.Color ?? Color.White;
        Value.Color = color;
        Container.Color = color with { A = 0.4f };
        var main = _target.MainSR?.Transform.LocalScale ?? Vector2.One;
        var m = (_targetScale + main) * 0.5f;
        WorldCanvas.Transform.LocalPosition = _target.Tr.Position + _localPosition * m;
        WorldCanvas.Transform.LocalScale = _localScale * m;
    }

    private void Hide()
    {
        _hide = true;
        if (Value is not null) Value.Color = Color.Clear;
        if (Container is not null) Container.Color = Color.Clear;
        if (WorldCanvas is not null && !SceneObject.IsDestroyed) WorldCanvas.SetParent(SceneObject);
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
    private Enemy? _target;
    public TextRenderer? TimeText;
    private Vector2 _localPos = new(0, -1f);
    private Vector2 _localScale = Vector2.One;
    private float _time = 75f;
    public float TimeLeft;
    private bool _running;

    protected override void OnCreate()
    {
        _target ??= GetComponent<Enemy>();
        if (_target is null) return;
        _target.OnSpawn.Add(Begin);
        _target.OnDeath += End;
    }

    private void Begin()
    {
        TimeLeft = _time;
        _running = true;
        if (TimeText is null) return;
        TimeText.SceneObject.SetParent(null);
        TimeText.Transform.LocalRotation = 0;
        TimeText.Text = Format(TimeLeft);
    }

    private void End()
    {
        _running = false;
        if (TimeText is not null && !SceneObject.IsDestroyed) TimeText.SceneObject.SetParent(SceneObject);
    }

    protected override void OnAfterFrame()
    {
        if (!_running || _target is null) return;
        if (TimeText is not null)
        {
            TimeText.Transform.LocalPosition = _target.Tr.Position + _localPos;
            TimeText.Transform.LocalScale = _localScale;
        }
        TimeLeft -= Time.DeltaTime;
        if (TimeLeft <= 0)
        {
            if (TimeText is not null) TimeText.Text = "Time Over!";
            _running = false;
            _target.EnemyDeath();
            return;
        }
        if (TimeText is not null) TimeText.Text = Format(TimeLeft);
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
        if (_target is null) return;
        _target.OnSpawn.Remove(Begin);
        _target.OnDeath -= End;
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
        Hp = _parent.Info.baseHP;
    }

    public override void Spawn() { }

    public override void Death() { }
}

/// <summary>Damages the enemy it touches (scaled by difficulty if asked), shows a hit and is gone.</summary>
public sealed class SimpleEnemyDamager : Behaviour
{
    private float _damage = 1f;
    private string _bulletHitTag = "BulletHit";
    private bool _scaleDamageWithGameDifficulty = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<Enemy>() is not { } enemy) return;
        this.RequireService<Pooler>().SpawnFromPool(_bulletHitTag, Transform.Position, 0f);
        float d = _scaleDamageWithGameDifficulty ? _damage * (1f + 4f * Math.Clamp(this.RequireService<EnemySpawner>().GameDifficulty, 0f, 1f)) : _damage;
        enemy.ReceiveDamage(d);
        SceneObject.Destroy();
    }
}

/// <summary>Moves its object along its own up direction.</summary>
public sealed class SimpleMovement : Behaviour
{
    private float _speed = 5f;

    protected override void OnFrame() => Transform.LocalPosition += Transform.Up * (_speed * Time.DeltaTime);
}

/// <summary>Plays its object's particle effect and restarts its animation whenever the pool hands it out.</summary>
public sealed class OnSpawnPlayEffects : Behaviour, IPooledObject
{
    private string _animState = "Default";

    public void OnPoolSpawn()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps is not null)
        {
            ps.Stop();
            ps.Play();
        }
        GetComponent<Animator>()?.Play(_animState);
    }
}

/// <summary>On every activation: plays its effect, restarts its animation and/or empties its text.</summary>
public sealed class OnEnableDo : Behaviour
{
    private bool _playPS = true;
    public bool PlayAnim;
    public bool CleanText;
    private string _animState = "Default";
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
        if (_playPS) _ps?.Play();
        if (PlayAnim) _anim?.Play(_animState);
        if (CleanText && _text is not null) _text.Text = "";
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
