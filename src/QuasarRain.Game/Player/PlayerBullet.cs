using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

/// <summary>
/// The ship's pooled bullet: flies straight along its own up direction, deals the ship's damage to the
/// first thing it touches (everything on its way while piercing) with a chance of a critical hit, and
/// feeds the ship's energy and hit-point leech.
/// </summary>
public sealed class PlayerBullet : Behaviour, IPooledObject, IPlayerBullet
{
    public const string HitTag = "BulletHit";
    public const string CriticalHitTag = "CriticalHit";
    public const float CriticalMultiplier = 5f;

    /// <summary>The tint of a greedy bullet.</summary>
    public static readonly Color GreedColor = new(1f, 0.8f, 0f, 1f);

    private SpaceshipSystem? _spaceshipSystem;
    private Pooler? _pooler;
    private SpriteRenderer? _bulletSr;
    private BulletGlow? _glowy;
    private float _damage;
    private float _speed;
    private bool _isPiercing;
    private bool _isGreedy;
    private IPlayerStatuses? _statuses;
    private IPlayerSkills? _skills;

    // Looked up on first use and kept; a scene without a skills manager has no slow time.
    private bool SlowTime => (_skills ??= GetService<IPlayerSkills>())?.SlowTimeSkill ?? false;

    /// <summary>When set, the bullet wears the ship's own bullet sprite (the standard bullet does).</summary>
    public bool UseShipSprite;

    public float CurrentDamage => _damage;
    public float Speed => _speed;
    public bool IsPiercing => _isPiercing;
    public bool IsGreedy => _isGreedy;

    protected override void OnCreate()
    {
        _spaceshipSystem = GetService<SpaceshipSystem>();
        _pooler = GetService<Pooler>();
        _bulletSr = GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        _glowy = GetComponent<BulletGlow>();
    }

    public void OnPoolSpawn()
    {
        var ship = _spaceshipSystem?.MySpaceship;
        if (ship is null) return;
        _speed = ship.AttackSpeed * 0.6f + 3f;
        if (_bulletSr is not null)
        {
            if (UseShipSprite && ship.BulletSprite is not null) _bulletSr.Sprite = ship.BulletSprite;
            _bulletSr.Color = ship.BulletColor;
        }
        _damage = ship.Damage;
        SetPierce(ship.Piercing);
        SetGreed(ship.Greediness);
    }

    public void SetPierce(bool pierce)
    {
        _isPiercing = pierce;
        if (_glowy is null) return;
        if (pierce) _glowy.StartGlow();
        else _glowy.StopGlow();
    }

    public void SetGreed(bool greedy)
    {
        _isGreedy = greedy;
        if (greedy && _bulletSr is not null) _bulletSr.Color = GreedColor;
    }

    public void SetSpeed(float speed) => _speed = speed;

    public void SetDamage(float damage) => _damage = damage;

    protected override void OnFrame()
    {
        float distance = _speed * Time.DeltaTime;
        if (SlowTime) distance *= 2f;
        Transform.LocalPosition += Transform.Up * distance;
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    /// <summary>One contact: damage what can take it, leech, show the hit and (unless piercing) end.</summary>
    public void Touch(Collider other)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        string effect = HitTag;
        if (other.SceneObject.GetComponent<ITakeDamage>() is { } target)
        {
            var ship = _spaceshipSystem?.MySpaceship;
            // Greedy bullets heal what they hit; a piercing one carries the flipped sign on.
            if (_isGreedy) _damage = -_damage;
            float critChance = ship?.CritChance ?? 0f;
            if (GameRandom.Range(0f, 100f) < critChance)
            {
                _damage *= CriticalMultiplier;
                effect = CriticalHitTag;
            }
            target.ReceiveDamage(_damage);
            if (ship is not null)
            {
                (_skills ??= GetService<IPlayerSkills>())?.IncrementAllSkillsEnergy(ship.EnergyLeechAmount);
                if (GameRandom.Range(0f, 100f) < ship.HPLeechAmount && ship.Hp < ship.MaxHp)
                {
                    // Without a status manager the ship heals by its own rule.
                    if ((_statuses ??= GetService<IPlayerStatuses>()) is { } statuses) statuses.AddInstantStatus("hp", 1f, true);
                    else BasicStatuses.Heal("hp", 1f);
                }
            }
        }
        _pooler?.SpawnFromPool(effect, Transform.Position, 0f);
        if (!_isPiercing) Death();
    }

    protected override void OnLeaveScreen() => Death();

    public void Death() => SceneObject.SetActive(false);
}

/// <summary>
/// The glow of a piercing bullet: it changes to a random stage colour every tenth of a second, as the
/// game's glowing things do (pulsing towards white while there are no stage colours). A timer rather
/// than routines, so switching it on for every bullet of a piercing stream allocates nothing. Off unless
/// started, so plain bullets cost nothing.
/// </summary>
public sealed class BulletGlow : Behaviour
{
    public const float TimeToChangeColor = 0.1f;

    private SpriteRenderer? _sr;
    private Color _base;
    private float _time;
    private Countdown _nextChange;
    private Combat.Effects.ColorManager? _colors;

    public bool IsGlowing => Enabled;

    public BulletGlow() => Enabled = false;

    protected override void OnCreate() => _sr = GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    public void StartGlow()
    {
        _base = _sr?.Color ?? Color.White;
        _time = 0f;
        // A zero length: the first frame changes the colour at once.
        _nextChange.Start(0f);
        Enabled = true;
    }

    public void StopGlow()
    {
        if (!Enabled) return;
        Enabled = false;
        if (_sr is not null) _sr.Color = _base;
    }

    protected override void OnFrame()
    {
        if (_sr is null) return;
        float dt = Time.DeltaTime;
        _time += dt;
        if (!_nextChange.Step(dt)) return;
        _nextChange.Start(TimeToChangeColor);
        if ((_colors ??= GetService<Combat.Effects.ColorManager>()) is { } colors) _sr.Color = colors.RandomQuasarixColor(_sr.Color);
        else _sr.Color = Color.Lerp(_base, Color.White, 0.5f + 0.5f * MathF.Sin(_time * 20f));
    }
}
