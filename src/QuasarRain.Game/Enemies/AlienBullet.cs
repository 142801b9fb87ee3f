using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Engine.Bullets;

namespace QuasarRain.Enemies;

/// <summary>
/// Every enemy projectile. Its kind chooses the motion (straight, aimed, homing, accelerating), its
/// condition the debuff it puts on the ship. Faster with the difficulty, twice the damage in the
/// abyssal range; the reflect field turns it against the enemies.
/// <para>
/// Callers fire, find and count bullets through <see cref="EnemyBullets"/> and use only the members
/// here, never how the bullet is stored. A reference follows its bullet's slot: once the bullet died it
/// does nothing (<see cref="IsAlive"/> is false) until the slot is fired again, when it names the new
/// bullet; <see cref="Life"/> tells two lives apart for a caller that keeps bullets across frames.
/// </para>
/// <para>
/// It is the handle of one slot of the bullet store: where the bullet is and how it moves live in the
/// store's arrays; the few values here (damage, heading in its own frame, clocks) are the slot's current
/// bullet's, set again at every spawn.
/// </para>
/// </summary>
public sealed class AlienBullet : IDie
{
    public const string ShatterTag = "AlienBulletShatter";
    public const string SparkleTag = "AlienBulletSparkle";
    public const float HomingInterval = 0.25f;
    private const float GlowInterval = 0.1f;

    private readonly BulletStore _store;
    private readonly int _slot;
    private int _generation;
    private long _life = -1;
    private BulletStore.TagTable? _tag;

    private Vector2 _direction = new(0, -1);
    private float _rotation;
    private bool _reflected;
    private bool _glowyBullet;
    private float _damage = 1;
    private Countdown _homingTurn;
    private Countdown _glow;
    private Countdown _acceleration;
    private float _accelBase;

    internal AlienBullet(BulletStore store, int slot)
    {
        _store = store;
        _slot = slot;
    }

    private BulletHandle Handle => new(_slot, _generation);

    private BulletField Field => _store.Field;

    /// <summary>The authored values of this bullet's tag.</summary>
    public BulletInfo Info => _tag?.Info ?? BulletInfo.Defaults;

    /// <summary>Whether the bullet is in play (fired and not yet dead).</summary>
    public bool IsAlive => _generation != 0 && Field.IsAlive(Handle);

    /// <summary>The tag it was fired with.</summary>
    public string Tag => _tag?.Name ?? "";

    /// <summary>A number that changes every time the slot is fired: equal values mean the same life.</summary>
    public long Life => _life;

    /// <summary>Where it is, in world space.</summary>
    public Vector2 Position
    {
        get => Field.TryGet(Handle, out var b) ? b.Position : Vector2.Zero;
        set => Field.SetPosition(Handle, value);
    }

    /// <summary>Its turn in degrees, which also turns its heading.</summary>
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

    /// <summary>Its size factor (a nova grows from nearly nothing); the collider grows with its larger side.</summary>
    public Vector2 Scale
    {
        get => Field.TryGet(Handle, out var b) ? b.SpriteScale : Vector2.One;
        set => Field.SetScale(Handle, value);
    }

    /// <summary>The reach of its touch in world units: the authored radius times the larger scale axis.</summary>
    public float Radius => Field.TryGet(Handle, out var b) ? b.WorldRadius : 0f;

    public float Speed => Field.TryGet(Handle, out var b) ? b.Speed : 0f;
    public float Damage => _damage;
    /// <summary>The heading in the bullet's own frame: it flies along this turned by <see cref="Rotation"/>.</summary>
    public Vector2 Direction => _direction;
    public bool IsReflected => _reflected;
    public bool IsStatic => Field.TryGet(Handle, out var b) && (b.Flags & BulletFlags.Static) != 0;
    public bool IsGlowyBullet => _glowyBullet;
    public BulletKind Kind => Info.kind;

    /// <summary>A missile always explodes; other kinds when their entry says so.</summary>
    public bool ExplodeOnHit => Info.explodeOnHit || Info.kind == BulletKind.Missile;

    internal bool Is(BulletHandle handle) => handle.Generation == _generation && Field.IsAlive(handle);

