/*
 * Tests the button that pays gems for watching an advertisement: the daily limit of three, the
 * cooldown between watches, the stored count and the button's title. Most tests open the Rewards
 * screen, replace the ad service with a fake one, then start a watch and report its end as two
 * separate steps. The cooldown is moved on by running frames or by setting the remaining seconds,
 * while day changes and restarts use the manual clock. After a restart the button has to be looked
 * up again, because its state is then rebuilt from what was stored.
 */
using QuasarRain.Progression;
using QuasarRain.Progression.Rewards;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Progression.Rewards;

public class RewardedAdGemsTests
{
    /// <summary>An advertisement service that shows at once and pays when the test says the watch ended.</summary>
    private sealed class FakeAds : IRewardedAds
    {
        public bool Available = true;
        public readonly List<string> Shown = new();

        /// <summary>
        /// Only records the placement; nothing is paid until Finish is called, so a test can look
        /// at the state in between.
        /// </summary>
        public bool TryShowRewardedAd(string placement)
        {
            if (!Available) return false;
            Shown.Add(placement);
            return true;
        }

        public event Action<string>? OnRewardedAdReward;

        /// <summary>
        /// Takes the placement from the test, so the end of a different advertisement can be
        /// reported to the same listeners.
        /// </summary>
        public void Finish(string placement) => OnRewardedAdReward?.Invoke(placement);
    }

    /// <summary>
    /// Call it before the first watch. The fake belongs to this button only, so it does not carry
    /// over to the button fetched after a restart.
    /// </summary>
    private static (WatchAdRewardGemsButton Button, FakeAds Ads) Wire(ProgressionScene s)
    {
        var button = s.Screens.RewardsParts.WatchAd.SceneObject.GetComponent<WatchAdRewardGemsButton>()!;
        var ads = new FakeAds();
        button.AdversoAds = ads;
        return (button, ads);
    }

    // The paid gems are shown on the reward panel, which holds the screen until its OK.
    private static void CloseRewardPanel(ProgressionScene s)
    {
        // The panel does not have to be open in the moment of payment, so a few frames run before
        // it is checked.
        s.Host.Run(2);
        Assert.True(s.Screens.RewardLog.Panel!.IsOpen);
        s.Screens.RewardLog.NextButton!.Press();
        s.Host.Run(30);
    }

    /// <summary>
    /// Hands the running scene to the caller, who must dispose it. One match is already played in
    /// the save.
    /// </summary>
    private static ProgressionScene OnRewards()
    {
        var s = new ProgressionScene(d => d.GamesPlayed = 1);
        s.Screens.RewardsButton.Press();
        s.Host.Run(30);
        Assert.True(s.Screens.Rewards.IsOpen);
        return s;
    }

    [Fact]
    public void Without_an_advertisement_the_player_is_told_and_nothing_is_counted()
    {
        using var s = OnRewards();
        var button = s.Screens.RewardsParts.WatchAd.SceneObject.GetComponent<WatchAdRewardGemsButton>()!;
        // The scene's house ads always have one; this is the service that never does.
        button.AdversoAds = new UnavailableRewardedAds();
        // As when the screen opens: the button reads the service again.
        button.Refresh();
        s.Screens.RewardsParts.WatchAd.Press();
        s.Host.Run(30);
        Assert.True(s.Screens.PopupScreen.IsOpen);
        Assert.Equal("Ad unavailable", s.Screens.Popup.Title!.Value);
        Assert.Equal("The rewarded ad is not available! Try checking your Internet connection.", s.Screens.Popup.Description!.Value);
        // A watch that could not start must use up neither one of the day's three nor any waiting
        // time.
        Assert.Equal(0, button.CurrentAdWatchesCount);
        Assert.False(button.IsInCooldown());
        // The stand-in never has one ready, so no badge calls for it.
        Assert.False(button.NotificationState);
    }

