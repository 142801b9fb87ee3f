using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Engine.Bullets;

namespace QuasarRain.Player;

/// <summary>
/// The ship's bullet: flies straight along its own up direction, deals the ship's damage to the first
/// thing it touches (everything on its way while piercing) with a chance of a critical hit, and feeds the
/// ship's energy and hit-point leech. A piercing bullet glows in the stage colours; a greedy one is tinted
/// gold and heals what it hits.
/// <para>
/// Fired through <see cref="PlayerShots"/>. It is the handle of one slot of the shot store: where the
/// bullet is and how it moves live in the store's arrays, the few values here are the slot's current
/// bullet's, set again at every spawn. A reference kept past the bullet's death does nothing
/// (<see cref="IsAlive"/> is false) until the slot fires again; <see cref="Life"/> tells two lives apart.
/// </para>
/// </summary>
public sealed class PlayerBullet : IPlayerBullet
{
    public const string HitTag = "BulletHit";
    public const string CriticalHitTag = "CriticalHit";
    public const float CriticalMultiplier = 5f;

    /// <summary>How often a piercing bullet's glow changes colour.</summary>
    public const float GlowSeconds = 0.1f;

    /// <summary>The tint of a greedy bullet.</summary>
    public static readonly Color GreedColor = new(1f, 0.8f, 0f, 1f);

    private readonly ShotStore _store;
    private readonly int _slot;
    private int _generation;
    private long _life = -1;
    private ShotStore.ShotKind? _kind;
    private Sprite? _sprite;
    private float _rotation;
    private float _damage;
    private bool _isPiercing;
    private bool _isGreedy;

    // The piercing glow: the colour it started from, its clock and the next change.
    private bool _glowing;
    private Color _glowBase;
    private float _glowTime;
    private Countdown _nextGlow;

    // Bending towards an enemy (the homing kind): from the frame after the spawn it looks for the closest
    // enemy above, then bends a little more every step, always measured from straight up.
    private enum Homing { Off, Searching, Bending, Done }
    private Homing _homing;
    private int _spawnFrame;
    private Enemy? _target;
    private float _curveness;
    private Countdown _bend;

    internal PlayerBullet(ShotStore store, int slot)
    {
        _store = store;
        _slot = slot;
    }

    private BulletHandle Handle => new(_slot, _generation);

    private BulletField Field => _store.Field;

    /// <summary>Whether the bullet is in play (fired and not yet dead).</summary>
    public bool IsAlive => _generation != 0 && Field.IsAlive(Handle);

    /// <summary>A number that changes every time the slot is fired: equal values mean the same life.</summary>
    public long Life => _life;

    /// <summary>The tag it was fired with.</summary>
    public string Tag => _kind?.Name ?? "";

    /// <summary>When set, the bullet wears the ship's own bullet sprite (the standard bullet does).</summary>
    public bool UseShipSprite => _kind?.UseShipSprite ?? false;

    /// <summary>The sprite it is drawn with.</summary>
    public Sprite? Sprite => _sprite;

    /// <summary>Where it is, in world space.</summary>
    public Vector2 Position
    {
        get => Field.TryGet(Handle, out var b) ? b.Position : Vector2.Zero;
        set => Field.SetPosition(Handle, value);
    }

    /// <summary>Its turn in degrees: it flies along its up direction turned so.</summary>
    public float Rotation
    {
        get => _rotation;
        set
        {
            if (!IsAlive || !float.IsFinite(value)) return;
            _rotation = value;
            Turned();
        }
    }

    /// <summary>Its size factor on both axes (sprite and hit box).</summary>
    public Vector2 Scale => Field.TryGet(Handle, out var b) ? b.SpriteScale : Vector2.One;

    /// <summary>Its tint now.</summary>
    public Color Color => Field.TryGet(Handle, out var b) ? b.Color : Color.White;

    public float CurrentDamage => _damage;
    public float Speed => Field.TryGet(Handle, out var b) ? b.Speed : 0f;
    public bool IsPiercing => _isPiercing;
    public bool IsGreedy => _isGreedy;
    public bool IsGlowing => _glowing && IsAlive;

    /// <summary>The enemy a homing bullet bends towards (null before it found one or for other kinds).</summary>
    public Enemy? HomingTarget => _target;

    /// <summary>How far a homing bullet has bent towards its target, 0…1.</summary>
    public float HomingCurveness => _curveness;

    internal bool Is(BulletHandle handle) => handle.Generation == _generation && Field.IsAlive(handle);

    /// <summary>The start of a new bullet in this slot: the live ship's speed, tint, damage, piercing and greed.</summary>
    internal void Begin(int generation, long life, ShotStore.ShotKind kind, float rotation)
    {
        _generation = generation;
        _life = life;
        _kind = kind;
        _rotation = rotation;
        _sprite = kind.Sprite;
        _glowing = false;
        _isPiercing = false;
        _isGreedy = false;
        _damage = 0f;
        _target = null;
        _curveness = 0f;
        _homing = Homing.Off;
        if (kind.Homing)
        {
            _homing = Homing.Searching;
            _spawnFrame = _store.Runtime.Time.FrameCount;
            _bend.Start(BulletTowardEnemy.StepSeconds);
            Field.SetUserFlag(Handle, ShotStore.Bending, true);
            _store.ClockStarted();
        }
        var ship = _store.Ship;
        if (ship is null) return;
        Field.SetSpeed(Handle, ship.AttackSpeed * 0.6f + 3f);
        if (kind.UseShipSprite && ship.BulletSprite is not null) _sprite = ship.BulletSprite;
        Field.SetColor(Handle, ship.BulletColor);
        _damage = ship.Damage;
        SetPierce(ship.Piercing);
        SetGreed(ship.Greediness);
    }

