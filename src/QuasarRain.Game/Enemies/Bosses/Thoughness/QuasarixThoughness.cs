/*
 * Runs one boss's fight as a chain of reusable step machines. The entry moves the boss to its rest
 * height and calls Skill, which picks a routine and starts it; each attack ends by calling Skill
 * again, so the fight keeps itself going. A routine's MoveNext does the work of its current Step,
 * then returns what to wait for along with the step to resume at. Movement is started by Leg but
 * advanced in OnFrame, and the wait objects are shared and rewritten at each use. The attacks also
 * share the bullet formation and the buff count.
 */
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
        /// <summary>
        /// The values are the results of Skill's random draw, so renumbering them changes which
        /// attack a draw gives; 0 has no arm of its own there and falls to the last one.
        /// </summary>
        NormalAttack = 0,
        OneHandNova = 1,
        DeathNova = 2,
        ExplosionsAttack = 3,
    }

    public const int ForcedPeriod = 4;
    /// <summary>
    /// At this count the formation holds four bullets, and Skill's forced slot turns from the buff
    /// to the walk.
    /// </summary>
    public const int MaxBuffs = 3;
    private const string Aoe = "AlienBulletAOE";

    /// <summary>Poses 0 … 21: 0 idle, 1 and 21 the volley, 2–6 the one-hand star, 7–12 the death nova, 15–17 the buff, 18 death, 19–20 the blasts.</summary>
    public Sprite[] BossSprites = [];
    public ParticleSystem? Buff;
    public GlowTint? Glowy;
    public string ChargingDeathNova = Audio.GameClips.ChargingDeathNova;
    public string AlertSound = Audio.GameClips.Alert;

    /// <summary>
    /// Raised by BuffRun at pose 17 and cleared on spawn; FormationSize is read from it when an
    /// attack sets up its bullets, so a later buff doesn't change bullets already out.
    /// </summary>
    private int _buffAmount;
    /// <summary>
    /// The one leg in progress. Starting another replaces it, so a routine waits for _legDone
    /// before it asks for the next.
    /// </summary>
    private PoseLeg _leg;
    /// <summary>
    /// The volley runs beside the walk and can still be in its last pause when the next attack
    /// begins, so it has its own wait object; with a shared one, each would overwrite the other's
    /// seconds.
    /// </summary>
    private readonly WaitForSeconds _wait = new(0f), _volleyWait = new(0f);
    private WaitUntil? _legDone;
    /// <summary>
    /// The bullets held by the current one-hand or death nova, kept between steps so they can be
    /// scaled and then released. Both attacks clear it before filling it, because a run stopped
    /// partway leaves its bullets listed.
    /// </summary>
    private readonly List<AlienBullet> _formation = new(8);
    /// <summary>
    /// The capacity is also read by the constructor to reserve death dependents, so it should cover
    /// the largest spot count: the fallback maximum is 13, within these 16.
    /// </summary>
    private readonly List<WarningSpot> _spots = new(16);

    public int BuffAmount => _buffAmount;

    /// <summary>Bullets in each nova formation: one more per buff taken.</summary>
    public int FormationSize => _buffAmount + 1;

    private float V(string name, float fallback) => BossInfo.Value(name, fallback);
    private int Range(string min, int minFallback, string max, int maxFallback) => BossInfo.DrawCount(min, minFallback, max, maxFallback);

    /// <summary>
    /// One condition object serves all the legs, as it reads the current _leg each time it is
    /// asked. Leg returns it, so this must have run before the first leg starts.
    /// </summary>
    protected override void OnCreate() => _legDone = new WaitUntil(() => !_leg.IsRunning);

    /// <summary>
    /// Undoes what an earlier life can leave behind: buffs, an unfinished leg, the flattened death
    /// scale, a star's mirrored sprite and a running glow.
    /// </summary>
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

    // Each routine is a body made with the boss and started again at each use (no iterator per start).
    private readonly EntryRun _entry;
    private readonly WalkRun _walk;
    private readonly VolleyRun _volley;
    private readonly BuffRun _buff;
    private readonly StarRun _star;
    private readonly GrowRun _grow;
    private readonly NovaRun _nova;
    private readonly SpotsRun _spotsAttack;
    private readonly DeathRun _death;

    public QuasarixThoughness()
    {
        // The run objects live as long as the boss, so their fields carry over from one use to the
        // next; each run sets its own counters and drawn values again in its early steps or in
        // Begin.
        _entry = new EntryRun(this);
        _walk = new WalkRun(this);
        _volley = new VolleyRun(this);
        _buff = new BuffRun(this);
        _star = new StarRun(this);
        _grow = new GrowRun(this);
        _nova = new NovaRun(this);
        _spotsAttack = new SpotsRun(this);
        _death = new DeathRun(this);
        // Its warning spots, at most a volley's worth at once.
        ReserveDeathDependents(_spots.Capacity);
    }

    protected override IEnumerator Entry() => _entry.Begin();

    private sealed class EntryRun(QuasarixThoughness b) : BossRun
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    b.Pose(0);
                    // The offset is the distance left to restY, so the boss lands on that height
                    // from any spawn height: from Y 7 with restY 3 it moves by -4. This leg is not
                    // divided by f.
                    return Then(b.Leg(new Vector2(0, b.BossInfo.restY - b.Tr.LocalPosition.Y), 1.5f), 1);
                case 1:
                    return Then(b.Hold(0.05f), 2);
                default:
                    Finish();
                    b.Skill();
                    return false;
            }
        }
    }

    /// <summary>The next attack: a buff (or, buffed three times, the walk) on calls 4, 8, 12, …; otherwise the draw.</summary>
    private void Skill()
    {
        IEnumerator next;
        // The test uses SkillCount before it is raised below. If no forced slot is missed, calls
        // 4, 8 and 12 give the three buffs and call 16 is the first to walk instead.
        if (IsForcedCall(SkillCount, ForcedPeriod, false))
            next = _buffAmount > MaxBuffs - 1 ? Named(_walk.Begin(), nameof(QuasarixThoughnessAttacks.NormalAttack)) : Named(_buff.Begin(), "Buff");
        else
            next = (QuasarixThoughnessAttacks)GameRandom.Range(0, 4) switch
            {
                QuasarixThoughnessAttacks.OneHandNova => Named(_star.Begin(), nameof(QuasarixThoughnessAttacks.OneHandNova)),
                QuasarixThoughnessAttacks.DeathNova => Named(_nova.Begin(), nameof(QuasarixThoughnessAttacks.DeathNova)),
                QuasarixThoughnessAttacks.ExplosionsAttack => Named(_spotsAttack.Begin(), nameof(QuasarixThoughnessAttacks.ExplosionsAttack)),
                _ => Named(_walk.Begin(), nameof(QuasarixThoughnessAttacks.NormalAttack)),
            };
        SkillCount++;
        StartAttack(next);
    }

    // ---- attacks ----

    // The walk's seven legs: offset and seconds (/f). Made with the boss, so its first walk builds nothing.
    private readonly (Vector2 Offset, float Seconds)[] _walkLegs =
    [
        (new Vector2(1.5f, 2f), 1.25f),
        (new Vector2(-0.5f, -2.5f), 1f),
        (new Vector2(-2.5f, 3f), 1.5f),
        (new Vector2(0.5f, -3f), 1.25f),
        (new Vector2(2f, 1f), 0.75f),
        (new Vector2(-1f, 1.5f), 1f),
        (new Vector2(0f, -2f), 1.25f),
    ];

    /// <summary>The walk round a closed path of seven legs (8 s /f), firing shattering pairs as it goes.</summary>
    private sealed class WalkRun(QuasarixThoughness b) : BossRun
    {
        public override bool MoveNext()
        {
            if (Step == 0)
            {
                // The volley ends with the walk's last leg; one still waiting out its last pause has nothing left to fire.
                b.RestartRoutine(b._volley.Begin());
                b.Pose(1);
            }
            var legs = b._walkLegs;
            // Step doubles as the leg index: 0 to 6 each start one leg and resume at the next, and
            // 7 falls through to the ending. The offsets add up to zero, so the walk ends where it
            // began; a changed leg needs another to balance it.
            if (Step < legs.Length)
            {
                var (offset, seconds) = legs[Step];
                return Then(b.Leg(offset, b.ByF(seconds)), Step + 1);
            }
            b.Pose(0);
            // Finish comes before Skill because the draw may choose this same run object and Begin
            // it again; finishing afterwards would end the new run. The other attacks keep the
            // same order.
            Finish();
            b.Skill();
            return false;
        }
    }

    /// <summary>
    /// Fires a pair of bullets, holds the firing pose briefly, then holds the rest pose until the
    /// next pair. Step 0 goes straight on to the first shot, step 1 is the longer pause, and step 2
    /// counts the shot and loops.
    /// </summary>
    private sealed class VolleyRun(QuasarixThoughness b) : BossRun
    {
        private int _volleys, _k, _i;
        private float _shatter;

        public override bool MoveNext()
        {
            var wait = b._volleyWait;
            switch (Step)
            {
                case 0:
                    // Drawn once per walk, so the rhythm and the shatter count stay the same for
                    // all its volleys.
                    _volleys = b.Range("volleysMin", 7, "volleysMax", 12);
                    _k = b.FormationSize;
                    _shatter = b.V("volleyShatter", 0.35f);
                    _i = 0;
                    break;
                case 1:
                    b.Pose(1);
                    // This pause and the 1.2 one below add up to 8 / _volleys, so all the volleys
                    // together fill the walk's 8 seconds. With 8 volleys and f at 1, the boss
                    // holds pose 21 for 0.15 s and pose 1 for 0.85 s.
                    wait.Seconds = b.ByF(6.8f / _volleys);
                    return Then(wait, 2);
                default:
                    _i++;
                    break;
            }
            // Tested before anything fires, so a count of zero ends the run before either division
            // by _volleys is reached.
            if (_i >= _volleys) return Finish();
            b.Pose(21);
            // side takes the values -1 and 1, giving one bullet 0.85 to the left and one 0.85 to
            // the right, both 1 below the boss. A spawn that returns null is skipped.
            for (int side = -1; side <= 1; side += 2)
            {
                b.Bullets.Spawn("AlienBulletShatter", b.Tr.Position + new Vector2(0.85f * side, -1f), 0f, Vector2.One)?.Shatter(_shatter, _k);
            }
            wait.Seconds = b.ByF(1.2f / _volleys);
            return Then(wait, 1);
        }
    }

    // The buff's poses and holds (/f), in order; the particles play and the buff is taken at pose 17.
    private readonly (int Pose, float Seconds)[] _buffSteps = [(15, 0.2f), (16, 0.2f), (17, 0.75f), (16, 0.2f), (15, 0.2f)];

    private sealed class BuffRun(QuasarixThoughness b) : BossRun
    {
        public override bool MoveNext()
        {
            var steps = b._buffSteps;
            if (Step < steps.Length)
            {
                var (pose, seconds) = steps[Step];
                b.Pose(pose);
                // The buff counts only once this pose is reached, so a run stopped earlier gives
                // nothing. Pose 17 appears once in the steps; a second entry would grant two buffs
                // in one run.
                if (pose == 17)
                {
                    b.Buff?.Play();
                    b._buffAmount = Math.Min(b._buffAmount + 1, MaxBuffs);
                }
                return Then(b.Hold(b.ByF(seconds)), Step + 1);
            }
            b.Pose(0);
            Finish();
            b.Skill();
            return false;
        }
    }

    /// <summary>The one-hand nova: a small formation raised at one hand, grown, then thrown to burst one by one.</summary>
    private sealed class StarRun(QuasarixThoughness b) : BossRun
    {
        private bool _left;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    _left = GameRandom.Range(0f, 1f) < 0.5f;
                    // Mirrors the sprite so that one set of poses serves both hands. The last step
                    // turns it back, and a run cut short relies on AfterPayOut or ResetForSpawn
                    // for that.
                    if (b.MainSR is not null) b.MainSR.FlipX = _left;
                    b.Pose(2);
                    return Then(b.Hold(b.ByF(0.5f)), 1);
                case 1:
                {
                    b.Pose(3);
                    int k = b.FormationSize;
                    var center = b.Tr.Position + new Vector2(_left ? -b.V("starReach", 1.55f) : b.V("starReach", 1.55f), 1f);
                    var formation = b._formation;
                    formation.Clear();
                    // The radius widens with the bullet count, from 0.3 for one to 0.45 for four.
                    // Bullets start at scale 0.01, the same value GrowRun grows from, so the two
                    // must be changed together.
                    UtilityManager.RegularPolygonInscribedInCircle(Aoe, k, 0.25f + 0.05f * k, center, new Vector2(0.01f, 0.01f), false, formation);
                    float burst = b.V("starBurst", 4.5f);
                    for (int i = 0; i < formation.Count; i++)
                    {
                        var bullet = formation[i];
                        // Held still while the formation grows; ReleaseFormation lifts this in the
                        // next step.
                        bullet.StaticBullet(true);
                        bullet.Rotation = 0f;
                        float u = GameRandom.Range(0.25f, 0.5f);
                        // The burst value rises with the index, which staggers the bullets: with
                        // 4.5, the first gets 4.5, the second 4.75 to 5 and the third 5 to 5.5. It
                        // is handed over before the growth starts, and each bullet draws its own
                        // count.
                        bullet.BulletHell(burst + u * i, b.Range("starBurstMin", 6, "starBurstMax", 10));
                    }
                    // The star waits here for the whole growth and resumes at step 2, so the
                    // bullets are let go only at full size.
                    return Nested(b._grow.Begin(b.V("starScale", 1.5f), 1f), 2);
                }
                case 2:
                    b.Pose(4);
                    b.ReleaseFormation();
                    return Then(b.Hold(b.ByF(1f)), 3);
                case 3:
                    b.Pose(5);
                    return Then(b.Hold(b.ByF(0.1f)), 4);
                case 4:
                    b.Pose(6);
                    return Then(b.Hold(b.ByF(0.1f)), 5);
                case 5:
                    b.Pose(0);
                    return Then(b.Hold(b.ByF(0.05f)), 6);
                default:
                    if (b.MainSR is not null) b.MainSR.FlipX = false;
                    Finish();
                    b.Skill();
                    return false;
            }
        }
    }

    /// <summary>The death nova: a formation overhead, charged four times, then let go to burst.</summary>
    private sealed class NovaRun(QuasarixThoughness b) : BossRun
    {
        private int _charge;

        public override bool MoveNext()
        {
            var formation = b._formation;
            switch (Step)
            {
                case 0:
                    b.Pose(7);
                    return Then(b.Hold(b.ByF(0.25f)), 1);
                case 1:
                    b.Pose(8);
                    return Then(b.Hold(b.ByF(0.25f)), 2);
                case 2:
                    b.Pose(9);
                    return Then(b.Hold(b.ByF(0.25f)), 3);
                case 3:
                {
                    b.Pose(10);
                    b.Glowy?.Glow();
                    int k = b.FormationSize;
                    formation.Clear();
                    // The radius runs from 0.5 for one bullet to 0.8 for four. The bullets appear
                    // at half scale and jump to full scale at the first charge.
                    UtilityManager.RegularPolygonInscribedInCircle(Aoe, k, 0.4f + 0.1f * k, b.Tr.Position + new Vector2(0, b.V("novaHeight", 2.5f)),
                        new Vector2(0.5f, 0.5f), false, formation);
                    for (int i = 0; i < formation.Count; i++)
                    {
                        formation[i].Rotation = 0f;
                        formation[i].StaticBullet(true);
                    }
                    // The run object is reused, so the charge count left at 4 by the last nova has
                    // to be cleared here.
                    _charge = 0;
                    return Then(b.Hold(b.ByF(0.5f)), 4);
                }
                case 4:
                case 5:
                    // Step 4 enters with the charge at 0 and step 5 is each return after a hold,
                    // so only the returns count. The scales go 1, 1.5, 2 and 2.5, half a second /f
                    // apart, and the fourth return releases the formation.
                    if (Step == 5) _charge++;
                    if (_charge < 4)
                    {
                        float s = 1f + 0.5f * _charge;
                        for (int i = 0; i < formation.Count; i++)
                            if (formation[i].IsAlive) formation[i].Scale = new Vector2(s, s);
                        b.Services.Sounds.PlaySound(b.ChargingDeathNova, 0f, false, 0.5f);
                        return Then(b.Hold(b.ByF(0.5f)), 5);
                    }
                    b.Pose(11);
                    b.Glowy?.StopGlow();
                    b.TintWithGameplayColor();
                    // Drawn once for the whole formation, unlike the star, so its bullets share
                    // one burst value and one count.
                    int n = b.Range("novaBurstMin", 7, "novaBurstMax", 13);
                    float burst = b.V("novaBurst", 4f);
                    for (int i = 0; i < formation.Count; i++)
                    {
                        var bullet = formation[i];
                        // A bullet may have gone during the charging, so it is checked again
                        // before it is released.
                        if (!bullet.IsAlive) continue;
                        bullet.StaticBullet(false);
                        bullet.BulletHell(burst, n);
                    }
                    formation.Clear();
                    return Then(b.Hold(b.ByF(1f)), 6);
                case 6:
                    b.Pose(12);
                    return Then(b.Hold(b.ByF(0.25f)), 7);
                default:
                    b.Pose(0);
                    Finish();
                    b.Skill();
                    return false;
            }
        }
    }

    /// <summary>Warning spots dropped on the ship one after another, then all blown at once.</summary>
    private sealed class SpotsRun(QuasarixThoughness b) : BossRun
    {
        private int _n, _i;
        private float _every, _spread;

        public override bool MoveNext()
        {
            var spots = b._spots;
            switch (Step)
            {
                case 0:
                    b.Pose(19);
                    return Then(b.Leg(new Vector2(0f, 1f), b.ByF(1f)), 1);
                case 1:
                case 2:
                    // Step 1 sets up the attack and step 2 is each return after a hold; both then
                    // drop the next spot or, once _i reaches _n, set them off.
                    if (Step == 1)
                    {
                        b.Glowy?.Glow();
                        _n = b.Range("spotsMin", 10, "spotsMax", 13);
                        _every = b.ByF(b.BossInfo.Period("spotEvery", 0.45f));
                        _spread = b.V("spotSpread", 0.25f);
                        spots.Clear();
                        _i = 0;
                    }
                    else _i++;
                    if (_i < _n)
                    {
                        b.Services.Sounds.PlaySound(b.AlertSound, 0.02f, false, 0.3f);
                        // The ship's position is read anew for each spot, so the spots trail its
                        // path, each up to _spread off on either axis.
                        var at = b.Services.Player.Position + new Vector2(GameRandom.Range(-_spread, _spread), GameRandom.Range(-_spread, _spread));
                        var spot = b.Pooler.SpawnFromPool("WarningSpot", at, 0f, Vector2.One)?.GetComponent<WarningSpot>();
                        // A failed spawn still uses up its turn, so the attack keeps its length
                        // with fewer spots.
                        if (spot is not null)
                        {
                            spot.Initialize(b);
                            spots.Add(spot);
                        }
                        // The last spot gets this hold too, so there is a full interval between it
                        // and the blasts. Ten spots at 0.45 s put the blasts 4.5 s after the first
                        // drop.
                        return Then(b.Hold(_every), 2);
                    }
                    b.Glowy?.StopGlow();
                    b.TintWithGameplayColor();
                    b.Pose(20);
                    // Spots that have gone inactive in the meantime are passed over, and the list
                    // is then emptied so that no later step touches them.
                    for (int i = 0; i < spots.Count; i++)
                        if (spots[i].SceneObject.ActiveInHierarchy) spots[i].Explosion(0f);
                    spots.Clear();
                    return Then(b.Hold(b.ByF(0.5f)), 3);
                case 3:
                    b.Pose(19);
                    return Then(b.Hold(b.ByF(0.25f)), 4);
                case 4:
                    b.Pose(0);
                    // Takes back the rise of step 0, so the attack leaves the boss at the height
                    // it started from.
                    return Then(b.Leg(new Vector2(0f, -1f), b.ByF(1.5f)), 5);
                default:
                    Finish();
                    b.Skill();
                    return false;
            }
        }
    }

    /// <summary>Grows the formation linearly from its scale to a size over seconds /f.</summary>
    private sealed class GrowRun(QuasarixThoughness b) : BossRun
    {
        private float _to, _seconds;
        private Countdown _grow;

        public GrowRun Begin(float to, float seconds)
        {
            // Restarts the step machine before the new target and time are stored, so the next
            // MoveNext takes step 0 and makes a fresh countdown.
            Begin();
            _to = to;
            _seconds = seconds;
            return this;
        }

        public override bool MoveNext()
        {
            if (Step == 0) _grow = new Countdown(b.ByF(_seconds));
            else
            {
                _grow.Step(Time.DeltaTime);
                // Runs from 0.01 to _to in a straight line: with _to at 1.5, halfway gives 0.01 +
                // 1.49 × 0.5 = 0.755. The scale is set before the end is tested, so the last
                // frame's growth is applied too.
                float s = 0.01f + (_to - 0.01f) * _grow.Fraction;
                var formation = b._formation;
                for (int i = 0; i < formation.Count; i++)
                    if (formation[i].IsAlive) formation[i].Scale = new Vector2(s, s);
            }
            return _grow.Remaining > 0 ? NextFrame(1) : Finish();
        }
    }

    /// <summary>
    /// Lets the surviving bullets go and drops the references, since the bullets are on their own
    /// from here.
    /// </summary>
    private void ReleaseFormation()
    {
        for (int i = 0; i < _formation.Count; i++)
            if (_formation[i].IsAlive) _formation[i].StaticBullet(false);
        _formation.Clear();
    }

    // ---- death ----

    protected override IEnumerator DeathAnimation() => _death.Begin();

    private sealed class DeathRun(QuasarixThoughness b) : BossRun
    {
        private Countdown _turn;
        private float _end;

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                // OnFrame keeps stepping the leg whatever routine is running, so without this the
                // dying boss would go on gliding.
                b._leg.Stop();
                b.Glowy?.StopGlow();
                b.TintWithGameplayColor();
                b.Pose(18);
                // Runs beside the flattening. The colour is read after the tint above, with white
                // used when there is no renderer.
                b.RestartRoutine(b.ExplosionChain(0.9f, b.MainSR?.Color ?? Color.White, 0.8f));
                // Turning 85° about the horizontal axis: seen from the front it flattens to a line.
                _turn = new Countdown(1f);
                // The cosine of 85° is about 0.087, the share of the height still seen at the end.
                // The height shrinks evenly towards it over one second, so halfway it is about
                // 0.54.
                _end = MathF.Cos(85f * MathF.PI / 180f);
            }
            else
            {
                _turn.Step(Time.DeltaTime);
                b.Tr.LocalScale = new Vector2(1f, 1f + (_end - 1f) * _turn.Fraction);
            }
            return _turn.Remaining > 0 ? NextFrame(1) : Finish();
        }
    }

    /// <summary>
    /// Clears the flattened scale and any mirroring left by a star that death cut short.
    /// </summary>
    protected override void AfterPayOut()
    {
        Tr.LocalScale = Vector2.One;
        if (MainSR is not null) MainSR.FlipX = false;
    }

    // ---- frame ----

    protected override void OnFrame() => _leg.Step(Tr, Time.DeltaTime);

    /// <summary>
    /// Starts from the current local position, so offsets are relative and consecutive legs join
    /// up. The caller must return the result as its wait; OnFrame does the moving.
    /// </summary>
    private WaitUntil Leg(Vector2 offset, float seconds)
    {
        _leg.Start(Tr.LocalPosition, offset, seconds);
        return _legDone!;
    }

    /// <summary>
    /// Rewrites the one shared wait, so only one routine at a time may be waiting on it.
    /// </summary>
    private WaitForSeconds Hold(float seconds)
    {
        _wait.Seconds = seconds;
        return _wait;
    }

    /// <summary>
    /// An index outside the array leaves the current sprite in place, so a boss with few or no
    /// sprites still runs its attacks.
    /// </summary>
    private void Pose(int k)
    {
        if (MainSR is not null && k >= 0 && k < BossSprites.Length) MainSR.Sprite = BossSprites[k];
    }
}
