/*
 * Runs a boss whose attacks are step machines, built once in the constructor and restarted through
 * Begin. Entry ends in Skill, which picks and starts an attack; an attack's last step calls Finish
 * and then Skill again, so the fight is one long chain. The shield attack is the exception: it
 * starts the frenzy and the shaking side by side, and the frenzy resumes the chain. The runs share
 * one movement leg, one wait object and the speed, and OnFrame has to keep stepping the leg,
 * because a run that waits on it resumes when the leg ends.
 */
using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses.Madness;

/// <summary>
/// The dancer. It swaps its sprite through a pose list and moves in short straight legs; every dance
/// (its forced slot on calls 0, 4, 8, … while below its limit) makes it faster, and every wait and leg
/// is divided by g = its speed × f. At half and at a quarter of its hit points it hides in a shield
/// while a frenzy of bullets rains.
/// </summary>
public sealed class QuasarixMadness : Boss
{
    /// <summary>
    /// Skill casts its draw from GameRandom.Range(0, 3) to these values, so a new member also needs
    /// a wider range and its own arm in that switch.
    /// </summary>
    public enum RandomSkills
    {
        Aoe = 0,
        GameOverNova = 1,
        Howl = 2,
    }

    public const int ForcedPeriod = 4;
    public const string NovaTag = "GameOverNova";

    /// <summary>Poses 0 … 15: 0 idle, 14 entry, 15 howl, 11 and 12 death, the others attack frames.</summary>
    public Sprite[] BossSprites = [];
    public ParticleSystem? Buff;
    public QuasarusShield? Shield;
    /// <summary>The howl's rings, reused in turn.</summary>
    public HowlRing[] DistortionWaves = [];
    public GlowTint? Glowy;

    private float _speed = 1f;
    private float _speedLimit = 3.5f;
    private bool _isShaking;
    /// <summary>
    /// Shields raised in this life: at 0 the half-health test applies, at 1 the quarter-health
    /// test, and from 2 on neither does.
    /// </summary>
    private int _shieldAttacks;
    /// <summary>
    /// Set by a shield and cleared by a forced call, so the second shield cannot come until a dance
    /// or ring slot has passed since the first.
    /// </summary>
    private bool _usedShieldAttackLastRotation;
    private int _nextWave;
    /// <summary>
    /// A mutable struct, so the field must not become readonly: Start and Step would then change a
    /// temporary copy and the boss would stand still.
    /// </summary>
    private PoseLeg _leg;
    /// <summary>
    /// The frenzy and the shaking run at the same time, so each has a wait of its own; with a
    /// shared one, setting the length for one routine would alter the other's.
    /// </summary>
    private readonly WaitForSeconds _wait = new(0f), _frenzyWait = new(0f), _shakeWait = new(0f);
    private WaitUntil? _legDone;
    /// <summary>
    /// Bullets of the current ring, kept from their spawn in the first step of AoeRun until the
    /// step that releases them.
    /// </summary>
    private readonly List<AlienBullet> _ring = new(20);

    public float Speed => _speed;
    public float SpeedLimit => _speedLimit;
    public int ShieldAttacks => _shieldAttacks;
    public bool IsShaking => _isShaking;

    /// <summary>The time divisor g = speed × f.</summary>
    public float G => _speed * AttackSpeedFromAbyssalEnhancements;

    private float V(string name, float fallback) => BossInfo.Value(name, fallback);
    /// <summary>
    /// The fastest it may dance: g divides every wait and leg, and a limit of millions would turn each into
    /// a single frame and its frenzy's count-down into one that never ends.
    /// </summary>
    public const float MaxSpeedLimit = 8f;

    /// <summary>
    /// One condition serves all legs. The lambda reads the field through the boss, so it sees the
    /// live struct and not a copy taken when the condition was made.
    /// </summary>
    protected override void OnCreate() => _legDone = new WaitUntil(() => !_leg.IsRunning);

    /// <summary>
    /// Brings back the starting state for a new life, since speed, shield count and scale are all
    /// changed during a fight.
    /// </summary>
    protected override void ResetForSpawn()
    {
        _isShaking = false;
        _speed = 1f;
        _shieldAttacks = 0;
        _usedShieldAttackLastRotation = false;
        // The lower bound of 1 equals the starting speed, so the dance's gain, an eighth of (limit
        // - 1), cannot be negative. At a limit of exactly 1 the forced calls go straight to the
        // ring.
        _speedLimit = Math.Clamp(V("speedLimit", 3.5f), 1f, MaxSpeedLimit);
        _leg.Stop();
        Tr.LocalScale = Vector2.One;
        Glowy?.StopGlow();
        Shield?.Disable();
        Pose(14);
    }

