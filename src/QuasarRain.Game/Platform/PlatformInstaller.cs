/*
 * Wires the platform services into a scene as it is installed. AddManagers fetches or creates the
 * run-wide services first, then puts the scene's own components on one holder object and on the
 * screens, handing them the shared consent record and ads wrapper. A scene without GameScreens
 * gets a short version with no screens, and no Parts record. Otherwise the screens are built,
 * joined by their shared toggles and slider, bound to the options form and published as Parts. The
 * order matters, because later components take earlier ones as arguments.
 */
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;
using QuasarRain.Screens;

namespace QuasarRain.Platform;

/// <summary>
/// The platform services of the scene. What survives scene loads lives in the runtime's registry: the
/// consent record, the ads service and its wrapper, the analytics and online services. Each scene
/// adds the first-start questions, the house-ad overlay and banner, the games-service screens and
/// buttons, and the consent rows of the options.
/// </summary>
public static class PlatformInstaller
{
    public static readonly SceneInstaller Installer = new("Platform", AddManagers: AddManagers);

    /// <summary>The scene's platform parts, for the screens, the bot and the tests.</summary>
    public sealed record Parts(
        AgeGateParts AgeGate, TermsParts Terms, LegalReaderParts Reader, HouseAdOverlay HouseAd, HouseBannerStrip Banner,
        AchievementsScreenParts Achievements, LeaderboardsScreenParts Leaderboards, GamesServiceButtons Buttons,
        AdversoConsentHandler ConsentHandler, ToSCompliancePanel TermsPanel, ConfirmUserAgeButton ConfirmAge, UserAgeSlider AgeSlider,
        GdprOptToggle PersonalizedAdsToggle, GdprOptToggle AnalyticsToggle, Analytics Analytics);

    /// <summary>The run's ads service (the house advertisements).</summary>
    public static LocalAdsService Ads(Runtime runtime)
        => runtime.Services.Get<LocalAdsService>() ?? runtime.Services.Register(new LocalAdsService(HouseAdCatalog.Cards));

