/*
 * Adds the reward and prestige managers to a scene, then connects them to widgets that the screens
 * and builders supply. AddManagers first does what needs no screens, and stops there if
 * GameScreens is not registered. Otherwise it passes each feature to a Wire method, which assigns
 * the widgets to the behaviour and subscribes to clicks and screen openings. The behaviours hold
 * the rules and the saved state; the code here mostly carries references, texts and events between
 * them. Services are looked up at install time, so those it depends on must be registered earlier.
 */
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Rewards;
using QuasarRain.Progression.Roster;
using QuasarRain.Screens;

namespace QuasarRain.Progression;

/// <summary>
/// The progression beyond the balance: the wave jump panel before a match, prestige on the masteries
/// screen, the shop hint, and the Rewards screen with its daily reward, advertisement gems, gift codes,
/// wishlist and golden clover. Runs after the menus and before the ship is built, so the prestige buff
/// is in place for the ship's first build.
/// </summary>
public static class RewardsInstaller
{
    public static readonly SceneInstaller Installer = new("Rewards", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var runtime = context.Runtime;
        var services = runtime.Scene.Services;
        var content = RewardsContent.Current;

        // Done ahead of the screens check, so the ship gets its prestige buff even in a scene
        // without screens.
        if (services.Get<SpaceshipSystem>() is { } ships) ships.PrestigeBuff = PrestigeHandler.GetPrestigeBuff;
        var prestige = context.AddManager<PrestigeHandler>();
        prestige.OutlineColors = content.PrestigeOutlines;

        var jump = context.AddManager<WaveJumpPanel>();
        // Registered by its interface before the possible early return, so a lookup of
        // IWaveJumpPanel succeeds with or without screens.
        context.Register<IWaveJumpPanel>(jump);
        var gifts = context.AddManager<GiftCodeManager>();

        // Without screens the managers stay in the scene unwired, and a warning is logged instead
        // of an exception being thrown.
        if (services.Get<GameScreens>() is not { } screens)
        {
            runtime.Log.Warning("The wave jump, prestige and rewards have no screens to show on: the screens installer did not run.");
            return;
        }
        var kit = screens.Kit;
        WireWaveJump(jump, WaveJumpPanelBuilder.Build(kit, screens.Gameplay));
        // The prestige panel is built only when there is a mastery system to act on. Its last
        // argument grows with the table: 4 special masteries give 66 + 4 * 17 = 134.
        if (services.Get<MasterySystem>() is { } masteries)
            WirePrestige(runtime, prestige, masteries, screens.Masteries, PrestigeScreenBuilder.Build(kit, screens.Masteries, 66 + MasteryTable.Authored.Special.Count * 17));
        // The hint is built and registered only if a shop panel exists, so a lookup of it can come
        // back empty.
        if (services.Get<OpenShopPanel>() is { } shop)
        {
            var hint = ShopHintBuilder.Build(kit, screens.Title, screens.Rewards);
            shop.ShopPanel = hint.Panel;
            shop.MissingGemsForPurchase = hint.MissingGems;
            services.Register(hint);
        }
        // The returned bool is dropped because the manager reports the outcome itself, through the
        // message log and OnLogText.
        screens.GiftCodeSubmitted += code => gifts.ConfirmGiftCode(code);
        WireRewards(screens, content);
    }

    private static void WireWaveJump(WaveJumpPanel jump, WaveJumpPanelParts parts)
    {
        jump.JumpPanel = parts.Panel;
        jump.JumpWaveLeftArrow = parts.Left.Img;
        jump.JumpWaveRightArrow = parts.Right.Img;
        jump.JumpWaveAlien = parts.Alien;
        // Must follow the assignment above, because the material is set through the panel's own
        // reference to the image.
        jump.JumpWaveAlien.Material = jump.UiEnemyEnhancement;
        jump.JumpWaveDescription = parts.Description;
        jump.JumpWaveScore = parts.Score;
        jump.JumpWaveNumber = parts.WaveNumber;
        jump.JumpButton = parts.Jump;
        // The argument is the direction: false for the left arrow, true for the right.
        parts.Left.OnClick += () => jump.SelectWave(false);
        parts.Right.OnClick += () => jump.SelectWave(true);
        parts.Jump.OnClick += jump.Jump;
        Runtime.Current.Scene.Services.Register(parts);
    }

    private static void WirePrestige(Runtime runtime, PrestigeHandler prestige, MasterySystem masteries, ScreenFlow.PrimaryScreen screen, PrestigeScreenParts parts)
    {
        prestige.MasterySystem = masteries;
        var o = new SceneObject(nameof(PrestigeButton));
        // The initialiser runs before AddComponent is called, so the button already has its
        // handler, screen and widgets when it is attached.
        var button = o.AddComponent(new PrestigeButton
        {
            PrestigeHandler = prestige, Screen = screen, PrestigeUpgradePanel = parts.Panel, Button = parts.Button, PrestigeLevelText = parts.Level,
            PrestigePowerText = parts.Power, PrestigeGemBonusText = parts.GemBonus, HintText = parts.Hint, UpgradeButton = parts.Upgrade,
        });
        // Added to the scene only once the component is on it, so the scene receives a complete
        // object.
        runtime.Scene.Add(o);
        parts.Button.OnClick += button.Open;
        parts.Upgrade.OnClick += button.Upgrade;
        // Levels may change behind the screen's back (a cloud load): the button looks again on every opening.
        screen.OnStateChanged += open => { if (open) button.UpdateButton(); };
        runtime.Scene.Services.Register(button);
        runtime.Scene.Services.Register(parts);
    }

