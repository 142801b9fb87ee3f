using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses.Invader;

/// <summary>
/// The colour-phase boss. It starts at the stage's colour and climbs the stage colours one buff at a
/// time (its forced slot on calls 0, 3, 6, …), each step faster and tougher, until the last colour;
/// then its forced slots spin. Its waits are not divided by f: only its death animation runs at f.
/// </summary>
public sealed class QuasarixInvader : Boss
{
    /// <summary>The skill table: its value count sets the draw.</summary>
    public enum BossSkill
    {
        RotateAttack = 0,
        MadAttack = 1,
        HellNovas = 2,
    }

    public const int ForcedPeriod = 3;
    private const string Aoe = "AlienBulletAOE";
    private const string Circle = "AlienBulletCircle";

    /// <summary>Poses: normal, attack, buff, the three hell-nova frames and the death.</summary>
    public Sprite? Normal, Attack, BuffPose, HellNovas0, HellNovas1, HellNovas2, DeathPose;

    private int _currentPhase;
    private float _attackSpeed = 1f;
    private bool _spinning;
    private float _backToNormalIn = -1f;
    private readonly List<AlienBullet> _volley = new(24);
    private InvaderTuning _tuning = InvaderTuning.Defaults;

    public int CurrentPhase => _currentPhase;
    public float AttackSpeed => _attackSpeed;

    private int Colors => Math.Max(Services.Colors.GameColors.Count, 1);
    private int LastPhase => Colors - 1;

    /// <summary>How far up the colours phase p is: clamp(p ÷ (N − 1), 0, 1), and 1 with a single colour.</summary>
    public static float PhaseFraction(int phase, int colors)
        => colors <= 1 ? 1f : Math.Clamp(phase / (float)(colors - 1), 0f, 1f);

    /// <summary>Shots per second at phase p of N colours: 1 + 1.5 × the phase fraction.</summary>
    public static float AttackSpeedAt(int phase, int colors) => 1f + 1.5f * PhaseFraction(phase, colors);

    /// <summary>Defence set by a buff that reaches phase p of N colours: 0.75 × the phase fraction.</summary>
    public static float DefenseAt(int phase, int colors) => 0.75f * PhaseFraction(phase, colors);

    protected override void ResetForSpawn()
    {
        _tuning = InvaderTuning.From(BossInfo);
        _spinning = false;
        _backToNormalIn = -1f;
        Tr.LocalRotation = 0f;
        Show(Normal);
    }

    protected override void SetUpColors()
    {
        if (MainSR is not null) MainSR.Material = EnemySpawner.EnemyEnhancement;
        _currentPhase = Math.Min(EnemySpawner.WaveStage, LastPhase);
        _attackSpeed = AttackSpeedAt(_currentPhase, Colors);
        Tint(PhaseColor(_currentPhase));
    }

    protected override IEnumerator Entry()
    {
        yield return MoveTo(new Vector2(Tr.LocalPosition.X, BossInfo.restY), _tuning.EntryClip);
        StartAttack(RotateAttack());
    }

    /// <summary>The next attack: a forced buff (or spin at the last colour) on calls 0, 3, 6, …; otherwise the draw.</summary>
    private void Skill(bool rotate)
    {
        int a = GameRandom.Range(0, 3);
        int n = SkillCount;
        IEnumerator next;
        if (IsForcedCall(n, ForcedPeriod, true))
            next = _currentPhase < LastPhase ? Named(BuffRoutine(), "Buff") : Named(RotateAttack(), nameof(BossSkill.RotateAttack));
        else
            next = (BossSkill)a switch
            {
                BossSkill.HellNovas => Named(HellNovas(), nameof(BossSkill.HellNovas)),
                BossSkill.MadAttack => Named(MadAttackRoutine(), nameof(BossSkill.MadAttack)),
                _ => rotate ? Named(MadAttackRoutine(), nameof(BossSkill.MadAttack)) : Named(RotateAttack(), nameof(BossSkill.RotateAttack)),
            };
        SkillCount++;
        StartAttack(next);
    }

    private float BulletSpeed(float baseSpeed) => baseSpeed + _tuning.SpeedPerPhase * _currentPhase;

    private IEnumerator RotateAttack()
    {
        var t = _tuning;
        float length = GameRandom.Range(t.RotateMin, t.RotateMax);
        float interval = 1f / _attackSpeed;
        float elapsed = 0f, sinceShot = 0f;
        _spinning = true;
        while (elapsed < length)
        {
            yield return null;
            sinceShot += Time.DeltaTime;
            if (sinceShot < interval) continue;
            elapsed += interval;
            sinceShot = 0f;
            Show(Attack);
            _backToNormalIn = 0.25f;
            if (UtilityManager.RotatedAlienBullet(Aoe, Tr.Position, t.RotateRadius, Tr.Rotation, new Vector2(t.RotateScale, t.RotateScale)) is { } b)
            {
                b.ChangeBulletColor(BossColor);
                b.ChangeBulletSpeed(BulletSpeed(t.BulletSpeed), 0f);
                b.BulletHell(t.RotateBurst, GameRandom.Range(t.RotateBurstMin, t.RotateBurstMax));
            }
        }
        _spinning = false;
        Skill(true);
    }