    /// <summary>
    /// Runs once for a scene being installed. The holder joins the scene only after its components
    /// are attached and filled in, on both the short and the full path, and SocialManager is
    /// initialized after that.
    /// </summary>
    private static void AddManagers(GameScene.Context context)
    {
        var runtime = context.Runtime;
        var consent = GdprConsentSaveSystem.Current;
        var analyticsService = LocalAnalyticsService.Current;
        var adsService = Ads(runtime);
        var ads = Wrapper(runtime, adsService);
        // The loan button and the gem advertisements ask the wrapper; it answers only once the terms are accepted.
        if (runtime.Services.Get<IRewardedAds>() is null) runtime.Services.Register<IRewardedAds>(ads);
        // The wrapper outlives the spaceship system of a single scene, so the system present now
        // is handed it again.
        if (SpaceshipSystem.InstanceOrNull is { } spaceships) spaceships.AdversoAds = ads;

        var holder = new SceneObject("Platform Services");
        holder.AddComponent(new OnlineServicesInitializer());
        // Sign-in waits in a routine until this record has the terms accepted. No platform sign-in
        // is supplied here, so it goes straight to the anonymous one.
        holder.AddComponent(new AuthenticationLegacy { GdprConsentSaveSystem = consent });
        var analytics = holder.AddComponent(new Analytics { GdprConsentSaveSystem = consent, Service = analyticsService });
        // The lambda leaves the figures unread until the tracker asks for them; reading them here
        // would capture the state at installation, before a match has been played.
        if (GameOverSystem.InstanceOrNull is { } gameOver)
            analytics.Trackers.Add(new MatchEndTracker(() => MatchFigures(gameOver)) { System = gameOver });

        // Without GameScreens there is nothing to ask the player on, so the consent handler gets
        // just the record and the wrapper, and the presenters, options and Parts are left alone.
        if (runtime.Scene.Services.Get<GameScreens>() is not { } screens)
        {
            holder.AddComponent(new AdversoConsentHandler { GdprConsentSaveSystem = consent, AdversoAds = ads });
            runtime.Scene.Add(holder);
            SocialManager.InitializeServices();
            return;
        }
        var kit = screens.Kit;
        var title = screens.Title;

        var achievements = GamesServiceScreensBuilder.BuildAchievements(kit);
        achievements.Screen.SceneObject.AddComponent(new AchievementsScreen { Parts = achievements, Localize = kit.Text });
        // The row count comes from the catalog, so the screen is built to match the number of
        // leaderboards defined there.
        var leaderboards = GamesServiceScreensBuilder.BuildLeaderboards(kit, AchievementCatalog.Leaderboards.Count);
        leaderboards.Screen.SceneObject.AddComponent(new LeaderboardsScreen { Parts = leaderboards, Localize = kit.Text });
        var buttons = GamesServiceScreensBuilder.BuildTitleButtons(kit, title);
        title.SceneObject.AddComponent(new GamesServiceButtonsBinding
        {
            Buttons = buttons, Achievements = achievements.Screen, Leaderboards = leaderboards.Screen,
        });
        // The new row sits between the Quit button and the foot of the title.
        screens.QuitButton.AddSelectOnDown(buttons.Leaderboards);
        // Down from Quit lands on Leaderboards, and Up from Leaderboards, Achievements or Cloud
        // returns to Quit. The links are set one way at a time, so a new button in this row needs
        // its own Up link.
        buttons.Leaderboards.AddSelectOnUp(screens.QuitButton);
        buttons.Achievements.AddSelectOnUp(screens.QuitButton);
        buttons.Cloud.AddSelectOnUp(screens.QuitButton);
        buttons.CloudSave.AddSelectOnDown(buttons.CloudBack);
        buttons.CloudLoad.AddSelectOnDown(buttons.CloudBack);

        var reader = ConsentScreensBuilder.BuildReader(kit, title);
        var terms = ConsentScreensBuilder.BuildTerms(kit, title);
        var gate = ConsentScreensBuilder.BuildAgeGate(kit, title);
        var legal = LegalTexts.Current;
        // Both buttons share one reader screen, which is why its title and body are filled at each
        // click and not when it is built.
        terms.ReadTerms.OnClick += () => OpenReader(screens.FlowSystem, reader, kit.Text("terms_read_terms"), legal.Terms);
        terms.ReadPrivacy.OnClick += () => OpenReader(screens.FlowSystem, reader, kit.Text("terms_read_privacy"), legal.Privacy);

        // These two toggle components are shared by the terms panel, the decline button and the
        // accept button, so all three work on the same pair of choices. Separate instances would
        // let them disagree.
        var adsToggle = terms.Screen.SceneObject.AddComponent(new GdprOptToggle { Toggle = terms.PersonalizedAds });
        var analyticsToggle = terms.Screen.SceneObject.AddComponent(new GdprOptToggle { Toggle = terms.Analytics });
        var termsPanel = holder.AddComponent(new ToSCompliancePanel
        {
            GdprConsentSaveSystem = consent, UiScreenPanel = terms.Screen, ParentScreen = title,
            PersonalizedAdsToggle = adsToggle, AnalyticsDataToggle = analyticsToggle,
        });
        // Decline gets the toggles but not the consent record; of the two buttons, only Accept is
        // given the record.
        terms.Screen.SceneObject.AddComponent(new GdprSettingsButton
        {
            Button = terms.DeclineAll, PersonalizedAdsToggle = adsToggle, AnalyticsDataToggle = analyticsToggle,
        });
        terms.Screen.SceneObject.AddComponent(new AcceptTermsButton
        {
            Button = terms.Accept, GdprConsentSaveSystem = consent, PersonalizedAdsToggle = adsToggle, AnalyticsDataToggle = analyticsToggle,
            Panel = terms.Screen,
        });

        var gateRoot = gate.Screen.SceneObject;
        // One slider component holds the chosen age for the arrows, the counter and the confirm
        // button, so the number shown and the number confirmed have the same source.
        var slider = gateRoot.AddComponent(new UserAgeSlider { Slider = gate.Slider });
        gateRoot.AddComponent(new UserAgeArrowButton { Button = gate.Left, UserAgeSlider = slider, LeftArrow = true });
        gateRoot.AddComponent(new UserAgeArrowButton { Button = gate.Right, UserAgeSlider = slider });
        gateRoot.AddComponent(new UserAgeCounter { AgeText = gate.Counter, UserAgeSlider = slider });
        // Takes the terms panel as well as the gate, because an age above the child limit still
        // needs the terms. The panel must therefore exist before this button.
        var confirm = gateRoot.AddComponent(new ConfirmUserAgeButton
        {
            GdprConsentSaveSystem = consent, UiScreenPanel = gate.Screen, UserAgeSlider = slider, CompliancePanel = termsPanel,
            Button = gate.Confirm, ButtonImg = gate.Confirm.Img, ButtonText = gate.Confirm.Tmp, NormalColor = Color.White,
            ScreenFlowSystem = screens.FlowSystem,
        });

        holder.AddComponent<ConsentSounds>().Watch(gate.Screen, terms.Screen, reader.Screen);

        var overlay = HouseAdScreenBuilder.BuildOverlay(kit, title);
        var banner = HouseAdScreenBuilder.BuildBanner(kit, [title, screens.Ships, screens.Masteries, screens.Rewards, screens.Options]);
        // The ads service lives for the run but these presenters belong to the scene, so they are
        // replaced here. Left as they were, the service would hold the previous scene's overlay,
        // which reports CanPresent as false once destroyed, and no rewarded card would be ready.
        adsService.Presenter = overlay;
        adsService.BannerPresenter = banner;

        var handler = holder.AddComponent(new AdversoConsentHandler
        {
            GdprConsentSaveSystem = consent, TitleScreen = title, AgeScreenPanel = gate.Screen, AdversoAds = ads, ScreenFlowSystem = screens.FlowSystem,
        });
        // Comes after the handler is created, since the personalized ads row is given it.
        BindOptions(screens, kit, consent, handler, analyticsService);
        runtime.Scene.Add(holder);

        var parts = new Parts(gate, terms, reader, overlay, banner, achievements, leaderboards, buttons, handler, termsPanel, confirm, slider,
            adsToggle, analyticsToggle, analytics);
        // Registered with the scene and not the runtime, because the record points at this scene's
        // screens and components.
        runtime.Scene.Services.Register(parts);
        SocialManager.InitializeServices();
    }

