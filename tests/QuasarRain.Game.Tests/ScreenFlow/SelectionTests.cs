/*
 * Drives the menu UI through a headless host and checks selection, clicks, scrolling and zooming.
 * Every test builds its own FlowFixture, whose screen, main button, scripted input and host are
 * the state its steps share. Input given to `f.Input.At` is scheduled for a frame number, so it
 * has to be queued for `FrameCount + 1` before the host steps. ScrollList and Zoom build the
 * larger widgets and run one frame before handing them over. Timed effects are given a few tenths
 * of a second before their end state is read.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.ScreenFlow;

public class SelectionTests
{
    [Fact]
    public void ClickSimulationWarnsAndDoesNothingOnUnusableTargets()
    {
        using var f = new FlowFixture();
        // The three warnings are announced to the guard before the calls that log them, and the
        // log is then checked after each call.
        f.Guard.Expect("The target is null!");
        f.Guard.Expect("The target MainButton is not raycastable!");
        f.Guard.Expect("The target MainButton is inactive!");
        int clicks = 0;
        f.MainButton.OnClick += () => clicks++;
        SelectionUtilities.SimulateFullClick(f.Flow.Events, null);
        Assert.True(f.Rt.Log.Contains("The target is null!", LogLevel.Warning));

        // The flag is set back after this case, so the inactive case below has a single reason to
        // be refused.
        f.MainButton.Img!.RaycastTarget = false;
        SelectionUtilities.SimulateClick(f.Flow.Events, f.MainButton.SceneObject);
        Assert.True(f.Rt.Log.Contains("The target MainButton is not raycastable!", LogLevel.Warning));
        f.MainButton.Img!.RaycastTarget = true;

        f.MainButton.SceneObject.SetActive(false);
        SelectionUtilities.SimulateFullClick(f.Flow.Events, f.MainButton.SceneObject);
        Assert.True(f.Rt.Log.Contains("The target MainButton is inactive!", LogLevel.Warning));
        // One count covers the three refused calls: none of them may have raised the button's
        // event.
        Assert.Equal(0, clicks);

        f.MainButton.SceneObject.SetActive(true);
        // This element gets a button but no image. Its click still goes through, so a missing
        // graphic is not treated like an image with its raycast flag turned off.
        var plain = UiFactory.Element(f.Main.SceneObject, "NoGraphic", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var plainButton = plain.AddComponent(new Button());
        int plainClicks = 0;
        plainButton.OnClick += () => plainClicks++;
        SelectionUtilities.SimulateFullClick(f.Flow.Events, plain);
        SelectionUtilities.SimulateFullClick(f.Flow.Events, f.MainButton.SceneObject);
        Assert.Equal(1, plainClicks);
        Assert.Equal(1, clicks);
        // A full click has to end with the button released, or it would stay in its pressed state
        // after the simulation.
        Assert.False(f.MainButton.IsPressed);
    }

    [Fact]
    public void KeySelectionPlaysTheSoundButTouchAndSystemSelectionDoNot()
    {
        using var f = new FlowFixture();
        var sounds = new List<string>();
        ScreenFlowContext.Current.PlaySound = sounds.Add;
        var other = f.Button(f.Main.SceneObject, "Other", new Vector2(0, -60));
        f.Key(Key.Down);
        Assert.Same(other.SceneObject, f.Selected);
        // The whole list is compared, so a second or different sound would fail as well as a
        // missing one.
        Assert.Equal(new[] { "MenuSelect" }, sounds);

        sounds.Clear();
        f.Press(f.MainButton.SceneObject.GetComponent<RectTransform>()!.WorldRect.Center);
        Assert.Same(f.MainButton.SceneObject, f.Selected);
        Assert.Equal(new[] { "MenuConfirm" }, sounds); // the click's sound, no selection sound

        sounds.Clear();
        f.System.SelectElement(other.SceneObject, true);
        Assert.Empty(sounds);
    }

    [Fact]
    public void SelectionClickHappensOnceWithOneConfirmSound()
    {
        using var f = new FlowFixture();
        var sounds = new List<string>();
        ScreenFlowContext.Current.PlaySound = sounds.Add;
        var tab = f.Button(f.Main.SceneObject, "Tab", new Vector2(0, -60));
        // With this flag, moving the selection onto the tab also clicks it. The key press
        // therefore gives one click with the selection sound alone, and Enter on the selected tab
        // adds the second click with the confirm sound.
        tab.SimulateClickOnSelection = true;
        int clicks = 0;
        tab.OnClick += () => clicks++;
        f.Key(Key.Down);
        Assert.Same(tab.SceneObject, f.Selected);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "MenuSelect" }, sounds);
        f.Key(Key.Enter);
        Assert.Equal(2, clicks);
        Assert.Equal(new[] { "MenuSelect", "MenuConfirm" }, sounds);
    }

    [Fact]
    public void OverridesSkipInactiveEntriesThenFallBackToTheExplicitNeighbour()
    {
        using var f = new FlowFixture();
        var hidden = f.Button(f.Main.SceneObject, "Hidden", new Vector2(0, 0));
        var explicitOne = f.Button(f.Main.SceneObject, "Explicit", new Vector2(100, 100));
        var near = f.Button(f.Main.SceneObject, "Near", new Vector2(0, -70));
        // The lookup tries three sources in turn: the override added here, then `SelectOnDown`,
        // then a neighbour found without being named. Hidden is inactive at first, so Explicit
        // answers; once Explicit is inactive too, Near does; when Hidden is active again it wins
        // over both.
        f.MainButton.AddSelectOnDown(hidden);
        hidden.SceneObject.SetActive(false);
        // Explicit mode does not stop the last fallback: Near is still found when both named
        // targets are inactive.
        f.MainButton.Navigation = NavigationMode.Explicit;
        f.MainButton.SelectOnDown = explicitOne;
        Assert.Same(explicitOne, f.MainButton.FindSelectableOnDown());
        explicitOne.SceneObject.SetActive(false);
        Assert.Same(near, f.MainButton.FindSelectableOnDown());
        hidden.SceneObject.SetActive(true);
        Assert.Same(hidden, f.MainButton.FindSelectableOnDown());
    }

    /// <summary>
    /// Builds a clamped list of ten buttons in a viewport 100 high, with 4 between items and 6 of
    /// padding above and below. The later items start outside the viewport, which is what the
    /// scrolling tests rely on.
    /// </summary>
    private static (ScrollView view, AutoScrollingRectNavigation auto, List<SelectableButton> items) ScrollList(FlowFixture f)
    {
        var viewObject = UiFactory.Element(f.Main.SceneObject, "List", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(120, 100));
        viewObject.AddImage(Color.Black);
        viewObject.AddComponent<RectMask>();
        // The height starts at 0 because the layout group, with `FitContent` on, sizes the content
        // from its items.
        var content = UiFactory.Element(viewObject, "Content", Vector2.Zero, Vector2.Zero, new Vector2(120, 0));
        var layout = content.AddComponent(new VerticalLayoutGroup { Spacing = 4, Padding = new RectOffset(0, 0, 6, 6), FitContent = true });
        var view = viewObject.AddComponent(new ScrollView { Content = content.Rect(), Viewport = viewObject.Rect(), MovementType = MovementType.Clamped });
        var auto = viewObject.AddComponent(new AutoScrollingRectNavigation { ContentLayoutGroup = layout, ScrollRect = view });
        var items = new List<SelectableButton>();
        for (int i = 0; i < 10; i++) items.Add(f.Button(content, $"Item{i}", Vector2.Zero));
        // The items are all created at the same position; this frame lets the layout place them,
        // so rectangles read before it would be useless.
        f.Host.Step();
        return (view, auto, items);
    }

    [Fact]
    public void SelectingAVisibleItemDoesNotScrollAndAHiddenOneScrollsIntoView()
    {
        using var f = new FlowFixture();
        var (view, auto, items) = ScrollList(f);
        var content = view.Content!;
        f.System.SelectElement(items[1].SceneObject, true);
        f.Host.Step();
        // Item 1 already lies inside the viewport, so selecting it must neither start a scroll nor
        // shift the content.
        Assert.False(auto.IsScrolling);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        f.System.SelectElement(items[6].SceneObject, true);
        f.Host.RunSeconds(0.3f);
        var v = view.Viewport!.WorldRect;
        var e = items[6].SceneObject.Rect().WorldRect;
        // A negative Y means the content has moved up to show later items.
        Assert.True(content.AnchoredPosition.Y < 0);
        // The item stops 6 short of the viewport's bottom edge, the same distance as the list's
        // padding. Going back to item 0 leaves the same 6 at the top. The viewport stays put, so
        // `v` is reused, while the item's rectangle must be read again after each scroll.
        Assert.Equal(v.Bottom - 6, e.Bottom, 1);

        f.System.SelectElement(items[0].SceneObject, true);
        f.Host.RunSeconds(0.3f);
        e = items[0].SceneObject.Rect().WorldRect;
        Assert.Equal(v.Y + 6, e.Y, 1);
    }

    [Fact]
    public void TheWheelScrollsOnlyViewsThatAllowIt()
    {
        using var f = new FlowFixture();
        var (view, _, _) = ScrollList(f);
        var at = view.Viewport!.WorldRect.Center;
        // The pointer is put over the view first, since the wheel acts on what lies under it.
        f.Input.MoveTo(at);
        f.Input.At(f.Rt.Time.FrameCount + 1, s => s.Wheel = -1);
        f.Host.Step();
        Assert.True(view.Content!.AnchoredPosition.Y < 0);

        var other = UiFactory.Element(f.Main.SceneObject, "NoWheel", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(100, 40));
        other.AddImage(Color.Black);
        // The content is 200 high in a box of 40, so there is room to scroll and a position of 0
        // can't come from a lack of it.
        var content = UiFactory.Element(other, "Content", Vector2.Zero, Vector2.Zero, new Vector2(100, 200));
        var noWheel = other.AddComponent(new NoWheelScrollView { Content = content.Rect(), MovementType = MovementType.Clamped });
        f.Input.MoveTo(other.Rect().WorldRect.Center);
        f.Input.At(f.Rt.Time.FrameCount + 1, s => s.Wheel = -1);
        f.Host.Step();
        Assert.Equal(0, content.Rect().AnchoredPosition.Y);
        // The same notch at the same place now moves the content, which shows that the flag alone
        // held it back before.
        noWheel.AllowWheelScroll = true;
        f.Input.At(f.Rt.Time.FrameCount + 1, s => s.Wheel = -1);
        f.Host.Step();
        Assert.True(content.Rect().AnchoredPosition.Y < 0);
    }

    /// <summary>
    /// Puts a 400 by 400 map in a 200 by 200 area with a zoom controller, and runs one frame so
    /// that the area's world rectangle can be used for pointer positions.
    /// </summary>
    private static RectZoomController Zoom(FlowFixture f, out RectTransform area)
    {
        var areaObject = UiFactory.Element(f.Main.SceneObject, "Map", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        areaObject.AddImage(Color.Black);
        var content = UiFactory.Element(areaObject, "MapContent", Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
        var scroll = areaObject.AddComponent(new NoWheelScrollView { Content = content.Rect(), Horizontal = true });
        area = areaObject.Rect();
        var zoom = areaObject.AddComponent(new RectZoomController { ParentScreenUI = f.Main, ZoomArea = area, ScaledContent = content.Rect(), ScrollRect = scroll });
        f.Host.Step();
        return zoom;
    }

    [Fact]
    public void AWheelNotchMovesTheZoomTargetByATenthWithinTheLimits()
    {
        using var f = new FlowFixture();
        var zoom = Zoom(f, out var area);
        f.Input.MoveTo(area.WorldRect.Center);
        f.Input.At(f.Rt.Time.FrameCount + 1, s => s.Wheel = 1);
        f.Host.Step();
        // The target jumps to 1.1 in the frame of the notch; the shown zoom is checked after half
        // a second, once it has caught up.
        Assert.Equal(1.1f, zoom.TargetZoom, 4);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(1.1f, zoom.Zoom, 4);
        // Sixty notches down in all, far more than the way from 1.1 to the lower limit, so the
        // target must be held at 0.5.
        for (int i = 0; i < 20; i++)
        {
            f.Input.At(f.Rt.Time.FrameCount + 1, s => s.Wheel = -3);
            f.Host.Step();
        }
        Assert.Equal(0.5f, zoom.TargetZoom, 4);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(0.5f, zoom.Zoom, 4);
        Assert.Equal(new Vector2(0.5f, 0.5f), zoom.ScaledContent!.Transform.LocalScale);
    }

    [Fact]
    public void APinchWithOneFingerOutsideTheAreaStillZooms()
    {
        using var f = new FlowFixture();
        var zoom = Zoom(f, out var area);
        var r = area.WorldRect;
        var inside = new Vector2(r.X + 20, r.Center.Y);
        var outsideStart = new Vector2(r.Right + 5, r.Center.Y);
        // Installs a driver that reports both fingers whenever it is asked for input. The ids stay
        // 1 and 2 between calls, so the second call reads as the same fingers moved, not as new
        // ones.
        void Touches(Vector2 a, Vector2 b) => f.Input.Driver = (s, _) =>
        {
            s.AddPointer(new Pointer { Id = 1, Position = a });
            s.AddPointer(new Pointer { Id = 2, Position = b });
        };
        // The first frame sets the starting distance and the second widens it. With an area 200
        // wide the fingers go from 185 to 225 apart, a ratio of about 1.22, which lies between the
        // two bounds checked below.
        Touches(inside, outsideStart);
        f.Host.Step();
        Touches(inside, outsideStart + new Vector2(40, 0));
        f.Host.Step();
        f.Input.Driver = null;
        f.Host.Step();
        Assert.True(zoom.TargetZoom > 1.1f);
        Assert.True(zoom.TargetZoom <= 1.5f);
    }
}
