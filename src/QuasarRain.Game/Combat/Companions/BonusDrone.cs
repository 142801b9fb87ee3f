using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Combat.Status;
using QuasarRain.Combat.Weapons;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Companions;

/// <summary>
/// One of the two drones of the "drones" and "fardrones" statuses. It rides beside the ship and zaps the
/// nearest enemy above it with a one-hit beam, at two thirds of the ship's attack speed and one and a
/// half times its base damage; over the status's last half second it turns white and fades away.
/// </summary>
public sealed class BonusDrone : Behaviour, IStatusDrone
{
    public const string TemplateName = "BonusDrone";
    public const string LaserClip = "drone_laser";
    public const float AttackSpeedDivisor = 1.5f;
    public const float DamageFactor = 1.5f;
    public const float BeamWidth = 0.06f;
    /// <summary>The beam's lifetime: it hits once and shows for a frame.</summary>
    public const float BeamSeconds = 0.03f;
    public const float FadeSeconds = 0.5f;
    /// <summary>Where the beam leaves the drone, above its centre.</summary>
    public static readonly Vector2 Muzzle = new(0f, 0.1f);

    private SpriteRenderer? _sr;
    private ParticleSystem? _ps;
    private Pooler? _pooler;
    private SpaceshipSystem? _spaceshipSystem;
    private EnemySpawner? _enemySpawner;
    private AudioManager? _audio;
    private LaserEffect? _bonusHit;
    private uint _enemyMask;
    private float _timerAttack;
    private float _attackSpeed;
    private float _damage;
    private bool _despawning;
    private Color _bulletColor = Color.White;
    private Color _whiteColor = Color.Clear;
    private readonly Color[] _fireColors = new Color[8];

    /// <summary>The white copy of the sprite that shows as the drone fades.</summary>
    public SpriteRenderer? SrWhite { get; set; }

    public float AttackSpeed => _attackSpeed;
    public float Damage => _damage;
    public bool Despawning => _despawning;

    protected override void OnCreate()
    {
        _sr = GetComponent<SpriteRenderer>();
        _ps = SceneObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        _pooler = GetService<Pooler>();
        _spaceshipSystem = GetService<SpaceshipSystem>();
        _enemySpawner = GetService<EnemySpawner>();
        _audio = GetService<AudioManager>();
        _bonusHit = BonusHit;
        _enemyMask = 1u << GameLayers.Enemy;
        if (SrWhite is not null) _whiteColor = SrWhite.Color;
    }

    // The status manager keeps the drone switched off between uses: every use starts from the ship as it is then.
    protected override void OnActivate()
    {
        _despawning = false;
        _timerAttack = 0f;
        if (SrWhite is not null) SrWhite.Color = _whiteColor;
        var ship = _spaceshipSystem?.MySpaceship;
        if (ship is null) return;
        _attackSpeed = ship.AttackSpeed / AttackSpeedDivisor;
        _damage = ship.BaseDamage * DamageFactor;
        _bulletColor = ship.BulletColor;
        if (_sr is not null) _sr.Color = _bulletColor;
        if (_ps is not null) _ps.ColorOverLifetime = ship.FireGradient.Sample(_fireColors);
    }

    protected override void OnFrame()
    {
        if (_despawning || _enemySpawner is null) return;
        var from = Transform.Position;
        if (!EnemyTargets.AnyAbove(_enemySpawner.ActiveEnemies, from.Y)) return;
        _timerAttack += Time.DeltaTime;
        if (_timerAttack * _attackSpeed < 1f) return;
        _timerAttack = 0f;
        if (EnemyTargets.Nearest(_enemySpawner.ActiveEnemies, from, from.Y) is not { } target) return;
        _audio?.PlaySound(LaserClip, 0.05f, false, 0.3f);
        var muzzle = from + Muzzle;
        if (_pooler?.SpawnFromPool(Laser.PoolTag, muzzle, 0f)?.GetComponent<Laser>() is not { } laser) return;
        laser.SetUpLaser(0, _enemyMask, SceneObject, _bonusHit!, null, target.Transform.Position - muzzle,
            BeamWidth, BeamWidth, _bulletColor, _bulletColor, BeamSeconds, 0f, Vector2.Zero);
    }

    private void BonusHit(in RaycastHit hit) => Laser.Burn<Enemy>(hit, _damage);

    /// <summary>Over the last half second the drone stops shooting and fades from white to nothing.</summary>
    public void FadeOff(float timeLeft)
    {
        if (timeLeft > FadeSeconds) return;
        _despawning = true;
        float t = Math.Clamp(2f * timeLeft, 0f, 1f);
        var c = new Color(t, t, t, t);
        if (_sr is not null) _sr.Color = c;
        if (SrWhite is not null) SrWhite.Color = c;
        if (_ps is not null)
            foreach (ref var p in _ps.LiveParticles) p.StartColor = c;
    }
}