    [Fact]
    public void A_watch_pays_then_waits_out_its_cooldown_and_the_day_allows_three()
    {
        using var s = OnRewards();
        var (button, ads) = Wire(s);
        var parts = s.Screens.RewardsParts;
        int gems = button.GemsAmount;

        parts.WatchAd.Press();
        Assert.Equal(["Gems"], ads.Shown);
        // Count and cooldown already change when the advertisement is shown, before the reward
        // arrives. The full cooldown is 300 seconds, shown as 05:00.
        Assert.Equal("1/3", parts.AdCount.Value);
        Assert.Equal("05:00", parts.AdCountdown.Value);
        // The end of a watch for another placement reaches this button too, and must not pay gems.
        ads.Finish("Temporary_Spaceship");
        Assert.Equal(0, DataManager.Data.TotalGems);
        ads.Finish("Gems");
        Assert.Equal(gems, DataManager.Data.TotalGems);
        CloseRewardPanel(s);

        // Taps during the cooldown ask for nothing.
        parts.WatchAd.Press();
        Assert.Single(ads.Shown);
        // The countdown runs on frame time, in whole seconds rounded up.
        s.Host.RunSeconds(1f);
        // Rounding up shows 04:59 while more than 298 and at most 299 seconds are left.
        Assert.Equal("04:59", parts.AdCountdown.Value);
        // Sets the remaining time directly instead of running minutes of frames. 59.5 seconds
        // round up to 60, shown as 01:00, and the 60 seconds run below are enough to use them up.
        button.UpdateCountdown(59.5f);
        Assert.Equal("01:00", parts.AdCountdown.Value);
        s.Host.RunSeconds(60f);
        Assert.Equal(WatchAdRewardGemsButton.Ready, parts.AdCountdown.Value);
        Assert.True(button.NotificationState);

        // Two more watches after the first reach the limit of three. Each one shortens its
        // cooldown to 0.2 seconds and runs 0.3, so the next press is not refused for waiting.
        for (int i = 0; i < 2; i++)
        {
            parts.WatchAd.Press();
            ads.Finish("Gems");
            CloseRewardPanel(s);
            button.UpdateCountdown(0.2f);
            s.Host.RunSeconds(0.3f);
        }
        Assert.Equal(3 * gems, DataManager.Data.TotalGems);
        Assert.Equal("3/3", parts.AdCount.Value);
        Assert.Equal(WatchAdRewardGemsButton.NotAvailable, parts.AdCountdown.Value);
        Assert.False(button.NotificationState);
        parts.WatchAd.Press();
        // The fourth press must not even ask the service, so the fake still holds three entries.
        Assert.Equal(3, ads.Shown.Count);
    }

    /// <summary>
    /// Day 0 is a plain restart. Going back 1 or 30 days must keep the count at 3, or turning the
    /// clock back would earn more watches; only the positive values reset it to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-1, 3)]
    [InlineData(-30, 3)]
    [InlineData(1, 0)]
    [InlineData(12, 0)]
    public void The_count_starts_over_only_on_a_later_utc_day(int days, int countAfter)
    {
        using var s = OnRewards();
        var (button, ads) = Wire(s);
        for (int i = 0; i < 3; i++)
        {
            // Clears the cooldown of the watch before, which would otherwise block the second and
            // third rounds.
            button.UpdateCountdown(0f);
            button.Watch();
            ads.Finish("Gems");
        }
        Assert.True(button.HasExceededDailyAdWatches());
        s.Clock.Advance(TimeSpan.FromDays(days));
        s.World.Restart();
        var again = s.Screens.RewardsParts.WatchAd.SceneObject.GetComponent<WatchAdRewardGemsButton>()!;
        Assert.Equal(countAfter, again.CurrentAdWatchesCount);
        // A clock moved back keeps the whole cooldown: the last watch lies ahead.
        if (days < 0) Assert.Equal(again.DelayDuration, again.CurrentCountdown);
        // Even one day is 86400 seconds, far beyond the 300 of the cooldown, so nothing of it
        // remains.
        if (days > 0) Assert.False(again.IsInCooldown());
    }

