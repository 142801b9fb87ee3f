using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses.Incarnation;

/// <summary>
/// The timeless boss, driven by its clips (content/clips/QuasarixIncarnation.json). Nothing hurts it: the
/// fight lasts until its time counter runs out, then it dies and pays out. Its clips call the event methods
/// below; each attack clip ends by calling <see cref="Skill"/> for the next one.
/// </summary>
public sealed class QuasarixIncarnation : Boss
{
    public enum QuasarixIncarnationSkills
    {
        Idle = 0,
        RainAOE = 1,
        SuperCast = 2,
        Meditation = 3,
        SuperHell = 4,
    }

    public const string BulletTag = "AlienBulletStun";
    public const int ForcedPeriod = 4;
    public static readonly Color Gold = new(1f, 0.8f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 1f, 0f, 1f);

    /// <summary>The debuffs it forces on the ship, with their base strengths.</summary>
    public static readonly (string Status, float Strength)[] Debuffs = [("jitter", 0.5f), ("colordrift", 0.35f), ("shake", 0.05f)];

    public const float DebuffSeconds = 7.5f;

    /// <summary>The fight's length when the boss file gives none (values.time).</summary>
    public const float DefaultFightTime = 75f;

    /// <summary>The methods its clips call, bound once when the clip file is read.</summary>
    public static readonly ClipEventTable<QuasarixIncarnation> ClipEvents = new ClipEventTable<QuasarixIncarnation>()
        .Add(nameof(Skill), (b, noIdleNext) => b.Skill(noIdleNext))
        .Add(nameof(Idle), b => b.Idle())
        .Add(nameof(IdleMoveOut), b => b.IdleMoveOut())
        .Add(nameof(RainAOE), b => b.RainAOE())
        .Add(nameof(RainAOEAttack), b => b.RainAOEAttack())
        .Add(nameof(RainAOEMoveOut), b => b.RainAOEMoveOut())
        .Add(nameof(SuperCast), b => b.SuperCast())
        .Add(nameof(Debuff), b => b.Debuff())
        .Add(nameof(DebuffAttack), b => b.DebuffAttack())
        .Add(nameof(Meditation), b => b.Meditation())
        .Add(nameof(MeditationSpawn), b => b.MeditationSpawn())
        .Add(nameof(SuperHell), b => b.SuperHell())
        .Add(nameof(SuperHellAttack), b => b.SuperHellAttack())
        .Add(nameof(DeathFinal), b => b.DeathFinal());

    /// <summary>Its time limit; the fight ends when it runs out.</summary>
    public EnemyTimeCounter? TimeCounter;

    private int _numOfIdle, _totOfIdle;
    private int _numOfRain, _totOfRain;
    private int _fromRight = 1;
    private bool _deathFinalReached;
    private readonly AlienBullet?[] _cast = new AlienBullet?[24];
    private readonly AlienBullet?[][] _rings = [new AlienBullet?[24], new AlienBullet?[24], new AlienBullet?[24]];
    private readonly List<AlienBullet> _scratch = new(16);
    /// <summary>The fight's full time, set on the counter on its first frame.</summary>
    private float _fightTime;

    /// <summary>The counter's full time this fight.</summary>
    public float FightTime => _fightTime;

    /// <summary>The time left on the counter (0 once it has run out).</summary>
    public float TimeLeft => TimeCounter is { } c && c.TimeLeft > 0 ? c.TimeLeft : 0f;

    protected override void OnCreate()
    {
        if (BossAnimator is { } a) a.EventTarget = this;
        // The hell beats' warning spots, each alive for a blow's delay.
        ReserveDeathDependents(8);
    }

    protected override void OnAfterFrame()
    {
        base.OnAfterFrame();
        // The counter restarts from its own limit after the spawn; on its first frame it takes the authored one.
        if (_fightTime <= 0f && !IsDead && TimeCounter is { TimeLeft: > 0f } c)
        {
            _fightTime = Math.Clamp(BossInfo.Value("time", DefaultFightTime), 5f, 600f);
            c.TimeLeft = _fightTime;
        }
    }

    protected override void ResetForSpawn()
    {
        _fightTime = 0f;
        _hellBeats = 0;
        _numOfIdle = _totOfIdle = 0;
        _numOfRain = _totOfRain = 0;
        _deathFinalReached = false;
        Array.Clear(_cast);
        foreach (var ring in _rings) Array.Clear(ring);
    }

    protected override void SetUpColors()
    {
        if (MainSR is not null)
        {
            MainSR.Material = EnemySpawner.EnemyEnhancement;
            MainSR.Color = Color.White;
        }
    }

    /// <summary>Its bar shows the time left in gold, so it reads as a clock rather than a life.</summary>
    public override Color BarColor => Gold;

    // The entry clip brings it on and calls Idle at its end.
    protected override IEnumerator Entry()
    {
        yield break;
    }

