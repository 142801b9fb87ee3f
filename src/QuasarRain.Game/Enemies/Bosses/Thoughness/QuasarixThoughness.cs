using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses.Thoughness;

/// <summary>
/// The brute. It swaps its sprite through a pose list and walks short straight legs; its buffs (the
/// forced slot on calls 4, 8, 12, … while it has been buffed at most twice) add a bullet to each of its
/// nova formations, so they hold one to four. Waits and legs marked /f are divided by f.
/// </summary>
public sealed class QuasarixThoughness : Boss
{
    public enum QuasarixThoughnessAttacks
    {
        NormalAttack = 0,
        OneHandNova = 1,
        DeathNova = 2,
        ExplosionsAttack = 3,
    }

    public const int ForcedPeriod = 4;
    public const int MaxBuffs = 3;
    private const string Aoe = "AlienBulletAOE";

    /// <summary>Poses 0 … 21: 0 idle, 1 and 21 the volley, 2–6 the one-hand star, 7–12 the death nova, 15–17 the buff, 18 death, 19–20 the blasts.</summary>
    public Sprite[] BossSprites = [];
    public ParticleSystem? Buff;
    public GlowTint? Glowy;
    public string ChargingDeathNova = Audio.GameClips.ChargingDeathNova;
    public string AlertSound = Audio.GameClips.Alert;

    private int _buffAmount;
    private PoseLeg _leg;
    private readonly WaitForSeconds _wait = new(0f), _volleyWait = new(0f);
    private WaitUntil? _legDone;
    private readonly List<AlienBullet> _formation = new(8);
    private readonly List<WarningSpot> _spots = new(16);

    public int BuffAmount => _buffAmount;

    /// <summary>Bullets in each nova formation: one more per buff taken.</summary>
    public int FormationSize => _buffAmount + 1;

    private float V(string name, float fallback) => BossInfo.Value(name, fallback);
    private int Range(string min, int minFallback, string max, int maxFallback) => BossInfo.DrawCount(min, minFallback, max, maxFallback);

    protected override void OnCreate() => _legDone = new WaitUntil(() => !_leg.IsRunning);

    protected override void ResetForSpawn()
    {
        _buffAmount = 0;
        _leg.Stop();
        Tr.LocalScale = Vector2.One;
        if (MainSR is not null) MainSR.FlipX = false;
        Glowy?.StopGlow();
        Pose(0);
    }

    protected override void SetUpColors()
    {
        TintWithGameplayColor();
        if (Buff is not null) Buff.StartColor = Services.Colors.CurrentGameColor;
    }

    protected override IEnumerator Entry()
    {
        Pose(0);
        yield return Leg(new Vector2(0, BossInfo.restY - Tr.LocalPosition.Y), 1.5f);
        yield return Hold(0.05f);
        Skill();
    }

    /// <summary>The next attack: a buff (or, buffed three times, the walk) on calls 4, 8, 12, …; otherwise the draw.</summary>
    private void Skill()
    {
        IEnumerator next;
        if (IsForcedCall(SkillCount, ForcedPeriod, false))
            next = _buffAmount > MaxBuffs - 1 ? Named(NormalAttack(), nameof(QuasarixThoughnessAttacks.NormalAttack)) : Named(BuffRoutine(), "Buff");
        else
            next = (QuasarixThoughnessAttacks)GameRandom.Range(0, 4) switch
            {
                QuasarixThoughnessAttacks.OneHandNova => Named(DeathStar(), nameof(QuasarixThoughnessAttacks.OneHandNova)),
                QuasarixThoughnessAttacks.DeathNova => Named(DeathNova(), nameof(QuasarixThoughnessAttacks.DeathNova)),
                QuasarixThoughnessAttacks.ExplosionsAttack => Named(ExplosionsAttack(), nameof(QuasarixThoughnessAttacks.ExplosionsAttack)),
                _ => Named(NormalAttack(), nameof(QuasarixThoughnessAttacks.NormalAttack)),
            };
        SkillCount++;
        StartAttack(next);
    }

    // ---- attacks ----