    [Fact]
    public void The_cooldown_survives_a_restart_by_the_time_of_the_last_paid_watch()
    {
        using var s = OnRewards();
        var (button, ads) = Wire(s);
        button.Watch();
        ads.Finish("Gems");
        s.Clock.Advance(TimeSpan.FromSeconds(100));
        s.World.Restart();
        var again = s.Screens.RewardsParts.WatchAd.SceneObject.GetComponent<WatchAdRewardGemsButton>()!;
        // 300 seconds of cooldown less the 100 that passed on the clock leave 200, compared to one
        // decimal.
        Assert.Equal(200f, again.CurrentCountdown, 1);
        Assert.Equal(1, again.CurrentAdWatchesCount);
    }

    [Fact]
    public void The_kept_title_follows_the_amount_and_a_new_string_table()
    {
        using var s = new ProgressionScene();
        var rt = s.Runtime;
        var strings = QuasarRain.Match.GameOver.Strings.Current;
        // The string table is shared state, so the one in use is kept here and put back in the
        // finally block, even when the assertion fails. Otherwise later tests would read the
        // replacement.
        var english = strings.Table;
        Assert.Equal("Watch an ad: 5 gems", WatchAdRewardGemsButton.TitleText(rt, 5));
        Assert.Equal("Watch an ad: 7 gems", WatchAdRewardGemsButton.TitleText(rt, 7));
        strings.Use(new QuasarRain.Engine.StringTable("xx", new Dictionary<string, string> { ["rewards_ad_title"] = "{gems-amount} gemmes" }));
        try
        {
            // The title for 7 was already built in English above, so an answer kept by amount
            // alone would be stale here.
            Assert.Equal("7 gemmes", WatchAdRewardGemsButton.TitleText(rt, 7));
        }
        finally
        {
            strings.Use(english);
        }
        Assert.Equal("Watch an ad: 7 gems", WatchAdRewardGemsButton.TitleText(rt, 7));
    }

    /// <summary>
    /// The first value is a small notation: null means no stored key, text in quotes is stored as a
    /// string, and anything else is stored as an integer.
    /// </summary>
    public static TheoryData<string?, int> StoredCounts => new()
    {
        // What the preference file holds for today's count, and the count the button reads and leaves there.
        { null, 0 },
        { "\"three\"", 0 },
        { "-4", 0 },
        { "2", 2 },
    };

    [Theory]
    [MemberData(nameof(StoredCounts))]
    public void A_missing_unreadable_or_negative_count_is_stored_as_zero_and_a_good_one_is_left(string? stored, int expected)
    {
        using var s = OnRewards();
        var prefs = s.Platform.Preferences;
        if (stored is null) prefs.DeleteKey(WatchAdRewardGemsButton.WatchAdCountKey);
        else if (stored.StartsWith('"')) prefs.SetString(WatchAdRewardGemsButton.WatchAdCountKey, stored.Trim('"'));
        else prefs.SetInt(WatchAdRewardGemsButton.WatchAdCountKey, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        var button = s.Screens.RewardsParts.WatchAd.SceneObject.GetComponent<WatchAdRewardGemsButton>()!;
        // The screen was opened before the preference was changed, so the button has to read it
        // again.
        button.Refresh();
        Assert.Equal(expected, button.CurrentAdWatchesCount);
        // The fallback of -99 tells a stored zero from a missing key, which would otherwise both
        // read as 0.
        Assert.Equal(expected, prefs.GetInt(WatchAdRewardGemsButton.WatchAdCountKey, -99));
        // The file holds it as well, not only the store's memory.
        Assert.Contains($"\"{WatchAdRewardGemsButton.WatchAdCountKey}\": {expected}", File.ReadAllText(prefs.FilePath));
    }
}
