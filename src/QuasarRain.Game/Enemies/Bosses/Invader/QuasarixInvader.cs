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
    private BossInfo? _tunedFrom;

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

    /// <summary>Reads the tuning from the boss's file now (the pool builds the boss with the scene), not at its first spawn.</summary>
    internal void Tune() => _tuning = InvaderTuning.From(_tunedFrom = BossInfo);

    protected override void ResetForSpawn()
    {
        // The values come from the boss's own file, which never changes: read once per boss, not per spawn.
        if (!ReferenceEquals(_tunedFrom, BossInfo)) _tuning = InvaderTuning.From(_tunedFrom = BossInfo);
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

    // Each routine is a body made with the boss and started again at each use (no iterator per start).
    private readonly EntryRun _entry;
    private readonly RotateRun _rotate;
    private readonly MadRun _mad;
    private readonly HellNovasRun _hellNovas;
    private readonly BuffRun _buff;
    private readonly DeathRun _death;

    public QuasarixInvader()
    {
        _entry = new EntryRun(this);
        _rotate = new RotateRun(this);
        _mad = new MadRun(this);
        _hellNovas = new HellNovasRun(this);
        _buff = new BuffRun(this);
        _death = new DeathRun(this);
    }

    protected override IEnumerator Entry() => _entry.Begin();

    private sealed class EntryRun(QuasarixInvader b) : BossRun
    {
        public override bool MoveNext()
        {
            if (Step == 0) return Nested(b.MoveTo(new Vector2(b.Tr.LocalPosition.X, b.BossInfo.restY), b._tuning.EntryClip), 1);
            Finish();
            b.StartAttack(b._rotate.Begin());
            return false;
        }
    }

    /// <summary>The next attack: a forced buff (or spin at the last colour) on calls 0, 3, 6, …; otherwise the draw.</summary>
    private void Skill(bool rotate)
    {
        int a = GameRandom.Range(0, 3);
        int n = SkillCount;
        IEnumerator next;
        if (IsForcedCall(n, ForcedPeriod, true))
            next = _currentPhase < LastPhase ? Named(_buff.Begin(), "Buff") : Named(_rotate.Begin(), nameof(BossSkill.RotateAttack));
        else
            next = (BossSkill)a switch
            {
                BossSkill.HellNovas => Named(_hellNovas.Begin(), nameof(BossSkill.HellNovas)),
                BossSkill.MadAttack => Named(_mad.Begin(), nameof(BossSkill.MadAttack)),
                _ => rotate ? Named(_mad.Begin(), nameof(BossSkill.MadAttack)) : Named(_rotate.Begin(), nameof(BossSkill.RotateAttack)),
            };
        SkillCount++;
        StartAttack(next);
    }

    private float BulletSpeed(float baseSpeed) => baseSpeed + _tuning.SpeedPerPhase * _currentPhase;

    /// <summary>Spins for a drawn length, firing a bursting orb at its attack speed.</summary>
    private sealed class RotateRun(QuasarixInvader b) : BossRun
    {
        private float _length, _interval, _elapsed, _sinceShot;

        public override bool MoveNext()
        {
            var t = b._tuning;
            if (Step == 0)
            {
                _length = GameRandom.Range(t.RotateMin, t.RotateMax);
                _interval = 1f / b._attackSpeed;
                _elapsed = 0f;
                _sinceShot = 0f;
                b._spinning = true;
            }
            else
            {
                _sinceShot += Time.DeltaTime;
                if (_sinceShot >= _interval)
                {
                    _elapsed += _interval;
                    _sinceShot = 0f;
                    b.Show(b.Attack);
                    b._backToNormalIn = 0.25f;
                    if (UtilityManager.RotatedAlienBullet(Aoe, b.Tr.Position, t.RotateRadius, b.Tr.Rotation, new Vector2(t.RotateScale, t.RotateScale)) is { } bullet)
                    {
                        bullet.ChangeBulletColor(b.BossColor);
                        bullet.ChangeBulletSpeed(b.BulletSpeed(t.BulletSpeed), 0f);
                        bullet.BulletHell(t.RotateBurst, GameRandom.Range(t.RotateBurstMin, t.RotateBurstMax));
                    }
                }
            }
            if (_elapsed < _length) return NextFrame(1);
            b._spinning = false;
            Finish();
            b.Skill(true);
            return false;
        }
    }

    /// <summary>Shakes the screen and fires rings of orbs at its attack speed for a set time.</summary>
    private sealed class MadRun(QuasarixInvader b) : BossRun
    {
        private float _interval, _left, _sinceRing;

        public override bool MoveNext()
        {
            var t = b._tuning;
            if (Step == 0)
            {
                b.Show(b.Attack);
                b.Services.Player.AddLongStatus("shake", t.MadSeconds, false, 0.05f);
                _interval = 1f / b._attackSpeed;
                _left = t.MadSeconds;
                _sinceRing = _interval;
            }
            else
            {
                _left -= Time.DeltaTime;
                _sinceRing += Time.DeltaTime;
            }
            if (_left > 0f)
            {
                if (_sinceRing >= _interval)
                {
                    _sinceRing -= _interval;
                    var volley = b._volley;
                    volley.Clear();
                    UtilityManager.FullCircleBullet(Circle, GameRandom.Range(t.MadRingMin, t.MadRingMax), t.MadRadius, b.Tr.Position, Vector2.One, true, false, volley);
                    var color = b.BossColor;
                    float speed = b.BulletSpeed(t.BulletSpeed);
                    for (int i = 0; i < volley.Count; i++)
                    {
                        volley[i].ChangeBulletColor(color);
                        volley[i].ChangeBulletSpeed(speed, 0f);
                    }
                    volley.Clear();
                }
                return NextFrame(1);
            }
            b.Show(b.Normal);
            Finish();
            b.Skill(false);
            return false;
        }
    }

    /// <summary>Three novas held over the boss, then let go to burst.</summary>
    private sealed class HellNovasRun(QuasarixInvader b) : BossRun
    {
        private AlienBullet? _left, _middle, _right;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    return Seconds(0.25f, 1);
                case 1:
                    b.Show(b.HellNovas0);
                    return Seconds(0.25f, 2);
                case 2:
                {
                    b.Show(b.HellNovas1);
                    var at = b.Tr.Position;
                    var color = b.BossColor;
                    float speed = b.BulletSpeed(b._tuning.NovaSpeed);
                    _left = b.Nova(at + new Vector2(-0.75f, 1f), -25f, color, speed);
                    _middle = b.Nova(at + new Vector2(0f, 1.5f), 0f, color, speed);
                    _right = b.Nova(at + new Vector2(0.75f, 1f), 25f, color, speed);
                    return Seconds(0.1f, 3);
                }
                case 3:
                    b.Release(_left);
                    b.Release(_middle);
                    b.Release(_right);
                    _left = _middle = _right = null;
                    b.Show(b.HellNovas2);
                    return Seconds(Math.Max(b._tuning.HellNovasClip - 0.6f, 0f), 4);
                default:
                    b.Show(b.Normal);
                    Finish();
                    b.Skill(false);
                    return false;
            }
        }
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

    /// <summary>Flickers through the palette, then climbs one colour: faster and tougher.</summary>
    private sealed class BuffRun(QuasarixInvader b) : BossRun
    {
        private int _colors, _shown;
        private float _left;

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                b.Show(b.BuffPose);
                _colors = b.Colors;
                _shown = b._currentPhase;
                _left = b._tuning.BuffSeconds;
            }
            else _left -= Time.DeltaTime;
            if (_left > 0f)
            {
                // A flicker through the whole palette, from where it stands.
                b.Tint(b.PhaseColor(_shown));
                _shown = (_shown + 1) % _colors;
                return NextFrame(1);
            }
            b._currentPhase = Math.Min(b._currentPhase + 1, b.LastPhase);
            b.Tint(b.PhaseColor(b._currentPhase));
            b.Defense = DefenseAt(b._currentPhase, _colors);
            b._attackSpeed = AttackSpeedAt(b._currentPhase, _colors);
            b.Show(b.Normal);
            Finish();
            b.StartAttack(b.Named(b._rotate.Begin(), nameof(BossSkill.RotateAttack)));
            return false;
        }
    }

    protected override IEnumerator DeathAnimation() => _death.Begin();

    /// <summary>It shudders, sinks and fades out while the explosion chain runs.</summary>
    private sealed class DeathRun(QuasarixInvader b) : BossRun
    {
        private Vector2 _from;
        private Countdown _fall;
        private Color _color;

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                b._spinning = false;
                b._backToNormalIn = -1f;
                b.Show(b.DeathPose);
                _from = b.Tr.LocalPosition;
                _fall = new Countdown(b.ByF(b._tuning.DeathClip));
                _color = b.MainSR?.Color ?? Color.White;
                // The bursts end a little before the fade, so their flash is seen.
                b.RestartRoutine(b.ExplosionChain(_fall.Duration * 0.8f, _color, 0.7f));
            }
            else
            {
                _fall.Step(Time.DeltaTime);
                float k = _fall.Fraction;
                float jitter = (Time.FrameCount & 2) == 0 ? 0.04f : -0.04f;
                b.Tr.LocalPosition = _from + new Vector2(jitter * (1f - k), -0.6f * k * k);
                if (b.MainSR is not null) b.MainSR.Color = _color with { A = 1f - 0.8f * k };
            }
            if (_fall.Remaining > 0) return NextFrame(1);
            return Finish();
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
