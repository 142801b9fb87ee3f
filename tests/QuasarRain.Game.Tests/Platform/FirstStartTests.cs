/*
 * Walks a player through the consent screens of a fully wired scene: the age question, then the
 * terms for those old enough, then later changes in the options. Tests work the controls by click
 * or press, let the host run so the screens can react, and then compare three places that must
 * agree: the open screens, the record on disk and the ads or analytics services. Passing null as
 * the consent JSON gives a first start with nothing stored.
 */
using QuasarRain.Game.Tests.Content;
using QuasarRain.Platform;
using QuasarRain.Screens;

namespace QuasarRain.Game.Tests.Platform;

public class FirstStartTests
{
    /// <summary>
    /// Looked up on every call because a restart rebuilds the scene, and screens fetched earlier
    /// would no longer be the ones showing.
    /// </summary>
    private static PlatformInstaller.Parts PartsOf(WiredScene w) => w.Runtime.Service<PlatformInstaller.Parts>();

    /// <summary>
    /// Needs the age gate to be open. The slider is set first because Confirm is not interactable
    /// until an age is chosen, and the run afterwards gives the screens time to change.
    /// </summary>
    private static void ConfirmAge(WiredScene w, int age)
    {
        var parts = PartsOf(w);
        parts.AgeGate.Slider.Value = age;
        w.Click(parts.AgeGate.Confirm.SceneObject);
        w.Host.Run(20);
    }

    /// <summary>
    /// Loads through a new save system, so assertions see what was actually saved and not a record
    /// held in memory by the scene.
    /// </summary>
    private static GdprConsentSave Stored(WiredScene w) => new GdprConsentSaveSystem().ConsentSave;

    [Fact]
    public void A_first_start_asks_the_age_before_anything_and_stores_nothing_until_it_is_answered()
    {
        using var w = new WiredScene(consentJson: null);
        var parts = PartsOf(w);
        Assert.True(parts.AgeGate.Screen.IsOpen);
        Assert.False(parts.AgeGate.Confirm.Interactable);
        Assert.False(File.Exists(w.Save.PathOf("Save/Consent.json")));
        // The title under the question takes no click.
        w.Click(w.Screens.StartButton.SceneObject);
        Assert.True(w.Screens.Title.IsOpen);
        Assert.False(w.Screens.Gameplay.IsOpen);
        // One step right goes from no age to 1 and unlocks Confirm; one step left goes back and
        // locks it, so the lock follows the current value and not whether the slider was ever
        // touched.
        parts.AgeGate.Right.Press();
        Assert.Equal("01", parts.AgeGate.Counter.Value);
        Assert.True(parts.AgeGate.Confirm.Interactable);
        parts.AgeGate.Left.Press();
        Assert.False(parts.AgeGate.Confirm.Interactable);
        // The top of the slider is open-ended and is shown as 99+ instead of a plain number.
        parts.AgeGate.Slider.Value = ConsentScreensBuilder.SliderMaxAge;
        Assert.Equal("99+", parts.AgeGate.Counter.Value);
    }

    [Theory]
    [InlineData(16, false)]
    [InlineData(17, true)]
    public void Sixteen_skips_the_terms_with_everything_off_and_seventeen_gets_them_with_both_choices_on(int age, bool asked)
    {
        using var w = new WiredScene(consentJson: null);
        var parts = PartsOf(w);
        ConfirmAge(w, age);

        Assert.False(parts.AgeGate.Screen.IsOpen);
        Assert.Equal(asked, parts.Terms.Screen.IsOpen);
        var stored = Stored(w);
        Assert.Equal(age, stored.UserAge);
        // At 16 the terms are stored as accepted without being shown, which lets ads start at
        // once. At 17 they stay unaccepted, and ads wait, until Accept is clicked.
        Assert.Equal(!asked, stored.HasAcceptedTermsOfService);
        Assert.False(stored.HasAcceptedPersonalizedAds);
        Assert.False(stored.HasAcceptedAnalyticsDataCollection);
        var ads = w.Runtime.Services.Require<AdversoAds>();
        Assert.Equal(!asked, ads.IsInitiated);
        if (!asked) return;

        // Both toggles start on although the record checked above still says false: they are only
        // a proposal, and nothing is stored until Accept.
        Assert.True(parts.PersonalizedAdsToggle.IsOptIn);
        Assert.True(parts.AnalyticsToggle.IsOptIn);
        w.Click(parts.Terms.Accept.SceneObject);
        w.Host.Run(20);
        Assert.False(parts.Terms.Screen.IsOpen);
        stored = Stored(w);
        Assert.Equal((true, true, true), (stored.HasAcceptedTermsOfService, stored.HasAcceptedPersonalizedAds, stored.HasAcceptedAnalyticsDataCollection));
        Assert.True(ads.IsInitiated);
        Assert.Equal("false", w.Runtime.Services.Require<LocalAdsService>().GetMetaData(AdversoConsentHandler.IsChildDirectedFlag));
    }

