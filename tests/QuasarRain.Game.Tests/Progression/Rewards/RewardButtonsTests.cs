/*
 * Exercises the buttons around gems and one-time rewards: the hint shown when gems run short, the
 * wishlist button, the golden clover button and the press effect of a live button. The reward
 * tests start the whole game over a prepared save, act on the button component, and restart when
 * they need to prove that the result was saved. The press effect needs no screens, so it runs on a
 * single object in a smaller fixture. A comparer at the end allows for float rounding in its
 * colours.
 */
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression;
using QuasarRain.Progression.Rewards;
using QuasarRain.Screens;

namespace QuasarRain.Game.Tests.Progression.Rewards;

public class RewardButtonsTests
{
    [Fact]
    public void Buying_short_of_gems_opens_the_shop_hint_with_the_missing_amount_and_leads_to_the_rewards()
    {
        // One gem short of the price used below, which brings out the singular wording; the later
        // price of 2500 leaves 2500 - 299 = 2201 and the plural.
        using var s = new ProgressionScene(d => d.TotalGems = 299);
        var hint = s.Service<ShopHintParts>();
        bool rewarded = false;
        Assert.False(GemSystem.Instance.BuyItemWithGems(300, () => rewarded = true));
        s.Host.Run(30);
        Assert.False(rewarded);
        Assert.Equal(299, DataManager.Data.TotalGems);
        Assert.True(hint.Panel.IsOpen);
        Assert.Equal("You need 1 more gem.", hint.MissingGems.Value);
        GemSystem.Instance.BuyItemWithGems(2500, () => rewarded = true);
        // Read without running a frame: a new attempt while the hint is open has to update its
        // text at once.
        Assert.Equal("You need 2201 more gems.", hint.MissingGems.Value);

        hint.ToRewards.Press();
        s.Host.Run(60);
        // Leaving for the rewards must also close the hint, or it would still be open together
        // with the Rewards screen.
        Assert.False(hint.Panel.IsOpen);
        Assert.True(s.Screens.Rewards.IsOpen);
    }

    [Fact]
    public void The_wishlist_pays_once_and_then_thanks_the_player()
    {
        // Ten finished matches is the lowest count at which this button is shown.
        using var s = new ProgressionScene(d => d.GamesPlayed = 10);
        var parts = s.Screens.RewardsParts;
        var wishlist = parts.Wishlist.SceneObject.GetComponent<WishlistButton>()!;
        Assert.True(parts.Wishlist.SceneObject.ActiveSelf);
        Assert.Equal("Wishlist now: 3000 gems", parts.Wishlist.Tmp!.Value);

        Assert.True(wishlist.Wishlist());
        // The second call must report false and add nothing, so the total below stays at 3000 and
        // not 6000.
        Assert.False(wishlist.Wishlist());
        Assert.Equal(3000, DataManager.Data.TotalGems);
        Assert.Equal("Thank you for the wishlist!", parts.Wishlist.Tmp.Value);
        s.World.Restart();
        Assert.True(DataManager.Data.HasWishlistedQzx3);
        Assert.Equal("Thank you for the wishlist!", s.Screens.RewardsParts.Wishlist.Tmp!.Value);
    }

    /// <summary>
    /// Nine and ten sit on either side of the limit, so an off-by-one in the comparison is caught.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_experienced_players_button_shows_from_ten_finished_matches(int games, bool shown)
    {
        using var s = new ProgressionScene(d => d.GamesPlayed = games);
        Assert.Equal(shown, s.Screens.RewardsParts.Wishlist.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// An empty page opens nothing, yet the clover is still granted: the reward does not depend on
    /// a page having been opened.
    /// </summary>
    [Theory]
    [InlineData("https://quasar.example/rain", true)]
    [InlineData("", false)]
    public void The_golden_clover_opens_the_page_through_the_safe_opener_and_is_granted_once(string page, bool opened)
    {
        using var s = new ProgressionScene();
        var clover = s.Screens.RewardsParts.Clover.SceneObject.GetComponent<ObtainGoldenCloverButton>()!;
        clover.SharePage = page;
        var granted = new List<string>();
        RewardNotice.Shown += granted.Add;

        Assert.True(clover.Share());
        Assert.False(clover.Share());
        // Both calls open the page, although only the first returns true and grants the clover.
        // Sharing again is allowed; being rewarded again is not.
        Assert.Equal(opened ? [page, page] : [], s.Platform.OpenedUrls);
        Assert.Equal([ObtainGoldenCloverButton.RewardName], granted);
        Assert.Equal("Golden clover active: +5% drop rate", s.Screens.RewardsParts.CloverState.Value);
        s.World.Restart();
        Assert.True(DataManager.Data.GoldenClover);
    }

    [Fact]
    public void A_page_of_another_scheme_is_refused_and_the_clover_still_comes()
    {
        using var s = new ProgressionScene();
        var clover = s.Screens.RewardsParts.Clover.SceneObject.GetComponent<ObtainGoldenCloverButton>()!;
        clover.SharePage = "file:///etc/passwd";
        s.Guard.Expect("Refused to open", LogLevel.Warning);
        s.Guard.Allow("could not be opened", LogLevel.Warning);
        // The refused page leaves the result at true, so a bad address costs the player nothing.
        Assert.True(clover.Share());
        Assert.Empty(s.Platform.OpenedUrls);
    }

    [Fact]
    public void A_live_button_darkens_while_held_and_gives_back_exactly_what_it_took()
    {
        using var f = new SaveFixture();
        var o = f.Runtime.Scene.Add(new SceneObject("Button"));
        var image = o.AddComponent<Image>();
        image.Color = new Color(0.8f, 0.4f, 1f, 0.5f);
        var live = o.AddComponent(new LiveButton());
        var e = new PointerEventData();

        live.OnPointerDown(e);
        var held = image.Color;
        // A second press without a release must not darken again: 0.8 becomes 0.6 once, and a
        // repeat would give 0.45.
        live.OnPointerDown(e);
        Assert.Equal(held, image.Color);
        // Red, green and blue are multiplied by 0.75 (0.8 to 0.6, 0.4 to 0.3, 1 to 0.75), while
        // alpha keeps its 0.5.
        Assert.Equal(new Color(0.6f, 0.3f, 0.75f, 0.5f).ToVector4(), held.ToVector4(), new ToleranceComparer());
        live.OnPointerUp(e);
        // The extra release must change nothing; undoing the darkening twice would leave the image
        // brighter than it began.
        live.OnPointerUp(e);
        Assert.Equal(new Color(0.8f, 0.4f, 1f, 0.5f).ToVector4(), image.Color.ToVector4(), new ToleranceComparer());
        Assert.False(live.IsHoldingButton);
    }

    private sealed class ToleranceComparer : IEqualityComparer<System.Numerics.Vector4>
    {
        public bool Equals(System.Numerics.Vector4 a, System.Numerics.Vector4 b) => System.Numerics.Vector4.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Colours that count as equal here may differ in their bits, and equal values need equal
        /// hashes, so one constant serves them all.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector4 v) => 0;
    }
}
