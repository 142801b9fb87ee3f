using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses.Blitheness;

/// <summary>
/// The joyful boss, driven by its clips (content/clips/QuasarixBlitheness.json): the clips call the event
/// methods below at their key frames, and those fire, count the repetitions and choose the next attack. Its
/// rings upgrade their bullet kind with every buff; it calls two minions while neither is on the field.
/// </summary>
public sealed class QuasarixBlitheness : Boss
{
    public enum Boss2Skill
    {
        Idle = 0,
        NormalAttack = 1,
        FocusAttack = 2,
        Summon = 3,
        Finisher = 4,
    }

    /// <summary>The ring bullet kinds in upgrade order.</summary>
    public static readonly string[] BulletStrings = ["AlienBulletNormal", "AlienBulletCircle", "AlienBulletShield", "AlienBulletSpeedy"];

    public const string MinionTag = "BlithenessMinionAlien";
    public const string NovaTag = "GameOverNova";
    public const int ForcedPeriod = 5;

    /// <summary>The methods its clips call, bound once when the clip file is read.</summary>
    public static readonly ClipEventTable<QuasarixBlitheness> ClipEvents = new ClipEventTable<QuasarixBlitheness>()
        .Add(nameof(Idle), b => b.Idle())
        .Add(nameof(IdleMove), b => b.IdleMove())
        .Add(nameof(NormalAttack), b => b.NormalAttack())
        .Add(nameof(NormalAttackMove), (b, lastOne) => b.NormalAttackMove(lastOne))
        .Add(nameof(Buff), b => b.Buff())
        .Add(nameof(Summon), b => b.Summon())
        .Add(nameof(SummonMove), b => b.SummonMove())
        .Add(nameof(Finisher), b => b.Finisher())
        .Add(nameof(FinisherMove0), b => b.FinisherMove0())
        .Add(nameof(FinisherMove1), b => b.FinisherMove1())
        .Add(nameof(FocusAttack), b => b.FocusAttack())
        .Add(nameof(FocusMove0), b => b.FocusMove0())
        .Add(nameof(NextQuasareumColor), b => b.NextQuasareumColor())
        .Add(nameof(CurrentQuasareumColor), b => b.CurrentQuasareumColor())
        .Add(nameof(DeathMove), b => b.DeathMove());

    /// <summary>Played on each buff (<c>buff</c>).</summary>
    public ParticleSystem? BuffPs;

    /// <summary>Current entry of <see cref="BulletStrings"/>.</summary>
    public int BulletIndex { get; private set; }

    private int _numOfIdles, _totOfIdles;
    private int _numOfAttacks, _totOfAttacks;
    private int _numOfFocus, _totOfFocus;
    private SceneObject? _servant0, _servant1;
    private readonly AlienBullet?[] _bulletsInfo = new AlienBullet?[3];
    private readonly List<AlienBullet> _scratch = new(24);
    private bool _deathMoveReached;

    public SceneObject? Servant0 => _servant0;
    public SceneObject? Servant1 => _servant1;

    /// <summary>The tag of the bullet its rings fire now.</summary>
    public string CurrentBullet => BulletStrings[Math.Clamp(BulletIndex, 0, BulletStrings.Length - 1)];

    protected override void OnCreate()
    {
        if (BossAnimator is { } a) a.EventTarget = this;
    }

    protected override void ResetForSpawn()
    {
        BulletIndex = 0;
        _numOfIdles = _totOfIdles = 0;
        _numOfAttacks = _totOfAttacks = 0;
        _numOfFocus = _totOfFocus = 0;
        _servant0 = _servant1 = null;
        Array.Clear(_bulletsInfo);
        _deathMoveReached = false;
    }

    protected override void SetUpColors()
    {
        TintWithGameplayColor();
        if (BuffPs is not null) BuffPs.StartColor = Services.Colors.CurrentGameColor;
    }

    // The entry clip brings it on and calls Idle at its end.
    protected override IEnumerator Entry()
    {
        yield break;
    }

    // The death clip ends in DeathMove.
    protected override IEnumerator DeathAnimation() => ClipDeath(MainSR?.Color ?? Color.White, 0.8f, () => _deathMoveReached);

    // ---- the skill loop ----

    /// <summary>The next attack: a buff (or a plain attack after the third) on every fifth call, else a draw.</summary>
    private void Skill(bool idle)
    {
        if (IsDead) return;
        int n = SkillCount;
        if (IsForcedCall(n, ForcedPeriod, fromFirstCall: false))
        {
            if (BulletIndex < BulletStrings.Length - 1) Buff();
            else NormalAttack();
        }
        else
        {
            switch ((Boss2Skill)GameRandom.Range(0, 5))
            {
                case Boss2Skill.Idle:
                    if (idle) NormalAttack();
                    else Idle();
                    break;
                case Boss2Skill.NormalAttack:
                    NormalAttack();
                    break;
                case Boss2Skill.FocusAttack:
                    FocusAttack();
                    break;
                case Boss2Skill.Summon:
                    if (ServantsOnField()) NormalAttack();
                    else Summon();
                    break;
                default:
                    Finisher();
                    break;
            }
        }
        SkillCount++;
    }