    /// <summary>The walk round a closed path of seven legs (8 s /f), firing shattering pairs as it goes.</summary>
    private IEnumerator NormalAttack()
    {
        StartRoutine(Volley());
        Pose(1);
        yield return Leg(new Vector2(1.5f, 2f), ByF(1.25f));
        yield return Leg(new Vector2(-0.5f, -2.5f), ByF(1f));
        yield return Leg(new Vector2(-2.5f, 3f), ByF(1.5f));
        yield return Leg(new Vector2(0.5f, -3f), ByF(1.25f));
        yield return Leg(new Vector2(2f, 1f), ByF(0.75f));
        yield return Leg(new Vector2(-1f, 1.5f), ByF(1f));
        yield return Leg(new Vector2(0f, -2f), ByF(1.25f));
        Pose(0);
        Skill();
    }

    private IEnumerator Volley()
    {
        int v = Range("volleysMin", 7, "volleysMax", 12);
        int k = FormationSize;
        float shatter = V("volleyShatter", 0.35f);
        for (int i = 0; i < v; i++)
        {
            Pose(21);
            for (int side = -1; side <= 1; side += 2)
            {
                Bullets.Spawn("AlienBulletShatter", Tr.Position + new Vector2(0.85f * side, -1f), 0f, Vector2.One)?.Shatter(shatter, k);
            }
            _volleyWait.Seconds = ByF(1.2f / v);
            yield return _volleyWait;
            Pose(1);
            _volleyWait.Seconds = ByF(6.8f / v);
            yield return _volleyWait;
        }
    }

    private IEnumerator BuffRoutine()
    {
        Pose(15);
        yield return Hold(ByF(0.2f));
        Pose(16);
        yield return Hold(ByF(0.2f));
        Pose(17);
        Buff?.Play();
        _buffAmount = Math.Min(_buffAmount + 1, MaxBuffs);
        yield return Hold(ByF(0.75f));
        Pose(16);
        yield return Hold(ByF(0.2f));
        Pose(15);
        yield return Hold(ByF(0.2f));
        Pose(0);
        Skill();
    }

    /// <summary>The one-hand nova: a small formation raised at one hand, grown, then thrown to burst one by one.</summary>
    private IEnumerator DeathStar()
    {
        bool left = GameRandom.Range(0f, 1f) < 0.5f;
        if (MainSR is not null) MainSR.FlipX = left;
        Pose(2);
        yield return Hold(ByF(0.5f));
        Pose(3);
        int k = FormationSize;
        var center = Tr.Position + new Vector2(left ? -V("starReach", 1.55f) : V("starReach", 1.55f), 1f);
        _formation.Clear();
        UtilityManager.RegularPolygonInscribedInCircle(Aoe, k, 0.25f + 0.05f * k, center, new Vector2(0.01f, 0.01f), false, _formation);
        float burst = V("starBurst", 4.5f);
        for (int i = 0; i < _formation.Count; i++)
        {
            var b = _formation[i];
            b.StaticBullet(true);
            b.Rotation = 0f;
            float u = GameRandom.Range(0.25f, 0.5f);
            b.BulletHell(burst + u * i, Range("starBurstMin", 6, "starBurstMax", 10));
        }
        yield return Grow(V("starScale", 1.5f), 1f);
        Pose(4);
        ReleaseFormation();
        yield return Hold(ByF(1f));
        Pose(5);
        yield return Hold(ByF(0.1f));
        Pose(6);
        yield return Hold(ByF(0.1f));
        Pose(0);
        yield return Hold(ByF(0.05f));
        if (MainSR is not null) MainSR.FlipX = false;
        Skill();
    }