    /// <summary>
    /// Returns the run's ads wrapper. A missing wrapper and a destroyed one both fail the pattern,
    /// so either case builds a new one, registers it and adds it to the current scene.
    /// </summary>
    private static AdversoAds Wrapper(Runtime runtime, LocalAdsService service)
    {
        if (runtime.Services.Get<AdversoAds>() is { IsDestroyed: false } ads) return ads;
        var o = new SceneObject(nameof(AdversoAds));
        ads = o.AddComponent(new AdversoAds { Service = service });
        runtime.Services.Register(ads);
        runtime.Scene.Add(o);
        return ads;
    }

    private static void BindOptions(GameScreens screens, ScreenKit kit, GdprConsentSaveSystem consent, AdversoConsentHandler handler, IAnalyticsService analytics)
    {
        var form = screens.OptionsForm;
        // All or nothing: if any of the three consent rows is absent from the form, none of them
        // is bound.
        if (form.PersonalizedAds is null || form.Analytics is null || form.DeleteAnalytics is null) return;
        form.PersonalizedAds.SceneObject.AddComponent(new PersonalizedAdsOptButton
        {
            Button = form.PersonalizedAds, GdprConsentSaveSystem = consent, AdversoConsentHandler = handler,
            OptIn = kit.Text("options_personalized_ads_allow"), OptOut = kit.Text("options_personalized_ads_stop"),
        });
        // Kept in a variable because the delete button below takes it as its OptOutButton.
        var optOut = form.Analytics.SceneObject.AddComponent(new AnalyticsOptOutButton
        {
            Button = form.Analytics, GdprConsentSaveSystem = consent, Analytics = analytics,
            StopAnalyticsDataCollection = kit.Text("options_analytics_stop"), ResumeAnalyticsDataCollection = kit.Text("options_analytics_allow"),
        });
        form.DeleteAnalytics.SceneObject.AddComponent(new AnalyticsDeleteDataButton
        {
            Button = form.DeleteAnalytics, Analytics = analytics, Popup = screens.Popup, GdprConsentSaveSystem = consent, OptOutButton = optOut,
            AnalyticsDataRemovalRequestTitle = kit.Text("analytics_delete_title"),
            AnalyticsDataRemovalRequestDescription = kit.Text("analytics_delete_done"),
            AnalyticsDataRemovalFailedDescription = kit.Text("analytics_delete_failed"),
        });
    }

    private static void OpenReader(ScreenFlowSystem flow, LegalReaderParts reader, string title, string text)
    {
        // The text is set before the screen opens, so the reader does not appear with the document
        // shown last time.
        reader.Title.Value = title;
        reader.Body.Value = text;
        flow.TryOpenSectionScreen(reader.Screen, true);
    }

    /// <summary>
    /// Takes the figures of the match as they stand when called. A missing ship or spawner gives
    /// zeros and an empty title instead of failing: with no ship and a spawner at wave 7, score is
    /// 0, wave is 7 and ship is "".
    /// </summary>
    private static IReadOnlyDictionary<string, object?> MatchFigures(GameOverSystem system)
    {
        var ship = system.Ship;
        return new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["score"] = ship?.Score ?? 0,
            ["wave"] = system.Spawner?.WaveNumber ?? 0,
            ["aliens"] = system.Spawner?.AliensDefeated ?? 0,
            ["ship"] = ship?.Title ?? "",
        };
    }
}