    /// <summary>Both minions exist and at least one of them is still active.</summary>
    public bool ServantsOnField() =>
        _servant0 is not null && _servant1 is not null && (_servant0.ActiveInHierarchy || _servant1.ActiveInHierarchy);

    // ---- clip events ----

    public void Idle()
    {
        if (IsDead) return;
        _numOfIdles = 0;
        _totOfIdles = GameRandom.Range(5, 7);
        Trigger("Idle");
    }

    /// <summary>Counts one idle pass; the last one chooses the next attack (the buff, summon and finisher clips end here too).</summary>
    public void IdleMove()
    {
        if (IsDead) return;
        _numOfIdles++;
        if (_numOfIdles < _totOfIdles) Trigger("Idle");
        else Skill(true);
    }

    public void NormalAttack()
    {
        if (IsDead) return;
        _numOfAttacks = 0;
        _totOfAttacks = GameRandom.Range(8, 9);
        Trigger("NormalAttack");
    }

    /// <summary>A ring of the current bullet kind round the boss; <paramref name="lastOne"/> 1 ends the clip's pass.</summary>
    public void NormalAttackMove(int lastOne)
    {
        if (IsDead) return;
        _scratch.Clear();
        UtilityManager.FullCircleBullet(CurrentBullet, GameRandom.Range(12, 17), 1f, Tr.Position, Vector2.One, true, false, _scratch);
        _scratch.Clear();
        Services.Sounds.PlayBulletSound();
        if (lastOne != 1) return;
        _numOfAttacks++;
        if (_numOfAttacks < _totOfAttacks) Trigger("NormalAttack");
        else Skill(false);
    }

    public void Buff()
    {
        if (IsDead) return;
        Trigger("Buff");
        BuffPs?.Play();
        if (BulletIndex < BulletStrings.Length - 1) BulletIndex++;
    }

    public void FocusAttack()
    {
        if (IsDead) return;
        Trigger("FocusAttack");
        _numOfFocus = 0;
        _totOfFocus = GameRandom.Value < 0.5f ? 9 : 12;
    }

    /// <summary>Every third step an inward ring closes on the ship from four units away.</summary>
    public void FocusMove0()
    {
        if (IsDead) return;
        if (_numOfFocus % 3 == 0)
        {
            _scratch.Clear();
            UtilityManager.FullCircleBullet(CurrentBullet, GameRandom.Range(4, 6), 4f, Services.Player.Position, Vector2.One, false, true, _scratch);
            _scratch.Clear();
        }
        _numOfFocus++;
        if (_numOfFocus < _totOfFocus) Trigger("FocusAttack");
        else Skill(false);
    }

    public void Summon()
    {
        if (IsDead) return;
        Trigger("Summon");
    }

    public void SummonMove()
    {
        if (IsDead) return;
        float y = Tr.Position.Y + 7f;
        _servant0 = Pooler.SpawnFromPool(MinionTag, new Vector2(-2f, y), 0f);
        _servant1 = Pooler.SpawnFromPool(MinionTag, new Vector2(2f, y), 0f);
    }

    public void Finisher()
    {
        if (IsDead) return;
        Trigger("Finisher");
    }

    /// <summary>Three novas held above it, glowing, at twice their speed once released.</summary>
    public void FinisherMove0()
    {
        if (IsDead) return;
        var p = Tr.Position;
        Nova(0, new Vector2(p.X, p.Y + 2f), 0f);
        Nova(1, new Vector2(p.X - 1.5f, p.Y + 1.5f), 20f);
        Nova(2, new Vector2(p.X + 1.5f, p.Y + 1.5f), -20f);
    }

    private void Nova(int slot, Vector2 at, float rotation)
    {
        var b = Bullets.Spawn(NovaTag, at, rotation, Vector2.One);
        _bulletsInfo[slot] = b;
        if (b is null) return;
        b.StaticBullet(true);
        b.GlowyBullet(true);
        b.ChangeBulletSpeed(0f, 2f);
    }

    /// <summary>Lets the held novas fly (those still on the field).</summary>
    public void FinisherMove1()
    {
        for (int i = 0; i < _bulletsInfo.Length; i++)
        {
            if (_bulletsInfo[i] is { IsAlive: true } b) b.StaticBullet(false);
            _bulletsInfo[i] = null;
        }
    }

    /// <summary>Every colour-affected part takes a random special colour other than the main sprite's.</summary>
    public void NextQuasareumColor()
    {
        var color = Services.Colors.RandomQuasarixColor(MainSR?.Color ?? Color.White);
        for (int i = 0; i < ColorAffectedSrs.Length; i++) ColorAffectedSrs[i].Color = color;
    }

    public void CurrentQuasareumColor()
    {
        var color = Services.Colors.CurrentGameColor;
        for (int i = 0; i < ColorAffectedSrs.Length; i++) ColorAffectedSrs[i].Color = color;
    }

    /// <summary>The end of the death clip: the pay-out follows.</summary>
    public void DeathMove() => _deathMoveReached = true;
}
