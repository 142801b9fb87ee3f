/*
 * Checks which rewards the player's lifetime records and daily visits grant, at which threshold,
 * and that a reward is announced only when first earned. The milestone tests feed amounts to
 * DataManager or GemSystem, mostly through Apply, and listen to RewardNotice.Shown for the
 * announcement. The log-in tests move the fixture's clock and call CheckLogIn, restarting where a
 * new program start matters. The state is the static DataManager.Data, so a SaveFixture is created
 * before anything else is touched.
 */
using QuasarRain.Engine;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Progression;

public class MilestoneTests
{
    /// <summary>
    /// Apply and Granted both switch on this. A member missing from Apply would silently do
    /// nothing, and one missing from Granted would be read as HavePlutus.
    /// </summary>
    public enum Milestone { Score, Wave, Aliens, Games, LifetimeGems }

    private static void Apply(Milestone m, int amount, GemSystem gems)
    {
        switch (m)
        {
            case Milestone.Score: DataManager.NewScore(amount); break;
            case Milestone.Wave: DataManager.NewWave(amount); break;
            case Milestone.Aliens: DataManager.AddAliensDefeated(amount); break;
            case Milestone.Games: DataManager.AddGamesPlayed(amount); break;
            // The lifetime total is not set directly: it has to follow from changes to the
            // spendable balance, so a negative amount stands for spending.
            case Milestone.LifetimeGems: gems.TotalGems += amount; break;
        }
    }

    private static bool Granted(Milestone m, Data d) => m switch
    {
        Milestone.Score => d.HaveAthena,
        Milestone.Wave => d.HaveNemesis,
        Milestone.Aliens => d.HaveGeras,
        Milestone.Games => d.HaveDespoina,
        _ => d.HavePlutus,
    };

    // Steps applied in order; whether the ship is owned after them; the reward's name.
    [Theory]
    [InlineData(Milestone.Score, new[] { 49999 }, false, "Athena")]
    [InlineData(Milestone.Score, new[] { 50000 }, true, "Athena")]
    [InlineData(Milestone.Score, new[] { 60000, 10 }, true, "Athena")]
    [InlineData(Milestone.Wave, new[] { 99 }, false, "Nemesis")]
    [InlineData(Milestone.Wave, new[] { 100 }, true, "Nemesis")]
    [InlineData(Milestone.Aliens, new[] { 9999 }, false, "Geras")]
    [InlineData(Milestone.Aliens, new[] { 9999, 1 }, true, "Geras")]
    [InlineData(Milestone.Aliens, new[] { 5000, 5000 }, true, "Geras")]
    [InlineData(Milestone.LifetimeGems, new[] { 99999 }, false, "Plutus")]
    [InlineData(Milestone.LifetimeGems, new[] { 99999, 1 }, true, "Plutus")]
    [InlineData(Milestone.LifetimeGems, new[] { 60000, -60000, 40000 }, true, "Plutus")]
    public void Milestones_are_granted_at_their_threshold(Milestone m, int[] steps, bool granted, string reward)
    {
        using var f = new SaveFixture();
        var gems = new SceneObject("Gems").AddComponent<GemSystem>();
        var shown = new List<string>();
        RewardNotice.Shown += shown.Add;
        // Spending must not lower the lifetime total: 60000, -60000, 40000 leaves only 40000 gems
        // in hand but has earned 100000, which grants Plutus. For the score, a later 10 leaves the
        // ship owned and adds no second notice.
        foreach (int step in steps) Apply(m, step, gems);
        Assert.Equal(granted, Granted(m, DataManager.Data));
        Assert.Equal(granted ? new[] { reward } : [], shown);
    }

    [Fact]
    public void The_hundredth_finished_match_grants_Despoina()
    {
        using var f = new SaveFixture();
        // Ninety-nine separate calls stop one short of the threshold, which shows that the matches
        // add up across calls.
        for (int i = 0; i < 99; i++) DataManager.AddGamesPlayed(1);
        Assert.False(DataManager.Data.HaveDespoina);
        DataManager.AddGamesPlayed(1);
        Assert.True(DataManager.Data.HaveDespoina);
    }

