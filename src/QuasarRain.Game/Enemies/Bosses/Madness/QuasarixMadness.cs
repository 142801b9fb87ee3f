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
    private int _shieldAttacks;
    private bool _usedShieldAttackLastRotation;
    private int _nextWave;
    private PoseLeg _leg;
    private readonly WaitForSeconds _wait = new(0f), _frenzyWait = new(0f), _shakeWait = new(0f);
    private WaitUntil? _legDone;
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

    protected override void OnCreate() => _legDone = new WaitUntil(() => !_leg.IsRunning);

    protected override void ResetForSpawn()
    {
        _isShaking = false;
        _speed = 1f;
        _shieldAttacks = 0;
        _usedShieldAttackLastRotation = false;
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

    protected override IEnumerator Entry()
    {
        Pose(14);
        yield return Leg(new Vector2(0, BossInfo.restY - Tr.LocalPosition.Y), 1.5f);
        Pose(0);
        yield return Hold(0.1f);
        Skill();
    }

    /// <summary>The next attack: a dance (or, at its limit, a ring) on calls 0, 4, 8, …; a shield when its hit points call for one; otherwise the draw.</summary>
    private void Skill()
    {
        int n = SkillCount;
        IEnumerator next;
        if (IsForcedCall(n, ForcedPeriod, true))
        {
            next = _speed < _speedLimit ? Named(DanceBuff(), "DanceBuff") : Named(Aoe(), nameof(RandomSkills.Aoe));
            _usedShieldAttackLastRotation = false;
        }
        else if ((_shieldAttacks == 0 && Hp <= 0.5f * MaxHp) || (_shieldAttacks == 1 && Hp <= 0.25f * MaxHp && !_usedShieldAttackLastRotation))
        {
            next = Named(ShieldAttack(), "Shield");
            _usedShieldAttackLastRotation = true;
        }
        else
            next = (RandomSkills)GameRandom.Range(0, 3) switch
            {
                RandomSkills.Howl => Named(Howl(), nameof(RandomSkills.Howl)),
                RandomSkills.GameOverNova => Named(NovaAttack(), nameof(RandomSkills.GameOverNova)),
                _ => Named(Aoe(), nameof(RandomSkills.Aoe)),
            };
        SkillCount++;
        StartAttack(next);
    }

    // ---- attacks ----

    private IEnumerator Aoe()
    {
        Pose(4);
        _ring.Clear();
        float s = V("ringScale", 1.5f);
        UtilityManager.FullCircleBullet("AlienBulletCircle", BossInfo.DrawCount("ringMin", 9, "ringMax", 17), V("ringRadius", 1.8f),
            Tr.Position + new Vector2(0, 0.15f), new Vector2(s, s), true, false, _ring);
        float speed = V("ringSpeed", 3.5f) + V("ringSpeedPerSpeed", 1.5f) * _speed;
        for (int i = 0; i < _ring.Count; i++)
        {
            _ring[i].StaticBullet(true);
            _ring[i].ChangeBulletSpeed(speed, 0f);
        }
        yield return Hold(0.1f / G);
        Pose(5);
        yield return Hold(0.1f / G);
        Pose(7);
        yield return Hold(0.2f / G);
        // A jiggle that ends where it began.
        yield return Leg(new Vector2(-0.2f, 0f), 0.1f / G);
        yield return Leg(new Vector2(0f, 0.2f), 0.1f / G);
        yield return Leg(new Vector2(0.2f, -0.2f), 0.1f / G);
        yield return Leg(new Vector2(0.2f, 0f), 0.1f / G);
        yield return Leg(new Vector2(0f, 0.2f), 0.1f / G);
        yield return Leg(new Vector2(-0.2f, -0.2f), 0.1f / G);
        Pose(10);
        for (int i = 0; i < _ring.Count; i++)
            if (_ring[i].IsAlive) _ring[i].StaticBullet(false);
        _ring.Clear();
        yield return Hold(0.3f / G);
        Pose(3);
        yield return Hold(0.1f / G);
        Pose(0);
        Skill();
    }

    private IEnumerator DanceBuff()
    {
        Pose(1);
        yield return Leg(new Vector2(-1f, 0f), 0.5f / G);
        Pose(2);
        yield return Leg(new Vector2(2f, 0f), 1f / G);
        Pose(1);
        yield return Leg(new Vector2(-1f, 0f), 0.5f / G);
        Pose(4);
        yield return Hold(0.05f / G);
        Pose(10);
        _speed = Math.Min(_speed + (_speedLimit - 1f) * 0.125f, _speedLimit);
        Buff?.Play();
        yield return Hold(1f / G);
        Pose(3);
        yield return Hold(0.05f / G);
        Pose(0);
        Skill();
    }

    private IEnumerator NovaAttack()
    {
        yield return Hold(0.5f / G);
        yield return Leg(new Vector2(0f, 0.5f), 0.2f / G);
        Pose(4);
        yield return Leg(new Vector2(0f, 0.5f), 0.2f / G);
        Pose(5);
        yield return Leg(new Vector2(0f, 0.5f), 0.2f / G);
        Pose(6);
        var nova = Bullets.Spawn(NovaTag, Tr.Position + new Vector2(0, 1f), 0f, new Vector2(0.01f, 0.01f));
        if (nova is not null)
        {
            nova.StaticBullet(true);
            nova.GlowyBullet(true);
            nova.ChangeBulletSpeed(0f, _speed);
        }
        Glowy?.Glow();
        float to = V("novaScale", 1.25f);
        var grow = new Countdown(1f / G);
        while (grow.Remaining > 0 && nova is { IsAlive: true })
        {
            yield return null;
            grow.Step(Time.DeltaTime);
            float s = 0.01f + (to - 0.01f) * grow.Fraction;
            nova.Scale = new Vector2(s, s);
        }
        if (nova is { IsAlive: true }) nova.StaticBullet(false);
        Glowy?.StopGlow();
        TintWithGameplayColor();
        Pose(8);
        yield return Hold(1f / G);
        Pose(0);
        yield return Leg(new Vector2(0f, -1.5f), 1.5f / G);
        Skill();
    }

    private IEnumerator ShieldAttack()
    {
        yield return null;
        _shieldAttacks++;
        _isShaking = true;
        Shield?.Initialize(Tr.Position);
        Pose(3);
        StartRoutine(Frenzy());
        StartRoutine(Shaking());
    }

    private IEnumerator Frenzy()
    {
        float every = BossInfo.Period("frenzyEvery", 0.5f);
        float speed = V("frenzySpeed", 1f) + V("frenzySpeedPerSpeed", 2.5f) * _speed;
        float left = BossInfo.Seconds("frenzySeconds", 8f);
        while (left > 0f)
        {
            var b = Bullets.Spawn("AlienBulletFrenzy", new Vector2(GameRandom.Range(-2.6f, 2.6f), 6f), 0f, Vector2.One);
            if (b is not null)
            {
                b.ChangeBulletSpeed(speed, 0f);
                b.ChangeBulletColor(FromHsv(GameRandom.Range(0f, 1f), 1f, GameRandom.Range(0.5f, 1f)));
            }
            float step = every / G;
            _frenzyWait.Seconds = step;
            yield return _frenzyWait;
            left -= step;
        }
        _isShaking = false;
        Pose(0);
        Shield?.Disable();
        yield return Hold(0.25f / G);
        Skill();
    }

    private IEnumerator Shaking()
    {
        float m = 0.025f * _speed;
        var at = Tr.LocalPosition;
        while (_isShaking)
        {
            Tr.LocalPosition = at + new Vector2(m, 0f);
            yield return Shake();
            Tr.LocalPosition = at;
            yield return Shake();
            Tr.LocalPosition = at - new Vector2(m, 0f);
            yield return Shake();
            Tr.LocalPosition = at;
            yield return Shake();
        }
        Tr.LocalPosition = at;
    }

    private WaitForSeconds Shake()
    {
        _shakeWait.Seconds = 0.05f / G;
        return _shakeWait;
    }

    private IEnumerator Howl()
    {
        yield return Leg(new Vector2(0f, -1f), 1f / G);
        Pose(15);
        float left = BossInfo.Seconds("howlSeconds", 8f), every = BossInfo.Period("howlEvery", 0.25f), shake = V("howlShake", 0.2f);
        while (left > 0f)
        {
            float step = every / G;
            // The camera's own shake jumps the view about and honours the reduce-motion option.
            UtilityManager.MainCam?.Shake(shake, step);
            if (DistortionWaves.Length > 0)
            {
                var wave = DistortionWaves[_nextWave];
                _nextWave = (_nextWave + 1) % DistortionWaves.Length;
                wave.SceneObject.SetActive(true);
                wave.Transform.Position = Vector2.Zero;
                wave.Transform.LocalScale = new Vector2(0.1f, 0.1f);
                wave.Distortion(2f, 5f);
            }
            Bullets.Spawn("AlienBulletSpeedy", new Vector2(GameRandom.Range(-2.7f, 2.7f), 5f), 0f, Vector2.One);
            yield return Hold(step);
            left -= step;
        }
        yield return Leg(new Vector2(0f, 1f), 1f / G);
        Pose(0);
        Skill();
    }

    // ---- death ----

    protected override IEnumerator DeathAnimation()
    {
        _leg.Stop();
        _isShaking = false;
        Glowy?.StopGlow();
        TintWithGameplayColor();
        Shield?.Disable();
        yield return null;
        RestartRoutine(ExplosionChain(1.1f, MainSR?.Color ?? Color.White, 0.5f));
        Pose(11);
        yield return Hold(0.2f);
        Pose(12);
        // Turning 85° about the horizontal axis: seen from the front it flattens to a line.
        var turn = new Countdown(1f);
        float end = MathF.Cos(85f * MathF.PI / 180f);
        while (turn.Remaining > 0)
        {
            yield return null;
            turn.Step(Time.DeltaTime);
            Tr.LocalScale = new Vector2(1f, 1f + (end - 1f) * turn.Fraction);
        }
    }

    protected override void AfterPayOut()
    {
        Tr.LocalScale = Vector2.One;
        Shield?.Disable();
        for (int i = 0; i < DistortionWaves.Length; i++) DistortionWaves[i].SceneObject.SetActive(false);
    }

    // ---- frame ----

    protected override void OnFrame() => _leg.Step(Tr, Time.DeltaTime);

    private WaitUntil Leg(Vector2 offset, float seconds)
    {
        _leg.Start(Tr.LocalPosition, offset, seconds);
        return _legDone!;
    }

    private WaitForSeconds Hold(float seconds)
    {
        _wait.Seconds = seconds;
        return _wait;
    }

    private void Pose(int k)
    {
        if (MainSR is not null && k >= 0 && k < BossSprites.Length) MainSR.Sprite = BossSprites[k];
    }

    /// <summary>A colour from hue, saturation and value, each 0…1.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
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
