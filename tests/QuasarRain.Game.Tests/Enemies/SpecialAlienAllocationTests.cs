using System.Numerics;
using QuasarRain.Enemies;

namespace QuasarRain.Game.Tests.Enemies;

/// <summary>
/// The aliens outside the formations (their crossing or hops and their attacks run as routines from each
/// spawn) allocate nothing once a first pass paid the first uses. Counted on this test's thread.
/// </summary>
public sealed class SpecialAlienAllocationTests
{
    [Theory]
    [InlineData("AlienSpaceship", 0f)]
    [InlineData("CoinAlien", 0f)]
    // It hops in from a side and leaves past the other.
    [InlineData("RewardingAlien", -3.75f)]
    public void A_special_alien_crossing_the_field_allocates_nothing_once_a_first_one_did(string tag, float x)
    {
        using var f = new EnemyFixture();
        // Only this alien moves: the title screen's own aliens are held back.
        f.Spawner.StopAllRoutines();
        f.Host.Step();

        (long cost, bool left, int shots) Pass()
        {
            f.Player.Statuses.Clear();
            f.Player.Damage.Clear();
            f.Rewards.Drops.Clear();
            var bullets = EnemyBullets.Instance;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var alien = f.Spawn<Alien>(tag, new Vector2(x, 3f));
            int shots = 0;
            // Fifteen seconds at most: a crossing takes about nine.
            for (int i = 0; i < 900 && alien.SceneObject.ActiveInHierarchy; i++)
            {
                int live = bullets.Count;
                f.Host.Step();
                if (bullets.Count > live) shots++;
            }
            bool left = !alien.SceneObject.ActiveInHierarchy;
            if (!left) alien.SceneObject.SetActive(false);
            // The field is cleared in place (the fixture's own clearing lists the bullets first).
            for (int i = bullets.Count - 1; i >= 0; i--)
                if (bullets[i].IsAlive) bullets[i].Death();
            f.Host.Step();
            return (GC.GetAllocatedBytesForCurrentThread() - before, left, shots);
        }

        Pass();
        var first = Pass();
        Assert.True(first.left, "it left the field by itself");
        if (tag != "RewardingAlien") Assert.True(first.shots > 0, "it attacked on its way");
        // As in the steady scenes: a cost of the pass's own shows in every pass, so the least of a few more is the figure.
        long cost = first.cost;
        for (int i = 0; i < 3 && cost != 0; i++) cost = Math.Min(cost, Pass().cost);
        Assert.Equal(0, cost);
        Assert.Equal(0, f.Rt.Log.Errors);
    }
}
