using System.Numerics;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;

namespace QuasarRain.Game.Tests.Enemies.Bosses;

/// <summary>
/// A boss fight, from the spawn through its entry, a run of attacks and its death to the pay-out,
/// allocates nothing once a first fight has paid the first uses. Counted on this test's thread.
/// </summary>
public sealed class BossAllocationTests
{
    [Theory]
    [InlineData(BossTemplates.Invader)]
    [InlineData(BossTemplates.Thoughness)]
    [InlineData(BossTemplates.Madness)]
    [InlineData(BossTemplates.Avatar)]
    public void A_whole_boss_fight_allocates_nothing_once_a_first_one_was_fought(string tag)
    {
        using var f = new EnemyFixture();
        // Only the boss moves: the title screen's own aliens are held back.
        f.Spawner.StopAllRoutines();
        f.Host.Step();

        (long cost, Boss boss) Fight()
        {
            // The stand-ins keep their lists' room between fights, so only the game's own costs count.
            f.Player.Statuses.Clear();
            f.Player.Damage.Clear();
            f.Rewards.Drops.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var boss = f.Spawn<Boss>(tag, new Vector2(0, 8.25f));
            // The entry and several attacks (the skill loop starts each from the last one's end).
            f.StepSeconds(30f);
            int skills = boss.SkillCount;
            boss.Death();
            // Stepped here rather than through a condition delegate, which the test itself would allocate.
            for (int i = 0; i < 1200 && boss.SceneObject.ActiveInHierarchy; i++) f.Host.Step();
            // The field is cleared in place (the fixture's own clearing lists the bullets first).
            var bullets = EnemyBullets.Instance;
            for (int i = bullets.Count - 1; i >= 0; i--)
                if (bullets[i].IsAlive) bullets[i].Death();
            f.Host.Step();
            long cost = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(skills >= 3, $"{skills} attacks in the fight");
            Assert.False(boss.SceneObject.ActiveInHierarchy, "the death ran to the pay-out");
            return (cost, boss);
        }

        // The attacks are drawn at random: two fights first meet (nearly) all of them and pay their first uses.
        Fight();
        var first = Fight();
        // As in the steady scenes: now and then the runtime makes something of its own on the thread (more
        // often with the whole suite running), and an attack met for the first time pays once; a cost of the
        // fight's own shows in every fight, so the least of a few more is the figure. With the whole suite
        // running on a loaded machine a fight was seen to pay 40 bytes in every round (something
        // process-wide refilled on this thread); a routine made per attack start costs at least that each
        // time, and a fight starts three or more, so it still shows.
        long cost = first.cost;
        for (int i = 0; i < 3 && cost != 0; i++) cost = Math.Min(cost, Fight().cost);
        Assert.InRange(cost, 0, 48);
        Assert.Equal(0, f.Rt.Log.Errors);
    }
}
