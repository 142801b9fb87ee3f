namespace QuasarRain.Game.Tests.Player;

/// <summary>The ship's invincibility flicker, started and stopped again and again, as pickups and revivals do.</summary>
public sealed class InvincibilityGlowAllocationTests
{
    [Fact]
    public void A_glow_allocates_nothing_once_a_first_one_ran()
    {
        using var f = new PlayerFixture();
        f.Host.Step();
        var glow = f.Core.InvincibilityGlow!;

        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            glow.StartInvincibilityGlow();
            f.Host.Run(30);
            glow.StopInvincibilityGlow();
            f.Host.Run(5);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Round();
        // As in the steady scenes: a cost of the glow's own shows in every round, so the least of a few is the figure.
        long cost = Round();
        for (int i = 0; i < 3 && cost != 0; i++) cost = Math.Min(cost, Round());
        Assert.Equal(0, cost);
    }

    [Fact]
    public void A_glow_carries_on_when_the_ship_comes_back_and_stays_off_once_stopped()
    {
        using var f = new PlayerFixture();
        f.Host.Step();
        var glow = f.Core.InvincibilityGlow!;
        glow.StartInvincibilityGlow();
        f.Host.Run(5);

        // Switching the ship off stops its routines, the flicker's too.
        f.Core.SceneObject.SetActive(false);
        Assert.False(glow.IsGlowing);
        f.Core.SceneObject.SetActive(true);
        Assert.True(glow.IsGlowing);
        var shown = glow.LastShown;
        f.Host.Run(30);
        Assert.NotEqual(shown, glow.LastShown);

        glow.StopInvincibilityGlow();
        f.Core.SceneObject.SetActive(false);
        f.Core.SceneObject.SetActive(true);
        f.Host.Run(10);
        Assert.False(glow.IsGlowing);
        Assert.Equal(QuasarRain.Engine.Color.White, glow.SR!.Color);
    }
}
