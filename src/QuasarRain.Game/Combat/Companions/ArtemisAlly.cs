/*
 * Runs a summoned helper as a state machine with three modes, stepped each frame. Summon retires
 * the previous ally and instantiates the template; the first frame then finds the ship, picks a
 * place beside it and starts the clocks. OnFrame moves the ally towards the ship's position plus
 * _targetPosAdd before the mode acts, so a mode repositions it just by changing that offset.
 * Escort fires and decides when to shield or bomb, and both of those end by returning to Escort.
 * They share _phase and _phaseClock, so each must reset both on entry.
 */
using System.Numerics;
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Weapons;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Player;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Companions;

/// <summary>
/// The ally of the formidable-ally skill. It flies beside the ship firing small homing shots; when the
/// air above the ship fills with bullets it moves over the ship behind its shield (at most once in 20 s,
/// for at least 5 s), and when it is thick with them it throws a ring bomb (at most once in 25 s).
/// One at a time; it dies with the ship.
/// </summary>
public sealed class ArtemisAlly : Companion
{
    public const string TemplateName = "ArtemisAlly";
    public const float MaxHealth = 30f;
    public const float BaseShootDamage = 1f;
    public const float ShotSeconds = 0.15f;
    public const float ShotSpeed = 5f;
    public const float ShieldEverySeconds = 20f;
    public const float ShieldMinSeconds = 5f;
    public const float BombEverySeconds = 25f;
    /// <summary>
    /// Equals ArtemisAllyBomb.Seconds, so the ally holds its raised place until the ring has
    /// finished growing. The two constants are separate: change them together.
    /// </summary>
    public const float BombSeconds = 0.75f;
    public static readonly Vector2 ShieldCheck = new(3f, 3f);
    public const int ShieldBullets = 3;
    public static readonly Vector2 BombCheck = new(5f, 5f);
    public const int BombBullets = 10;
    public static readonly Vector2 Entry = new(0f, -6f);
    public static readonly Vector2 Muzzle = new(0f, 0.3125f);

    private enum Mode { Escort, Shielding, Bombing }

    public SpriteRenderer? CoreSr { get; init; }
    public ParticleSystem? Ps { get; init; }
    public ArtemisAllyShield? AllyShield { get; init; }

    private ICombatShip? _ship;
    private Pooler? _pooler;
    private EnemySpawner? _enemySpawner;
    private Action? _dieWithShip;
    private Vector2 _velocity;
    private Vector2 _targetPosAdd;
    private Countdown _shootIn;
    /// <summary>
    /// Counts up only in escort and bombing, once the wait in _shootIn is over; the shield and bomb
    /// timers below advance in escort alone, so their cooldowns leave out time spent in the other
    /// modes.
    /// </summary>
    private float _timerAttack;
    private float _timerShield;
    private float _timerBomb;
    private Countdown _bombTick;
    private Mode _mode;
    private int _phase;
    private Countdown _phaseClock;

    public override float MaxHp => MaxHealth;

    public Vector2 TargetOffset => _targetPosAdd;
    public bool IsShielding => _mode == Mode.Shielding;
    public bool IsBombing => _mode == Mode.Bombing;

    /// <summary>The usual place beside the ship: left or right at random, a little above.</summary>
    public static Vector2 UsualOffset(Rng random) => new(random.Value < 0.5f ? 0.75f : -0.75f, 0.35f);

    /// <summary>One shot's damage: 1 at difficulty 0 up to 5 at 1.</summary>
    public static float ShootDamage(float difficulty) => DifficultyScale.FiveFold(BaseShootDamage, difficulty);

