/*
 * Keeps the ads service waiting on the player's answers. The first frame starts Begin, which opens
 * the age panel at once if the title screen is already open, and otherwise leaves that to the
 * title's state event. Begin then checks the stored record once a frame until the terms are
 * accepted, sends the stored choice through SetAdsConsent, and goes on to initialization and the
 * banner. The options switch for personalized ads also calls SetAdsConsent, so a later change
 * takes the same path to the service and the record.
 */
using System.Collections;
using QuasarRain.Engine;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Platform;

/// <summary>
/// Asks for the age on the title screen while none is stored, waits for the terms, passes the
/// advertisement consent to the ads service and only then initializes it.
/// </summary>
public sealed class AdversoConsentHandler : Behaviour
{
    public const string IsChildDirectedFlag = "is_child_directed";
    public const string IsDeviceIdOptOutFlag = "is_deviceid_optout";
    public const string GoogleFamilySelfCertifiedSDKs = "Google_Family_Self_Certified_SDKS";

    private bool _subscribed;

    public GdprConsentSaveSystem GdprConsentSaveSystem { get; set; } = null!;

    public PrimaryScreen? TitleScreen { get; set; }

    public SectionScreen? AgeScreenPanel { get; set; }

    public AdversoAds? AdversoAds { get; set; }

    public ScreenFlowSystem? ScreenFlowSystem { get; set; }

    protected override void OnFirstFrame() => StartRoutine(Begin());

    protected override void OnDestroyed()
    {
        if (_subscribed && TitleScreen is { IsDestroyed: false }) TitleScreen.OnStateChanged -= OnTitleStateChanged;
        _subscribed = false;
    }

    private IEnumerator Begin()
    {
        ScreenFlowSystem ??= GetService<ScreenFlowSystem>();
        if (TitleScreen is { IsOpen: true }) TryOpenAgeScreen();
        else if (TitleScreen is not null)
        {
            TitleScreen.OnStateChanged += OnTitleStateChanged;
            // Tells OnDestroyed that there is a handler to remove; it stays false when the title
            // was already open and no handler was added.
            _subscribed = true;
        }
        var consent = GdprConsentSaveSystem;
        while (!consent.ConsentSave.HasAcceptedTermsOfService) yield return null;
        SetAdsConsent(consent.ConsentSave.HasAcceptedPersonalizedAds);
        if (AdversoAds is not { } ads) yield break;
        if (!ads.IsInitiated) ads.TryInitialization();
        // The menus' strip; it shows only once the service is up.
        ads.ShowBannerAd();
    }

    private void OnTitleStateChanged(bool open)
    {
        if (open) TryOpenAgeScreen();
    }

    private void TryOpenAgeScreen()
    {
        if (!ConsentRules.NeedsAge(GdprConsentSaveSystem.ConsentSave) || AgeScreenPanel is null || AgeScreenPanel.IsOpen) return;
        ScreenFlowSystem?.TryOpenSectionScreen(AgeScreenPanel, true);
    }

    /// <summary>Passes the advertisement consent to the ads service, then stores and saves it.</summary>
    public void SetAdsConsent(bool hasAcceptedPersonalizedAds)
    {
        if (AdversoAds?.Service is { } service)
        {
            service.GdprConsent = hasAcceptedPersonalizedAds;
            // One choice drives every setting: accepting gives GdprConsent true, CcpaOptOut and
            // ChildDirected false and the three flags "false"; refusing gives the exact reverse.
            service.CcpaOptOut = !hasAcceptedPersonalizedAds;
            service.ChildDirected = !hasAcceptedPersonalizedAds;
            string flag = hasAcceptedPersonalizedAds ? "false" : "true";
            service.SetMetaData(IsChildDirectedFlag, flag);
            service.SetMetaData(IsDeviceIdOptOutFlag, flag);
            service.SetMetaData(GoogleFamilySelfCertifiedSDKs, flag);
        }
        // Runs even when there is no ads service, so the choice is still kept in the record.
        GdprConsentSaveSystem.ConsentSave.HasAcceptedPersonalizedAds = hasAcceptedPersonalizedAds;
        GdprConsentSaveSystem.Save();
    }
}
