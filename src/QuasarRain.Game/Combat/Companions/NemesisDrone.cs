using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Effects;
using QuasarRain.Combat.Weapons;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;

namespace QuasarRain.Combat.Companions;

/// <summary>
/// A drone of the unmatched-skills skill: it flies in its formation slot around the ship (outer slots
/// lag more) and, once it has caught up, keeps a thin beam straight up for the rest of its life. It
/// dies with the ship.
/// </summary>
public sealed class NemesisDrone : Companion
{
    public const string TemplateName = "NemesisDrone";
    public const string LaserClip = "laser";
    public const float MaxHealth = 10f;
    public const float BeamWidth = 0.0625f;
    public const float BeamRepeat = 0.15f;
    public const float BaseDamage = 1f;
    /// <summary>Where the drone enters, below the screen.</summary>
    public static readonly Vector2 Entry = new(0f, -6f);

    public SpriteRenderer? CoreSr { get; init; }
    public SpriteRenderer? BorderSr { get; init; }
    public ParticleSystem? Ps { get; init; }

    private ICombatShip? _ship;
    private Pooler? _pooler;
    private EnemySpawner? _enemySpawner;
    private LaserEffect? _nemesisHit;
    private Action? _dieWithShip;
    private Laser? _laser;
    private Vector2 _localPos;
    private Vector2 _velocity;
    private Countdown _shootIn;
    private bool _shooting;
    private uint _enemyMask;
    private Color _color = Color.White;

    public override float MaxHp => MaxHealth;
    protected override Color BarColor => _color;
    protected override Color ExplosionColor => _color;

    public Vector2 LocalPos => _localPos;
    public Color DroneColor => _color;
    public Laser? Beam => _laser is not null && _laser.IsOn && _laser.Emitter == SceneObject ? _laser : null;

    /// <summary>One hit of the beam: 1 at difficulty 0 up to 5 at 1.</summary>
    public static float LaserDamage(float difficulty) => DifficultyScale.FiveFold(BaseDamage, difficulty);

    protected override void OnCreate()
    {
        base.OnCreate();
        _color = GetService<ColorManager>()?.RandomQuasarixColor(Color.Clear) ?? Color.White;
        _pooler = GetService<Pooler>();
        _enemySpawner = GetService<EnemySpawner>();
        _nemesisHit = NemesisHit;
        _dieWithShip = Death;
        _enemyMask = 1u << GameLayers.Enemy;
    }

    /// <summary>The drone's slot, relative to the ship.</summary>
    public void InitializePosition(Vector2 localPos) => _localPos = localPos;

    protected override void OnFirstFrame()
    {
        _ship = CombatServices.Ship(this);
        if (BorderSr is not null) BorderSr.Color = _color;
        if (CoreSr is not null) CoreSr.Color = _color;
        if (Ps is not null) Ps.StartColor = _color;
        Transform.Position = Entry;
        _shootIn.Start(Vector2.Distance(Transform.Position, Target()) * 0.2f);
        _ship.OnDeath += _dieWithShip;
    }

    protected override void OnDestroyed()
    {
        if (_ship is not null) _ship.OnDeath -= _dieWithShip;
    }

    private Vector2 Target() => (_ship?.Transform?.Position ?? Vector2.Zero) + _localPos;

    protected override void OnFrame()
    {
        base.OnFrame();
        float dt = Time.DeltaTime;
        var target = Target();
        var position = Transform.Position;
        float smoothTime = Vector2.Distance(position, target) * 0.1f + _localPos.Length() / 5f;
        Transform.Position = Smoothing.Damp(position, target, ref _velocity, smoothTime, dt);
        if (!_shooting)
        {
            if (!_shootIn.Step(dt)) return;
            _shooting = true;
            GetService<AudioManager>()?.PlaySound(LaserClip, 0.05f, false, 0.3f);
        }
        // A beam the pool handed to another user is armed again.
        if (Beam is null) Arm();
    }

    private void Arm()
    {
        _laser = _pooler?.SpawnFromPool(Laser.PoolTag, Transform.Position, 0f)?.GetComponent<Laser>();
        _laser?.SetUpLaser(0, _enemyMask, SceneObject, _nemesisHit!, Transform, Vector2.UnitY, BeamWidth, BeamWidth, _color, _color,
            float.PositiveInfinity, BeamRepeat, Vector2.Zero);
    }

    private void NemesisHit(in RaycastHit hit) => Laser.Burn<ITakeDamage>(hit, LaserDamage(_enemySpawner?.GameDifficulty ?? 0f));

    protected override void OnDying() => Beam?.SceneObject.SetActive(false);
}
