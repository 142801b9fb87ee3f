/*
 * Exercises the QuasarixBlitheness boss inside an EnemyFixture, in two ways. Most tests call the
 * methods its clips would call (IdleMove, NormalAttackMove, SummonMove, the finisher moves)
 * themselves; where a choice of skill is tested, the host is not stepped, so the choice stays
 * readable as a pending animator trigger. The last two tests step the host instead and let the
 * clips bring the boss on, attack and die. Tests that skip the entry clip and need the boss on the
 * field set its position by hand.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Enemies.Bosses.Blitheness;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies.Bosses.Blitheness;

public class BlithenessTests
{
    /// <summary>
    /// The animator triggers Chosen looks for. A skill whose trigger is not listed here would read
    /// as no choice at all.
    /// </summary>
    private static readonly string[] Triggers = ["Idle", "NormalAttack", "FocusAttack", "Buff", "Summon", "Finisher"];

    private static QuasarixBlitheness Spawn(EnemyFixture f) => f.Spawn<QuasarixBlitheness>(BossTemplates.Blitheness, new Vector2(0, 8.25f));

    /// <summary>The trigger the last skill choice set (the animator is not stepped, so it is still pending), cleared for the next.</summary>
    private static string Chosen(QuasarixBlitheness boss)
    {
        var a = boss.GetComponent<Animator>()!;
        string chosen = "";
        // The loop runs on after a hit so that each listed trigger is cleared and none leaks into
        // the next choice; if several were set, the last in list order would be returned.
        foreach (var t in Triggers)
            if (a.IsTriggerSet(t))
            {
                chosen = t;
                a.ResetTrigger(t);
            }
        return chosen;
    }

    private static List<AlienBullet> Bullets(EnemyFixture f, string tag) => f.LiveBullets(tag);

    [Fact]
    public void Every_fifth_choice_buffs_and_upgrades_the_rings_until_the_last_kind_then_attacks()
    {
        using var f = new EnemyFixture();
        var boss = Spawn(f);
        var buffs = new List<(int Call, int BulletIndex)>();
        // n equals the number of choices made before this one. Going on to 25 gives two forced
        // choices, 20 and 25, after the last upgrade at 15.
        for (int n = 0; n <= 25; n++)
        {
            // An idle pass with its count reached hands over to the skill choice, as the idle clip does.
            boss.IdleMove();
            string chosen = Chosen(boss);
            // The index is read with no step in between, so it must already be raised when the
            // buff is chosen, not when its clip plays.
            if (chosen == "Buff") buffs.Add((n, boss.BulletIndex));
            if (n is 20 or 25) Assert.Equal("NormalAttack", chosen);
            Assert.NotEqual("", chosen);
        }
        Assert.Equal([(5, 1), (10, 2), (15, 3)], buffs);
        Assert.Equal("AlienBulletSpeedy", boss.CurrentBullet);
    }

    [Theory]
    [InlineData(0, "AlienBulletNormal")]
    [InlineData(1, "AlienBulletCircle")]
    [InlineData(2, "AlienBulletShield")]
    [InlineData(3, "AlienBulletSpeedy")]
    [InlineData(5, "AlienBulletSpeedy")]   // a buff past the last kind keeps it
    public void A_ring_is_of_the_kind_the_buffs_reached(int buffs, string tag)
    {
        using var f = new EnemyFixture();
        var boss = Spawn(f);
        boss.Tr.LocalPosition = new Vector2(0, 2.5f);
        for (int i = 0; i < buffs; i++) boss.Buff();
        // The ring's size is taken as a difference, while the distance check below runs over all
        // live bullets of the tag.
        int before = Bullets(f, tag).Count;
        boss.NormalAttackMove(0);
        var ring = Bullets(f, tag);
        Assert.InRange(ring.Count - before, 12, 16);
        // Nothing is stepped after the attack, so the bullets still stand where they were fired:
        // one unit from the boss.
        foreach (var b in ring) Assert.Equal(1f, Vector2.Distance(b.Position, boss.Tr.Position), 3);
    }

    [Fact]
    public void It_summons_only_when_neither_minion_is_on_the_field()
    {
        using var f = new EnemyFixture();
        var boss = Spawn(f);
        boss.Tr.LocalPosition = new Vector2(0, 2.5f);
        boss.SummonMove();
        Assert.NotNull(boss.Servant0);
        Assert.True(boss.ServantsOnField());
        var counts = new Dictionary<string, int>();
        for (int n = 1; n < 200; n++)
        {
            // Only the unforced calls (the fifth ones would buff).
            boss.SkillCount = n % 5 == 0 ? n + 1 : n;
            // The count is written anew before each pass, so whatever a pass adds cannot build up
            // to a forced buff: for n = 10 the boss sees 11.
            boss.IdleMove();
            var c = Chosen(boss);
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        // At about one draw in five, 199 draws would bring some 40 summons, so none at all is no
        // matter of luck.
        Assert.False(counts.ContainsKey("Summon"));

        // The field check goes by whether the servants are active, so switching them off is
        // enough; they need not be killed.
        boss.Servant0!.SetActive(false);
        Assert.True(boss.ServantsOnField());   // one is still there
        boss.Servant1!.SetActive(false);
        Assert.False(boss.ServantsOnField());
        int summons = 0;
        for (int n = 1; n < 200; n++)
        {
            boss.SkillCount = n % 5 == 0 ? n + 1 : n;
            boss.IdleMove();
            if (Chosen(boss) == "Summon") summons++;
        }
        // 199 draws at one in five average about 40; the wide range leaves room for random spread.
        Assert.InRange(summons, 20, 70);   // about one draw in five
    }

    [Fact]
    public void The_finisher_holds_three_glowing_novas_and_lets_them_go_at_twice_their_speed()
    {
        using var f = new EnemyFixture();
        var boss = Spawn(f);
        boss.Tr.LocalPosition = new Vector2(0, 2.5f);
        boss.FinisherMove0();
        var novas = Bullets(f, QuasarixBlitheness.NovaTag);
        Assert.Equal(3, novas.Count);
        // Vector2 is a value type, so this list keeps the starting positions however the novas
        // move later.
        var start = novas.ConvertAll(b => b.Position);
        f.StepSeconds(0.5f);
        Assert.Equal(start, novas.ConvertAll(b => b.Position));
        Assert.All(novas, b => Assert.True(b.IsStatic && b.IsGlowyBullet));
        boss.FinisherMove1();
        // The release shows in the positions only once a step has moved the bullets.
        f.Host.Step();
        Assert.All(novas, b => Assert.False(b.IsStatic));
        Assert.NotEqual(start, novas.ConvertAll(b => b.Position));
    }

    [Fact]
    public void Its_clips_bring_it_on_fire_rings_and_its_death_clip_pays_out_once()
    {
        using var f = new EnemyFixture();
        // Declared before the spawn because the log's delegate captures the variable; it is first
        // read when a pay-out is recorded, and by then the boss is set.
        QuasarixBlitheness boss = null!;
        var log = new PayoutLog(() => f.Spawner.ActiveEnemies.Contains(boss));
        f.Rt.Replace<IEnemyRewards>(log);
        f.Rt.Replace<IEnemyAchievements>(log);
        // The services are built again after both replacements and before the spawn, so the boss
        // pays out to the log.
        f.Spawner.UseServices(EnemyServices.Of(f.Spawner));
        boss = Spawn(f);
        f.StepSeconds(2.5f);
        Assert.Equal(new Vector2(0, 2.6f), boss.Tr.Position);
        f.StepUntil(() => boss.SkillCount > 0, 10f);
        // StepUntil returns quietly when its time runs out, so the condition has to be asserted
        // again.
        Assert.True(boss.SkillCount > 0);
        f.StepSeconds(12f);
        Assert.NotEmpty(f.LiveBullets());

        boss.ReceiveDamage(boss.MaxHp * 10);
        // The damage has already killed the boss, so this is a repeated death, and one more
        // follows during the death clip. The log must still hold one pay-out.
        boss.Death();
        Assert.True(boss.IsDead);
        f.Host.Step();
        Assert.Equal("Death", boss.GetComponent<Animator>()!.GetCurrentStateName());
        boss.Death();   // a second call changes nothing
        f.StepUntil(() => !boss.SceneObject.ActiveInHierarchy, 5f);
        Assert.False(boss.SceneObject.ActiveInHierarchy);
        // Only the achievement is marked as out: energy, drop and score are paid while the boss is
        // still among the active enemies, the unlock after it has left them.
        Assert.Equal(["energy 30", "drop AttackPhaseBonus", $"score {boss.Score}", "achievement achievement_quasarix_blitheness (out)"], log.Calls);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(40, 1.5f)]   // far past the red stage: abyssal progress 1
    public void Its_clips_play_at_the_boss_speed_factor(int stage, float f)
    {
        using var fx = new EnemyFixture();
        fx.AtStage(stage, 1f);
        var boss = Spawn(fx);
        Assert.Equal(f, boss.GetComponent<Animator>()!.Speed);
        // The entry clip is 2.4 s long at speed 1 and hands over to the idle loop at its end.
        fx.StepSeconds(2.4f / f - 0.1f);
        // At factor 1.5 the entry lasts 2.4 / 1.5 = 1.6 s: the boss is checked at 1.5 s, still
        // entering, and at 1.65 s, idling.
        Assert.Equal("Entry", boss.GetComponent<Animator>()!.GetCurrentStateName());
        fx.StepSeconds(0.15f);
        Assert.Equal("Idle", boss.GetComponent<Animator>()!.GetCurrentStateName());
    }
}
