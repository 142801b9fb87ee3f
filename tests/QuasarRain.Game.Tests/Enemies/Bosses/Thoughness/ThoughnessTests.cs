/*
 * Checks the thoughness boss's buff rhythm, the nova formations that grow with its buffs, and its
 * warning spots. The order test reads a log of skill calls; the formation test steps frame by
 * frame itself, because it has to catch bullets while they stand still. The last test also follows
 * the spots past the boss's death.
 */
using System.Numerics;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Enemies.Bosses.Thoughness;

namespace QuasarRain.Game.Tests.Enemies.Bosses;

public class ThoughnessTests
{
    private static QuasarixThoughness Spawn(EnemyFixture f) => f.Spawn<QuasarixThoughness>(BossTemplates.Thoughness, new Vector2(0, 8.25f));

    [Fact]
    public void It_buffs_on_calls_4_8_12_and_walks_on_its_forced_slots_once_buffed_three_times()
    {
        using var f = new EnemyFixture();
        var boss = Spawn(f);

        var log = f.Record(boss, () => boss.LastAttack, 21, 400f);

        Assert.Equal(21, log.Count);
        Assert.Equal(["Buff", "Buff", "Buff"], new[] { log[4], log[8], log[12] });
        Assert.Equal(["NormalAttack", "NormalAttack"], new[] { log[16], log[20] });
        // The count rules out buffs on any other call, the first included, so the forced slots on
        // 16 and 20 walk because three buffs are the limit.
        Assert.Equal(3, log.Count(a => a == "Buff"));
        Assert.Equal(3, boss.BuffAmount);
    }

    [Fact]
    public void Each_buff_adds_one_bullet_to_its_nova_formations_up_to_a_flat_topped_square()
    {
        using var f = new EnemyFixture();
        var boss = Spawn(f);
        // A formation is static while it grows or charges: its size when it first shows, by the buffs taken then.
        var seen = new Dictionary<int, List<AlienBullet>>();
        // Runs until a formation has been seen for each of four buff counts, or for 400 s at 60
        // frames a second.
        for (int i = 0; i < 400 * 60 && seen.Count < 4; i++)
        {
            f.Host.Step();
            var formation = f.Bullets().Where(b => b.Kind == BulletKind.AOE && b.IsStatic).ToList();
            // TryAdd keeps the first formation for each buff count and ignores later ones, so no
            // buff count is measured twice.
            if (formation.Count > 0) seen.TryAdd(boss.BuffAmount, formation);
        }

        Assert.Equal([0, 1, 2, 3], seen.Keys.Order());
        // No buff gives one bullet and three buffs give four.
        foreach (var (buffs, formation) in seen) Assert.Equal(buffs + 1, formation.Count);
        // Sorted from the top, a flat-topped square has two equal heights, then two more; one
        // standing on a corner would have a single bullet on top. The loop ended as the last
        // formation showed, so the positions are from that frame.
        var square = seen[3].Select(b => b.Position).OrderByDescending(p => p.Y).ToArray();
        Assert.Equal(square[0].Y, square[1].Y, 3);
        Assert.Equal(square[2].Y, square[3].Y, 3);
    }

    [Fact]
    public void Its_warning_spots_fall_on_the_ship_and_its_death_drops_its_attack_phase_bonus()
    {
        using var f = new EnemyFixture();
        var boss = Spawn(f);
        f.Player.Position = new Vector2(1f, -3f);
        f.StepUntil(() => boss.LastAttack == nameof(QuasarixThoughness.QuasarixThoughnessAttacks.ExplosionsAttack), 400f);
        f.StepSeconds(1.6f);
        var spots = new List<WarningSpot>();
        f.Rt.Scene.FindObjectsOfType(spots);
        Assert.NotEmpty(spots);
        // The ship has not moved since it was placed, so each spot must lie within 0.36 of it.
        Assert.All(spots, s => Assert.True(Vector2.Distance(s.Transform.Position, f.Player.Position) <= 0.36f));

        boss.ReceiveDamage(boss.MaxHp * 10);
        f.Host.Step();
        // The list still holds the spots found before the death, so it is emptied before the
        // second search.
        spots.Clear();
        f.Rt.Scene.FindObjectsOfType(spots);
        // The spots go with the boss (their death listener).
        Assert.Empty(spots);
        f.StepUntil(() => !boss.SceneObject.ActiveInHierarchy, 5f);
        Assert.Equal(["AttackPhaseBonus"], f.Rewards.Drops);
    }
}
