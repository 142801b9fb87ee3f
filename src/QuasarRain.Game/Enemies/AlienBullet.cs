using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;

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
/// </summary>
public sealed class AlienBullet : Behaviour, IPooledObject, IDie
{
    public const string ShatterTag = "AlienBulletShatter";
    public const string SparkleTag = "AlienBulletSparkle";

    /// <summary>The authored values of this bullet's tag, shared by every instance of its template.</summary>
    public BulletInfo Info { get; init; } = BulletInfo.Defaults;
    public SpriteRenderer? MainSr;
    public ParticleSystem? Ps;
    public GlowTint? Glowy;

    private Vector2 _direction = new(0, -1);
    private bool _reflected;
    private float _speed;
    private bool _staticBullet;
    private bool _glowyBullet;
    private float _damage = 1;
    // The recurring motions run on clocks in the frame hook rather than routines, so thousands of
    // bullets fire, turn and split without allocating.
    private Countdown _acceleration;
    private float _accelBase;
    private Countdown _homingTurn;
    private float _splitIn = -1f;
    private int _splitAmount;
    private bool _splitRing;

    private EnemySpawner? _spawner;
    private Pooler? _pooler;

    private Transform _tr => Transform;
    private EnemySpawner Spawner => _spawner ??= this.RequireService<EnemySpawner>();
    private Pooler Pooler => _pooler ??= this.RequireService<Pooler>();

    public float Speed => _speed;
    public float Damage => _damage;
    public Vector2 Direction => _direction;
    public bool IsReflected => _reflected;
    public bool IsStatic => _staticBullet;
    public bool IsGlowyBullet => _glowyBullet;
    public BulletKind Kind => Info.kind;

    /// <summary>Whether the bullet is in play (fired and not yet dead).</summary>
    public bool IsAlive => SceneObject is { ActiveInHierarchy: true, IsDestroyed: false };

    /// <summary>The tag it was fired with (its pool's).</summary>
    public string Tag => SceneObject.Name;

    /// <summary>A number that changes every time the bullet is fired: equal values mean the same life.</summary>
    public long Life => GetComponent<PoolMember>()?.Stamp ?? -1;

    /// <summary>Where it is, in world space.</summary>
    public Vector2 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Its turn in degrees, which also turns its heading.</summary>
    public float Rotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    /// <summary>Its size factor (a nova grows from nearly nothing).</summary>
    public Vector2 Scale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The reach of its touch in world units: the authored radius times the larger scale axis.</summary>
    public float Radius => GetComponent<CircleCollider>()?.WorldRadius ?? 0f;

    /// <summary>A missile always explodes; other kinds when their entry says so.</summary>
    public bool ExplodeOnHit => Info.explodeOnHit || Info.kind == BulletKind.Missile;

    public void OnPoolSpawn()
    {
        var spawner = Spawner;
        _damage = Info.kind == BulletKind.GameOver ? 100f : 1f;
        if (spawner.GetAbyssalEnhancements() > 0) _damage *= 2f;
        _staticBullet = false;
        _glowyBullet = false;
        Glowy?.StopGlow();
        if (_reflected) Reflected(false);
        StopAllRoutines();
        _acceleration.Stop();
        _homingTurn.Stop();
        _splitIn = -1f;
        ChangeBulletColor(spawner.Services.Colors.CurrentGameColor);
        if (MainSr is not null) MainSr.Material = spawner.EnemyBullet;
        _speed = Info.minSpeed + (Info.maxSpeed - Info.minSpeed) * Math.Clamp(spawner.GameDifficulty, 0f, 1f);
        _direction = new Vector2(0, -1);
        switch (Info.kind)
        {
            case BulletKind.Speedy:
                SpeedIncrease();
                break;
            case BulletKind.Missile:
                FollowPlayer();
                break;
            case BulletKind.Target:
                var player = spawner.Services.Player;
                var to = player.Position - _tr.Position;
                _direction = to.LengthSquared() < 0.00001f * 0.00001f ? Vector2.Zero : Vector2.Normalize(to);
                break;
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_homingTurn.StepRepeating(dt)) TurnToShip();
        if (_splitIn >= 0f)
        {
            _splitIn -= dt;
            if (_splitIn <= 0f)
            {
                _splitIn = -1f;
                Split(_splitAmount, _splitRing);
                return;
            }
        }
        if (!_staticBullet)
        {
            // The direction is in the bullet's own frame: a bullet turned by r flies along "down" turned by r.
            float rad = _tr.LocalRotation * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            var d = new Vector2(_direction.X * c - _direction.Y * s, _direction.X * s + _direction.Y * c);
            _tr.LocalPosition += d * (_speed * dt);
        }
        if (_acceleration.IsRunning)
        {
            // Three times the starting speed after one second.
            bool done = _acceleration.Step(dt);
            _speed = _accelBase + _acceleration.Fraction * 2f * _accelBase;
            if (done) _acceleration.Stop();
        }
        if (Ps is not null) Ps.StartRotation = new Vector2(-_tr.Rotation * (MathF.PI / 180f));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Touch(other);
        EnemyBullets.DispatchTouch(this, other);
    }