    /// <summary>The start of a new bullet in this slot: what a fresh bullet of the tag is at this stage.</summary>
    internal void Begin(int generation, long life, BulletStore.TagTable tag, float rotation)
    {
        _generation = generation;
        _life = life;
        _tag = tag;
        _rotation = rotation;
        var spawner = _store.Spawner;
        var info = tag.Info;
        _damage = info.kind == BulletKind.GameOver ? 100f : 1f;
        if (spawner.GetAbyssalEnhancements() > 0) _damage *= 2f;
        _reflected = false;
        _glowyBullet = false;
        _homingTurn.Stop();
        _glow.Stop();
        _acceleration.Stop();
        ChangeBulletColor(spawner.Services.Colors.CurrentGameColor);
        float speed = info.minSpeed + (info.maxSpeed - info.minSpeed) * Math.Clamp(spawner.GameDifficulty, 0f, 1f);
        Field.SetSpeed(Handle, speed);
        _direction = new Vector2(0, -1);
        switch (info.kind)
        {
            case BulletKind.Speedy:
                SpeedIncrease();
                break;
            case BulletKind.Missile:
                FollowPlayer();
                break;
            case BulletKind.Target:
                var to = spawner.Services.Player.Position - Position;
                _direction = to.LengthSquared() < 0.00001f * 0.00001f ? Vector2.Zero : Vector2.Normalize(to);
                break;
        }
        Turned();
    }

    // The sprite turns by the rotation; the flight is the own-frame heading turned by it.
    private void Turned()
    {
        float rad = _rotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        Field.SetTurn(Handle, new Vector2(c, s));
        Field.SetDirection(Handle, new Vector2(_direction.X * c - _direction.Y * s, _direction.X * s + _direction.Y * c));
    }

    /// <summary>The four contact checks, each on its own, in order.</summary>
    public void Touch(Collider other)
    {
        if (!IsAlive) return;
        Touch(other, TouchTarget.Of(other, _store.Spawner.Services.Player));
    }

    internal void Touch(Collider other, in TouchTarget target)
    {
        if (!IsAlive) return;
        if (_reflected && target.Enemy is { } enemy)
        {
            enemy.ReceiveDamage(_damage);
            _store.Pooler.SpawnFromPool("BulletHit", Position, 0f);
            Death();
        }
        if (target.IsPlayer)
        {
            var (status, seconds) = BulletConditions.StatusOf(Info.condition);
            if (status is not null) _store.Spawner.Services.Player.AddLongStatus(status, seconds, true, 0f);
        }
        if (target.Damageable is { } damageable)
        {
            damageable.ReceiveDamage(_damage);
            _store.Pooler.SpawnFromPool("BulletHit", Position, 0f);
            if (Info.kind != BulletKind.GameOver) Death();
        }
        if (ExplodeOnHit && target.IsPlayerBullet) Death();
    }

    public void Death()
    {
        if (!Field.TryGet(Handle, out var b) || _generation == 0) return;
        _store.Release(Handle);
        if (ExplodeOnHit)
        {
            var explosion = _store.Pooler.SpawnFromPool("Explosion", b.Position, 0f);
            explosion?.GetComponent<Explosion>()?.Explode(b.SpriteScale.X + b.SpriteScale.Y);
        }
    }

    /// <summary>The camera saw the bullet and no longer does.</summary>
    internal void LeftScreen() => Death();

    /// <summary>Starts the rainbow glow (a false leaves a glow already running, as it always has).</summary>
    public void GlowyBullet(bool glow)
    {
        if (!IsAlive) return;
        _glowyBullet = glow;
        if (!glow || _glow.IsRunning) return;
        // The first change comes on the next step, then one every tenth of a second.
        _glow.Start(0f);
        Field.SetUserFlag(Handle, BulletStore.Glowing, true);
        _store.ClockStarted();
    }

    internal void StepGlow(float dt)
    {
        if (!_glow.Step(dt)) return;
        _glow.Start(GlowInterval);
        ChangeBulletColor(_store.Spawner.Services.Colors.RandomQuasarixColor(BulletColor));
    }

    public void ChangeBulletColor(Color newColor) => Field.SetColor(Handle, newColor);

    public Color BulletColor => Field.TryGet(Handle, out var b) ? b.Color : Color.White;

    /// <summary>speed × modifier + base: (s, 0) sets an absolute speed, (0, k) scales it.</summary>
    public void ChangeBulletSpeed(float baseSpeed, float speedModifier)
    {
        if (Field.TryGet(Handle, out var b)) Field.SetSpeed(Handle, b.Speed * speedModifier + baseSpeed);
    }