    /// <summary>Nothing hurts it: its hit points never fall.</summary>
    public override void ReceiveDamage(float damage)
    {
    }

    public override void ReceiveHeal(float heal)
    {
    }

    /// <summary>It hurts whatever can be hurt by touching it, one point a touch.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (IsDead || other.SceneObject == SceneObject) return;
        if (other.SceneObject.GetComponent<ITakeDamage>() is { } target && !ReferenceEquals(target, this)) target.ReceiveDamage(1f);
    }

    // The death clip ends in DeathFinal.
    protected override IEnumerator DeathAnimation() => ClipDeath(GoldOrYellow(), 0.9f, () => _deathFinalReached);

    /// <summary>After the pay-out: a burst where it sat, and its blast.</summary>
    protected override void AfterPayOut()
    {
        SpawnDeathEffect(GoldOrYellow(), 1.5f);
        Services.Sounds.PlaySound("alien_explosion", 0.05f, false, 0.25f);
    }

    private static Color GoldOrYellow() => GameRandom.Value < 0.5f ? Yellow : Gold;

    // ---- the skill loop ----

    /// <summary>
    /// The next attack: the forced debuff on every fourth call, else a draw; <paramref name="noIdleNext"/> 1
    /// (after an idle sequence) turns an idle draw into the rain.
    /// </summary>
    public void Skill(int noIdleNext)
    {
        if (IsDead) return;
        int n = SkillCount;
        if (IsForcedCall(n, ForcedPeriod, fromFirstCall: false)) Debuff();
        else
        {
            switch ((QuasarixIncarnationSkills)GameRandom.Range(0, 5))
            {
                case QuasarixIncarnationSkills.Idle:
                    if (noIdleNext != 0) RainAOE();
                    else Idle();
                    break;
                case QuasarixIncarnationSkills.RainAOE:
                    RainAOE();
                    break;
                case QuasarixIncarnationSkills.SuperCast:
                    SuperCast();
                    break;
                case QuasarixIncarnationSkills.Meditation:
                    Meditation();
                    break;
                default:
                    SuperHell();
                    break;
            }
        }
        SkillCount++;
    }

    // ---- clip events ----

    public void Idle()
    {
        if (IsDead) return;
        _numOfIdle = 0;
        _totOfIdle = GameRandom.Range(3, 4);
        Trigger("Idle");
    }

    /// <summary>Counts one idle pass: the idle clip plays its count + 1 times, then the next attack.</summary>
    public void IdleMoveOut()
    {
        if (IsDead) return;
        _numOfIdle++;
        if (_numOfIdle > _totOfIdle) Skill(1);
        else Trigger("Idle");
    }

    public void RainAOE()
    {
        if (IsDead) return;
        _numOfRain = 0;
        _totOfRain = GameRandom.Range(5, 7);
        _fromRight = GameRandom.Value < 0.5f ? 1 : -1;
        Trigger("RainAOE");
    }

    /// <summary>One slanted stun bullet from above, sweeping in from the side it chose.</summary>
    public void RainAOEAttack()
    {
        if (IsDead) return;
        float u = GameRandom.Range(-2f, 6f);
        var b = Stun(new Vector2(u * _fromRight, 5.5f), -20f * _fromRight, GoldOrYellow());
        b?.ChangeBulletSpeed(5f, 0f);
    }

    public void RainAOEMoveOut()
    {
        if (IsDead) return;
        _numOfRain++;
        if (_numOfRain > _totOfRain) Skill(0);
        else Trigger("RainAOE");
    }

    public void SuperCast()
    {
        if (IsDead) return;
        Trigger("SuperCast");
        StartAttack(Cast());
    }

    /// <summary>Three rows of held stun bullets above it, laid one by one, then let go together.</summary>
    private IEnumerator Cast()
    {
        int n = GameRandom.Range(16, 20);
        int perRow = n / 3;
        // One bullet every 0.99/n s on time summed frame by frame, so the frame length does not stretch the cast.
        float every = 0.99f / n, t = 0f;
        int k = 0;
        for (int r = 0; r < 3; r++)
        {
            int count = r == 2 ? n - 2 * perRow : perRow;
            float w = GameRandom.Range(3.5f, 4.5f);
            float step = count > 1 ? w / (count - 1) : 0f;
            for (int i = 0; i < count; i++)
            {
                while (t < every * k)
                {
                    yield return null;
                    t += Time.DeltaTime;
                }
                var at = new Vector2(-w / 2f + step * i, Tr.Position.Y + 1f + 0.75f * r);
                var b = Stun(at, GameRandom.Range(-35f, 35f), GoldOrYellow());
                if (b is not null)
                {
                    b.StaticBullet(true);
                    b.ChangeBulletSpeed(5f, 0f);
                }
                if (k < _cast.Length) _cast[k] = b;
                k++;
            }
        }
        yield return Runtime!.Routines.Seconds(0.5f);
        Release(_cast);
    }

    public void Debuff()
    {
        if (IsDead) return;
        Trigger("Debuff");
    }

    /// <summary>One of its screen debuffs on the ship, longer and stronger as the fight goes on.</summary>
    public void DebuffAttack()
    {
        if (IsDead) return;
        var (status, strength) = Debuffs[GameRandom.Range(0, Debuffs.Length)];
        float m = DebuffScale(_fightTime, TimeLeft);
        Services.Player.AddLongStatus(status, DebuffSeconds * m, true, strength * m);
    }

    /// <summary>1 + 0.5 × the share of the fight that has passed (clamped to 0…1; 1 without a time).</summary>
    public static float DebuffScale(float time, float timeLeft)
    {
        if (!(time > 0f)) return 1f;
        return 1f + 0.5f * Math.Clamp((time - timeLeft) / time, 0f, 1f);
    }

    public void Meditation()
    {
        if (IsDead) return;
        Trigger("Meditation");
    }

    public void MeditationSpawn()
    {
        if (IsDead) return;
        StartAttack(MeditationRings());
    }

    /// <summary>Three held rings laid round it, bullet by bullet, each let go on its own a little later than the last.</summary>
    private IEnumerator MeditationRings()
    {
        for (int i = 0; i < 3; i++)
        {
            int n = GameRandom.Range(17, 20);
            var color = GoldOrYellow();
            var ring = _rings[i];
            Array.Clear(ring);
            float radius = 1.25f + 0.6f * i;
            float every = 0.6667f / n;
            float t = 0f;
            int j = 0;
            while (j < n)
            {
                t += Time.DeltaTime;
                while (j < n && t >= every * j)
                {
                    var b = UtilityManager.SingleCircleAlienBullet(BulletTag, j, n, radius, Tr.Position, Vector2.One, 0f, false);
                    if (b is not null)
                    {
                        b.StaticBullet(true);
                        b.ChangeBulletSpeed(3.5f, 0f);
                        b.ChangeBulletColor(color);
                    }
                    if (j < ring.Length) ring[j] = b;
                    j++;
                }
                if (j < n) yield return null;
            }
            StartRoutine(ReleaseLater(ring, 2f + 0.5f * i - 0.6667f * (i + 1)));
            yield return null;
        }
    }

    private IEnumerator ReleaseLater(AlienBullet?[] bullets, float seconds)
    {
        if (seconds > 0f) yield return Runtime!.Routines.Seconds(seconds);
        Release(bullets);
    }

    private static void Release(AlienBullet?[] bullets)
    {
        for (int i = 0; i < bullets.Length; i++)
        {
            if (bullets[i] is { IsAlive: true } b) b.StaticBullet(false);
            bullets[i] = null;
        }
    }

    public void SuperHell()
    {
        if (IsDead) return;
        Trigger("SuperHell");
    }

    public void SuperHellAttack()
    {
        if (IsDead) return;
        _hellBeats = HellBeats;
        _hellClock.Start(HellBeatSeconds);
        HellBeat();
    }

    public const int HellBeats = 10;
    public const float HellBeatSeconds = 0.6f;

    // The hell's beats are counted here rather than in a routine: it is the busiest attack, and a field
    // clock costs nothing to start.
    private int _hellBeats;
    private Countdown _hellClock;

    protected override void OnFrame()
    {
        if (_hellBeats <= 0) return;
        if (IsDead)
        {
            _hellBeats = 0;
            return;
        }
        if (_hellClock.StepRepeating(Time.DeltaTime)) HellBeat();
    }

    /// <summary>One beat: a blast marked under the ship and a ring of stun bullets from the boss.</summary>
    private void HellBeat()
    {
        _hellBeats--;
        var at = Services.Player.Position + new Vector2(GameRandom.Range(-0.25f, 0.25f), GameRandom.Range(-0.25f, 0.25f));
        var spot = Pooler.SpawnFromPool("WarningSpot", at, 0f, Vector2.One)?.GetComponent<WarningSpot>();
        if (spot is not null)
        {
            spot.ChangeColor(GoldOrYellow());
            spot.Initialize(this);
            spot.Explosion(1.5f);
        }
        _scratch.Clear();
        UtilityManager.FullCircleBullet(BulletTag, GameRandom.Range(6, 10), GameRandom.Range(0.8f, 1f), Tr.Position, Vector2.One, true, false, _scratch);
        for (int k = 0; k < _scratch.Count; k++)
        {
            var b = _scratch[k];
            b.ChangeBulletSpeed(5f, 0f);
            b.ChangeBulletColor(GoldOrYellow());
        }
        _scratch.Clear();
    }

    /// <summary>The end of the death clip: the pay-out follows.</summary>
    public void DeathFinal() => _deathFinalReached = true;

    private AlienBullet? Stun(Vector2 at, float rotation, Color color)
    {
        var b = Bullets.Spawn(BulletTag, at, rotation, Vector2.One);
        b?.ChangeBulletColor(color);
        return b;
    }
}
