/*
 * Tests the rules of SpaceshipSystem: browsing the roster, the status of the ship shown, buying,
 * selecting and borrowing. Each test builds a RosterFixture, moves to a ship, sets gems or
 * ownership flags in the save data, and calls UseSpaceship or UnlockOneTimeUseSpaceship. What
 * UseSpaceship does depends on the current status, so a ship on sale takes two calls, one to buy
 * and one to select. Results are read from the system, the save data, the stored options and the
 * log.
 */
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Progression.Roster;

public class SpaceshipSystemTests
{
    [Fact]
    public void Browsing_wraps_around_at_both_ends()
    {
        using var f = new RosterFixture();
        int last = f.System.Spaceships.Count - 1;
        var seen = new List<(Spaceship Watching, SpaceshipStatus Status)>();
        // Subscribed after the fixture's first frame, so the list holds only the changes caused by
        // the two moves below.
        f.System.OnSpaceshipWatchingChanged += (watching, _, status) => seen.Add((watching, status));

        // Back from index 0 leads to the last ship, and forward from there leads to 0 again. The
        // first ship is the one in use, hence the status On.
        f.System.ShowSpaceship(next: false);
        Assert.Equal(last, f.System.SpaceshipWatchingIndex);
        Assert.Same(f.System.Spaceships[last], f.System.SpaceshipWatching);

        f.System.ShowSpaceship(next: true);
        Assert.Equal(0, f.System.SpaceshipWatchingIndex);
        Assert.Equal(SpaceshipStatus.On, f.System.CurrentWatchingSpaceshipStatus);

        Assert.Equal(2, seen.Count);
        Assert.Same(f.System.Spaceships[last], seen[0].Watching);
        Assert.Equal(SpaceshipStatus.On, seen[1].Status);
    }

    /// <summary>
    /// One ship is in use, the ships owned from the start are Use, those sold for gems are Buy even
    /// with no gems held, and those earned by a milestone are Off.
    /// </summary>
    [Theory]
    [InlineData("Andromeda", SpaceshipStatus.On)]
    [InlineData("Hermes", SpaceshipStatus.Use)]
    [InlineData("Aion", SpaceshipStatus.Use)]
    [InlineData("Kronos", SpaceshipStatus.Buy)]
    [InlineData("Uranus", SpaceshipStatus.Buy)]
    [InlineData("Athena", SpaceshipStatus.Off)]
    [InlineData("Nemesis", SpaceshipStatus.Off)]
    public void A_new_player_sees_the_status_the_unlock_case_gives(string title, SpaceshipStatus expected)
    {
        using var f = new RosterFixture();
        f.BrowseTo(title);
        Assert.Equal(expected, f.System.CurrentWatchingSpaceshipStatus);
    }