    public void StaticBullet(bool isStatic) => Field.SetStatic(Handle, isStatic);

    public bool IsExplosive() => ExplodeOnHit;

    /// <summary>Turns towards the ship every quarter second, the first turn a quarter second from now.</summary>
    public void FollowPlayer()
    {
        if (!IsAlive) return;
        _homingTurn.Start(HomingInterval);
        Field.SetUserFlag(Handle, BulletStore.Homing, true);
        _store.HomingStarted();
    }

    internal void StepHoming(float dt)
    {
        if (_homingTurn.StepRepeating(dt)) TurnToShip();
    }

    /// <summary>Speeds up to three times the current speed over one second.</summary>
    public void SpeedIncrease()
    {
        if (!Field.TryGet(Handle, out var b)) return;
        _acceleration.Start(1f);
        _accelBase = b.Speed;
        Field.SetUserFlag(Handle, BulletStore.Ramping, true);
        _store.ClockStarted();
    }

    internal void StepRamp(float dt)
    {
        // Three times the starting speed after one second.
        bool done = _acceleration.Step(dt);
        Field.SetSpeed(Handle, _accelBase + _acceleration.Fraction * 2f * _accelBase);
        if (!done) return;
        _acceleration.Stop();
        Field.SetUserFlag(Handle, BulletStore.Ramping, false);
    }

    /// <summary>After deathTime ÷ speed seconds, splits into a 90° fan of <paramref name="bulletAmount"/> along its heading.</summary>
    public void Shatter(float deathTime, int bulletAmount) => ScheduleSplit(deathTime, bulletAmount, ring: false);

    /// <summary>After deathTime ÷ speed seconds, bursts into a ring of <paramref name="bulletAmount"/> sparkles.</summary>
    public void BulletHell(float deathTime, int bulletAmount) => ScheduleSplit(deathTime, bulletAmount, ring: true);

    private bool _splitRing;

    private void ScheduleSplit(float deathTime, int bulletAmount, bool ring)
    {
        if (!Field.TryGet(Handle, out var b) || float.IsNaN(deathTime)) return;
        float speed = b.Speed;
        // A zero wait still counts as scheduled: the split comes on the next step.
        Field.ScheduleSplit(Handle, Math.Max(speed > 0f ? deathTime / speed : deathTime, 0f), bulletAmount);
        _splitRing = ring;
    }

    /// <summary>Turned by the reflect field: on the player-bullet layer, heading back up the screen.</summary>
    public void Reflected(bool turnOn)
    {
        if (!IsAlive || Info.kind == BulletKind.GameOver) return;
        _reflected = turnOn;
        if (!turnOn)
        {
            Field.SetLayer(Handle, GameLayers.EnemyBullets);
            return;
        }
        Field.SetLayer(Handle, GameLayers.PlayerBullets);
        // The rotation's quaternion z (sin of half the angle) stays in the new angle, as it always has:
        // within a degree, so the bullet heads up within about 26 degrees of straight up.
        float qz = MathF.Sin(_rotation * (MathF.PI / 180f) * 0.5f);
        Rotation = qz + 180f + GameRandom.Range(-25f, 25f);
    }

    private void TurnToShip()
    {
        var to = _store.Spawner.Services.Player.Position - Position;
        float a = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI);
        Rotation = _reflected ? -(a + 90f) : a + 90f;
    }

    internal void SplitNow()
    {
        if (!Field.TryGet(Handle, out var b)) return;
        var scratch = _store.SplitScratch;
        scratch.Clear();
        int amount = b.SplitCount;
        if (_splitRing)
            UtilityManager.FullCircleBullet(SparkleTag, amount, 0f, b.Position, Vector2.One, true, false, scratch);
        else
        {
            float heading = ((_rotation % 360f) + 360f) % 360f;
            UtilityManager.SemiCircleBullet(ShatterTag, amount, 0f, b.Position, Vector2.One, heading - 45f, 90f, false, scratch);
        }
        var color = b.Color;
        for (int i = 0; i < scratch.Count; i++)
        {
            scratch[i].ChangeBulletColor(color);
            scratch[i].GlowyBullet(_glowyBullet);
        }
        scratch.Clear();
        Death();
    }
}