    private IEnumerator MadAttackRoutine()
    {
        var t = _tuning;
        Show(Attack);
        Services.Player.AddLongStatus("shake", t.MadSeconds, false, 0.05f);
        float interval = 1f / _attackSpeed;
        float left = t.MadSeconds, sinceRing = interval;
        while (left > 0f)
        {
            if (sinceRing >= interval)
            {
                sinceRing -= interval;
                _volley.Clear();
                UtilityManager.FullCircleBullet(Circle, GameRandom.Range(t.MadRingMin, t.MadRingMax), t.MadRadius, Tr.Position, Vector2.One, true, false, _volley);
                var color = BossColor;
                float speed = BulletSpeed(t.BulletSpeed);
                for (int i = 0; i < _volley.Count; i++)
                {
                    _volley[i].ChangeBulletColor(color);
                    _volley[i].ChangeBulletSpeed(speed, 0f);
                }
                _volley.Clear();
            }
            yield return null;
            left -= Time.DeltaTime;
            sinceRing += Time.DeltaTime;
        }
        Show(Normal);
        Skill(false);
    }

    private IEnumerator HellNovas()
    {
        var t = _tuning;
        yield return Runtime!.Routines.Seconds(0.25f);
        Show(HellNovas0);
        yield return Runtime!.Routines.Seconds(0.25f);
        Show(HellNovas1);
        var at = Tr.Position;
        var color = BossColor;
        float speed = BulletSpeed(t.NovaSpeed);
        var left = Nova(at + new Vector2(-0.75f, 1f), -25f, color, speed);
        var middle = Nova(at + new Vector2(0f, 1.5f), 0f, color, speed);
        var right = Nova(at + new Vector2(0.75f, 1f), 25f, color, speed);
        yield return Runtime!.Routines.Seconds(0.1f);
        Release(left);
        Release(middle);
        Release(right);
        Show(HellNovas2);
        yield return Runtime!.Routines.Seconds(Math.Max(_tuning.HellNovasClip - 0.6f, 0f));
        Show(Normal);
        Skill(false);
    }

    private AlienBullet? Nova(Vector2 at, float rotation, Color color, float speed)
    {
        var s = _tuning.NovaScale;
        var b = Bullets.Spawn(Aoe, at, rotation, new Vector2(s, s));
        if (b is null) return null;
        b.StaticBullet(true);
        b.ChangeBulletColor(color);
        b.ChangeBulletSpeed(speed, 0f);
        return b;
    }

    private void Release(AlienBullet? nova)
    {
        if (nova is not { IsAlive: true }) return;
        nova.StaticBullet(false);
        nova.BulletHell(_tuning.NovaBurst, GameRandom.Range(_tuning.NovaBurstMin, _tuning.NovaBurstMax));
    }

    private IEnumerator BuffRoutine()
    {
        Show(BuffPose);
        int colors = Colors;
        int shown = _currentPhase;
        float left = _tuning.BuffSeconds;
        while (left > 0f)
        {
            // A flicker through the whole palette, from where it stands.
            Tint(PhaseColor(shown));
            shown = (shown + 1) % colors;
            yield return null;
            left -= Time.DeltaTime;
        }
        _currentPhase = Math.Min(_currentPhase + 1, LastPhase);
        Tint(PhaseColor(_currentPhase));
        Defense = DefenseAt(_currentPhase, colors);
        _attackSpeed = AttackSpeedAt(_currentPhase, colors);
        Show(Normal);
        StartAttack(Named(RotateAttack(), nameof(BossSkill.RotateAttack)));
    }

    protected override IEnumerator DeathAnimation()
    {
        _spinning = false;
        _backToNormalIn = -1f;
        Show(DeathPose);
        var from = Tr.LocalPosition;
        var fall = new Countdown(ByF(_tuning.DeathClip));
        var color = MainSR?.Color ?? Color.White;
        // The bursts end a little before the fade, so their flash is seen.
        RestartRoutine(ExplosionChain(fall.Duration * 0.8f, color, 0.7f));
        while (fall.Remaining > 0)
        {
            yield return null;
            fall.Step(Time.DeltaTime);
            float k = fall.Fraction;
            // It shudders, sinks and fades out.
            float jitter = (Time.FrameCount & 2) == 0 ? 0.04f : -0.04f;
            Tr.LocalPosition = from + new Vector2(jitter * (1f - k), -0.6f * k * k);
            if (MainSR is not null) MainSR.Color = color with { A = 1f - 0.8f * k };
        }
    }

    protected override void AfterPayOut()
    {
        if (MainSR is not null) MainSR.Color = MainSR.Color with { A = 1f };
        Tr.LocalRotation = 0f;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (IsDead) return;
        if (_spinning) Tr.LocalRotation = (Tr.LocalRotation + _tuning.SpinStep * _attackSpeed * dt) % 360f;
        else if (Tr.LocalRotation != 0f)
        {
            // Back to upright the short way round.
            float r = ((Tr.LocalRotation % 360f) + 540f) % 360f - 180f;
            float step = _tuning.SettleSpeed * dt;
            Tr.LocalRotation = MathF.Abs(r) <= step ? 0f : r - MathF.Sign(r) * step;
        }
        if (_backToNormalIn >= 0f)
        {
            _backToNormalIn -= dt;
            if (_backToNormalIn < 0f) Show(Normal);
        }
    }

    private Color BossColor => MainSR?.Color ?? Color.White;

    private Color PhaseColor(int phase)
    {
        var colors = Services.Colors.GameColors;
        return colors.Count == 0 ? Color.White : colors[Math.Clamp(phase, 0, colors.Count - 1)];
    }

    private void Tint(Color color)
    {
        if (MainSR is not null) MainSR.Color = color;
    }

    private void Show(Sprite? pose)
    {
        if (MainSR is not null && pose is not null) MainSR.Sprite = pose;
    }
}
