/*
 * Checks the invader boss's skill order, its climb through the game colours, its bullets and its
 * death. SpawnAt sets the stage and then spawns the boss, whose phase starts from that stage. The
 * order tests step the fight through Record, which notes LastAttack in the frame the skill count
 * moves, so index n in a log is call n. The other tests wait for a state and compare it with the
 * expected formula.
 */
using System.Numerics;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Enemies.Bosses.Invader;

namespace QuasarRain.Game.Tests.Enemies.Bosses;

public class InvaderTests
{
    /// <summary>
    /// The stage must be set before the spawn, because the starting phase follows from it. A stage
    /// past the last colour is held at the last one.
    /// </summary>
    private static QuasarixInvader SpawnAt(EnemyFixture f, int stage)
    {
        f.AtStage(stage);
        return f.Spawn<QuasarixInvader>(BossTemplates.Invader, new Vector2(0, 8.25f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Below_the_last_colour_calls_0_3_6_buff_and_a_spin_never_follows_a_spin_unforced(int stage)
    {
        using var f = new EnemyFixture();
        var boss = SpawnAt(f, stage);
        Assert.Equal(stage, boss.CurrentPhase);

        var log = f.Record(boss, () => boss.LastAttack, 8);

        Assert.Equal(8, log.Count);
        Assert.Equal(["Buff", "Buff", "Buff"], new[] { log[0], log[3], log[6] });
        const string spin = nameof(QuasarixInvader.BossSkill.RotateAttack);
        for (int n = 1; n < log.Count; n++)
        {
            // Calls 3 and 6 are forced slots and were checked above; the rules below are for the
            // free choices between them.
            if (n % 3 == 0) continue;
            Assert.NotEqual("Buff", log[n]);
            // A buff ends in a spin too: what follows a spin is never another one unless forced.
            if (log[n - 1] is "Buff" or spin) Assert.NotEqual(spin, log[n]);
        }
        // The three buffs of calls 0, 3 and 6 each climb one phase, so stage 4 ends at 7. That
        // takes at least eight colours.
        Assert.Equal(stage + 3, boss.CurrentPhase);
    }

    [Fact]
    public void At_the_last_colour_it_never_buffs_and_its_forced_slots_spin()
    {
        using var f = new EnemyFixture();
        int colors = f.Spawner.Services.Colors.GameColors.Count;
        var boss = SpawnAt(f, colors + 3);
        Assert.Equal(colors - 1, boss.CurrentPhase);
        Assert.Equal(2.5f, boss.AttackSpeed, 4);

        var log = f.Record(boss, () => boss.LastAttack, 7);

        Assert.Equal(7, log.Count);
        // The forced slots still come round on every third call, but with no colour left to climb
        // they spin instead of buffing.
        Assert.Equal(["RotateAttack", "RotateAttack", "RotateAttack"], new[] { log[0], log[3], log[6] });
        Assert.DoesNotContain("Buff", log);
        Assert.Equal(colors - 1, boss.CurrentPhase);
    }

    [Fact]
    public void Each_buff_climbs_one_colour_adding_a_step_of_attack_speed_and_defence()
    {
        using var f = new EnemyFixture();
        var colors = f.Spawner.Services.Colors.GameColors;
        int n = colors.Count;
        var boss = SpawnAt(f, 0);
        Assert.Equal(colors[0], boss.MainSR!.Color);
        Assert.Equal(1f, boss.AttackSpeed);

        for (int phase = 1; phase <= 2; phase++)
        {
            f.StepUntil(() => boss.CurrentPhase == phase, 60f);
            Assert.Equal(phase, boss.CurrentPhase);
            // Both values rise in equal steps over the n - 1 climbs: halfway up, attack speed is
            // 1.75 and defence 0.375. They are read in the frame the phase moves, so phase, speed,
            // defence and colour have to change together.
            Assert.Equal(1f + 1.5f * phase / (n - 1), boss.AttackSpeed, 4);
            Assert.Equal(0.75f * phase / (n - 1), boss.Defense, 4);
            Assert.Equal(colors[phase], boss.MainSR.Color);
        }
        // The last colour: 2.5 shots a second behind a defence of 0.75.
        Assert.Equal(2.5f, QuasarixInvader.AttackSpeedAt(n - 1, n), 4);
        Assert.Equal(0.75f, QuasarixInvader.DefenseAt(n - 1, n), 4);
    }

    [Fact]
    public void Its_bullets_take_its_colour_and_the_phase_speed()
    {
        using var f = new EnemyFixture();
        var boss = SpawnAt(f, 3);
        // The entry ends in a spin whose shots leave from its centre.
        f.StepUntil(() => f.Bullets().Any(b => b.Kind == BulletKind.AOE), 6f);
        // The shot is taken in the frame it first shows, before it has flown far from the centre.
        var shot = f.Bullets().First(b => b.Kind == BulletKind.AOE);

        Assert.Equal(boss.MainSR!.Color, shot.BulletColor);
        // Each phase adds 0.25 to a base speed of 2, so phase 3 gives 2.75.
        Assert.Equal(2f + 0.25f * 3, shot.Speed, 4);
        Assert.True(Vector2.Distance(shot.Position, boss.Tr.Position) < 0.5f);
    }

    [Fact]
    public void Its_death_drops_its_attack_phase_bonus_once()
    {
        using var f = new EnemyFixture();
        var boss = SpawnAt(f, 0);
        f.StepSeconds(2.5f);
        boss.ReceiveDamage(boss.MaxHp * 10);
        // The second killing hit lands on a boss that is already dying and must not add a drop or
        // score.
        boss.ReceiveDamage(boss.MaxHp * 10);
        f.StepUntil(() => !boss.SceneObject.ActiveInHierarchy, 5f);

        Assert.False(boss.SceneObject.ActiveInHierarchy);
        Assert.Equal(["AttackPhaseBonus"], f.Rewards.Drops);
        Assert.Equal(boss.Score, f.Rewards.Score);
        Assert.Empty(f.Bullets());
    }
}
