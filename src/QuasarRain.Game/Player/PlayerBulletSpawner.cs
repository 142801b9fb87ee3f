using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

/// <summary>
/// Fires the ship's guns on their own: one volley per attack-speed period in the pattern of the
/// current attack phase, and missiles every 1.5 periods while a missile buff is on. Shooting stops
/// when the component is disabled or while the live ship's <c>DisableShootStacks</c> is above 0.
/// </summary>
public sealed class PlayerBulletSpawner : Behaviour
{
    public const string MissileTag = "MissileBullet";
    public const string DoubleDamageTag = "DoubleDamagePS";
    public const float MissilePeriods = 1.5f;
    public const float RecoilDistance = 0.1f;

    /// <summary>Missile positions relative to the spawner: the pair, then the amplified outer pair.</summary>
    public static readonly Vector2[] MissileOffsets =
    [
        new(0.55f, -0.25f), new(-0.55f, -0.25f), new(0.85f, -0.5f), new(-0.85f, -0.5f),
    ];

    public string Missiles = "shot_heavy";

    private SpaceshipSystem? _spaceshipSystem;
    private Pooler? _pooler;
    private readonly List<Vector3> _bulletsPosesToSpawn = new(7);
    // Both clocks count periods (stepped by delta × attack speed), so a change of attack speed needs no retime.
    private Countdown _volley = new(1f);
    private Countdown _missiles = new(MissilePeriods);
    private bool _recoilPending;
    private int _recoilFrame;
    private IPlayerSounds? _sounds;
    private PlayerShots? _shots;
    private IPlayerSkills? _skills;

    // Looked up on first use and kept; a scene without a skills manager has no slow time.
    private bool SlowTime => (_skills ??= GetService<IPlayerSkills>())?.SlowTimeSkill ?? false;

    private IPlayerSounds? Sounds => _sounds ??= GetService<IPlayerSounds>();

    /// <summary>Firing clock, in periods.</summary>
    public float TimerBullet => _volley.Elapsed;

    /// <summary>Missile clock, in periods.</summary>
    public float TimerBulletMissiles => _missiles.Elapsed;

    /// <summary>Volleys fired since the scene began (reports and tests).</summary>
    public int VolleysFired { get; private set; }

    protected override void OnCreate()
    {
        _spaceshipSystem = GetService<SpaceshipSystem>();
        _pooler = GetService<Pooler>();
    }

    protected override void OnFrame()
    {
        if (_recoilPending && Time.FrameCount > _recoilFrame) EndRecoil();
        var ship = _spaceshipSystem?.MySpaceship;
        if (ship is null) return;
        float step = Time.DeltaTime * ship.AttackSpeed;
        // Slow time halves the game's clock; the guns keep their real-time rate.
        if (SlowTime) step *= 2f;
        _volley.Step(step);
        _missiles.Step(step);
        // Read from the clock, not from the step that reached the end: a volley held back goes as soon as
        // it is allowed, and a negative step (attack speed below zero) takes the clock back under its period.
        if (_volley.Remaining == 0 && ship.DisableShootStacks <= 0)
        {
            // The excess is dropped; while suspended the clock keeps running so the next volley comes at once.
            _volley.Restart();
            SpawnVolley();
        }
        if ((ship.Missiles || ship.MissilesAmplified) && _missiles.Remaining == 0)
        {
            _missiles.Restart();
            LaunchMissiles();
        }
    }

    /// <summary>One volley of the current attack phase from the spawner's position.</summary>
    public void SpawnVolley()
    {
        var ship = _spaceshipSystem?.MySpaceship;
        if (ship is null || _pooler is null) return;
        VolleysFired++;
        Sounds?.PlayBulletSound();
        int count = ship.AttackPhaseConfiguration.GetBulletsPositionsAndRotation(ship.AttackPhase, _bulletsPosesToSpawn);
        var origin = Transform.Position;
        GetService<Combat.Effects.Blasts>()?.Muzzle(origin);
        var scale = Vector2.One;
        var shots = _shots ??= PlayerShots.For(Runtime!);
        for (int i = 0; i < count; i++)
        {
            var pose = _bulletsPosesToSpawn[i];
            shots.Fire(ship.BulletString, origin + new Vector2(pose.X, pose.Y), pose.Z, scale);
        }
        if (ship.DamageMultiplier > 1f)
        {
            _pooler.SpawnFromPool(DoubleDamageTag, origin, 0f, scale);
            // The kick: down now, back up a frame later (a flag rather than a routine, so a volley allocates nothing).
            if (!_recoilPending)
            {
                Transform.LocalPosition -= new Vector2(0f, RecoilDistance);
                _recoilPending = true;
                _recoilFrame = Time.FrameCount;
            }
        }
    }

    /// <summary>Two missiles, or four while amplified, below and beside the spawner.</summary>
    public void LaunchMissiles()
    {
        var ship = _spaceshipSystem?.MySpaceship;
        if (ship is null || _pooler is null) return;
        Sounds?.PlaySound(Missiles, 0.05f, false, 0.25f);
        var origin = Transform.Position;
        int count = ship.MissilesAmplified ? 4 : 2;
        for (int i = 0; i < count; i++) _pooler.SpawnFromPool(MissileTag, origin + MissileOffsets[i], 0f, Vector2.One);
    }

    // Switched off mid-kick (death, launch): the guns go back where they belong.
    protected override void OnDeactivate()
    {
        if (_recoilPending) EndRecoil();
    }

    private void EndRecoil()
    {
        Transform.LocalPosition += new Vector2(0f, RecoilDistance);
        _recoilPending = false;
    }
}
