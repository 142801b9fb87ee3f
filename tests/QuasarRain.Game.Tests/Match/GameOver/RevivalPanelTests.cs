using QuasarRain.Match.GameOver;

namespace QuasarRain.Game.Tests.Match.GameOver;

public sealed class RevivalPanelTests
{
    [Theory]
    [InlineData(0f, 59f, false)]     // too early for a first revival
    [InlineData(0f, 60f, true)]      // exactly the first threshold
    [InlineData(0f, 70f, true)]
    [InlineData(70f, 400f, false)]   // revived at 70: the next one only from 670
    [InlineData(70f, 669.9f, false)]
    [InlineData(70f, 670f, true)]
    [InlineData(0.0005f, 59f, false)] // a last revival within 0.001 of 0 counts as none
    public void Revival_follows_the_time_rule(float lastRevive, float matchTime, bool allowed)
    {
        var match = new StandaloneMatch { TimeMatchStart = 1000f, LastReviveMatchTime = lastRevive };
        var panel = new RevivalPanel();
        panel.Init(match);
        Assert.Equal(allowed, panel.IsReviveAllowed(1000f + matchTime));
    }

    [Fact]
    public void Authored_times_override_the_defaults()
    {
        var panel = new RevivalPanel { InitialRevivalTime = 10f };
        panel.Init(new StandaloneMatch());
        Assert.True(panel.IsReviveAllowed(10f));
        Assert.False(panel.IsReviveAllowed(9f));
    }
}
