/*
 * Runs the boss as a chain of small state machines. Entry leads to idle, idle calls Skill, Skill
 * lets Choose name the next attack and starts its run, and at its end that run calls Skill again.
 * The runs are kept objects reset by Begin, and the four mouth attacks share one, so a run must
 * call Finish before Skill, which may begin the same object anew. BossSize ties the parts
 * together: BuffRun raises it through ScaleUp, and the picture, hit circle, effects, muzzle
 * offsets and coins follow it. Death runs the explosions and the fade side by side.
 */
using System.Collections;
using System.Numerics;
using QuasarRain.Combat.Effects;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses.Avatar;

/// <summary>
/// The golden boss, timed by code: it idles, spits gold coins from its mouth in four patterns, rains
/// coins over the whole field and, every third choice, grows a quarter bigger (up to nine times),
/// and everything it fires grows with it.
/// </summary>
public sealed class QuasarixAvatar : Boss
{
    /// <summary>
    /// The numbers count: Choose casts a roll of 0 to 6 straight to this enum, so renumbering a
    /// value changes which roll leads to which attack.
    /// </summary>
    public enum GoldenBossSkill
    {
        Idle = 0,
        MouthAttackTop = 1,
        MouthAttackLeft = 2,
        MouthAttackRight = 3,
        MouthAttackSpin = 4,
        Rain = 5,
        Buff = 6,
    }

    /// <summary>
    /// Starts with the prefix that BossSweepQuery looks for in pool tags, which is what lets the
    /// boss death sweep find coins in a pool of this name.
    /// </summary>
    public const string CoinTag = "AlienBulletCoin";
    /// <summary>Every third choice is forced: a buff while the size is at most <see cref="MaxBuffedSize"/>.</summary>
    public const int ForcedPeriod = 3;
    /// <summary>
    /// The limit is tested before a buff, not after it. From size 1, eight buffs reach exactly 3,
    /// which still passes, and the ninth ends at 3.25, where buffing stops.
    /// </summary>
    public const float MaxBuffedSize = 3f;
    /// <summary>
    /// Added to the size, not multiplied: 1, 1.25, 1.5 and so on. Quarters are exact in a float, so
    /// the comparison with MaxBuffedSize has no rounding drift.
    /// </summary>
    public const float BuffGrowth = 0.25f;
    private const int SkillValues = 7;

    /// <summary>One mouth attack: its trigger and clip, firing length T, shot interval and bullet speed.</summary>
    public readonly record struct MouthAttack(string Trigger, string Clip, float T, float Interval, float Speed);

    public static readonly MouthAttack Top = new("MouthAttack0", "mouthAttack0", 3f, 0.15f, 4.5f);
    public static readonly MouthAttack Left = new("MouthAttack1", "mouthAttack1", 3f, 0.15f, 4.5f);
    public static readonly MouthAttack Right = new("MouthAttack2", "mouthAttack2", 3f, 0.15f, 4.5f);
    /// <summary>
    /// The densest attack, with slower coins: 2.9 s at one shot per 0.1 s gives about 29 coins,
    /// against about 20 for the others at 3 s and 0.15 s.
    /// </summary>
    public static readonly MouthAttack Spin = new("MouthAttack3", "mouthAttack3", 2.9f, 0.1f, 3f);

    /// <summary>The clips the file must time.</summary>
    public static readonly string[] Clips = ["entry", "idle", "buff", "mouthAttack0", "mouthAttack1", "mouthAttack2", "mouthAttack3", "death"];

    public ParticleSystem? BuffPS, ShinyPS, HealPS;
    public CircleCollider? Body;
    /// <summary>The object that carries the picture (scaled by the size, turned by the spin).</summary>
    public Transform? Picture;
    public AvatarPoses Poses = new();

    public float BossSize { get; private set; } = 1f;

    // The attack timer: the attack's length, what has passed of it, the time since the last shot.
    private float _elapsedTime, _time, _timeToShoot;
    /// <summary>
    /// Doubles as the switch for the idle animation: null while another pose shows, which makes
    /// OnFrame leave the picture alone.
    /// </summary>
    private Sprite? _idlePose;
    private float _idleClock;
    private string _shake = "shake";