    /// <summary>The death nova: a formation overhead, charged four times, then let go to burst.</summary>
    private IEnumerator DeathNova()
    {
        Pose(7);
        yield return Hold(ByF(0.25f));
        Pose(8);
        yield return Hold(ByF(0.25f));
        Pose(9);
        yield return Hold(ByF(0.25f));
        Pose(10);
        Glowy?.Glow();
        int k = FormationSize;
        _formation.Clear();
        UtilityManager.RegularPolygonInscribedInCircle(Aoe, k, 0.4f + 0.1f * k, Tr.Position + new Vector2(0, V("novaHeight", 2.5f)),
            new Vector2(0.5f, 0.5f), false, _formation);
        for (int i = 0; i < _formation.Count; i++)
        {
            _formation[i].Rotation = 0f;
            _formation[i].StaticBullet(true);
        }
        yield return Hold(ByF(0.5f));
        for (int charge = 0; charge < 4; charge++)
        {
            float s = 1f + 0.5f * charge;
            for (int i = 0; i < _formation.Count; i++)
                if (_formation[i].IsAlive) _formation[i].Scale = new Vector2(s, s);
            Services.Sounds.PlaySound(ChargingDeathNova, 0f, false, 0.5f);
            yield return Hold(ByF(0.5f));
        }
        Pose(11);
        Glowy?.StopGlow();
        TintWithGameplayColor();
        int n = Range("novaBurstMin", 7, "novaBurstMax", 13);
        float burst = V("novaBurst", 4f);
        for (int i = 0; i < _formation.Count; i++)
        {
            var b = _formation[i];
            if (!b.IsAlive) continue;
            b.StaticBullet(false);
            b.BulletHell(burst, n);
        }
        _formation.Clear();
        yield return Hold(ByF(1f));
        Pose(12);
        yield return Hold(ByF(0.25f));
        Pose(0);
        Skill();
    }

    /// <summary>Warning spots dropped on the ship one after another, then all blown at once.</summary>
    private IEnumerator ExplosionsAttack()
    {
        Pose(19);
        yield return Leg(new Vector2(0f, 1f), ByF(1f));
        Glowy?.Glow();
        int n = Range("spotsMin", 10, "spotsMax", 13);
        float every = ByF(BossInfo.Period("spotEvery", 0.45f)), spread = V("spotSpread", 0.25f);
        _spots.Clear();
        for (int i = 0; i < n; i++)
        {
            Services.Sounds.PlaySound(AlertSound, 0.02f, false, 0.3f);
            var at = Services.Player.Position + new Vector2(GameRandom.Range(-spread, spread), GameRandom.Range(-spread, spread));
            var spot = Pooler.SpawnFromPool("WarningSpot", at, 0f, Vector2.One)?.GetComponent<WarningSpot>();
            if (spot is not null)
            {
                spot.Initialize(this);
                _spots.Add(spot);
            }
            yield return Hold(every);
        }
        Glowy?.StopGlow();
        TintWithGameplayColor();
        Pose(20);
        for (int i = 0; i < _spots.Count; i++)
            if (_spots[i].SceneObject.ActiveInHierarchy) _spots[i].Explosion(0f);
        _spots.Clear();
        yield return Hold(ByF(0.5f));
        Pose(19);
        yield return Hold(ByF(0.25f));
        Pose(0);
        yield return Leg(new Vector2(0f, -1f), ByF(1.5f));
        Skill();
    }

    /// <summary>Grows the formation linearly from its scale to <paramref name="to"/> over <paramref name="seconds"/> /f.</summary>
    private IEnumerator Grow(float to, float seconds)
    {
        var grow = new Countdown(ByF(seconds));
        while (grow.Remaining > 0)
        {
            yield return null;
            grow.Step(Time.DeltaTime);
            float s = 0.01f + (to - 0.01f) * grow.Fraction;
            for (int i = 0; i < _formation.Count; i++)
                if (_formation[i].IsAlive) _formation[i].Scale = new Vector2(s, s);
        }
    }

    private void ReleaseFormation()
    {
        for (int i = 0; i < _formation.Count; i++)
            if (_formation[i].IsAlive) _formation[i].StaticBullet(false);
        _formation.Clear();
    }

    // ---- death ----

    protected override IEnumerator DeathAnimation()
    {
        _leg.Stop();
        Glowy?.StopGlow();
        TintWithGameplayColor();
        Pose(18);
        RestartRoutine(ExplosionChain(0.9f, MainSR?.Color ?? Color.White, 0.8f));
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
        if (MainSR is not null) MainSR.FlipX = false;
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
}
