/*
 * Checks how gems are earned, spent, announced and displayed, with the balance itself held in
 * DataManager.Data. BuildMenu puts a GemSystem and its OpenShopPanel into the fixture's scene;
 * tests then change the balance through the gem system or directly in the record and look at
 * events, panel state and the save file. Restart followed by Load is how a test turns from the
 * values in memory to the values that were saved. Setting TotalGems raises the update event
 * without writing the file, while a purchase does write it.
 */
using QuasarRain.Engine;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Progression;

public class GemSystemTests
{
    private static (GemSystem Gems, OpenShopPanel Shop) BuildMenu(Runtime rt)
    {
        var root = rt.Scene.Add(new SceneObject("Menu"));
        var gems = root.AddComponent<GemSystem>();
        var shop = root.AddChild(new SceneObject("ShopHint")).AddComponent<OpenShopPanel>();
        // Init hands over the panel that a refused purchase opens. Once both are registered,
        // callers that go through Instance are expected to get these same two objects.
        gems.Init(shop);
        rt.Scene.Services.Register(gems);
        rt.Scene.Services.Register(shop);
        return (gems, shop);
    }

    /// <summary>
    /// The cases sit around the point where balance equals price. With 299 against 300 the purchase
    /// is refused and 1 gem is missing; with 300 against 300 it goes through and leaves 0. The
    /// missing figure is not compared in the bought cases, because no panel opens there.
    /// </summary>
    [Theory]
    [InlineData(299, 300, false, 1)]
    [InlineData(0, 2500, false, 2500)]
    [InlineData(300, 300, true, 0)]
    [InlineData(1000, 300, true, 0)]
    public void Buying_spends_only_what_the_balance_holds(int balance, int price, bool bought, int missing)
    {
        using var f = new SaveFixture();
        var (gems, shop) = BuildMenu(f.Runtime);
        DataManager.Data.TotalGems = balance;
        int rewards = 0;
        // Minus one stands for no event, since a real shortage is at least 1.
        int opened = -1;
        shop.Opened += m => opened = m;

        bool result = gems.BuyItemWithGems(price, () => rewards++);

        Assert.Equal(bought, result);
        Assert.Equal(bought ? 1 : 0, rewards);
        Assert.Equal(bought ? balance - price : balance, gems.TotalGems);
        Assert.Equal(bought ? -1 : missing, opened);
        Assert.Equal(bought ? 0 : 1, shop.OpenCount);
        // A purchase saves at once; a refused one saves nothing.
        Assert.Equal(bought, File.Exists(f.PathOf("data.bf")));
        // Only a purchase leaves a file, so only the bought cases have something to read back.
        if (bought)
        {
            f.Restart();
            DataManager.Load();
            Assert.Equal(balance - price, DataManager.Data.TotalGems);
        }
    }

    [Fact]
    public void The_reward_runs_after_the_balance_is_lowered_and_before_the_save()
    {
        using var f = new SaveFixture();
        var (gems, _) = BuildMenu(f.Runtime);
        gems.TotalGems = 500;
        int seen = -1;
        // Starts as true so that the check below also fails if the reward never runs.
        bool fileDuringReward = true;
        gems.BuyItemWithGems(200, () =>
        {
            seen = gems.TotalGems;
            // This flag reaches the file only if the save comes after the reward, which the reload
            // confirms.
            DataManager.Data.HaveKronos = true;
            fileDuringReward = File.Exists(f.PathOf("data.bf"));
        });
        Assert.Equal(300, seen);
        Assert.False(fileDuringReward);
        f.Restart();
        DataManager.Load();
        Assert.True(DataManager.Data.HaveKronos);
    }