    // The sprite turns by the rotation and the flight follows its up direction.
    private void Turned()
    {
        float rad = _rotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        Field.SetTurn(Handle, new Vector2(c, s));
        Field.SetDirection(Handle, new Vector2(-s, c));
    }

    public void SetPierce(bool pierce)
    {
        if (!IsAlive) return;
        _isPiercing = pierce;
        if (pierce) StartGlow();
        else StopGlow();
    }

    public void SetGreed(bool greedy)
    {
        if (!IsAlive) return;
        _isGreedy = greedy;
        if (greedy) Field.SetColor(Handle, GreedColor);
    }

    public void SetSpeed(float speed)
    {
        if (float.IsFinite(speed)) Field.SetSpeed(Handle, speed);
    }

    public void SetDamage(float damage)
    {
        if (IsAlive) _damage = damage;
    }

    private void StartGlow()
    {
        _glowBase = Color;
        _glowTime = 0f;
        // A zero length: the first step changes the colour at once.
        _nextGlow.Start(0f);
        _glowing = true;
        Field.SetUserFlag(Handle, ShotStore.Glowing, true);
        _store.ClockStarted();
    }

    private void StopGlow()
    {
        if (!_glowing) return;
        _glowing = false;
        Field.SetUserFlag(Handle, ShotStore.Glowing, false);
        Field.SetColor(Handle, _glowBase);
    }

    internal void StepGlow(float dt)
    {
        _glowTime += dt;
        if (!_nextGlow.Step(dt)) return;
        _nextGlow.Start(GlowSeconds);
        var now = Color;
        // Pulsing towards white while the scene has no stage colours.
        Field.SetColor(Handle, _store.Colors is { } colors
            ? colors.RandomQuasarixColor(now)
            : Color.Lerp(_glowBase, Color.White, 0.5f + 0.5f * MathF.Sin(_glowTime * 20f)));
    }

    internal void StepHoming(float dt)
    {
        switch (_homing)
        {
            case Homing.Searching:
                if (_store.Runtime.Time.FrameCount <= _spawnFrame) return;
                if (_store.Spawner is not { } spawner) return;
                _target = UtilityManager.SearchClosestObject(Position, spawner.ActiveEnemies, true);
                if (_target is null) return;
                _homing = Homing.Bending;
                _curveness = 0f;
                Bend();
                break;
            case Homing.Bending:
                if (!_bend.Step(dt)) return;
                _bend.Restart();
                Bend();
                break;
        }
    }

    private void Bend()
    {
        var target = _target;
        var at = Position;
        if (target is null || target.IsDestroyed || !(target.Transform.Position.Y > at.Y))
        {
            _homing = Homing.Done;
            Field.SetUserFlag(Handle, ShotStore.Bending, false);
            return;
        }
        _curveness = MathF.Min(_curveness + BulletTowardEnemy.CurvenessStep, 1f);
        var to = target.Transform.Position - at;
        float a = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI);
        Rotation = BulletTowardEnemy.HeadingToward(a, _curveness);
    }

    /// <summary>One contact: damage what can take it, leech, show the hit and (unless piercing) end.</summary>
    public void Touch(Collider other)
    {
        if (!IsAlive) return;
        Touch(ShotTarget.Of(other));
    }

    internal void Touch(in ShotTarget target)
    {
        if (!Field.TryGet(Handle, out var b)) return;
        var at = b.Position;
        string effect = HitTag;
        if (target.Damageable is { } damageable)
        {
            var ship = _store.Ship;
            // Greedy bullets heal what they hit; a piercing one carries the flipped sign on.
            if (_isGreedy) _damage = -_damage;
            float critChance = ship?.CritChance ?? 0f;
            if (GameRandom.Range(0f, 100f) < critChance)
            {
                _damage *= CriticalMultiplier;
                effect = CriticalHitTag;
            }
            damageable.ReceiveDamage(_damage);
            if (ship is not null)
            {
                _store.Skills?.IncrementAllSkillsEnergy(ship.EnergyLeechAmount);
                if (GameRandom.Range(0f, 100f) < ship.HPLeechAmount && ship.Hp < ship.MaxHp)
                {
                    // Without a status manager the ship heals by its own rule.
                    if (_store.Statuses is { } statuses) statuses.AddInstantStatus("hp", 1f, true);
                    else BasicStatuses.Heal("hp", 1f);
                }
            }
        }
        _store.Pooler?.SpawnFromPool(effect, at, 0f);
        if (!_isPiercing) Death();
    }

    /// <summary>Ends the bullet (its slot's handle goes stale).</summary>
    public void Death()
    {
        if (_generation == 0) return;
        _store.Release(Handle);
    }
}