    // The badge on the title's Rewards button: an advertisement's gems are ready.
    private static SceneObject TitleBadge(GameScreens screens)
    {
        var badge = Engine.UI.UiFactory.Element(screens.RewardsButton.SceneObject, "Badge", new System.Numerics.Vector2(1f, 0f),
            new System.Numerics.Vector2(-2, 2), new System.Numerics.Vector2(5, 5));
        // The badge is returned to become NotificationOnBonusButton, which the advertisement
        // button switches together with the badge on its own screen.
        badge.AddImage(ScreenWidgets.BadText, "UiPanel");
        return badge;
    }

    private static void WireRewards(GameScreens screens, RewardsContent content)
    {
        var parts = screens.RewardsParts;
        var counter = parts.Gems.SceneObject.AddComponent<GemCounter>();
        // The gem label is rewritten from the amount the counter passes, so the text has no other
        // source here.
        counter.AmountChanged += amount => parts.Gems.Value = Strings.Current.Format("rewards_gems", "gems", amount);

        var daily = parts.Daily.SceneObject.AddComponent(new DailyRewardButton());
        // Written once at install from the loaded content; a later change of the amount would not
        // reach this label.
        parts.Daily.Tmp!.Value = Strings.Current.Format("rewards_daily", "gems", content.DailyGems);
        parts.Daily.OnClick += () => daily.Claim();
        // Hidden by hand at the start, since the handler below runs only when the daily button
        // reports a change.
        parts.DailyTaken.SceneObject.SetActive(false);
        daily.OnStateChanged += () =>
        {
            // The taken label mirrors the button: after a state change exactly one of the two is
            // active. When the button goes, the default selection moves to the advertisement
            // button, so it does not point at a hidden object.
            parts.DailyTaken.SceneObject.SetActive(!parts.Daily.SceneObject.ActiveSelf);
            if (!parts.Daily.SceneObject.ActiveSelf) parts.Screen.DefaultSelection = parts.WatchAd.SceneObject;
        };

        // Gems, cooldown and daily limit are not set here, so they come from
        // RewardsContent.Current. The widgets are in place before the first frame, when the
        // behaviour fills the title, count and countdown.
        var ad = parts.WatchAd.SceneObject.AddComponent(new WatchAdRewardGemsButton
        {
            ParentScreen = parts.Screen, NotificationOnAdRewardButton = parts.AdBadge, NotificationOnBonusButton = TitleBadge(screens), Countdown = parts.AdCountdown, DailyAdCount = parts.AdCount,
            Title = parts.WatchAd.Tmp,
        });
        parts.WatchAd.OnClick += ad.Watch;
        // With a subscriber present, Watch sends its "no advertisement" text here and does not
        // open PopupPanel.
        ad.OnPopupRequested += screens.ShowPopup;
        // While the screen is closed a running countdown writes no text, so opening reads it
        // afresh: with a 300 s cooldown and a reward 100 s ago, it shows 03:20.
        parts.Screen.OnStateChanged += open => { if (open) ad.Refresh(); };

        // The settings are loaded only if there is no game manager or its address is null. An
        // empty address does not fall back, and then neither the wishlist nor the clover opens a
        // page.
        var storePage = QuasarRain.Engine.Runtime.Current.Scene.Services.Get<GameManager>()?.GameURL ?? MatchSettings.Load().storeUrl;
        var strings = Strings.Current;
        // The label's amount and the gems paid agree because GemsReward, left unset, defaults to
        // the same content's WishlistGems.
        var wishlist = parts.Wishlist.SceneObject.AddComponent(new WishlistButton
        {
            ButtonText = parts.Wishlist.Tmp, StorePage = storePage,
            WishlistNowText = strings.Format("rewards_wishlist", "gems", content.WishlistGems), WishlistedText = strings.Get("rewards_wishlisted"),
        });
        parts.Wishlist.OnClick += () => wishlist.Wishlist();
        // With no Target set it acts on the wishlist button itself, on its first frame: with the
        // default threshold of 10, a player with 9 games does not see it and one with 10 does.
        parts.Wishlist.SceneObject.AddComponent(new ShowButtonBasedOnGamesPlayed());

        var clover = parts.Clover.SceneObject.AddComponent(new ObtainGoldenCloverButton
        {
            Price = parts.CloverState, SharePage = storePage, ActiveText = strings.Get("rewards_clover_active"), ShareText = strings.Get("rewards_clover_offer"),
        });
        parts.Clover.OnClick += () => clover.Share();

        // Only the press has a clip; the release keeps its null clip, for which LiveButton plays
        // nothing. Redeem gets the press feedback here, while its code arrives through
        // GiftCodeSubmitted.
        foreach (var b in (Engine.UI.Selectable[])[parts.Daily, parts.WatchAd, parts.Wishlist, parts.Clover, parts.Redeem])
            b.SceneObject.AddComponent(new LiveButton { SoundOnPointerDown = new LiveButtonSound(Audio.GameClips.MenuSelect, 0.4f) });
    }
}
