/*
 * Runs the rewarded house ad and the menu banner inside a full WiredScene. AskLoan browses to a
 * ship the player does not own and presses the loan button, which opens the ad; other tests ask
 * AdversoAds for a placement directly. Frames are then run to one side or the other of the
 * countdown, and the ad is ended by its close button, its collect button or Escape. The checks are
 * on whether a reward is paid, how often, and which ship ends up in use.
 */
using QuasarRain.Content;
using QuasarRain.Game.Tests.Content;
using QuasarRain.Platform;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Platform;

public class HouseAdTests
{
    /// <summary>The ships screen browsed to the first ship the player does not own, its loan asked for.</summary>
    private static (SpaceshipSystem System, HouseAdOverlay Ad, string Lent) AskLoan(WiredScene w)
    {
        var system = SpaceshipSystem.Instance;
        w.Screens.ShipsButton.Press();
        w.Host.Run(3);
        // The count bounds the search: if every ship were owned, the loop would end and the
        // ownership assert below would fail, where an open loop would hang.
        for (int i = 0; i < system.Spaceships.Count && Ownership.Has(DataManager.Data, system.SpaceshipWatching.Title); i++)
        {
            system.ShowSpaceship(next: true);
            w.Host.Step();
        }
        string lent = system.SpaceshipWatching.Title;
        Assert.False(Ownership.Has(DataManager.Data, lent));
        Assert.True(ScreensSceneInstaller.Roster!.Loan.Visible);
        ScreensSceneInstaller.Roster!.LoanButton.Press();
        w.Host.Step();
        var ad = w.Runtime.Service<PlatformInstaller.Parts>().HouseAd;
        Assert.True(ad.IsPresenting);
        Assert.True(ad.Screen.IsOpen);
        return (system, ad, lent);
    }

    [Fact]
    public void An_ad_closed_before_its_end_lends_nothing_and_the_next_one_is_ready()
    {
        using var w = new WiredScene();
        var (system, ad, lent) = AskLoan(w);
        string before = system.SpaceshipUsing.Title;
        // Sixty frames are one second, which is still inside the countdown, so there is no collect
        // button yet.
        w.Host.Run(60);
        Assert.False(ad.CollectButton.SceneObject.ActiveSelf);
        ad.CloseButton.Press();
        w.Host.Run(20);
        Assert.False(ad.Screen.IsOpen);
        Assert.Equal(before, system.SpaceshipUsing.Title);
        // Also rules out that the browsed ship was in use from the start, which would make the
        // line above prove nothing.
        Assert.NotEqual(lent, system.SpaceshipUsing.Title);
        Assert.True(w.Runtime.Services.Require<AdversoAds>().IsRewardedAdReady());
    }

    [Fact]
    public void An_ad_watched_to_the_end_lends_the_browsed_ship_once()
    {
        using var w = new WiredScene();
        var (system, ad, lent) = AskLoan(w);
        int rewards = 0;
        w.Runtime.Services.Require<AdversoAds>().OnRewardedAdReward += _ => rewards++;
        // Collecting early does nothing: the button is not there until the countdown ends.
        ad.CollectButton.Press();
        Assert.True(ad.IsPresenting);
        // The whole countdown at 60 frames a second, with five frames to spare.
        w.Host.Run((int)(HouseAdOverlay.DefaultSeconds * 60) + 5);
        Assert.True(ad.IsComplete);
        Assert.True(ad.CollectButton.SceneObject.ActiveSelf);
        Assert.False(ad.CloseButton.SceneObject.ActiveSelf);
        // Both presses come before another frame runs, so the second meets an ad that has only
        // just been collected and must not pay again.
        ad.CollectButton.Press();
        ad.CollectButton.Press();
        w.Host.Run(20);
        Assert.Equal(1, rewards);
        Assert.False(ad.Screen.IsOpen);
        Assert.Equal(lent, system.SpaceshipUsing.Title);
        // A loan changes the ship in use but not what the player owns.
        Assert.False(Ownership.Has(DataManager.Data, lent));
    }

    [Fact]
    public void The_back_action_closes_the_ad_unpaid_before_its_end_and_collects_after_it()
    {
        using var w = new WiredScene();
        var ads = w.Runtime.Services.Require<AdversoAds>();
        var ad = w.Runtime.Service<PlatformInstaller.Parts>().HouseAd;
        int rewards = 0;
        ads.OnRewardedAdReward += _ => rewards++;
        // The first round stops inside the countdown and pays nothing, the second runs past it and
        // pays, hence one reward in all. The second round also needs an ad to be ready after the
        // first was closed.
        foreach (int frames in new[] { 60, (int)(HouseAdOverlay.DefaultSeconds * 60) + 5 })
        {
            Assert.True(ads.TryShowRewardedAd("Gems"));
            w.Host.Run(frames);
            // Input is scheduled by absolute frame number: Escape goes down on the next frame and
            // up on the one after, and the other twenty frames let the screen close.
            int now = w.Runtime.Time.FrameCount;
            w.Input.At(now + 1, s => s.SetKey(QuasarRain.Engine.Key.Escape, true));
            w.Input.At(now + 2, s => s.SetKey(QuasarRain.Engine.Key.Escape, false));
            w.Host.Run(22);
            Assert.False(ad.Screen.IsOpen);
        }
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Only_the_listener_of_the_placement_asked_for_hears_the_reward()
    {
        using var w = new WiredScene();
        var ads = w.Runtime.Services.Require<AdversoAds>();
        var heard = new List<string>();
        // One event serves all placements, so listeners tell them apart by the name it carries; a
        // wrong name would pay the wrong one.
        ads.OnRewardedAdReward += p => { if (p == "Gems") heard.Add("gems"); };
        ads.OnRewardedAdReward += p => { if (p == ShipPurchase.TemporarySpaceshipPlacementName) heard.Add("ship"); };
        Assert.True(ads.TryShowRewardedAd("Gems"));
        var ad = w.Runtime.Service<PlatformInstaller.Parts>().HouseAd;
        w.Host.Run((int)(HouseAdOverlay.DefaultSeconds * 60) + 5);
        ad.CollectButton.Press();
        w.Host.Run(5);
        Assert.Equal(["gems"], heard);
    }

    [Fact]
    public void The_banner_shows_on_the_menus_only()
    {
        using var w = new WiredScene();
        var banner = w.Runtime.Service<PlatformInstaller.Parts>().Banner;
        Assert.True(banner.IsVisible);
        w.Screens.ShowGameplay();
        // Leaves time for the change of screen before the banner is checked.
        w.Host.Run(40);
        Assert.False(banner.IsVisible);
    }
}