    /// <summary>The four contact checks, each on its own, in order.</summary>
    public void Touch(Collider other)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        var obj = other.SceneObject;
        var services = Spawner.Services;
        if (_reflected && obj.GetComponent<Enemy>() is { } enemy)
        {
            enemy.ReceiveDamage(_damage);
            Pooler.SpawnFromPool("BulletHit", _tr.Position, 0f);
            Death();
        }
        if (services.Player.IsPlayer(obj))
        {
            var (status, seconds) = BulletConditions.StatusOf(Info.condition);
            if (status is not null) services.Player.AddLongStatus(status, seconds, true, 0f);
        }
        if (obj.GetComponent<ITakeDamage>() is { } target)
        {
            target.ReceiveDamage(_damage);
            Pooler.SpawnFromPool("BulletHit", _tr.Position, 0f);
            if (Info.kind != BulletKind.GameOver) Death();
        }
        if (ExplodeOnHit && obj.GetComponent<IPlayerBullet>() is not null) Death();
    }

    public void Death()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        SceneObject.SetActive(false);
        if (ExplodeOnHit)
        {
            var scale = _tr.LocalScale;
            var explosion = Pooler.SpawnFromPool("Explosion", _tr.Position, 0f);
            explosion?.GetComponent<Explosion>()?.Explode(scale.X + scale.Y);
        }
    }

    protected override void OnLeaveScreen()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (Ps is null) Death();
        else StartRoutine(LeaveWithTrail());
    }

    private IEnumerator LeaveWithTrail()
    {
        yield return Wait.Seconds(1f);
        if (MainSr is null || !MainSr.IsVisible) Death();
    }

    public void GlowyBullet(bool glow)
    {
        _glowyBullet = glow;
        if (glow) Glowy?.Glow();
    }

    public void ChangeBulletColor(Color newColor)
    {
        if (MainSr is not null) MainSr.Color = newColor;
        if (Ps is not null) Ps.StartColor = newColor with { A = Ps.StartColor.A };
    }

    public Color BulletColor => MainSr?.Color ?? Color.White;

    /// <summary>speed × modifier + base: (s, 0) sets an absolute speed, (0, k) scales it.</summary>
    public void ChangeBulletSpeed(float baseSpeed, float speedModifier) => _speed = _speed * speedModifier + baseSpeed;

    public void StaticBullet(bool isStatic) => _staticBullet = isStatic;

    public bool IsExplosive() => ExplodeOnHit;

    public const float HomingInterval = 0.25f;

    /// <summary>Turns towards the ship every quarter second, the first turn a quarter second from now.</summary>
    public void FollowPlayer()
    {
        _homingTurn.Start(HomingInterval);
    }

    /// <summary>Speeds up to three times the current speed over one second.</summary>
    public void SpeedIncrease()
    {
        _acceleration.Start(1f);
        _accelBase = _speed;
    }

    /// <summary>After deathTime ÷ speed seconds, splits into a 90° fan of <paramref name="bulletAmount"/> along its heading.</summary>
    public void Shatter(float deathTime, int bulletAmount) => ScheduleSplit(deathTime, bulletAmount, ring: false);

    /// <summary>After deathTime ÷ speed seconds, bursts into a ring of <paramref name="bulletAmount"/> sparkles.</summary>
    public void BulletHell(float deathTime, int bulletAmount) => ScheduleSplit(deathTime, bulletAmount, ring: true);

    private void ScheduleSplit(float deathTime, int bulletAmount, bool ring)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        _splitIn = Math.Max(_speed > 0f ? deathTime / _speed : deathTime, 0f);
        _splitAmount = bulletAmount;
        _splitRing = ring;
    }

    /// <summary>Turned by the reflect field: on the player-bullet layer, heading back up the screen.</summary>
    public void Reflected(bool turnOn)
    {
        if (Info.kind == BulletKind.GameOver) return;
        _reflected = turnOn;
        if (!turnOn)
        {
            SceneObject.Layer = GameLayers.EnemyBullets;
            RefreshCollider();
            return;
        }
        SceneObject.Layer = GameLayers.PlayerBullets;
        RefreshCollider();
        // The rotation's quaternion z (sin of half the angle) stays in the new angle, as it always has:
        // within a degree, so the bullet heads up within about 26 degrees of straight up.
        float qz = MathF.Sin(_tr.LocalRotation * (MathF.PI / 180f) * 0.5f);
        _tr.LocalRotation = qz + 180f + GameRandom.Range(-25f, 25f);
    }

    private void RefreshCollider()
    {
        // Re-register the collider so the physics world sees the new layer at once.
        var col = GetComponent<Collider>();
        if (col is null || !col.Enabled) return;
        col.Enabled = false;
        col.Enabled = true;
    }

    private void TurnToShip()
    {
        var to = Spawner.Services.Player.Position - _tr.Position;
        float a = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI);
        _tr.LocalRotation = _reflected ? -(a + 90f) : a + 90f;
    }

    private void Split(int bulletAmount, bool ring)
    {
        var scratch = Runtime!.Statics<Scratch>().Bullets;
        scratch.Clear();
        var position = _tr.Position;
        if (ring)
            UtilityManager.FullCircleBullet(SparkleTag, bulletAmount, 0f, position, Vector2.One, true, false, scratch);
        else
        {
            float heading = ((_tr.Rotation % 360f) + 360f) % 360f;
            UtilityManager.SemiCircleBullet(ShatterTag, bulletAmount, 0f, position, Vector2.One, heading - 45f, 90f, false, scratch);
        }
        var color = BulletColor;
        for (int i = 0; i < scratch.Count; i++)
        {
            var b = scratch[i].GetComponent<AlienBullet>();
            if (b is null) continue;
            b.ChangeBulletColor(color);
            b.GlowyBullet(_glowyBullet);
        }
        scratch.Clear();
        Death();
    }

    private sealed class Scratch
    {
        public readonly List<SceneObject> Bullets = new(32);
    }
}
