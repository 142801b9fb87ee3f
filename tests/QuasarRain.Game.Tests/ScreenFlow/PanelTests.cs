/*
 * Tests the ready-made panels and helpers that sit on top of the flow system, and the placement of
 * UI elements. Each test builds its own FlowFixture, adds the component under test to elements of
 * the Main screen or the overlay, and drives it by pressing, stepping frames or calling it
 * directly. Results are read from what the user would meet: open sections, label text, canvas
 * groups and world rectangles. Messages that a test provokes on purpose are registered with the
 * fixture's guard before the action that logs them.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.ScreenFlow;

public class PanelTests
{
    /// <summary>
    /// Builds the prompt inside a modal section and returns the parts that a test needs to press or
    /// inspect. The label is named Message because the link test later finds it by that name.
    /// </summary>
    private static (OpenURLPrompt prompt, SectionScreen section, Button confirm) Prompt(FlowFixture f)
    {
        var section = f.AddSection("LinkPrompt", modal: true);
        var message = UiFactory.Element(section.SceneObject, "Message").AddText("", Color.White);
        var confirm = f.Button(section.SceneObject, "Confirm", new Vector2(0, 20));
        var prompt = section.SceneObject.AddComponent(new OpenURLPrompt { UiScreenPanel = section, ConfirmButton = confirm, MessageText = message });
        return (prompt, section, confirm);
    }

    /// <summary>
    /// Follows an address from the text link through the prompt to the platform. Pressing the link
    /// must only open the prompt with the address pending; the platform receives it after the
    /// confirm button is pressed. A file address then goes through the same prompt and must not
    /// reach the platform.
    /// </summary>
    [Fact]
    public void ATextLinkAsksFirstAndOpensOnlyWebAddresses()
    {
        using var f = new FlowFixture();
        f.Guard.Expect("Refused to open 'file:///etc/passwd': only http and https addresses are opened.");
        f.Guard.Expect("The address 'file:///etc/passwd' could not be opened.");
        var (prompt, section, confirm) = Prompt(f);
        var textObject = UiFactory.Element(f.Main.SceneObject, "Credits", Vector2.Zero, new Vector2(10, 10), new Vector2(200, 8));
        var text = textObject.AddText("Made with <link=engine>our engine</link>.", Color.White, TextAnchor.UpperLeft);
        var link = textObject.AddComponent(new TextLink());
        link.TextLinksToUrls.Add(new TextLink.TextLinkToUrl("engine", "Browser", "https://example.org/engine"));
        // A second entry makes the lookup matter: the link id "engine" has to pick its own address
        // and not just whichever is in the list.
        link.TextLinksToUrls.Add(new TextLink.TextLinkToUrl("other", "Browser", "https://example.org/other"));
        f.Host.Step();

        f.Press(new Vector2(10 + 3, 13)); // on "Made", not a link
        Assert.False(section.IsOpen);
        // "Made with " takes ten characters, so the link text starts at index 10. Eleven advances
        // from the text's left edge at 10 reach index 11, the "u" of "our", which is inside the
        // link.
        f.Press(new Vector2(10 + 11 * PixelFont.Advance, 13));
        Assert.True(section.IsOpen);
        Assert.Equal("https://example.org/engine", prompt.PendingUrl);
        Assert.Contains("Browser", section.SceneObject.Find("Message")!.GetComponent<Text>()!.Value, StringComparison.Ordinal);

        confirm.Press();
        var platform = (MemoryPlatform)f.Rt.Platform;
        Assert.Equal(new[] { "https://example.org/engine" }, platform.OpenedUrls);

        prompt.Open("file:///etc/passwd", "Files");
        f.Host.Step();
        confirm.Press();
        // The list still holds one address, the earlier web one, although confirm was pressed
        // again.
        Assert.Single(platform.OpenedUrls);
        Assert.True(f.Rt.Log.Contains("could not be opened", LogLevel.Warning));
        _ = text;
    }

    [Fact]
    public void LoadingCountsDotsInRealTimeAndStopsWhenClosed()
    {
        using var f = new FlowFixture();
        var section = f.AddSection("Loading", modal: true, ScreenAction.Nothing);
        var label = UiFactory.Element(section.SceneObject, "Text").AddText("", Color.White);
        var loading = section.SceneObject.AddComponent(new LoadingPanel { SectionScreen = section, LoadText = label });
        // With game time stopped, the dots can only advance if the panel counts in unscaled time.
        f.Rt.Time.TimeScale = 0;
        loading.Open();
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            // Stores a value only when it differs from the last one stored, so the list shows the
            // order of changes however many frames each label lasts. The first five entries cover
            // a full cycle, including the wrap from three dots back to none.
            if (seen.Count == 0 || seen[^1] != label.Value) seen.Add(label.Value);
            f.Host.Step();
        }
        Assert.Equal(new[] { "Loading", "Loading.", "Loading..", "Loading...", "Loading" }, seen.Take(5));
        loading.Close();
        f.Host.Step();
        Assert.False(section.IsOpen);
        // The label is captured once the section has closed; a counter still running would change
        // it during the next half second.
        string after = label.Value;
        f.Host.RunSeconds(0.5f);
        Assert.Equal(after, label.Value);
    }

    [Fact]
    public void SubSectionsShowOneAtATime()
    {
        using var f = new FlowFixture();
        var hostObject = UiFactory.Element(f.Main.SceneObject, "Pages");
        var a = UiFactory.Element(hostObject, "A");
        a.AddComponent<CanvasGroup>();
        var b = UiFactory.Element(hostObject, "B");
        b.AddComponent<CanvasGroup>();
        var pa = a.AddComponent(new UISubSection());
        var pb = b.AddComponent(new UISubSection());
        // The default and the list are filled in before the host is added to its object. No frame
        // runs before the first two asserts, so adding the component must by itself show A and
        // hide B.
        var host = new UISubSectionHost { Default = pa };
        host.All.Add(pa);
        host.All.Add(pb);
        hostObject.AddComponent(host);
        Assert.Equal(1, a.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0, b.GetComponent<CanvasGroup>()!.Alpha);
        // Switching has to move input along with visibility: A stops blocking raycasts and B
        // becomes interactable.
        host.Switch(pb);
        Assert.False(a.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.True(b.GetComponent<CanvasGroup>()!.Interactable);
    }

    [Fact]
    public void AForwardTransitionButtonWithoutAScreenWarns()
    {
        using var f = new FlowFixture();
        f.Guard.Expect("The next screen has not been set up on the transition button named: MainButton under the parent Main!");
        // The component is added without a next screen, and one frame is enough for the warning.
        // The message names the button and its parent, so whoever reads the log can find the
        // faulty object.
        f.MainButton.SceneObject.AddComponent(new ScreenTransitionButton());
        f.Host.Step();
        Assert.True(f.Rt.Log.Contains("The next screen has not been set up on the transition button named: MainButton under the parent Main!", LogLevel.Warning));
    }

    [Fact]
    public void TheSplashBlockerHoldsPointerInputUntilTheSplashEnds()
    {
        using var f = new FlowFixture();
        bool splashDone = false;
        // The delegate captures the local variable, so setting splashDone later changes the answer
        // without replacing the delegate.
        ScreenFlowContext.Current.SplashFinished = () => splashDone;
        var blocker = UiFactory.Element(f.Flow.Overlay, "Splash");
        var img = blocker.AddImage(Color.Clear);
        // Raycasts start switched off on the image, so the first press is only held back if the
        // blocker switches them on itself.
        img.RaycastTarget = false;
        blocker.AddComponent(new BlockRaycastsWhileSplashScreen { MyImg = img });
        int clicks = 0;
        f.MainButton.OnClick += () => clicks++;
        var at = f.MainButton.SceneObject.Rect().WorldRect.Center;
        f.Press(at);
        Assert.Equal(0, clicks);
        splashDone = true;
        // One frame lets the blocker notice that the splash has ended before the same point is
        // pressed again.
        f.Host.Step();
        f.Press(at);
        Assert.Equal(1, clicks);
    }
}

public class LayoutAndPlacementTests
{
    /// <summary>
    /// The description goes on the side of its source that has more room, with the given gap of 4
    /// between them. For a source whose right edge is at 85, the frame's left edge must be at 89.
    /// For a source on the right half, the frame's right edge must be 4 before the source's left
    /// edge. The arrow sprite changes with the side.
    /// </summary>
    [Fact]
    public void TheFloatingDescriptionFacesTheScreenCentre()
    {
        using var f = new FlowFixture();
        var section = f.AddSection("Tooltip", modal: false);
        var frame = UiFactory.Element(section.SceneObject, "Frame", Vector2.Zero, Vector2.Zero, new Vector2(60, 30));
        var arrowImg = UiFactory.Element(frame, "Arrow", Vector2.Zero, Vector2.Zero, new Vector2(3, 5)).AddImage(Color.White);
        var left = new Sprite("L", 0, new PixelRect(0, 0, 3, 5));
        var right = new Sprite("R", 0, new PixelRect(3, 0, 3, 5));
        var panel = section.SceneObject.AddComponent(new FloatingDescriptionPanel
        {
            UiScreenPanel = section, FramePanelRT = frame.Rect(), Arrow = arrowImg, LeftArrow = left, RightArrow = right,
        });
        var leftSource = f.Button(f.Main.SceneObject, "LeftSource", new Vector2(-90, 0));
        var rightSource = f.Button(f.Main.SceneObject, "RightSource", new Vector2(90, 0));

        panel.Open(leftSource.SceneObject, 4, "Title", "Text", "Footer");
        Assert.True(section.IsOpen);
        Assert.Equal(leftSource.SceneObject.Rect().WorldRect.Right + 4, frame.Rect().WorldRect.X, 1);
        Assert.Same(left, arrowImg.Sprite);

        // The panel is still open from the first call, so this also checks that opening it again
        // moves the frame and swaps the arrow.
        panel.Open(rightSource.SceneObject, 4, "Title", "Text", "Footer");
        Assert.Equal(rightSource.SceneObject.Rect().WorldRect.X - 4, frame.Rect().WorldRect.Right, 1);
        Assert.Same(right, arrowImg.Sprite);
    }

    [Fact]
    public void SafeAreaHandlersFitTheSafeRectangle()
    {
        using var f = new FlowFixture();
        var fitted = UiFactory.Element(f.Main.SceneObject, "Fitted");
        var handler = fitted.AddComponent(new SafeAreaHandler());
        var system = f.Rt.Scene.Create("SafeArea").AddComponent(new SafeAreaSystem());
        system.Add(handler);
        f.Host.Step();
        Assert.Equal(new UiRect(0, 0, 270, 480), fitted.Rect().WorldRect);
        // The first check used the whole 270×480 target. The new rectangle leaves 10 at the left
        // and right and 20 at the top and bottom, and the handler must follow it in the next
        // frame.
        system.SafeArea = () => new UiRect(10, 20, 250, 440);
        f.Host.Step();
        Assert.Equal(new UiRect(10, 20, 250, 440), fitted.Rect().WorldRect);
    }

    [Fact]
    public void GridsFillRowsAndSizeTheirContent()
    {
        using var f = new FlowFixture();
        var gridObject = UiFactory.Element(f.Main.SceneObject, "Grid", Vector2.Zero, Vector2.Zero, new Vector2(100, 0));
        gridObject.AddComponent(new GridLayoutGroup { CellSize = new Vector2(20, 10), CellSpacing = new Vector2(2, 3), Columns = 3, FitContent = true, CrossAlignment = LayoutAlignment.Start });
        var cells = new List<SceneObject>();
        for (int i = 0; i < 5; i++) cells.Add(UiFactory.Element(gridObject, $"C{i}", Vector2.Zero, Vector2.Zero, Vector2.One));
        // Runs the layout directly, so the rectangles can be read without stepping a frame.
        UiSystem.Of(f.Rt).UpdateLayout();
        // Cell 2 is the third in the first row: x = 2 × (20 + 2) = 44. Cell 4 is the second in the
        // second row: x = 22 and y = 10 + 3 = 13. Two rows make the content 10 + 3 + 10 = 23 high,
        // which replaces the grid's initial height of 0.
        Assert.Equal(new UiRect(44, 0, 20, 10), cells[2].Rect().WorldRect);
        Assert.Equal(new UiRect(22, 13, 20, 10), cells[4].Rect().WorldRect);
        Assert.Equal(23, gridObject.Rect().Size.Y);
    }

    [Fact]
    public void AnOverridingTransitionClosesTheScreenItInterrupts()
    {
        using var f = new FlowFixture();
        var b = f.AddPrimary("B");
        var c = f.AddPrimary("C");
        f.System.TransitionTo(b, new ScreenTransitionAnimationBlinkFade());
        // Stops partway through the blink fade, so the next transition really interrupts one that
        // is running.
        f.Host.RunSeconds(0.1f);
        f.System.TransitionTo(c, new ScreenTransitionAnimationNone(), overridePreviousTransition: true);
        // Long enough for the interrupted fade to have finished too, so any late effect of it,
        // such as B opening or the image staying visible, would show in the asserts.
        f.Host.RunSeconds(0.5f);
        Assert.True(c.IsOpen);
        Assert.False(b.IsOpen);
        Assert.False(f.Main.IsOpen);
        Assert.False(f.System.IsScreenTransitioning);
        Assert.Equal(0f, f.System.TransitionImg!.Color.A);
    }
}