    protected override void SetUpColors()
    {
        TintWithGameplayColor();
        if (Buff is not null) Buff.StartColor = Services.Colors.CurrentGameColor;
    }

    // Each routine is a body made with the boss and started again at each use (no iterator per start).
    private readonly EntryRun _entry;
    private readonly AoeRun _aoe;
    private readonly DanceRun _dance;
    private readonly NovaRun _nova;
    private readonly ShieldRun _shieldAttack;
    private readonly FrenzyRun _frenzy;
    private readonly ShakingRun _shaking;
    private readonly HowlRun _howl;
    private readonly DeathRun _death;

    /// <summary>
    /// The runs just store the boss here and read its fields when stepped, which matters because
    /// the template fills in sprites, shield and rings after construction.
    /// </summary>
    public QuasarixMadness()
    {
        _entry = new EntryRun(this);
        _aoe = new AoeRun(this);
        _dance = new DanceRun(this);
        _nova = new NovaRun(this);
        _shieldAttack = new ShieldRun(this);
        _frenzy = new FrenzyRun(this);
        _shaking = new ShakingRun(this);
        _howl = new HowlRun(this);
        _death = new DeathRun(this);
    }

    protected override IEnumerator Entry() => _entry.Begin();

    /// <summary>
    /// The pattern of all the runs: Step names the case to execute, Then hands a wait to the runner
    /// and sets the case that follows it, and NextFrame does the same for a single frame.
    /// </summary>
    private sealed class EntryRun(QuasarixMadness b) : BossRun
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    b.Pose(14);
                    // The offset is measured from the present height, so the leg ends at restY
                    // wherever the boss was spawned: from 6 to a restY of 3 it is -3. This time is
                    // not divided by G.
                    return Then(b.Leg(new Vector2(0, b.BossInfo.restY - b.Tr.LocalPosition.Y), 1.5f), 1);
                case 1:
                    b.Pose(0);
                    return Then(b.Hold(0.1f), 2);
                default:
                    Finish();
                    b.Skill();
                    return false;
            }
        }
    }

    /// <summary>The next attack: a dance (or, at its limit, a ring) on calls 0, 4, 8, …; a shield when its hit points call for one; otherwise the draw.</summary>
    private void Skill()
    {
        int n = SkillCount;
        IEnumerator next;
        // The forced slot is tested before the hit points, so a shield that falls due on call 4
        // waits until call 5.
        if (IsForcedCall(n, ForcedPeriod, true))
        {
            // A dance adds an eighth of (limit - 1). With a limit of 3.5 that is 0.3125, so eight
            // dances, on calls 0 to 28, bring the speed from 1 to 3.5, and from call 32 the slot
            // gives a ring.
            next = _speed < _speedLimit ? Named(_dance.Begin(), "DanceBuff") : Named(_aoe.Begin(), nameof(RandomSkills.Aoe));
            _usedShieldAttackLastRotation = false;
        }
        else if ((_shieldAttacks == 0 && Hp <= 0.5f * MaxHp) || (_shieldAttacks == 1 && Hp <= 0.25f * MaxHp && !_usedShieldAttackLastRotation))
        {
            // With 1000 hit points the first shield is due at 500 or less and the second at 250 or
            // less. A boss already at 200 when the first goes up on call 1 still has to pass
            // forced call 4, so the second comes on call 5.
            next = Named(_shieldAttack.Begin(), "Shield");
            _usedShieldAttackLastRotation = true;
        }
        else
            next = (RandomSkills)GameRandom.Range(0, 3) switch
            {
                RandomSkills.Howl => Named(_howl.Begin(), nameof(RandomSkills.Howl)),
                RandomSkills.GameOverNova => Named(_nova.Begin(), nameof(RandomSkills.GameOverNova)),
                _ => Named(_aoe.Begin(), nameof(RandomSkills.Aoe)),
            };
        SkillCount++;
        StartAttack(next);
    }

    // ---- attacks ----

    // The ring's jiggle, which ends where it began: offsets held 0.1 s /G each. Made with the boss.
    private readonly Vector2[] _jiggle =
    [
        new(-0.2f, 0f), new(0f, 0.2f), new(0.2f, -0.2f), new(0.2f, 0f), new(0f, 0.2f), new(-0.2f, -0.2f),
    ];

    /// <summary>
    /// Spawns a circle of frozen bullets, winds up for 0.1 + 0.1 + 0.2 + 6 × 0.1 = 1 s / G, and
    /// then lets the whole circle go at once.
    /// </summary>
    private sealed class AoeRun(QuasarixMadness b) : BossRun
    {
        /// <summary>
        /// Steps 3 to 8 play the six jiggle legs, 9 releases the ring and the later ones wind down.
        /// The 6 in the case labels must match the length of _jiggle.
        /// </summary>
        private const int FirstLeg = 3;

        public override bool MoveNext()
        {
            var ring = b._ring;
            switch (Step)
            {
                case 0:
                {
                    b.Pose(4);
                    // Cleared at the start as well as after the release, because a run cut short
                    // in between leaves its bullets in the list.
                    ring.Clear();
                    float s = b.V("ringScale", 1.5f);
                    UtilityManager.FullCircleBullet("AlienBulletCircle", b.BossInfo.DrawCount("ringMin", 9, "ringMax", 17), b.V("ringRadius", 1.8f),
                        b.Tr.Position + new Vector2(0, 0.15f), new Vector2(s, s), true, false, ring);
                    // With the fallback values this gives 3.5 + 1.5 = 5 at speed 1 and 8.75 at
                    // speed 3.5. It is set while the bullets are held and shows once they are
                    // released.
                    float speed = b.V("ringSpeed", 3.5f) + b.V("ringSpeedPerSpeed", 1.5f) * b._speed;
                    for (int i = 0; i < ring.Count; i++)
                    {
                        ring[i].StaticBullet(true);
                        ring[i].ChangeBulletSpeed(speed, 0f);
                    }
                    return Then(b.Hold(0.1f / b.G), 1);
                }
                case 1:
                    b.Pose(5);
                    return Then(b.Hold(0.1f / b.G), 2);
                case 2:
                    b.Pose(7);
                    return Then(b.Hold(0.2f / b.G), FirstLeg);
                // The cases above have taken 0 to 2, so Step is 3 to 8 here and the index runs
                // from 0 to 5.
                case < FirstLeg + 6:
                    return Then(b.Leg(b._jiggle[Step - FirstLeg], 0.1f / b.G), Step + 1);
                case FirstLeg + 6:
                    b.Pose(10);
                    // A bullet may have ended during the wind-up, so its state is checked before
                    // it is set moving.
                    for (int i = 0; i < ring.Count; i++)
                        if (ring[i].IsAlive) ring[i].StaticBullet(false);
                    ring.Clear();
                    return Then(b.Hold(0.3f / b.G), FirstLeg + 7);
                case FirstLeg + 7:
                    b.Pose(3);
                    return Then(b.Hold(0.1f / b.G), FirstLeg + 8);
                default:
                    b.Pose(0);
                    // Finish has to come before Skill: the draw may pick this same object again,
                    // and finishing afterwards would act on the run just begun.
                    Finish();
                    b.Skill();
                    return false;
            }
        }
    }

    /// <summary>
    /// Sways 1 left, 2 right and 1 left, so it ends where it began, at an even 2 units a second
    /// times G, and then raises the speed.
    /// </summary>
    private sealed class DanceRun(QuasarixMadness b) : BossRun
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    b.Pose(1);
                    return Then(b.Leg(new Vector2(-1f, 0f), 0.5f / b.G), 1);
                case 1:
                    b.Pose(2);
                    return Then(b.Leg(new Vector2(2f, 0f), 1f / b.G), 2);
                case 2:
                    b.Pose(1);
                    return Then(b.Leg(new Vector2(-1f, 0f), 0.5f / b.G), 3);
                case 3:
                    b.Pose(4);
                    return Then(b.Hold(0.05f / b.G), 4);
                case 4:
                    b.Pose(10);
                    // G is computed at each read, so the waits after this line are already
                    // shorter: going from 1 to 1.3125 cuts the one-second hold below to about 0.76
                    // s when f is 1. The Min keeps rounding or a last step from passing the limit.
                    b._speed = Math.Min(b._speed + (b._speedLimit - 1f) * 0.125f, b._speedLimit);
                    b.Buff?.Play();
                    return Then(b.Hold(1f / b.G), 5);
                case 5:
                    b.Pose(3);
                    return Then(b.Hold(0.05f / b.G), 6);
                default:
                    b.Pose(0);
                    Finish();
                    b.Skill();
                    return false;
            }
        }
    }

    /// <summary>
    /// Climbs three legs of 0.5, grows one large bullet above its head, releases it and sinks by
    /// the same 1.5.
    /// </summary>
    private sealed class NovaRun(QuasarixMadness b) : BossRun
    {
        private AlienBullet? _nova;
        private float _to;
        private Countdown _grow;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    return Then(b.Hold(0.5f / b.G), 1);
                case 1:
                    return Then(b.Leg(new Vector2(0f, 0.5f), 0.2f / b.G), 2);
                case 2:
                    b.Pose(4);
                    return Then(b.Leg(new Vector2(0f, 0.5f), 0.2f / b.G), 3);
                case 3:
                    b.Pose(5);
                    return Then(b.Leg(new Vector2(0f, 0.5f), 0.2f / b.G), 4);
                case 4:
                case 5:
                    // Steps 4 and 5 share the test below. Step 4 spawns and reaches it in the same
                    // call, so a failed spawn moves on without a wait; step 5 is entered after
                    // that test found a live bullet, so _nova is not null there.
                    if (Step == 4)
                    {
                        b.Pose(6);
                        _nova = b.Bullets.Spawn(NovaTag, b.Tr.Position + new Vector2(0, 1f), 0f, new Vector2(0.01f, 0.01f));
                        if (_nova is not null)
                        {
                            _nova.StaticBullet(true);
                            _nova.GlowyBullet(true);
                            _nova.ChangeBulletSpeed(0f, b._speed);
                        }
                        b.Glowy?.Glow();
                        _to = b.V("novaScale", 1.25f);
                        _grow = new Countdown(1f / b.G);
                    }
                    else
                    {
                        _grow.Step(Time.DeltaTime);
                        // Grows evenly from 0.01 to the target: for 1.25 the scale is 0.63 at half
                        // time.
                        float s = 0.01f + (_to - 0.01f) * _grow.Fraction;
                        _nova!.Scale = new Vector2(s, s);
                    }
                    // Leaves the growth early if the bullet has ended, so the boss does not stand
                    // waiting over nothing.
                    if (_grow.Remaining > 0 && _nova is { IsAlive: true }) return NextFrame(5);
                    if (_nova is { IsAlive: true }) _nova.StaticBullet(false);
                    _nova = null;
                    b.Glowy?.StopGlow();
                    b.TintWithGameplayColor();
                    b.Pose(8);
                    return Then(b.Hold(1f / b.G), 6);
                case 6:
                    b.Pose(0);
                    return Then(b.Leg(new Vector2(0f, -1.5f), 1.5f / b.G), 7);
                default:
                    Finish();
                    b.Skill();
                    return false;
            }
        }
    }

    /// <summary>The shield goes up; the frenzy (which picks the next attack at its end) and the shaking run on their own.</summary>
    private sealed class ShieldRun(QuasarixMadness b) : BossRun
    {
        public override bool MoveNext()
        {
            if (Step == 0) return NextFrame(1);
            b._shieldAttacks++;
            // Must be set before the shaking begins, as ShakingRun tests it in its first step and
            // would otherwise end at once.
            b._isShaking = true;
            b.Shield?.Initialize(b.Tr.Position);
            b.Pose(3);
            // There is no call to Skill here: FrenzyRun makes it when the rain is over. A second
            // call would start two chains of attacks.
            Finish();
            b.RestartRoutine(b._frenzy.Begin());
            b.RestartRoutine(b._shaking.Begin());
            return false;
        }
    }

    /// <summary>
    /// Rains bullets for a fixed time. G shortens the gap and not the total: 8 s at 0.5 s gives 16
    /// bullets at G = 1 and 32 at G = 2.
    /// </summary>
    private sealed class FrenzyRun(QuasarixMadness b) : BossRun
    {
        private float _every, _speed, _left, _step;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                case 1:
                    if (Step == 0)
                    {
                        _every = b.BossInfo.Period("frenzyEvery", 0.5f);
                        _speed = b.V("frenzySpeed", 1f) + b.V("frenzySpeedPerSpeed", 2.5f) * b._speed;
                        _left = b.BossInfo.Seconds("frenzySeconds", 8f);
                    }
                    else _left -= _step;
                    if (_left > 0f)
                    {
                        var bullet = b.Bullets.Spawn("AlienBulletFrenzy", new Vector2(GameRandom.Range(-2.6f, 2.6f), 6f), 0f, Vector2.One);
                        // A failed spawn costs one bullet, but its gap is still waited and
                        // counted, so the frenzy keeps its length.
                        if (bullet is not null)
                        {
                            bullet.ChangeBulletSpeed(_speed, 0f);
                            bullet.ChangeBulletColor(FromHsv(GameRandom.Range(0f, 1f), 1f, GameRandom.Range(0.5f, 1f)));
                        }
                        // Kept in a field so that the next pass takes off exactly the time that
                        // was waited.
                        _step = _every / b.G;
                        b._frenzyWait.Seconds = _step;
                        return Then(b._frenzyWait, 1);
                    }
                    // ShakingRun reads this flag once per cycle, so it can go on for up to four
                    // shakes, 0.2 s / G before frame rounding. The hold of 0.25 s / G below leaves
                    // it time to settle before the next attack moves the boss.
                    b._isShaking = false;
                    b.Pose(0);
                    b.Shield?.Disable();
                    return Then(b.Hold(0.25f / b.G), 2);
                default:
                    Finish();
                    b.Skill();
                    return false;
            }
        }
    }

    /// <summary>Left, back, right, back, in shakes of 0.05 s /G, while the shield holds.</summary>
    private sealed class ShakingRun(QuasarixMadness b) : BossRun
    {
        private float _m;
        private Vector2 _at;

        public override bool MoveNext()
        {
            var tr = b.Tr;
            switch (Step)
            {
                case 0:
                    // The swing widens with the speed: 0.025 at 1 and 0.0875 at 3.5.
                    _m = 0.025f * b._speed;
                    // Positions in the cycle are set from this point and not added up, so the
                    // shaking cannot drift.
                    _at = tr.LocalPosition;
                    break;
                case 1:
                    tr.LocalPosition = _at;
                    return Then(b.Shake(), 2);
                case 2:
                    tr.LocalPosition = _at - new Vector2(_m, 0f);
                    return Then(b.Shake(), 3);
                case 3:
                    tr.LocalPosition = _at;
                    return Then(b.Shake(), 4);
            }
            // Step 0 breaks out to this test and step 4 has no case, so both arrive here, once per
            // cycle of right, back, left, back.
            if (b._isShaking)
            {
                tr.LocalPosition = _at + new Vector2(_m, 0f);
                return Then(b.Shake(), 1);
            }
            tr.LocalPosition = _at;
            return Finish();
        }
    }

    private WaitForSeconds Shake()
    {
        _shakeWait.Seconds = 0.05f / G;
        return _shakeWait;
    }

    /// <summary>
    /// Sinks by 1, howls, then rises by 1. As in the frenzy, G makes the beats denser and leaves
    /// the total alone: 8 s at 0.25 s is 32 beats at G = 1.
    /// </summary>
    private sealed class HowlRun(QuasarixMadness b) : BossRun
    {
        private float _left, _every, _shake, _step;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    return Then(b.Leg(new Vector2(0f, -1f), 1f / b.G), 1);
                case 1:
                case 2:
                    if (Step == 1)
                    {
                        b.Pose(15);
                        _left = b.BossInfo.Seconds("howlSeconds", 8f);
                        _every = b.BossInfo.Period("howlEvery", 0.25f);
                        _shake = b.V("howlShake", 0.2f);
                    }
                    else _left -= _step;
                    if (_left > 0f)
                    {
                        _step = _every / b.G;
                        // The camera's own shake jumps the view about and honours the reduce-motion option.
                        UtilityManager.MainCam?.Shake(_shake, _step);
                        var waves = b.DistortionWaves;
                        // With no rings the modulo below would divide by zero; the howl then goes
                        // on with its bullets and camera shake.
                        if (waves.Length > 0)
                        {
                            var wave = waves[b._nextWave];
                            b._nextWave = (b._nextWave + 1) % waves.Length;
                            wave.SceneObject.SetActive(true);
                            // World space, so the ring is centred on the origin although it is a
                            // child of the boss.
                            wave.Transform.Position = Vector2.Zero;
                            wave.Transform.LocalScale = new Vector2(0.1f, 0.1f);
                            // Comes after the scale is set, since Distortion takes the current
                            // scale as its start: the ring goes from 0.1 to 2 in 3 / 5 = 0.6 s.
                            wave.Distortion(2f, 5f);
                        }
                        b.Bullets.Spawn("AlienBulletSpeedy", new Vector2(GameRandom.Range(-2.7f, 2.7f), 5f), 0f, Vector2.One);
                        return Then(b.Hold(_step), 2);
                    }
                    return Then(b.Leg(new Vector2(0f, 1f), 1f / b.G), 3);
                default:
                    b.Pose(0);
                    Finish();
                    b.Skill();
                    return false;
            }
        }
    }

    // ---- death ----

    protected override IEnumerator DeathAnimation() => _death.Begin();

    /// <summary>
    /// Clears whatever the interrupted attack left behind, then plays the explosions beside the
    /// fall. It does not call Skill, so the chain of attacks ends here.
    /// </summary>
    private sealed class DeathRun(QuasarixMadness b) : BossRun
    {
        private Countdown _turn;
        private float _end;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    // OnFrame would otherwise go on moving the boss along a leg begun before its
                    // death.
                    b._leg.Stop();
                    b._isShaking = false;
                    b.Glowy?.StopGlow();
                    b.TintWithGameplayColor();
                    b.Shield?.Disable();
                    return NextFrame(1);
                case 1:
                    b.RestartRoutine(b.ExplosionChain(1.1f, b.MainSR?.Color ?? Color.White, 0.5f));
                    b.Pose(11);
                    return Then(b.Hold(0.2f), 2);
                case 2:
                    b.Pose(12);
                    // Turning 85° about the horizontal axis: seen from the front it flattens to a line.
                    _turn = new Countdown(1f);
                    _end = MathF.Cos(85f * MathF.PI / 180f);
                    break;
                default:
                    _turn.Step(Time.DeltaTime);
                    // Width stays at 1 while height shrinks from 1 to cos 85°, about 0.087; at
                    // half time it is about 0.54.
                    b.Tr.LocalScale = new Vector2(1f, 1f + (_end - 1f) * _turn.Fraction);
                    break;
            }
            return _turn.Remaining > 0 ? NextFrame(3) : Finish();
        }
    }

    /// <summary>
    /// Undoes the flattening and puts away the shield and any ring that was still growing.
    /// </summary>
    protected override void AfterPayOut()
    {
        Tr.LocalScale = Vector2.One;
        Shield?.Disable();
        for (int i = 0; i < DistortionWaves.Length; i++) DistortionWaves[i].SceneObject.SetActive(false);
    }

    // ---- frame ----

    protected override void OnFrame() => _leg.Step(Tr, Time.DeltaTime);

    /// <summary>
    /// Starts from where the boss stands now and replaces a leg still under way, so legs must be
    /// awaited in turn. With zero seconds the next frame step jumps the whole offset.
    /// </summary>
    private WaitUntil Leg(Vector2 offset, float seconds)
    {
        _leg.Start(Tr.LocalPosition, offset, seconds);
        return _legDone!;
    }

    /// <summary>
    /// Sets and returns the one shared wait, so it suits a single routine at a time; runs that
    /// overlap need their own.
    /// </summary>
    private WaitForSeconds Hold(float seconds)
    {
        _wait.Seconds = seconds;
        return _wait;
    }

    /// <summary>
    /// An index outside the list keeps the present sprite, so a short pose list is tolerated.
    /// </summary>
    private void Pose(int k)
    {
        if (MainSR is not null && k >= 0 && k < BossSprites.Length) MainSR.Sprite = BossSprites[k];
    }

    /// <summary>A colour from hue, saturation and value, each 0…1.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        // Wraps the hue into 0 to 1, so 1 equals 0 and -0.25 equals 0.75, then scales it to six
        // sectors: i is the sector and f the place within it. Hue 0.5 at full saturation and value
        // gives i = 3, f = 0 and the colour (0, 1, 1).
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