    /// <summary>The attack running now (what the last <see cref="Skill"/> chose).</summary>
    public GoldenBossSkill CurrentSkill { get; private set; } = GoldenBossSkill.Idle;

    public override Color BarColor => SpecialColor.Gold;

    /// <summary>
    /// The attack of call <paramref name="n"/>: the forced slot (3, 6, 9, …) buffs while the size is at
    /// most 3, else the top attack; otherwise <paramref name="r"/> (0…6) maps to an attack, the spin
    /// twice and the buff never, and an idle right after an idle becomes the left attack.
    /// </summary>
    public static GoldenBossSkill Choose(int n, float bossSize, bool isIdle, int r)
    {
        // The forced slot is the sole source of buffs, so growth is paced by the count and not by
        // luck. The roll r is ignored here.
        if (IsForcedCall(n, ForcedPeriod, fromFirstCall: false))
            return bossSize <= MaxBuffedSize ? GoldenBossSkill.Buff : GoldenBossSkill.MouthAttackTop;
        // Rolls 4 and 6 both land in the last arm, so the spin has two chances in seven. After an
        // idle, roll 0 joins roll 2 on the left attack, so the boss can't idle twice running
        // through this choice.
        return (GoldenBossSkill)r switch
        {
            GoldenBossSkill.Idle => isIdle ? GoldenBossSkill.MouthAttackLeft : GoldenBossSkill.Idle,
            GoldenBossSkill.MouthAttackTop => GoldenBossSkill.MouthAttackTop,
            GoldenBossSkill.MouthAttackLeft => GoldenBossSkill.MouthAttackLeft,
            GoldenBossSkill.MouthAttackRight => GoldenBossSkill.MouthAttackRight,
            GoldenBossSkill.Rain => GoldenBossSkill.Rain,
            _ => GoldenBossSkill.MouthAttackSpin,
        };
    }

    protected override void ResetForSpawn()
    {
        // Undoes what an earlier life can leave behind: the grown size, a half-finished turn and
        // the death tremble's offset. The glitter is started again below because the death routine
        // stops it.
        ScaleUp(1f);
        if (Picture is not null)
        {
            Picture.LocalRotation = 0f;
            Picture.LocalPosition = Vector2.Zero;
        }
        BuffPS?.Stop();
        HealPS?.Stop();
        ShinyPS?.Play();
        CurrentSkill = GoldenBossSkill.Idle;
        ShowPose(Poses.Entry);
    }

    // Its own gold: the stage tint would turn it into just another colour.
    protected override void SetUpColors()
    {
        // White also brings back full opacity, which the death fade lowers through this same
        // colour.
        if (MainSR is not null) MainSR.Color = Color.White;
    }

    /// <summary>Sets the size of the picture, the hit circle and the effects.</summary>
    public void ScaleUp(float size)
    {
        // The one place that sets BossSize, so that the picture, collider and effects can't
        // disagree with it. The collider and effects need their own figures because the scale goes
        // on the picture alone. At size 2 the buff ring has radius 2 and the heal ring 1.25.
        BossSize = size;
        if (Picture is not null) Picture.LocalScale = new Vector2(size, size);
        if (Body is not null) Body.Radius = BossInfo.radius * size;
        if (BuffPS is not null)
        {
            BuffPS.StartSize = new Vector2(0.15f * size, 0.3f * size);
            BuffPS.Radius = 2f * size * 0.5f;
        }
        if (ShinyPS is not null)
        {
            ShinyPS.StartSize = new Vector2(0.05f * size, 0.05f * size);
            ShinyPS.Radius = 0.65f * size;
        }
        if (HealPS is not null)
        {
            HealPS.StartSize = new Vector2(0.2f * size, 0.2f * size);
            HealPS.Radius = 0.625f * size;
        }
    }

    // Each routine is a body made with the boss and started again at each use (no iterator per start).
    private readonly EntryRun _entry;
    private readonly IdleRun _idle;
    private readonly MouthRun _mouth;
    private readonly RainRun _rain;
    private readonly BuffRun _buff;
    private readonly DeathRun _death;
    private readonly FadeRun _fade;

