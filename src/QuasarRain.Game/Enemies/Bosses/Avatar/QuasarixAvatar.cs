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

    public const string CoinTag = "AlienBulletCoin";
    /// <summary>Every third choice is forced: a buff while the size is at most <see cref="MaxBuffedSize"/>.</summary>
    public const int ForcedPeriod = 3;
    public const float MaxBuffedSize = 3f;
    public const float BuffGrowth = 0.25f;
    private const int SkillValues = 7;

    /// <summary>One mouth attack: its trigger and clip, firing length T, shot interval and bullet speed.</summary>
    public readonly record struct MouthAttack(string Trigger, string Clip, float T, float Interval, float Speed);

    public static readonly MouthAttack Top = new("MouthAttack0", "mouthAttack0", 3f, 0.15f, 4.5f);
    public static readonly MouthAttack Left = new("MouthAttack1", "mouthAttack1", 3f, 0.15f, 4.5f);
    public static readonly MouthAttack Right = new("MouthAttack2", "mouthAttack2", 3f, 0.15f, 4.5f);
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
        if (IsForcedCall(n, ForcedPeriod, fromFirstCall: false))
            return bossSize <= MaxBuffedSize ? GoldenBossSkill.Buff : GoldenBossSkill.MouthAttackTop;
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
        if (MainSR is not null) MainSR.Color = Color.White;
    }

    /// <summary>Sets the size of the picture, the hit circle and the effects.</summary>
    public void ScaleUp(float size)
    {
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

    protected override IEnumerator Entry()
    {
        ShowPose(Poses.Entry);
        Services.Sounds.PlaySound("boss_arrival", 0f, false, 0.6f);
        yield return MoveTo(new Vector2(Tr.LocalPosition.X, BossInfo.restY), ByF(BossInfo.Clip("entry")));
        StartAttack(IdleRoutine());
    }

    private IEnumerator IdleRoutine()
    {
        CurrentSkill = GoldenBossSkill.Idle;
        int n = GameRandom.Range(1, 3);
        for (int i = 0; i < n; i++)
        {
            Trigger("Idle");
            ShowPose(Poses.Idle0);
            yield return WaitByF(BossInfo.Clip("idle"));
        }
        Skill(true);
    }

    /// <summary>Chooses and starts the next attack.</summary>
    private void Skill(bool isIdle)
    {
        var next = Choose(SkillCount, BossSize, isIdle, GameRandom.Range(0, SkillValues));
        SkillCount++;
        CurrentSkill = next;
        StartAttack(next switch
        {
            GoldenBossSkill.Idle => IdleRoutine(),
            GoldenBossSkill.MouthAttackTop => Mouth(Top, GoldenBossSkill.MouthAttackTop),
            GoldenBossSkill.MouthAttackLeft => Mouth(Left, GoldenBossSkill.MouthAttackLeft),
            GoldenBossSkill.MouthAttackRight => Mouth(Right, GoldenBossSkill.MouthAttackRight),
            GoldenBossSkill.MouthAttackSpin => Mouth(Spin, GoldenBossSkill.MouthAttackSpin),
            GoldenBossSkill.Rain => GoldRain(),
            _ => Buff(),
        });
    }

    private IEnumerator Mouth(MouthAttack attack, GoldenBossSkill which)
    {
        yield return null;
        Trigger(attack.Trigger);
        ShowPose(Poses.Charge);
        yield return WaitByF(1f);
        ShowPose(which == GoldenBossSkill.MouthAttackSpin ? Poses.Spin : Poses.Attack);
        if (which == GoldenBossSkill.MouthAttackTop) Services.Player.AddLongStatus(_shake, 4f, false, 0.05f);
        _time = ByF(attack.T);
        _elapsedTime = 0f;
        _timeToShoot = 0f;
        float spin = BossInfo.Value("spinDegreesPerSecond", 250f) * AttackSpeedFromAbyssalEnhancements;
        while (_elapsedTime < _time)
        {
            yield return null;
            float dt = Time.DeltaTime;
            if (which == GoldenBossSkill.MouthAttackSpin && Picture is not null) Picture.LocalRotation += spin * dt;
            _timeToShoot += dt;
            if (_timeToShoot < attack.Interval) continue;
            _elapsedTime += _timeToShoot;
            _timeToShoot = 0f;
            FireMouth(attack, which);
        }
        ShowPose(Poses.Idle0);
        // The clip plays out; a spin winds back to upright meanwhile.
        var rest = new Countdown(Math.Max(0f, ByF(BossInfo.Clip(attack.Clip) - 1f - attack.T)));
        float from = Picture?.LocalRotation ?? 0f;
        float to = MathF.Ceiling(from / 360f) * 360f;
        while (!rest.Step(Time.DeltaTime))
        {
            if (Picture is not null && which == GoldenBossSkill.MouthAttackSpin) Picture.LocalRotation = from + (to - from) * rest.Fraction;
            yield return null;
        }
        if (Picture is not null) Picture.LocalRotation = 0f;
        Skill(false);
    }

    /// <summary>The boss's angle z: the spin turns the picture, the body stays upright.</summary>
    public float Angle => Picture?.LocalRotation ?? 0f;

    private void FireMouth(MouthAttack attack, GoldenBossSkill which)
    {
        float size = BossSize;
        float z = Angle * (MathF.PI / 180f);
        float sin = MathF.Sin(z), cos = MathF.Cos(z);
        Vector2 offset;
        float rotation;
        switch (which)
        {
            case GoldenBossSkill.MouthAttackTop:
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
                rotation = Angle;
                break;
        }
        Coin(Tr.Position + offset, rotation, attack.Speed);
    }

    /// <summary>One gold coin at <paramref name="at"/>, scaled by the size, at <paramref name="speed"/>.</summary>
    private void Coin(Vector2 at, float rotation, float speed)
    {
        if (Bullets.Spawn(CoinTag, at, rotation, new Vector2(BossSize, BossSize)) is not { } bullet) return;
        bullet.ChangeBulletColor(SpecialColor.Gold);
        bullet.ChangeBulletSpeed(speed, 0f);
    }

    private IEnumerator GoldRain()
    {
        yield return null;
        Trigger("AOE");
        ShowPose(Poses.Charge);
        yield return WaitByF(1f);
        ShowPose(Poses.Rain);
        Services.Player.AddLongStatus(_shake, 10f, false, 0.05f);
        var rain = new Countdown(ByF(9f));
        float clock = 0f;
        while (!rain.Step(Time.DeltaTime))
        {
            clock += Time.DeltaTime;
            while (clock >= 0.25f)
            {
                clock -= 0.25f;
                Coin(new Vector2(GameRandom.Range(-2.6f, 2.6f), 6f), 0f, 5f);
            }
            yield return null;
        }
        ShowPose(Poses.Idle0);
        yield return WaitByF(1f);
        Skill(false);
    }

    private IEnumerator Buff()
    {
        yield return null;
        Trigger("Buff");
        ShowPose(Poses.Buff);
        BuffPS?.Play();
        Services.Sounds.PlaySound("power_up", 0f, false, 0.6f);
        float from = BossSize, to = BossSize + BuffGrowth;
        var grow = new Countdown(ByF(BossInfo.Clip("buff")));
        while (!grow.Step(Time.DeltaTime))
        {
            ScaleUp(from + (to - from) * grow.Fraction);
            yield return null;
        }
        ScaleUp(to);
        ShowPose(Poses.Idle0);
        yield return WaitByF(0.5f);
        Skill(false);
    }

    /// <summary>A negative amount is a heal (and shows as one).</summary>
    public override void ReceiveDamage(float damage)
    {
        if (damage < 0f)
        {
            ReceiveHeal(-damage);
            return;
        }
        base.ReceiveDamage(damage);
    }

    public override void ReceiveHeal(float heal)
    {
        if (IsDead) return;
        base.ReceiveHeal(heal);
        if (heal > 0f) HealPS?.Play();
    }

    protected override IEnumerator DeathAnimation()
    {
        Trigger("Death");
        ShowPose(Poses.Death);
        BuffPS?.Stop();
        ShinyPS?.Stop();
        // A death in the middle of the spin rights itself first.
        if (Picture is not null) Picture.LocalRotation = 0f;
        float seconds = ByF(BossInfo.Clip("death"));
        StartRoutine(Fade(seconds));
        yield return ExplosionChain(seconds, SpecialColor.Gold, BossInfo.radius * BossSize);
    }

    /// <summary>Trembles, then fades over the last third of the death.</summary>
    private IEnumerator Fade(float seconds)
    {
        var fade = new Countdown(seconds);
        var home = Picture?.LocalPosition ?? Vector2.Zero;
        while (!fade.Step(Time.DeltaTime))
        {
            float t = fade.Fraction;
            if (Picture is not null) Picture.LocalPosition = home + new Vector2(GameRandom.Range(-0.04f, 0.04f), GameRandom.Range(-0.04f, 0.04f)) * BossSize;
            if (MainSR is not null) MainSR.Color = new Color(1f, 1f, 1f, t < 0.66f ? 1f : 1f - (t - 0.66f) / 0.34f);
            yield return null;
        }
        if (Picture is not null) Picture.LocalPosition = home;
    }

    protected override void AfterPayOut()
    {
        BuffPS?.Stop();
        HealPS?.Stop();
        if (Picture is not null) Picture.LocalRotation = 0f;
    }

    private void ShowPose(Sprite? pose)
    {
        if (pose is null || MainSR is null) return;
        MainSR.Sprite = pose;
        _idlePose = pose == Poses.Idle0 ? pose : null;
        _idleClock = 0f;
    }

    protected override void OnFrame()
    {
        // Two-frame idle: only while the idle pose shows, so the attack poses stay put.
        if (_idlePose is null || MainSR is null || Poses.Idle1 is null) return;
        _idleClock += Time.DeltaTime;
        MainSR.Sprite = ((int)(_idleClock * 2.5f) & 1) == 0 ? _idlePose : Poses.Idle1;
    }
}

/// <summary>The Avatar's pictures, by pose.</summary>
public sealed class AvatarPoses
{
    public Sprite? Idle0, Idle1, Entry, Charge, Attack, Spin, Rain, Buff, Death;
}
