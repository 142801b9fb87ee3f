/*
 * Assembles the house advertisement's card and the menu banner, then attaches the component that
 * runs each: HouseAdOverlay on the card's root, HouseBannerStrip on the screens' canvas object.
 * The methods are independent and only lay out parts; countdown, text changes and visibility after
 * the start are left to those components. Both begin with something hidden, the card its collect
 * button and the banner its whole strip.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Platform;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>
/// The house advertisement: a card over whichever screen is showing, with the ship, its pitch, a
/// countdown bar and the close and collect buttons; and the banner strip of the menu screens.
/// </summary>
public static class HouseAdScreenBuilder
{
    /// <summary>
    /// Stars stand 32 apart from x -98 to -98 + 6 * 32 = 94, inside the card's half width of 115.
    /// An eighth would land at 126, outside it.
    /// </summary>
    public const int StarCount = 7;

    public static HouseAdOverlay BuildOverlay(ScreenKit kit, PrimaryScreen home)
    {
        var screen = ScreenFlowBuilder.AddSectionScreen(home.SceneObject, "House Ad", new Vector2(230, 300), modal: true, kit.Ease);
        // The card is created under the home screen but isn't tied to it, as it can appear over
        // other screens too.
        screen.HasDynamicPrimaryScreen = true;
        var root = screen.SceneObject;
        root.AddImage(new Color(0.07f, 0.06f, 0.16f, 1f), "UiPanel", sliced: true);
        var stars = new Image[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            // All stars start at the same height with alternating tints, four bluish and three
            // pink; the overlay receives them in left-to-right order.
            var star = UiFactory.Element(root, "Star" + i, TopCenter, new Vector2(-98 + i * 32, 40), new Vector2(1, 1));
            stars[i] = star.AddImage(i % 2 == 0 ? new Color(0.8f, 0.86f, 1f, 0.8f) : new Color(1f, 0.55f, 0.8f, 0.7f));
            stars[i].RaycastTarget = false;
        }
        var badge = UiFactory.Element(root, "Badge", TopCenter, new Vector2(-88, 10), new Vector2(22, 12)).AddImage(GoodText, "AdBadge");
        badge.RaycastTarget = false;
        Label(root, "Presents", kit.Text("ad_presents"), TopCenter, new Vector2(10, 14), new Vector2(170, 8), DimText);
        var ship = UiFactory.Element(root, "Ship", TopCenter, new Vector2(0, 70), new Vector2(66, 54)).AddImage(Color.White);
        ship.RaycastTarget = false;
        var title = Label(root, "Title", "", TopCenter, new Vector2(0, 138), new Vector2(210, 16), TextColor, scale: 2);
        var body = Label(root, "Body", "", TopCenter, new Vector2(0, 160), new Vector2(206, 56), DimText, TextAnchor.UpperCenter);
        body.Wrap = true;
        var bar = UiFactory.Element(root, "Progress", TopCenter, new Vector2(0, 222), new Vector2(190, 6));
        bar.AddImage(new Color(0.16f, 0.18f, 0.36f, 1f)).RaycastTarget = false;
        var fill = UiFactory.Element(bar, "Fill");
        fill.AddImage(GoodText).RaycastTarget = false;
        var countdown = Label(root, "Countdown", "", TopCenter, new Vector2(0, 234), new Vector2(210, 8), TextColor);
        var close = ScreenFlowBuilder.AddButton(root, "Close Button", kit.Text("ad_close_early"), TopCenter, new Vector2(0, 260),
            new Vector2(112, 20), PanelColor, TextColor);
        // Collect takes the close button's place when the countdown ends.
        var collect = ScreenFlowBuilder.AddButton(root, "Collect Button", kit.Text("ad_collect"), TopCenter, new Vector2(0, 260),
            new Vector2(104, 20), ButtonColor, TextColor);
        // Both buttons occupy the same spot, so only one may be active at a time, and the card
        // starts with close.
        collect.SceneObject.SetActive(false);
        // Must be the close button, since collect is inactive when the card opens.
        screen.DefaultSelection = close.SceneObject;
        // Added last because its initializer needs the finished parts. Localize gets the lookup
        // function itself, so the overlay can fetch texts later, as the countdown and ship change.
        return root.AddComponent(new HouseAdOverlay
        {
            Screen = screen, ShipImage = ship, Title = title, Body = body, CountdownText = countdown, ProgressFill = fill.Rect(),
            CloseButton = close, CollectButton = collect, Stars = stars, Localize = kit.Text,
        });
    }

    /// <summary>The banner strip along the foot of the screen canvas, shown on <paramref name="menus"/> only.</summary>
    public static HouseBannerStrip BuildBanner(ScreenKit kit, IEnumerable<PrimaryScreen> menus)
    {
        // The strip hangs from the shared canvas object rather than from one menu, so a single
        // strip serves all the menus.
        var strip = UiFactory.Element(kit.Flow.Screens, "House Banner", new Vector2(0.5f, 1f), new Vector2(0, -7), new Vector2(236, 12));
        strip.AddImage(new Color(0.1f, 0.1f, 0.24f, 0.9f), "UiPanel", sliced: true).RaycastTarget = false;
        var badge = UiFactory.Element(strip, "Badge", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(11, 6)).AddImage(GoodText, "AdBadge");
        badge.RaycastTarget = false;
        var text = UiFactory.Element(strip, "Text", Center, new Vector2(8, 0), new Vector2(200, 8)).AddText(kit.Text("ad_banner"), DimText);
        text.RaycastTarget = false;
        strip.SetActive(false);
        // The component sits on the canvas object, not on the strip, so hiding the strip leaves
        // the component that controls it active.
        var banner = kit.Flow.Screens.AddComponent(new HouseBannerStrip { Strip = strip });
        // The sequence is read once, here; a screen added to the caller's collection afterwards
        // won't show the banner.
        banner.MenuScreens.AddRange(menus);
        return banner;
    }
}