    [Fact]
    public void Ads_stay_uninitialized_and_unavailable_while_the_terms_wait()
    {
        using var w = new WiredScene(consentJson: null);
        ConfirmAge(w, 30);
        // Gives a late or repeated start attempt time to happen, so the zero calls below show that
        // waiting alone does not start ads.
        w.Host.Run(120);
        var ads = w.Runtime.Services.Require<AdversoAds>();
        Assert.False(ads.IsInitiated);
        Assert.Equal(0, w.Runtime.Services.Require<LocalAdsService>().InitializeCalls);
        w.Guard.Expect("Rewarded ad is not available!");
        Assert.False(ads.TryShowRewardedAd("Gems"));
    }

    [Fact]
    public void Declining_all_twice_then_turning_one_back_on_keeps_that_one_and_the_flags_follow_the_refusal()
    {
        using var w = new WiredScene(consentJson: null);
        var parts = PartsOf(w);
        ConfirmAge(w, 30);
        parts.Terms.DeclineAll.Press();
        parts.Terms.Analytics.IsOn = true;
        // The first press turned both choices off and the line above turned analytics back on.
        // This second press must leave it on, so the button does not override a choice made after
        // it was used.
        parts.Terms.DeclineAll.Press();
        Assert.True(parts.AnalyticsToggle.IsOptIn);
        Assert.False(parts.PersonalizedAdsToggle.IsOptIn);
        parts.Terms.Accept.Press();
        w.Host.Run(20);

        var stored = Stored(w);
        Assert.Equal((true, false, true), (stored.HasAcceptedTermsOfService, stored.HasAcceptedPersonalizedAds, stored.HasAcceptedAnalyticsDataCollection));
        var service = w.Runtime.Services.Require<LocalAdsService>();
        // The player is 30, yet the service is told the app is child-directed: these flags follow
        // the refusal of personalized ads, not the age. Accepting them, as in the test for 17,
        // leaves the child flag at false.
        Assert.Equal((false, true, true), (service.GdprConsent, service.CcpaOptOut, service.ChildDirected));
        foreach (var key in new[] { AdversoConsentHandler.IsChildDirectedFlag, AdversoConsentHandler.IsDeviceIdOptOutFlag, AdversoConsentHandler.GoogleFamilySelfCertifiedSDKs })
            Assert.Equal("true", service.GetMetaData(key));
    }

    [Fact]
    public void A_restart_after_the_age_but_before_the_terms_shows_the_terms_again()
    {
        using var w = new WiredScene(consentJson: null);
        ConfirmAge(w, 30);
        w.Restart();
        // Fetched only after the restart, so these are the new scene's screens. The stored age
        // closes the first question, while the unaccepted terms keep the second one open.
        var parts = PartsOf(w);
        Assert.False(parts.AgeGate.Screen.IsOpen);
        Assert.True(parts.Terms.Screen.IsOpen);
    }

    [Fact]
    public void The_options_change_both_choices_later_and_the_analytics_intent_follows_at_once()
    {
        using var w = new WiredScene();
        var form = w.Screens.OptionsForm;
        w.OpenOptionsPage(1);
        var analytics = w.Runtime.Services.Require<IAnalyticsService>();
        // The label names what a press will do, not the current state: it offers to allow while
        // analytics is off and to stop once it is on.
        Assert.Equal(w.Screens.Kit.Text("options_analytics_allow"), form.Analytics.Tmp!.Value);
        form.Analytics.Press();
        Assert.Equal(ConsentStatus.Granted, analytics.AnalyticsIntent);
        Assert.Equal(w.Screens.Kit.Text("options_analytics_stop"), form.Analytics.Tmp!.Value);
        form.Analytics.Press();
        Assert.Equal(ConsentStatus.Denied, analytics.AnalyticsIntent);
        // Only the ads choice is pressed here, so the record must show it on while analytics keeps
        // the refusal from the press before.
        form.PersonalizedAds.Press();
        var stored = Stored(w);
        Assert.True(stored.HasAcceptedPersonalizedAds);
        Assert.False(stored.HasAcceptedAnalyticsDataCollection);
        // The ads service has to receive the new choice within the same press, since no frames are
        // run and the scene is not restarted.
        Assert.True(w.Runtime.Services.Require<LocalAdsService>().GdprConsent);
    }
}