    [Fact]
    public void Balance_changes_are_announced_and_only_rises_count_for_the_lifetime()
    {
        using var f = new SaveFixture();
        var (gems, _) = BuildMenu(f.Runtime);
        var updates = new List<(int, int)>();
        gems.OnTotalGemsUpdated += (diff, total) => updates.Add((diff, total));
        gems.TotalGems = 120;
        gems.TotalGems -= 50;
        gems.TotalGems += 30;
        // Each entry is the signed change and the new balance. The lifetime count takes 120 and 30
        // but skips the drop of 50, which gives 150.
        Assert.Equal([(120, 120), (-50, 70), (30, 100)], updates);
        Assert.Equal(150, DataManager.Data.GemsCollectedLifetime);
        Assert.False(File.Exists(f.PathOf("data.bf")), "writing the balance does not save");
    }

    [Fact]
    public void Gems_an_alien_pays_at_the_top_of_the_balance_stop_at_the_largest_integer()
    {
        using var f = new SaveFixture();
        var host = new HeadlessHost(f.Runtime);
        QuasarRain.Content.GameScene.Build(f.Runtime);
        host.Step();
        // The balance has room for 40 more, so a payment of 100 would overflow an int. It stops at
        // int.MaxValue, while the lifetime count still takes the full 100 and goes from 500 to
        // 600.
        DataManager.Data.TotalGems = int.MaxValue - 40;
        DataManager.Data.GemsCollectedLifetime = 500;

        f.Runtime.Service<QuasarRain.Enemies.IEnemyRewards>().AddGems(100);

        Assert.Equal(int.MaxValue, DataManager.Data.TotalGems);
        Assert.Equal(600, DataManager.Data.GemsCollectedLifetime);
        f.Restart();
        DataManager.Load();
        Assert.Equal(int.MaxValue, DataManager.Data.TotalGems);
    }

    [Fact]
    public void The_scene_singletons_are_found_by_callers()
    {
        using var f = new SaveFixture();
        var (gems, shop) = BuildMenu(f.Runtime);
        Assert.Same(gems, GemSystem.Instance);
        Assert.Same(shop, gems.ShopPanel);
        // The fresh record holds no gems, so all 10 are missing. The reward throws so that running
        // it on a refusal fails the test.
        Assert.False(GemSystem.Instance.BuyItemWithGems(10, () => throw new InvalidOperationException("must not run")));
        Assert.Equal(10, OpenShopPanel.Instance.MissingGems);
    }

    [Fact]
    public void The_counter_shows_the_balance_and_follows_it_until_destroyed()
    {
        using var f = new SaveFixture();
        var host = new HeadlessHost(f.Runtime);
        var (gems, _) = BuildMenu(f.Runtime);
        // Written to the record before the counter exists, so no event tells the counter about 42;
        // it has to read the balance itself when it starts.
        DataManager.Data.TotalGems = 42;
        var counterObject = f.Runtime.Scene.Add(new SceneObject("Counter"));
        var counter = counterObject.AddComponent<GemCounter>();
        host.Step();
        Assert.Equal("42", counter.Amount);
        gems.TotalGems = 1234;
        // No step runs in between, so the text must follow the update event and not a per-frame
        // poll.
        Assert.Equal("1234", counter.Amount);
        counterObject.Destroy();
        // Gives the destruction a frame to take effect. A counter still listening after that would
        // show 7.
        host.Step();
        gems.TotalGems = 7;
        Assert.Equal("1234", counter.Amount);
    }

    [Fact]
    public void Lifetime_stats_show_the_records_when_their_screen_opens()
    {
        using var f = new SaveFixture();
        var stats = f.Runtime.Scene.Add(new SceneObject("Lifetime")).AddComponent<LifetimeStats>();
        var d = DataManager.Data;
        (d.BestScore, d.GemsCollectedLifetime, d.AliensDefeatedLifetime, d.DailyLogLifetime, d.GamesPlayed, d.BestWave) = (51234, 900, 77, 3, 12, 41);
        // A closing screen must not fill the texts, even though the record already has values.
        stats.OnScreenStateChanged(false);
        Assert.Equal("", stats.LifetimeScore);
        stats.OnScreenStateChanged(true);
        Assert.Equal(("51234", "900", "77", "3", "12", "41"),
            (stats.LifetimeScore, stats.LifetimeGems, stats.LifetimeAliens, stats.LifetimeDays, stats.GamesPlayed, stats.LifetimeWave));
    }
}
