/*
 * Lays out the rewards screen from top to bottom and returns the pieces that change at run time.
 * Build decides only positions, fixed texts, the gift-code input rules and the selection order.
 * Balances, counts, states and the click handlers for the rewards and Redeem are left to the code
 * that receives RewardsScreenParts.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The rewards screen's parts.</summary>
public sealed record RewardsScreenParts(PrimaryScreen Screen, SelectableButton Back, InputField GiftCodeField, SelectableButton Redeem)
{
    /// <summary>
    /// The init properties default to null! only to satisfy the compiler. Build sets them in its
    /// object initializer, and a new part must be added there too or it stays null at run time.
    /// </summary>
    public Text Gems { get; init; } = null!;
    public SelectableButton Daily { get; init; } = null!;
    /// <summary>Shown in the daily button's place once today's reward is taken.</summary>
    public Text DailyTaken { get; init; } = null!;
    public SelectableButton WatchAd { get; init; } = null!;
    public Text AdCount { get; init; } = null!;
    public Text AdCountdown { get; init; } = null!;
    /// <summary>The badge on the advertisement button.</summary>
    public SceneObject AdBadge { get; init; } = null!;
    public SelectableButton Wishlist { get; init; } = null!;
    public SelectableButton Clover { get; init; } = null!;
    public Text CloverState { get; init; } = null!;
}

/// <summary>
/// The rewards screen: the gem balance, the daily reward, gems for a rewarded advertisement with its
/// count and cooldown, the wishlist reward, the golden clover, and the gift-code field with Redeem.
/// </summary>
public static class RewardsScreenBuilder
{
    /// <summary>
    /// The most characters the gift-code field accepts, hyphens included.
    /// </summary>
    public const int GiftCodeLimit = 16;
    private static readonly Color GemColor = new(0.37f, 0.8f, 0.89f, 1f);

    public static RewardsScreenParts Build(ScreenKit kit)
    {
        var screen = Primary(kit, "Rewards");
        var root = screen.SceneObject;
        // These steps repeat MenuFrame, except that the first selection goes to the daily button
        // instead of Back.
        Background(root);
        Header(root, kit.Text("rewards_header"));
        var back = BackButton(kit, screen);
        var gems = Label(root, "Gems", "", TopCenter, new Vector2(0, 44), new Vector2(250, 8), GemColor);

        var daily = MenuButton(root, "DailyRewardButton", kit.Text("rewards_daily"), 62, 200);
        // The label shares the button's middle: the button spans 62 to 82 and the label 68 to 76,
        // both centred on 72. Both exist after Build, so the receiving code must show only one at
        // a time.
        var dailyTaken = Label(root, "DailyTaken", kit.Text("rewards_daily_taken"), TopCenter, new Vector2(0, 68), new Vector2(240, 8), DimText);

        // The label starts empty, as does the wishlist button's, and has to be set before the
        // button reads as anything.
        var ad = MenuButton(root, "WatchAdButton", "", 96, 200);
        // Anchored to the button's top right corner and moved two pixels inwards. Being a child of
        // the button, it moves and hides with it.
        var badge = UiFactory.Element(ad.SceneObject, "Badge", new Vector2(1f, 0f), new Vector2(-2, 2), new Vector2(5, 5));
        badge.AddImage(BadText, "UiPanel");
        // Count and countdown share one line under the button: centred at -50 and 50 and 96 wide,
        // they leave a gap of 4 between them.
        var adCount = Label(root, "AdCount", "", TopCenter, new Vector2(-50, 120), new Vector2(96, 8), DimText);
        var adCountdown = Label(root, "AdCountdown", "", TopCenter, new Vector2(50, 120), new Vector2(96, 8), GoodText);

        var wishlist = MenuButton(root, "WishlistButton", "", 140, 200);
        var clover = MenuButton(root, "GoldenCloverButton", kit.Text("rewards_clover"), 168, 200);
        var cloverState = Label(root, "CloverState", "", TopCenter, new Vector2(0, 192), new Vector2(240, 8), DimText);

        Label(root, "GiftCodeLabel", kit.Text("gift_code"), TopCenter, new Vector2(0, 222), new Vector2(240, 8), TextColor);
        var field = UiFactory.Element(root, "GiftCode", TopCenter, new Vector2(0, 236), new Vector2(150, 20));
        var fieldImg = field.AddImage(PanelColor, "UiPanel", sliced: true);
        var fieldText = UiFactory.Element(field, "Text").AddText("", TextColor);
        var placeholder = UiFactory.Element(field, "Placeholder").AddText(kit.Text("gift_code_placeholder"), DimText);
        // The filter accepts lower-case letters too, because UpperCase takes care of the case. A
        // space or an accented letter is refused.
        var input = field.AddComponent(new InputField
        {
            TargetGraphic = fieldImg, TextComponent = fieldText, Placeholder = placeholder, CharacterLimit = GiftCodeLimit, UpperCase = true,
            // The code alphabet: the field takes nothing a code cannot hold.
            CharacterFilter = static c => char.IsAsciiLetterOrDigit(c) || c == '-',
        });
        var redeem = MenuButton(root, "RedeemButton", kit.Text("gift_code_redeem"), 264, 100);
        // Ending the edit only moves the selection to Redeem; the code is not submitted until that
        // button is pressed.
        input.OnEndEdit += _ => redeem.Select();
        // Under the field: a redeemed code's answer takes two lines.
        var log = Label(root, "MessageLog", "", TopCenter, new Vector2(0, 290), new Vector2(250, 8), TextColor);
        root.AddComponent(new QuasarRain.Combat.Effects.ScreenTextLog { TextLog = log });
        screen.DefaultSelection = daily.SceneObject;
        return new RewardsScreenParts(screen, back, input, redeem)
        {
            Gems = gems, Daily = daily, DailyTaken = dailyTaken, WatchAd = ad, AdCount = adCount, AdCountdown = adCountdown, AdBadge = badge,
            Wishlist = wishlist, Clover = clover, CloverState = cloverState,
        };
    }
}
