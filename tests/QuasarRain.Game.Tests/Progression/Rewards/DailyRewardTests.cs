/*
 * Checks that the daily gem reward pays at most once per local calendar day and that a damaged
 * stored claim does not block it. A step sets the manual clock and restarts the game over the same
 * save, so the button compares that time with the kept last claim. The test then claims directly
 * on the button and compares the gem total with a running sum.
 */
using QuasarRain.Engine;
using QuasarRain.Progression;
using QuasarRain.Progression.Rewards;

namespace QuasarRain.Game.Tests.Progression.Rewards;

public class DailyRewardTests
{
    /// <summary>
    /// Looked up afresh on each call, because the tests restart the game between claims and need
    /// the button of the running scene.
    /// </summary>
    private static DailyRewardButton Button(ProgressionScene s) => s.Screens.RewardsParts.Daily.SceneObject.GetComponent<DailyRewardButton>()!;

    // Each step starts the game at the given local time and taps the daily reward.
    public static TheoryData<string, (string At, bool Paid)[]> Days => new()
    {
        { "across midnight", [("03-10 23:59", true), ("03-10 23:59:40", false), ("03-11 00:01", true), ("03-11 18:00", false)] },
        { "clock moved back", [("03-10 12:00", true), ("03-08 12:00", false), ("03-10 23:00", false), ("03-11 00:30", true)] },
        { "clock moved forward", [("03-10 12:00", true), ("03-20 09:00", true), ("03-20 22:00", false), ("03-12 09:00", false), ("03-21 00:00", true)] },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_daily_reward_pays_once_per_calendar_day_whichever_way_the_clock_moves(string name, (string At, bool Paid)[] steps)
    {
        Assert.NotEmpty(name);
        using var s = new ProgressionScene();
        int expected = 0;
        foreach (var (at, paid) in steps)
        {
            // The length picks the format: "03-10 23:59" has 11 characters and "03-10 23:59:40"
            // has 14, so only the longer form is parsed with seconds.
            s.Clock.Now = DateTime.ParseExact("2026-" + at, at.Length > 11 ? "yyyy-MM-dd HH:mm:ss" : "yyyy-MM-dd HH:mm",
                System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeLocal);
            s.World.Restart();
            var button = Button(s);
            // The button shows only when it can pay.
            Assert.Equal(paid, button.SceneObject.ActiveSelf);
            Assert.Equal(!paid, s.Screens.RewardsParts.DailyTaken.SceneObject.ActiveSelf);
            Assert.Equal(paid, button.Claim());
            if (paid) expected += RewardsContent.Current.DailyGems;
            // Compared after refused claims too, so a claim that returns false and still adds gems
            // fails here.
            Assert.Equal(expected, DataManager.Data.TotalGems);
            Assert.False(button.SceneObject.ActiveSelf);
        }
        // Paid gems are saved at once.
        s.World.Restart();
        Assert.Equal(expected, DataManager.Data.TotalGems);
    }

    [Fact]
    public void An_unreadable_last_claim_costs_only_itself()
    {
        using var s = new ProgressionScene();
        s.Platform.Preferences.SetString(DailyRewardButton.LastClaimKey, "yesterday-ish");
        // Declared before the restart, so the warning is already expected when the stored text is
        // read.
        s.Guard.Expect("cannot be read", LogLevel.Warning);
        s.World.Restart();
        Assert.True(Button(s).Claim());
        // The successful claim replaces the unreadable text with the current time, which is what
        // makes the second claim below fail.
        Assert.Equal(s.Clock.Now.ToString(DailyRewardButton.ClaimFormat, System.Globalization.CultureInfo.InvariantCulture),
            s.Platform.Preferences.GetString(DailyRewardButton.LastClaimKey));
        Assert.False(Button(s).Claim());
    }
}
