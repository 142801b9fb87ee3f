/*
 * Runs the incarnation boss in a stepped game and checks that hits cannot end its fight while its
 * counter does, what its death pays, how it picks skills and when its attacks let their bullets
 * go. Fight swaps in the logging services and then spawns the boss; the tests move time with the
 * fixture's steps and read the state afterwards. Several tests start an attack by calling it
 * directly, so their times count from that call. The waits are set to fall between two events of
 * an attack, so a changed delay in the boss shifts the expected counts.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Enemies.Bosses.Incarnation;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies.Bosses.Incarnation;

public class IncarnationTests
{
    private static readonly string[] Triggers = ["Idle", "RainAOE", "SuperCast", "Debuff", "Meditation", "SuperHell"];

    /// <summary>
    /// Tells which skill was picked by the animator trigger it set, and resets that trigger so that
    /// the next call sees a new choice. It returns "" when none is set; if two were set, both are
    /// reset and the later one in Triggers wins.
    /// </summary>
    private static string Chosen(QuasarixIncarnation boss)
    {
        var a = boss.GetComponent<Animator>()!;
        string chosen = "";
        foreach (var t in Triggers)
            if (a.IsTriggerSet(t))
            {
                chosen = t;
                a.ResetTrigger(t);
            }
        return chosen;
    }

    private static (EnemyFixture, PayoutLog, QuasarixIncarnation) Fight()
    {
        var f = new EnemyFixture();
        QuasarixIncarnation boss = null!;
        // The lambda reads the boss variable when the log calls it, not here, so it sees the boss
        // that is assigned further down.
        var log = new PayoutLog(() => f.Spawner.ActiveEnemies.Contains(boss));
        f.Rt.Replace<IEnemyRewards>(log);
        f.Rt.Replace<IEnemyAchievements>(log);
        // The replacements above come first so that the services gathered here can hold the log,
        // and the boss spawns after both.
        f.Spawner.UseServices(EnemyServices.Of(f.Spawner));
        boss = f.Spawn<QuasarixIncarnation>(BossTemplates.Incarnation, new Vector2(0, 8.25f));
        return (f, log, boss);
    }

    [Fact]
    public void No_hit_hurts_it_whatever_its_size_or_source()
    {
        var (f, _, boss) = Fight();
        using var _f = f;
        f.StepSeconds(3f);   // on screen, where other enemies can be hit
        float hp = boss.Hp;
        ITakeDamage target = boss;
        // Infinity and NaN are in the list because a plain subtraction would leave the hit points
        // at minus infinity or NaN.
        foreach (var d in new[] { 1f, 1e6f, float.PositiveInfinity, float.NaN }) target.ReceiveDamage(d);
        f.Host.Step();
        Assert.False(boss.IsDead);
        Assert.Equal(hp, boss.Hp);
        Assert.Equal(0f, f.Spawner.BossEncounters[0].DamageTaken);
    }

    [Fact]
    public void It_dies_on_the_frame_its_counter_runs_out_and_pays_three_gem_bonuses_once()
    {
        var (f, log, boss) = Fight();
        using var _f = f;
        f.StepSeconds(1f);
        float total = boss.FightTime;
        Assert.True(total > 10f);
        var bar = f.Rt.Scene.FindObjectOfType<IncarnationTimeBar>()!;
        // Shoot it all fight long: nothing shortens it.
        while (boss.TimeLeft > 2 * f.Rt.Time.DeltaTime)
        {
            // The loop runs while more than two frames are left, so one more step cannot reach
            // zero and the boss must still be alive after it.
            boss.ReceiveDamage(boss.MaxHp);
            f.Host.Step();
            Assert.False(boss.IsDead);
        }
        // At most two frames of a fight longer than 10 s are left: at 60 frames a second that is
        // 0.033 / 10, or about 0.003 of the bar.
        Assert.InRange(bar.Fraction, 0f, 0.01f);
        f.StepUntil(() => boss.IsDead, 1f);
        Assert.True(boss.IsDead);
        Assert.Equal(0f, boss.TimeLeft);
        f.Host.Step();
        Assert.Equal("Time Over!", f.Rt.Scene.FindObjectOfType<IncarnationTimeBar>()!.Label!.Text);
        // The recorded length must match the counter read at the start to within 0.05 s, three
        // frames at 60 a second, despite all the hits.
        Assert.InRange(f.Spawner.BossEncounters[0].Seconds, total - 0.05f, total + 0.05f);
        Assert.Empty(log.Calls);   // the pay-out waits for the death clip

        f.StepUntil(() => !boss.SceneObject.ActiveInHierarchy, 5f);
        // The whole list is compared in order, so a second pay-out or a fourth gem would fail here
        // as well as a missing one.
        Assert.Equal(
            ["energy 40", "drop QuasarixGemBonus", "drop QuasarixGemBonus", "drop QuasarixGemBonus", $"score {boss.Score}",
             "achievement achievement_quasarix_incarnation (out)"],
            log.Calls);
        Assert.True(f.Spawner.BossEncounters[0].Defeated);
    }

    [Fact]
    public void Every_fourth_choice_is_the_forced_debuff()
    {
        var (f, _, boss) = Fight();
        using var _f = f;
        var debuffs = new List<int>();
        for (int n = 0; n <= 16; n++)
        {
            // The argument stays 0 on each call, so the rhythm has to come from the boss's own
            // state. Calls 0 to 16 must give the debuff on 4, 8, 12 and 16; an unforced debuff
            // would add a number to the list and fail too.
            boss.Skill(0);
            string chosen = Chosen(boss);
            Assert.NotEqual("", chosen);
            if (chosen == "Debuff") debuffs.Add(n);
        }
        Assert.Equal([4, 8, 12, 16], debuffs);
    }

    /// <summary>
    /// The rows fit 1 + 0.5 * (1 - timeLeft / time), held to the range 1 to 1.5. With 37.5 of 75 s
    /// left, half the fight is gone and the factor is 1.25.
    /// </summary>
    [Theory]
    [InlineData(75f, 75f, 1f)]
    [InlineData(75f, 37.5f, 1.25f)]
    [InlineData(75f, 0f, 1.5f)]
    [InlineData(75f, 90f, 1f)]     // a counter above its limit counts as the start
    [InlineData(0f, 10f, 1f)]      // no time at all: the base debuff
    [InlineData(float.NaN, 10f, 1f)]
    public void Its_debuffs_grow_with_the_share_of_the_fight_gone(float time, float timeLeft, float m)
        => Assert.Equal(m, QuasarixIncarnation.DebuffScale(time, timeLeft), 4);

    [Fact]
    public void A_debuff_at_the_end_lasts_half_as_long_again()
    {
        var (f, _, boss) = Fight();
        using var _f = f;
        f.StepSeconds(1f);
        f.StepUntil(() => boss.TimeLeft < 0.05f, 120f);
        f.Player.Statuses.Clear();   // what its bullets and earlier debuffs put on the ship
        // The statuses are cleared after the long wait and just before this call, so the single
        // entry below can come from this attack alone.
        boss.DebuffAttack();
        var (status, seconds) = Assert.Single(f.Player.Statuses);
        Assert.Contains(status, new[] { "jitter", "colordrift", "shake" });
        // At the full factor of 1.5 a base of 7.5 s gives 11.25 s. The lower bound leaves room for
        // the last 0.05 s still on the counter.
        Assert.InRange(seconds, 11.2f, 11.25f);
    }

    [Fact]
    public void The_meditation_rings_hold_then_leave_one_after_another()
    {
        var (f, _, boss) = Fight();
        using var _f = f;
        f.StepSeconds(3f);
        boss.MeditationSpawn();
        var held = new List<AlienBullet>();
        f.StepSeconds(1.9f);   // three rings laid, none let go yet
        // The same bullet objects are followed from here on, so bullets the boss fires later do
        // not disturb the counts.
        held = f.LiveBullets().FindAll(b => b.IsStatic);
        Assert.InRange(held.Count, 3 * 17, 3 * 19);
        f.StepSeconds(0.2f);   // 2.1 s: the inner ring flies
        int still = held.FindAll(b => b.IsStatic).Count;
        // One ring of 17 to 19 bullets has left, so two rings, 34 to 38 bullets, must still hold.
        Assert.InRange(still, 2 * 17, 2 * 19);
        f.StepSeconds(1.0f);   // 3.1 s: all gone
        Assert.DoesNotContain(held, b => b.IsAlive && b.IsStatic);
    }

    [Fact]
    public void The_cast_lays_three_centred_rows_above_it_and_lets_them_go_together()
    {
        var (f, _, boss) = Fight();
        using var _f = f;
        f.StepSeconds(3f);
        boss.SuperCast();
        f.StepSeconds(1.05f);   // all laid (0.99 s), not yet let go (0.5 s after the last)
        var cast = f.LiveBullets(QuasarixIncarnation.BulletTag).FindAll(b => b.IsStatic);
        Assert.InRange(cast.Count, 16, 19);
        float y = boss.Tr.Position.Y;
        // Turns each height into a row number: rows 1, 1.75 and 2.5 above the boss become 0, 1 and
        // 2. Rounding absorbs small errors in the positions.
        var rows = cast.GroupBy(b => MathF.Round((b.Position.Y - y - 1f) / 0.75f)).OrderBy(g => g.Key).ToList();
        Assert.Equal([0f, 1f, 2f], rows.Select(g => g.Key));
        // Integer division: of 17 bullets the lowest row gets 5, and the two left over go to the
        // rows above it.
        Assert.Equal(cast.Count / 3, rows[0].Count());
        foreach (var row in rows)
        {
            var xs = row.Select(b => b.Position.X).ToList();
            // The boss spawned at x = 0, so a row centred on it has its outer bullets at equal
            // distances from zero.
            Assert.Equal(0f, (xs.Min() + xs.Max()) / 2f, 3);
            Assert.InRange(xs.Max() - xs.Min(), 3.5f, 4.5f);
        }
        f.StepSeconds(0.5f);
        // It is now 1.55 s after the cast, just past the release at 0.99 + 0.5 = 1.49 s.
        Assert.All(cast, b => Assert.False(b.IsStatic));
    }

    [Fact]
    public void The_hell_marks_a_blast_under_the_ship_every_beat_and_stops_with_the_boss()
    {
        var (f, _, boss) = Fight();
        using var _f = f;
        f.StepSeconds(3f);
        boss.GetComponent<Animator>()!.Speed = 0f;   // its own loop holds still: only this hell runs
        f.Player.Position = new Vector2(1f, -3f);
        // Counts the active marks within 0.36 of the ship, which stays where it was put above, so
        // each beat lands in reach.
        int Spots()
        {
            var all = new List<WarningSpot>();
            f.Rt.Scene.FindObjectsOfType(all);
            return all.Count(s => s.SceneObject.ActiveInHierarchy && Vector2.Distance(s.Transform.Position, f.Player.Position) <= 0.36f);
        }
        boss.SuperHellAttack();
        f.StepSeconds(1.45f);   // beats at 0, 0.6 and 1.2 s; none has blown yet (1.5 s each)
        Assert.Equal(3, Spots());
        f.StepSeconds(1.5f);    // 2.95 s: five beats, the first three blown
        // The beats of 1.8 and 2.4 s are the two left, as they blow at 3.3 and 3.9 s.
        Assert.Equal(2, Spots());
        boss.Death();
        f.StepSeconds(1f);   // the marks went with the boss, and no beat came after
        Assert.Equal(0, Spots());
    }
}