    [Theory]
    [InlineData(Milestone.Score, 50000, 90000)]
    [InlineData(Milestone.Wave, 100, 250)]
    [InlineData(Milestone.Aliens, 10000, 10000)]
    [InlineData(Milestone.Games, 100, 5)]
    [InlineData(Milestone.LifetimeGems, 100000, 100000)]
    public void A_milestone_shows_its_reward_once(Milestone m, int first, int later)
    {
        using var f = new SaveFixture();
        var gems = new SceneObject("Gems").AddComponent<GemSystem>();
        int shown = 0;
        // Counts notices of any reward, so a later amount that announced something else would fail
        // too. The gems case ends at 200000, twice its threshold, and still expects one notice.
        RewardNotice.Shown += _ => shown++;
        Apply(m, first, gems);
        Apply(m, later, gems);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void Best_score_and_wave_never_go_down_and_totals_do_not_wrap()
    {
        using var f = new SaveFixture();
        DataManager.NewScore(700);
        DataManager.NewScore(300);
        DataManager.NewWave(12);
        DataManager.NewWave(3);
        // The total is already at int.MaxValue, so adding 5 must stop there; plain int addition
        // would wrap to a negative number.
        DataManager.AddAliensDefeated(int.MaxValue);
        DataManager.AddAliensDefeated(5);
        Assert.Equal(700, DataManager.Data.BestScore);
        Assert.Equal(12, DataManager.Data.BestWave);
        Assert.Equal(int.MaxValue, DataManager.Data.AliensDefeatedLifetime);
    }
}

public class DailyLogInTests
{
    [Fact]
    public void Two_starts_on_one_day_count_once_and_the_fifteenth_day_grants_Aether()
    {
        using var f = new SaveFixture(new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Local));
        var shown = new List<string>();
        // Each pass checks in at 08:00, restarts and checks in again at 11:00, then moves on 21
        // hours to 08:00 of the next day. The count therefore has to equal day after the second
        // check as well.
        for (int day = 1; day <= 15; day++)
        {
            f.Restart();
            DataManager.Load();
            // Subscribed again on every pass because a restart drops the earlier listeners;
            // handlers that piled up would record Aether fifteen times on the last day.
            RewardNotice.Shown += shown.Add;
            DataManager.CheckLogIn();
            f.Clock.Advance(TimeSpan.FromHours(3));
            f.Restart();
            DataManager.Load();
            DataManager.CheckLogIn();
            Assert.Equal(day, DataManager.Data.DailyLogLifetime);
            Assert.Equal(day == 15, DataManager.Data.HaveAether);
            f.Clock.Advance(TimeSpan.FromHours(21));
        }
        Assert.Equal(["Aether"], shown);
    }

    [Fact]
    public void Moving_the_clock_back_counts_nothing_until_the_stored_date_is_passed()
    {
        using var f = new SaveFixture(new DateTime(2026, 5, 20, 23, 59, 0, DateTimeKind.Local));
        DataManager.CheckLogIn();
        Assert.Equal(1, DataManager.Data.DailyLogLifetime);

        // First eight days back, then the stored day itself at an earlier hour: neither is later
        // than the stored date, so the count stays at 1.
        f.Clock.Now = new DateTime(2026, 5, 12, 10, 0, 0, DateTimeKind.Local);
        DataManager.CheckLogIn();
        f.Clock.Now = new DateTime(2026, 5, 20, 0, 30, 0, DateTimeKind.Local);
        DataManager.CheckLogIn();
        Assert.Equal(1, DataManager.Data.DailyLogLifetime);

        // Only two minutes after the time of the first visit, yet it counts: the calendar date
        // decides, not the hours that have passed.
        f.Clock.Now = new DateTime(2026, 5, 21, 0, 1, 0, DateTimeKind.Local);
        DataManager.CheckLogIn();
        Assert.Equal(2, DataManager.Data.DailyLogLifetime);
        var prefs = f.Platform.Preferences;
        Assert.Equal((2026, 5, 21), (prefs.GetInt("Year"), prefs.GetInt("Month"), prefs.GetInt("Day")));
    }

    [Fact]
    public void A_counted_day_is_saved_at_once()
    {
        using var f = new SaveFixture();
        DataManager.CheckLogIn();
        // No Save call stands between the check and this restart, so the count can survive only if
        // CheckLogIn saves by itself.
        f.Restart();
        DataManager.Load();
        Assert.Equal(1, DataManager.Data.DailyLogLifetime);
    }

    [Fact]
    public void A_stored_date_that_is_no_date_counts_as_never()
    {
        using var f = new SaveFixture();
        f.Platform.Preferences.SetInt("Year", 2026);
        f.Platform.Preferences.SetInt("Month", 14);
        f.Platform.Preferences.SetInt("Day", 40);
        // Month 14 and day 40 form no date, so this has to count as a first visit instead of
        // throwing or blocking the count.
        DataManager.CheckLogIn();
        Assert.Equal(1, DataManager.Data.DailyLogLifetime);
    }
}