    /// <summary>Whether at least <paramref name="bulletsToTrigger"/> enemy bullets are in a box of <paramref name="sizeToCheck"/> centred one unit above the ship.</summary>
    public static bool BulletsOverPlayer(Runtime runtime, Vector2 shipPosition, Vector2 sizeToCheck, int bulletsToTrigger)
    {
        if (runtime.Scene.Services.Get<EnemyBullets>() is not { } bullets) return false;
        // The list is borrowed from the runtime and reused, since this check can run every frame.
        // It is cleared before the query so old finds are not counted, and after it so it keeps no
        // references to bullets.
        var found = runtime.Statics<Buffer>().Bullets;
        found.Clear();
        bullets.OverlapBox(shipPosition + new Vector2(0f, 1f), sizeToCheck, 0f, 1 << GameLayers.EnemyBullets, found);
        int count = found.Count;
        found.Clear();
        return count >= bulletsToTrigger;
    }

    /// <summary>The skill's call: the previous ally, if still alive, dies; a new one comes up from below.</summary>
    public static ArtemisAlly? Summon(ArtemisAlly? previous)
    {
        // The pattern also fails on null, so a first summon passes straight through. The old ally
        // dies even when the template lookup below then fails and nothing replaces it.
        if (previous is { IsDestroyed: false, IsDead: false }) previous.Death();
        if (!TemplateRegistry.Current.TryGet(TemplateName, out var template)) return null;
        return template.Instantiate(Entry).GetComponent<ArtemisAlly>();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _pooler = GetService<Pooler>();
        _enemySpawner = GetService<EnemySpawner>();
        _dieWithShip = Death;
    }

    protected override void OnFirstFrame()
    {
        _ship = CombatServices.Ship(this);
        var color = GetService<SpaceshipSystem>()?.MySpaceship?.CoreColor ?? Color.White;
        if (CoreSr is not null) CoreSr.Color = color;
        if (Ps is not null) Ps.StartColor = color;
        Transform.Position = Entry;
        _targetPosAdd = UsualOffset(Runtime!.Random);
        // Target() reads _ship and _targetPosAdd, so both must be set before this line. The first
        // shot waits 0.2 s per unit of distance: with the ship at (0, -3) and an offset of (0.75,
        // 0.35), the way is about 3.43 units and the wait about 0.69 s.
        _shootIn.Start(Vector2.Distance(Transform.Position, Target()) * 0.2f);
        _bombTick.Start(1f);
        _ship.OnDeath += _dieWithShip;
    }

    protected override void OnDestroyed()
    {
        // Takes back the subscription made on the first frame, so the ship does not keep calling a
        // destroyed ally. _ship is still null if the ally is destroyed before that frame.
        if (_ship is not null) _ship.OnDeath -= _dieWithShip;
    }

    private Vector2 ShipPosition => _ship?.Transform?.Position ?? Vector2.Zero;

    private Vector2 Target() => ShipPosition + _targetPosAdd;

    private bool BulletsOver(Vector2 size, int count) => BulletsOverPlayer(Runtime!, ShipPosition, size, count);

    protected override void OnFrame()
    {
        base.OnFrame();
        float dt = Time.DeltaTime;
        Follow(dt);
        switch (_mode)
        {
            case Mode.Escort:
                Shoot(dt);
                // Leaving here keeps CheckBomb from switching to Bombing in the same frame, which
                // would overwrite the phase and clock just set and leave the shield up with
                // nothing to lower it.
                if (CheckShield(dt)) return;
                CheckBomb(dt);
                break;
            case Mode.Shielding:
                Shielding(dt);
                break;
            case Mode.Bombing:
                Shoot(dt);
                Bombing(dt);
                break;
        }
    }

    private void Follow(float dt)
    {
        var position = Transform.Position;
        var target = Target();
        // The smoothing time is a fifth of the remaining distance, taken anew each frame: 1 s at 5
        // units, 0.1 s at 0.5. _velocity carries over between frames and belongs to this call
        // alone.
        Transform.Position = Smoothing.Damp(position, target, ref _velocity, Vector2.Distance(position, target) * 0.2f, dt);
    }