    public QuasarixAvatar()
    {
        _entry = new EntryRun(this);
        _idle = new IdleRun(this);
        _mouth = new MouthRun(this);
        _rain = new RainRun(this);
        _buff = new BuffRun(this);
        _death = new DeathRun(this);
        _fade = new FadeRun(this);
    }

    protected override IEnumerator Entry() => _entry.Begin();

    private sealed class EntryRun(QuasarixAvatar b) : BossRun
    {
        public override bool MoveNext()
        {
            if (Step == 0)
            {
                b.ShowPose(b.Poses.Entry);
                b.Services.Sounds.PlaySound("boss_arrival", 0f, false, 0.6f);
                // Slides to the resting height at the present x, taking the entry clip's length;
                // step 1 is reached when the nested move is done and hands over to idle.
                return Nested(b.MoveTo(new Vector2(b.Tr.LocalPosition.X, b.BossInfo.restY), b.ByF(b.BossInfo.Clip("entry"))), 1);
            }
            Finish();
            b.StartAttack(b._idle.Begin());
            return false;
        }
    }

    private sealed class IdleRun(QuasarixAvatar b) : BossRun
    {
        private int _n, _i;

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                b.CurrentSkill = GoldenBossSkill.Idle;
                // The upper bound is exclusive, so the idle clip plays once or twice. Step 0 waits
                // for the first play, and each return here adds one to _i until it reaches _n.
                _n = GameRandom.Range(1, 3);
                _i = 0;
            }
            else _i++;
            if (_i < _n)
            {
                b.Trigger("Idle");
                b.ShowPose(b.Poses.Idle0);
                return Seconds(b.ByF(b.BossInfo.Clip("idle")), 1);
            }
            Finish();
            b.Skill(true);
            return false;
        }
    }

    /// <summary>Chooses and starts the next attack.</summary>
    private void Skill(bool isIdle)
    {
        // Choose gets the count as it stood before this choice, so the increment must stay after
        // the call or the forced slots would shift by one.
        var next = Choose(SkillCount, BossSize, isIdle, GameRandom.Range(0, SkillValues));
        SkillCount++;
        CurrentSkill = next;
        StartAttack(next switch
        {
            GoldenBossSkill.Idle => _idle.Begin(),
            GoldenBossSkill.MouthAttackTop => _mouth.Begin(Top, GoldenBossSkill.MouthAttackTop),
            GoldenBossSkill.MouthAttackLeft => _mouth.Begin(Left, GoldenBossSkill.MouthAttackLeft),
            GoldenBossSkill.MouthAttackRight => _mouth.Begin(Right, GoldenBossSkill.MouthAttackRight),
            GoldenBossSkill.MouthAttackSpin => _mouth.Begin(Spin, GoldenBossSkill.MouthAttackSpin),
            GoldenBossSkill.Rain => _rain.Begin(),
            _ => _buff.Begin(),
        });
    }

    /// <summary>
    /// Steps: wait a frame (0), charge (1), set up the firing (2), fire (3), rest until the clip
    /// ends (4). The first shot comes a full interval after the set-up, since the shot timer starts
    /// at zero.
    /// </summary>
    private sealed class MouthRun(QuasarixAvatar b) : BossRun
    {
        private MouthAttack _attack;
        private GoldenBossSkill _which;
        private float _spin, _from, _to;
        private Countdown _rest;

        public MouthRun Begin(MouthAttack attack, GoldenBossSkill which)
        {
            // Rewinds the step first, then stores the attack; MoveNext reads these fields afresh
            // on each call, so they must not change while an attack is running.
            Begin();
            _attack = attack;
            _which = which;
            return this;
        }

        public override bool MoveNext()
        {
            var attack = _attack;
            var which = _which;
            switch (Step)
            {
                case 0:
                    return NextFrame(1);
                case 1:
                    b.Trigger(attack.Trigger);
                    b.ShowPose(b.Poses.Charge);
                    return Seconds(b.ByF(1f), 2);
                case 2:
                    b.ShowPose(which == GoldenBossSkill.MouthAttackSpin ? b.Poses.Spin : b.Poses.Attack);
                    if (which == GoldenBossSkill.MouthAttackTop) b.Services.Player.AddLongStatus(b._shake, 4f, false, 0.05f);
                    b._time = b.ByF(attack.T);
                    b._elapsedTime = 0f;
                    b._timeToShoot = 0f;
                    // Only the turning speed takes this factor; the shot interval stays as given,
                    // so a faster spin spaces its coins at wider angles.
                    _spin = b.BossInfo.Value("spinDegreesPerSecond", 250f) * b.AttackSpeedFromAbyssalEnhancements;
                    break;
                case 3:
                {
                    float dt = Time.DeltaTime;
                    if (which == GoldenBossSkill.MouthAttackSpin && b.Picture is not null) b.Picture.LocalRotation += _spin * dt;
                    b._timeToShoot += dt;
                    if (b._timeToShoot >= attack.Interval)
                    {
                        // Elapsed time moves only when a shot is fired, and by the whole time
                        // since the last one. At most one coin leaves per frame and no surplus is
                        // carried: with 0.1 s frames and a 0.15 s interval, a coin leaves every
                        // 0.2 s, about 15 in 3 s instead of 20.
                        b._elapsedTime += b._timeToShoot;
                        b._timeToShoot = 0f;
                        b.FireMouth(attack, which);
                    }
                    break;
                }
                default:
                    return Rest();
            }
            if (b._elapsedTime < b._time) return NextFrame(3);
            // What remains of the clip after the 1 s charge and the firing time is spent resting:
            // a 5 s clip with T = 3 leaves 1 s. A clip shorter than that gives 0 rather than a
            // negative wait.
            b.ShowPose(b.Poses.Idle0);
            // The clip plays out; a spin winds back to upright meanwhile.
            _rest = new Countdown(Math.Max(0f, b.ByF(b.BossInfo.Clip(attack.Clip) - 1f - attack.T)));
            _from = b.Picture?.LocalRotation ?? 0f;
            // The next full turn at or above the present angle, so a positive spin winds on in the
            // same direction: 725 degrees goes on to 1080, not back to 720.
            _to = MathF.Ceiling(_from / 360f) * 360f;
            return Rest();
        }

        private bool Rest()
        {
            if (!_rest.Step(Time.DeltaTime))
            {
                if (b.Picture is not null && _which == GoldenBossSkill.MouthAttackSpin) b.Picture.LocalRotation = _from + (_to - _from) * _rest.Fraction;
                return NextFrame(4);
            }
            // A whole number of turns looks the same as 0, so this doesn't jump, and the next
            // attack starts from a small angle instead of a growing one.
            if (b.Picture is not null) b.Picture.LocalRotation = 0f;
            // Finish must come first: Skill may pick another mouth attack and begin this very
            // object, and finishing afterwards would disturb the new run.
            Finish();
            b.Skill(false);
            return false;
        }
    }

    /// <summary>The boss's angle z: the spin turns the picture, the body stays upright.</summary>
    public float Angle => Picture?.LocalRotation ?? 0f;

    private void FireMouth(MouthAttack attack, GoldenBossSkill which)
    {
        float size = BossSize;
        // Angle is in degrees and the sine and cosine need radians. They turn the muzzle offset
        // with the picture, so coins leave from the mouth even when the boss is tilted.
        float z = Angle * (MathF.PI / 180f);
        float sin = MathF.Sin(z), cos = MathF.Cos(z);
        Vector2 offset;
        float rotation;
        switch (which)
        {
            case GoldenBossSkill.MouthAttackTop:
                // One random number sets both the place and the direction: r = 0.1 shifts the
                // muzzle by 0.1 of the size and turns the coin by 50 degrees, and r = -0.1 mirrors
                // both.
                float r = GameRandom.Range(-0.1f, 0.1f);
                var local = new Vector2(r * size, -0.3f * size);
                offset = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
                rotation = 500f * r;
                break;
            case GoldenBossSkill.MouthAttackLeft:
                offset = 0.3f * size * new Vector2(sin, -cos);
                rotation = GameRandom.Range(-15f, 75f);
                break;
            case GoldenBossSkill.MouthAttackRight:
                offset = size * new Vector2(0.15f * sin, -0.05f * cos);
                rotation = GameRandom.Range(-75f, 15f);
                break;
            default:
                offset = 0.3f * size * new Vector2(sin, -cos);
                // Coins follow the picture's angle, so the spin draws a spiral: at 250 degrees a
                // second and a shot each 0.1 s, neighbouring coins are about 25 degrees apart.
                rotation = Angle;
                break;
        }
        Coin(Tr.Position + offset, rotation, attack.Speed);
    }

    /// <summary>One gold coin at <paramref name="at"/>, scaled by the size, at <paramref name="speed"/>.</summary>
    private void Coin(Vector2 at, float rotation, float speed)
    {
        // When no bullet is handed out the coin is simply skipped, and the attack's timing goes on
        // unchanged.
        if (Bullets.Spawn(CoinTag, at, rotation, new Vector2(BossSize, BossSize)) is not { } bullet) return;
        bullet.ChangeBulletColor(SpecialColor.Gold);
        bullet.ChangeBulletSpeed(speed, 0f);
    }

    private sealed class RainRun(QuasarixAvatar b) : BossRun
    {
        private Countdown _rain;
        private float _clock;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    return NextFrame(1);
                case 1:
                    b.Trigger("AOE");
                    b.ShowPose(b.Poses.Charge);
                    return Seconds(b.ByF(1f), 2);
                case 2:
                    b.ShowPose(b.Poses.Rain);
                    b.Services.Player.AddLongStatus(b._shake, 10f, false, 0.05f);
                    _rain = new Countdown(b.ByF(9f));
                    _clock = 0f;
                    // Goes straight on so that the countdown starts in the frame the rain pose
                    // appears.
                    goto case 3;
                case 3:
                    if (!_rain.Step(Time.DeltaTime))
                    {
                        _clock += Time.DeltaTime;
                        // Unlike the mouth attacks, the surplus is carried and a long frame
                        // catches up: 0.6 s on the clock drops two coins and keeps 0.1 s. That
                        // holds the rate at four a second whatever the frame rate.
                        while (_clock >= 0.25f)
                        {
                            _clock -= 0.25f;
                            b.Coin(new Vector2(GameRandom.Range(-2.6f, 2.6f), 6f), 0f, 5f);
                        }
                        return NextFrame(3);
                    }
                    b.ShowPose(b.Poses.Idle0);
                    return Seconds(b.ByF(1f), 4);
                default:
                    Finish();
                    b.Skill(false);
                    return false;
            }
        }
    }

    private sealed class BuffRun(QuasarixAvatar b) : BossRun
    {
        private float _from, _to;
        private Countdown _grow;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    return NextFrame(1);
                case 1:
                    b.Trigger("Buff");
                    b.ShowPose(b.Poses.Buff);
                    b.BuffPS?.Play();
                    b.Services.Sounds.PlaySound("power_up", 0f, false, 0.6f);
                    // Both ends are fixed at the start, because ScaleUp changes BossSize on each
                    // frame and a target read from it later would run away.
                    _from = b.BossSize;
                    _to = b.BossSize + BuffGrowth;
                    _grow = new Countdown(b.ByF(b.BossInfo.Clip("buff")));
                    goto case 2;
                case 2:
                    if (!_grow.Step(Time.DeltaTime))
                    {
                        b.ScaleUp(_from + (_to - _from) * _grow.Fraction);
                        return NextFrame(2);
                    }
                    // Sets the exact target, since the last frame before the countdown ended
                    // stopped short of it. The size test in Choose relies on these clean quarter
                    // steps.
                    b.ScaleUp(_to);
                    b.ShowPose(b.Poses.Idle0);
                    return Seconds(b.ByF(0.5f), 3);
                default:
                    Finish();
                    b.Skill(false);
                    return false;
            }
        }
    }

    /// <summary>A negative amount is a heal (and shows as one).</summary>
    public override void ReceiveDamage(float damage)
    {
        if (damage < 0f)
        {
            // The sign is flipped, so a damage of -5 arrives as a heal of 5.
            ReceiveHeal(-damage);
            return;
        }
        base.ReceiveDamage(damage);
    }

    public override void ReceiveHeal(float heal)
    {
        // Keeps a late heal from adding health or sparks to a boss that is already dying.
        if (IsDead) return;
        base.ReceiveHeal(heal);
        if (heal > 0f) HealPS?.Play();
    }

    protected override IEnumerator DeathAnimation() => _death.Begin();

    private sealed class DeathRun(QuasarixAvatar b) : BossRun
    {
        public override bool MoveNext()
        {
            if (Step != 0) return Finish();
            b.Trigger("Death");
            b.ShowPose(b.Poses.Death);
            b.BuffPS?.Stop();
            b.ShinyPS?.Stop();
            // A death in the middle of the spin rights itself first.
            if (b.Picture is not null) b.Picture.LocalRotation = 0f;
            float seconds = b.ByF(b.BossInfo.Clip("death"));
            // The fade is a routine of its own because this one is busy waiting for the
            // explosions. Both get the same number of seconds, so the picture vanishes as the
            // chain ends.
            b.RestartRoutine(b._fade.Begin(seconds));
            return Nested(b.ExplosionChain(seconds, SpecialColor.Gold, b.BossInfo.radius * b.BossSize), 1);
        }
    }

    /// <summary>Trembles, then fades over the last third of the death.</summary>
    private sealed class FadeRun(QuasarixAvatar b) : BossRun
    {
        private float _seconds;
        private Countdown _fade;
        private Vector2 _home;

        public FadeRun Begin(float seconds)
        {
            Begin();
            _seconds = seconds;
            return this;
        }

        public override bool MoveNext()
        {
            var picture = b.Picture;
            if (Step == 0)
            {
                _fade = new Countdown(_seconds);
                // The tremble is added to this fixed point on each frame, not to the last
                // position, so the picture can't wander off; it is put back here at the end.
                _home = picture?.LocalPosition ?? Vector2.Zero;
            }
            if (!_fade.Step(Time.DeltaTime))
            {
                float t = _fade.Fraction;
                if (picture is not null) picture.LocalPosition = _home + new Vector2(GameRandom.Range(-0.04f, 0.04f), GameRandom.Range(-0.04f, 0.04f)) * b.BossSize;
                // Opaque up to t = 0.66, then falling in a straight line to 0 at t = 1: at t =
                // 0.83 the alpha is 1 - 0.17 / 0.34 = 0.5.
                if (b.MainSR is not null) b.MainSR.Color = new Color(1f, 1f, 1f, t < 0.66f ? 1f : 1f - (t - 0.66f) / 0.34f);
                return NextFrame(1);
            }
            if (picture is not null) picture.LocalPosition = _home;
            return Finish();
        }
    }

    /// <summary>
    /// The glitter isn't stopped here because the death routine has its own stop for it; the
    /// upright turn is repeated for the picture's sake.
    /// </summary>
    protected override void AfterPayOut()
    {
        BuffPS?.Stop();
        HealPS?.Stop();
        if (Picture is not null) Picture.LocalRotation = 0f;
    }

    private void ShowPose(Sprite? pose)
    {
        // A missing pose leaves the old picture and the idle state as they were, so a boss lacking
        // one sprite still plays its attacks.
        if (pose is null || MainSR is null) return;
        MainSR.Sprite = pose;
        // Any pose but Idle0 clears the field and so halts the idle animation. The clock restarts
        // as well, so each idle begins on its first picture.
        _idlePose = pose == Poses.Idle0 ? pose : null;
        _idleClock = 0f;
    }

    protected override void OnFrame()
    {
        // Two-frame idle: only while the idle pose shows, so the attack poses stay put.
        if (_idlePose is null || MainSR is null || Poses.Idle1 is null) return;
        _idleClock += Time.DeltaTime;
        // The clock times 2.5, cut to a whole number, is even for the first picture and odd for
        // the second, which gives each 0.4 s: 0.3 s yields 0, 0.5 s yields 1 and 0.9 s yields 2.
        MainSR.Sprite = ((int)(_idleClock * 2.5f) & 1) == 0 ? _idlePose : Poses.Idle1;
    }
}

/// <summary>The Avatar's pictures, by pose.</summary>
public sealed class AvatarPoses
{
    public Sprite? Idle0, Idle1, Entry, Charge, Attack, Spin, Rain, Buff, Death;
}