    /// <summary>
    /// Pairs each title with the one save flag that grants it. The flag for Uranus is HasUranus,
    /// unlike the Have prefix of the others. A ship left out of this list does not get its flag
    /// tested.
    /// </summary>
    public static TheoryData<string, Action<Data>> Flags => new()
    {
        { "Aether", d => d.HaveAether = true },
        { "Athena", d => d.HaveAthena = true },
        { "Plutus", d => d.HavePlutus = true },
        { "Geras", d => d.HaveGeras = true },
        { "Despoina", d => d.HaveDespoina = true },
        { "Nemesis", d => d.HaveNemesis = true },
        { "Kronos", d => d.HaveKronos = true },
        { "Phobos", d => d.HavePhobos = true },
        { "Eris", d => d.HaveEris = true },
        { "Dionysus", d => d.HaveDionysus = true },
        { "Tyche", d => d.HaveTyche = true },
        { "Uranus", d => d.HasUranus = true },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Ownership_is_looked_up_by_title_in_its_own_flag(string title, Action<Data> grant)
    {
        using var f = new RosterFixture();
        f.BrowseTo(title);
        Assert.False(f.System.HasSpaceship());
        // Ownership is read from the save data at the moment of asking, so HasSpaceship changes
        // without any update in between.
        grant(f.Data);
        Assert.True(f.System.HasSpaceship());
        // No other ship's flag answers for it.
        foreach (var other in f.System.Spaceships)
            if (other.Title != title && !RosterTable.IsAlwaysOwned(other.Title)) Assert.False(Ownership.Has(f.Data, other.Title), other.Title);
        // The status is worked out again here, now that the flag is set.
        f.System.UpdateSpaceship();
        Assert.Equal(SpaceshipStatus.Use, f.System.CurrentWatchingSpaceshipStatus);
    }

    [Fact]
    public void A_title_outside_the_table_warns_and_is_usable_only_with_unlock_case_None()
    {
        var free = new Spaceship { Title = "Stray", UnlockCase = UnlockCase.None };
        var sold = new Spaceship { Title = "Pirate", UnlockCase = UnlockCase.Gems, GemPrice = 10 };
        var earned = new Spaceship { Title = "Ghost", UnlockCase = UnlockCase.Special };
        // Andromeda comes first so that the default index 0 selects a known ship; the three after
        // it are not in the ownership table.
        using var f = new RosterFixture(roster: [new Spaceship { Title = "Andromeda" }, free, sold, earned]);
        // Each stray title warns when it is browsed to, and Pirate warns once more when a purchase
        // is tried.
        f.Guard.Expect("The spaceship Stray was not included in the status update.");
        f.Guard.Expect("The spaceship Pirate was not included in the status update.");
        f.Guard.Expect("This spaceship can't be bought.");
        f.Guard.Expect("The spaceship Ghost was not included in the status update.");
        // Far more than Pirate's price of 10, so the refusal cannot come from a lack of gems.
        f.Data.TotalGems = 1000;

        f.System.ShowSpaceship(next: true);
        Assert.Equal(SpaceshipStatus.Use, f.System.CurrentWatchingSpaceshipStatus);
        Assert.True(f.Runtime.Log.Contains("The spaceship Stray was not included in the status update.", LogLevel.Warning));

        f.System.ShowSpaceship(next: true);
        Assert.Equal(SpaceshipStatus.Buy, f.System.CurrentWatchingSpaceshipStatus);
        // The title has no flag to record ownership in, so the purchase is refused before any gems
        // are taken and the ship stays on sale.
        f.System.UseSpaceship();
        Assert.True(f.Runtime.Log.Contains("This spaceship can't be bought.", LogLevel.Warning));
        Assert.Equal(1000, f.Data.TotalGems);
        Assert.Equal(SpaceshipStatus.Buy, f.System.CurrentWatchingSpaceshipStatus);

        f.System.ShowSpaceship(next: true);
        Assert.Equal(SpaceshipStatus.Off, f.System.CurrentWatchingSpaceshipStatus);
        // Using a ship that is Off has no effect, and Andromeda remains in use.
        f.System.UseSpaceship();
        Assert.Equal("Andromeda", f.System.SpaceshipUsing.Title);
    }

    [Fact]
    public void Buying_with_too_few_gems_opens_the_shop_hint_and_keeps_the_ship_locked()
    {
        using var f = new RosterFixture();
        f.BrowseTo("Kronos");
        int price = f.System.SpaceshipWatching.GemPrice;
        // One gem short is the closest failing amount, and the shop hint must report exactly that
        // 1 as missing.
        f.Data.TotalGems = price - 1;

        f.System.UseSpaceship();

        Assert.Equal(1, f.Shop.OpenCount);
        Assert.Equal(1, f.Shop.MissingGems);
        Assert.Equal(price - 1, f.Data.TotalGems);
        Assert.False(f.Data.HaveKronos);
        Assert.Equal(SpaceshipStatus.Buy, f.System.CurrentWatchingSpaceshipStatus);
    }

    [Fact]
    public void Buying_makes_the_ship_usable_at_once_and_selecting_it_is_stored()
    {
        using var f = new RosterFixture();
        var rewards = new List<string>();
        // Collects the titles announced as rewards; the comparison below requires exactly one, for
        // the ship bought.
        RewardNotice.Shown += rewards.Add;
        f.BrowseTo("Phobos");
        int price = f.System.SpaceshipWatching.GemPrice;
        // The 5 gems above the price must be what is left after the purchase.
        f.Data.TotalGems = price + 5;

        f.System.UseSpaceship();
        Assert.True(f.Data.HavePhobos);
        Assert.Equal(5, f.Data.TotalGems);
        Assert.Equal(["Phobos"], rewards);
        Assert.Equal(SpaceshipStatus.Use, f.System.CurrentWatchingSpaceshipStatus);
        // The purchase is written to disk at once, without waiting for a later save.
        Assert.True(File.Exists(DataManager.GetFilePath()));

        // The second call finds the status Use and therefore selects the ship.
        f.System.UseSpaceship();
        Assert.Equal(SpaceshipStatus.On, f.System.CurrentWatchingSpaceshipStatus);
        Assert.Equal("Phobos", f.System.SpaceshipUsing.Title);
        Assert.Equal(f.IndexOf("Phobos"), OptionsManager.Options.SpaceshipIndex);
        // Loading the options again replaces the values in memory, so the index seen next is the
        // one that was stored.
        OptionsManager.LoadOptions();
        Assert.Equal(f.IndexOf("Phobos"), OptionsManager.Options.SpaceshipIndex);
    }

    [Fact]
    public void The_stored_selection_is_the_ship_in_use_and_a_bad_index_falls_back_to_the_first()
    {
        // The fixtures run one after the other, each disposed before the next is built, because
        // each makes its own runtime the current one.
        using (var f = new RosterFixture(selectedIndex: 3))
        {
            Assert.Same(f.System.Spaceships[3], f.System.SpaceshipUsing);
            Assert.Equal(3, f.System.SpaceshipWatchingIndex);
        }
        // An index beyond the end of the roster is not an error: the first ship is used and a
        // warning logged.
        using (var f = new RosterFixture(selectedIndex: 99))
        {
            f.Guard.Expect("The selected spaceship 99 is not in the roster");
            Assert.Same(f.System.Spaceships[0], f.System.SpaceshipUsing);
            Assert.True(f.Runtime.Log.Contains("not in the roster", LogLevel.Warning));
        }
    }

    [Fact]
    public void Without_an_advertisement_the_loan_opens_the_Ad_unavailable_popup_and_changes_nothing()
    {
        using var f = new RosterFixture();
        var popups = new List<(string Title, string Text)>();
        f.System.OnPopupRequested += (t, x) => popups.Add((t, x));
        f.BrowseTo("Uranus");

        // No advertisement service has been assigned, so the request can only end in the popup.
        // Comparing the whole list shows that it opens once.
        f.System.UnlockOneTimeUseSpaceship();

        Assert.Equal([("Ad unavailable", "The rewarded ad is not available! Try checking your Internet connection.")], popups);
        Assert.Equal("Andromeda", f.System.SpaceshipUsing.Title);
    }

    [Fact]
    public void A_watched_advertisement_lends_the_browsed_ship_without_storing_it()
    {
        using var f = new RosterFixture();
        var ads = new FakeAds(available: true);
        // The service is assigned before the loan is asked for, since the system starts the
        // advertisement through it and waits for its reward event.
        f.System.AdversoAds = ads;
        f.BrowseTo("Uranus");

        // Another placement's reward is not the loan's.
        ads.Reward("Gems");
        Assert.Equal("Andromeda", f.System.SpaceshipUsing.Title);

        // The placement name in the reward matches this time, and the fake pays during the call,
        // so the loan is in effect on the next line.
        f.System.UnlockOneTimeUseSpaceship();
        Assert.Equal(["Temporary_Spaceship"], ads.Shown);
        Assert.Equal("Uranus", f.System.SpaceshipUsing.Title);
        Assert.Equal(SpaceshipStatus.On, f.System.CurrentWatchingSpaceshipStatus);
        // The loan touches neither the stored selection, still 0 for Andromeda, nor the ownership
        // flag.
        Assert.Equal(0, OptionsManager.Options.SpaceshipIndex);
        Assert.False(f.Data.HasUranus);
    }
}