    private void Shoot(float dt)
    {
        if (_shootIn.IsRunning)
        {
            if (!_shootIn.Step(dt)) return;
            // Stopping the countdown makes IsRunning false, so the opening wait happens once and
            // later frames go straight to the shot timer.
            _shootIn.Stop();
        }
        _timerAttack += dt;
        if (_timerAttack < ShotSeconds) return;
        // Resetting to zero drops any overshoot and allows one shot per frame at most: with frames
        // of 0.1 s, shots come every 0.2 s, not every 0.15. The interval is spent even if no
        // bullet can be spawned.
        _timerAttack = 0f;
        if (PlayerShots.For(Runtime!).Spawn(PlayerTemplates.PlayerBulletHoming, Transform.Position + Muzzle, 0f, new Vector2(0.5f, 0.5f)) is not { } bullet) return;
        bullet.SetGreed(false);
        bullet.SetPierce(false);
        bullet.SetSpeed(ShotSpeed);
        bullet.SetDamage(ShootDamage(_enemySpawner?.GameDifficulty ?? 0f));
    }

    private bool CheckShield(float dt)
    {
        _timerShield += dt;
        // The timer is reset only when the shield goes up, so once 20 s have passed the ally stays
        // ready and reacts in the first frame with three bullets in the box. Testing the time
        // first also spares the overlap query during the cooldown.
        if (_timerShield < ShieldEverySeconds || !BulletsOver(ShieldCheck, ShieldBullets)) return false;
        _timerShield = 0f;
        _mode = Mode.Shielding;
        _phase = 0;
        _phaseClock.Start(ShieldMinSeconds);
        _targetPosAdd = new Vector2(0f, 1f);
        AllyShield?.Spawn();
        return true;
    }

    private void Shielding(float dt)
    {
        // Phase 0 is the guaranteed minimum of 5 s, whatever the bullets do. Phase 1 then holds
        // the shield for as long as at least three bullets remain in the box, with no upper limit.
        if (_phase == 0)
        {
            if (_phaseClock.Step(dt)) _phase = 1;
            return;
        }
        if (BulletsOver(ShieldCheck, ShieldBullets)) return;
        AllyShield?.Despawn();
        _targetPosAdd = UsualOffset(Runtime!.Random);
        _mode = Mode.Escort;
    }

    private void CheckBomb(float dt)
    {
        if (!_bombTick.StepRepeating(dt)) return;
        // Each tick stands for one second, matching the length given to _bombTick, so the wider
        // bullet query runs once a second at most. Changing the tick length means changing this
        // step too.
        _timerBomb += 1f;
        if (_timerBomb < BombEverySeconds || !BulletsOver(BombCheck, BombBullets)) return;
        _timerBomb = 0f;
        _mode = Mode.Bombing;
        _phase = 0;
        _targetPosAdd = _targetPosAdd with { Y = 1.5f };
        // Must follow the new offset, because Target() includes it. Rising from 0.35 to 1.5 above
        // the ship is 1.15 units, which gives 0.23 s to get there before the throw.
        _phaseClock.Start(Vector2.Distance(Transform.Position, Target()) * 0.2f);
    }

    private void Bombing(float dt)
    {
        // Each phase acts when its clock runs out and starts the clock for the next: climb then
        // throw, 0.75 s then a new place beside the ship, 1 s then back to escort.
        if (!_phaseClock.Step(dt)) return;
        switch (_phase)
        {
            case 0:
                ArtemisAllyBomb.Throw(Transform.Position);
                _phase = 1;
                _phaseClock.Start(BombSeconds);
                break;
            case 1:
                _targetPosAdd = UsualOffset(Runtime!.Random);
                _phase = 2;
                _phaseClock.Start(1f);
                break;
            default:
                _mode = Mode.Escort;
                _bombTick.Start(1f);
                break;
        }
    }

    private sealed class Buffer
    {
        public readonly List<AlienBullet> Bullets = new(64);
    }
}
