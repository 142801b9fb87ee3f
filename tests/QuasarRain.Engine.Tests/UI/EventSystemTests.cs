/*
 * Drives the UI with scripted keys, pad buttons and pointer moves, and checks selection, clicks,
 * hit tests, clipping, draw order, canvas scaling, sliders and scrolling. UiFixture supplies the
 * runtime, a stepping host, an input script, an event system and a canvas. Input is either
 * scheduled for a coming frame number or set directly, and takes effect when the host steps, so a
 * check has to come after the step. Drawing tests fill a DrawList from the UiSystem and read its
 * commands in order.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Engine.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void KeysWalkAGridByPositionAndExplicitNeighboursWin()
    {
        using var f = new UiFixture();
        // a b
        // c d      and e far below, which only an explicit neighbour reaches from a
        var a = f.Button("a", new Vector2(20, 20));
        var b = f.Button("b", new Vector2(120, 20));
        var c = f.Button("c", new Vector2(20, 60));
        var d = f.Button("d", new Vector2(120, 60));
        var e = f.Button("e", new Vector2(200, 400));
        f.Events.SetSelectedGameObject(a.SceneObject);
        // Right, Down, Left and Up walk the square a, b, d, c and back to a.
        f.Tap(Key.Right);
        Assert.Same(b.SceneObject, f.Events.CurrentSelected);
        f.Tap(Key.Down);
        Assert.Same(d.SceneObject, f.Events.CurrentSelected);
        f.Tap(Key.Left);
        Assert.Same(c.SceneObject, f.Events.CurrentSelected);
        f.Tap(Key.Up);
        Assert.Same(a.SceneObject, f.Events.CurrentSelected);
        f.Tap(Key.Up);
        Assert.Same(a.SceneObject, f.Events.CurrentSelected); // nothing above: stays

        a.Navigation = NavigationMode.Explicit;
        a.SelectOnDown = e;
        f.Tap(Key.Down);
        // c lies directly below a, so reaching e shows that the explicit neighbour beats the
        // positional search.
        Assert.Same(e.SceneObject, f.Events.CurrentSelected);

        // An unusable explicit neighbour falls back to the positional search.
        e.Navigation = NavigationMode.Explicit;
        e.SelectOnUp = b;
        b.Interactable = false;
        // Schedules the press for the next frame and the release for the one after, hence the two
        // frames run below. The D-pad goes through the same navigation as the arrow keys.
        f.Input.At(f.Rt.Time.FrameCount + 1, s => s.SetButton(PadButton.DpadUp, true));
        f.Input.At(f.Rt.Time.FrameCount + 2, s => s.SetButton(PadButton.DpadUp, false));
        f.Host.Run(2);
        // b is named but not interactable; the search upwards from e then lands on d, the closest
        // usable button in that direction.
        Assert.Same(d.SceneObject, f.Events.CurrentSelected);
    }

    [Fact]
    public void HoldingADirectionRepeatsAfterADelay()
    {
        using var f = new UiFixture();
        var buttons = new Button[6];
        for (int i = 0; i < buttons.Length; i++) buttons[i] = f.Button($"b{i}", new Vector2(20, 20 + i * 30));
        f.Events.SetSelectedGameObject(buttons[0].SceneObject);
        // No release is scheduled, so the key stays down through both runs.
        f.Input.At(f.Rt.Time.FrameCount + 1, s => s.SetKey(Key.Down, true));
        f.Host.RunSeconds(0.3f);
        // After 0.3 seconds only the initial press has moved the selection; the repeat delay is
        // not over.
        Assert.Same(buttons[1].SceneObject, f.Events.CurrentSelected);
        f.Host.RunSeconds(0.25f);
        // By 0.55 seconds two repeats have followed the press, taking the selection from button 1
        // to button 3.
        Assert.Same(buttons[3].SceneObject, f.Events.CurrentSelected);
    }

    [Fact]
    public void SubmitAndClickPressButtonsButNotDisabledOnes()
    {
        using var f = new UiFixture();
        var a = f.Button("a", new Vector2(20, 20));
        int clicks = 0;
        a.OnClick += () => clicks++;
        f.Events.SetSelectedGameObject(a.SceneObject);
        f.Tap(Key.Enter);
        f.Input.At(f.Rt.Time.FrameCount + 1, s => s.SetButton(PadButton.South, true));
        f.Input.At(f.Rt.Time.FrameCount + 2, s => s.SetButton(PadButton.South, false));
        f.Host.Run(2);
        f.Click(new Vector2(30, 25));
        // One click each from Enter, the pad's South button and the pointer, whose position (30,
        // 25) lies inside the button placed at (20, 20).
        Assert.Equal(3, clicks);
        Assert.Same(a.SceneObject, f.Events.CurrentSelected);
        a.Interactable = false;
        f.Click(new Vector2(30, 25));
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void PressAndReleaseOnDifferentElementsIsNoClick()
    {
        using var f = new UiFixture();
        var a = f.Button("a", new Vector2(20, 20));
        int clicks = 0;
        a.OnClick += () => clicks++;
        f.Input.Hold(new Vector2(30, 25));
        // Stepping after the press, the move and the release lets the event system see them as
        // three separate frames.
        f.Host.Step();
        f.Input.MoveTo(new Vector2(200, 300));
        f.Host.Step();
        f.Input.Release();
        f.Host.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void HitTestsSkipGroupsThatDoNotBlockAndStopAtTheTopmostThatDoes()
    {
        using var f = new UiFixture();
        var under = f.Button("under", new Vector2(20, 20));
        int clicks = 0;
        under.OnClick += () => clicks++;
        // A full-screen overlay drawn later (on top) with an image that takes hits.
        var overlay = UiFactory.Element(f.Canvas, "Overlay");
        overlay.AddImage(new Color(0, 0, 0, 0.5f));
        var group = overlay.AddComponent(new CanvasGroup());

        // Hits are listed topmost first, so index 0 is the element that would receive the pointer.
        var hits = f.Events.RaycastAll(new Vector2(30, 25));
        Assert.Equal("Overlay", hits[0].Target.Name);
        f.Click(new Vector2(30, 25));
        // The overlay has no click handler of its own, yet it keeps the click from reaching the
        // button underneath.
        Assert.Equal(0, clicks);

        // Nothing but the overlay lies at this point, so the answer flips to false once its group
        // stops blocking.
        Assert.True(f.Events.IsPointerOverElement(new Vector2(200, 300)));
        group.BlocksRaycasts = false;
        Assert.False(f.Events.IsPointerOverElement(new Vector2(200, 300)));
        hits = f.Events.RaycastAll(new Vector2(30, 25));
        Assert.Equal("under", hits[0].Target.Name);
        f.Click(new Vector2(30, 25));
        Assert.Equal(1, clicks);

        // A child group that ignores its parents takes hits again.
        var inner = UiFactory.Element(overlay, "Inner", Vector2.Zero, new Vector2(10, 10), new Vector2(60, 40));
        inner.AddImage(Color.White);
        inner.AddComponent(new CanvasGroup { IgnoreParentGroups = true });
        // Inner spans x 10 to 70 and y 10 to 50, so it covers the tested point. Its parent's group
        // is still not blocking.
        Assert.Equal("Inner", f.Events.RaycastAll(new Vector2(30, 25))[0].Target.Name);
    }

    [Fact]
    public void MasksClipHitsAndDrawing()
    {
        using var f = new UiFixture();
        var view = UiFactory.Element(f.Canvas, "View", Vector2.Zero, new Vector2(0, 0), new Vector2(100, 50));
        view.AddComponent<RectMask>();
        var inside = f.Button("inside", new Vector2(10, 10), view);
        // Placed at y 80, below the view's bottom edge at 50, so the mask hides it entirely.
        var outside = f.Button("outside", new Vector2(10, 80), view);
        Assert.Equal("inside", f.Events.RaycastAll(new Vector2(15, 15))[0].Target.Name);
        Assert.DoesNotContain(f.Events.RaycastAll(new Vector2(15, 85)), h => h.Target == outside.SceneObject);

        var list = new DrawList();
        UiSystem.Of(f.Rt).Draw(list);
        var kinds = new List<DrawKind>();
        foreach (var c in list.Commands) kinds.Add(c.Kind);
        int push = kinds.IndexOf(DrawKind.PushClip), pop = kinds.IndexOf(DrawKind.PopClip);
        // IndexOf gives -1 for a missing command, so this also fails when the clip is pushed but
        // not popped.
        Assert.True(push >= 0 && pop > push);
        Assert.Equal(new Vector2(100, 50), list.Commands[push].Size);
        _ = inside;
    }

    [Fact]
    public void LaterSiblingsDrawOnTopAndCanvasesFollowTheirOrder()
    {
        using var f = new UiFixture();
        // Created and filled before the other images, so that red can come last only through the
        // canvas's sort order.
        var top = UiFactory.Canvas(f.Rt, "Top", sortOrder: 5);
        UiFactory.Element(top, "T").AddImage(Color.Red);
        UiFactory.Element(f.Canvas, "A").AddImage(Color.Green);
        UiFactory.Element(f.Canvas, "B").AddImage(Color.Blue);
        var list = new DrawList();
        UiSystem.Of(f.Rt).Draw(list);
        var colors = new List<Color>();
        foreach (var c in list.Commands) colors.Add(c.Color);
        Assert.Equal(new[] { Color.Green, Color.Blue, Color.Red }, colors);
        // An element made without a position and size fills its canvas, here the full 270 by 480
        // target.
        Assert.Equal(new Vector2(270, 480), list.Commands[0].Size);
    }

    [Fact]
    public void ReferenceResolutionScalesOntoTheTarget()
    {
        using var f = new UiFixture();
        var big = UiFactory.Canvas(f.Rt, "Big");
        big.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(540, 960);
        var e = UiFactory.Element(big, "Half", Vector2.Zero, new Vector2(100, 200), new Vector2(60, 40));
        // A 540 by 960 reference on the 270 by 480 target gives a factor of 0.5, which halves both
        // position and size: (100, 200) becomes (50, 100) and 60 by 40 becomes 30 by 20.
        Assert.Equal(new UiRect(50, 100, 30, 20), e.Rect().WorldRect);
    }

    [Fact]
    public void WholeNumberSlidersStepByOneAndClamp()
    {
        using var f = new UiFixture();
        var o = UiFactory.Element(f.Canvas, "Slider", Vector2.Zero, new Vector2(20, 20), new Vector2(100, 10));
        o.AddImage(Color.Gray);
        var slider = o.AddComponent(new Slider { MinValue = 0, MaxValue = 10, WholeNumbers = true });
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;
        f.Events.SetSelectedGameObject(o);
        f.Tap(Key.Right);
        f.Tap(Key.Right);
        f.Tap(Key.Left);
        // Starting from 0, two steps right and one left give 1, 2, 1, with one event per change.
        Assert.Equal(new[] { 1f, 2f, 1f }, seen);
        f.Click(new Vector2(20 + 74, 25));
        // The track starts at x 20 and is 100 wide, so the click lies at 74 percent: 7.4 on the 0
        // to 10 range, rounded to 7.
        Assert.Equal(7, slider.Value);
        slider.Value = 42;
        Assert.Equal(10, slider.Value);
    }
}

public class ScrollViewTests
{
    [Fact]
    public void DraggingScrollsClampedContentAndIsNoClick()
    {
        using var f = new UiFixture();
        var view = UiFactory.Element(f.Canvas, "View", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(100, 100));
        view.AddImage(Color.Black);
        view.AddComponent<RectMask>();
        var content = UiFactory.Element(view, "Content", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 300));
        // The content is 300 high in a view of 100, which leaves 200 to scroll. Inertia is off, so
        // the drag alone decides the resting position.
        var scroll = view.AddComponent(new ScrollView { Content = content.Rect(), MovementType = MovementType.Clamped, Inertia = false });
        var button = f.Button("Item", new System.Numerics.Vector2(10, 10), content);
        int clicks = 0;
        button.OnClick += () => clicks++;

        f.Input.Hold(new System.Numerics.Vector2(20, 15));
        f.Host.Step();
        // Eight moves of 10 take the pointer from y 15 to y -65. It leaves the view on the way,
        // and the drag carries on regardless.
        for (int i = 1; i <= 8; i++)
        {
            f.Input.MoveTo(new System.Numerics.Vector2(20, 15 - i * 10));
            f.Host.Step();
        }
        f.Input.Release();
        f.Host.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(-80, content.Rect().AnchoredPosition.Y, 1);

        // A flick within one frame still moves; past the end the clamped view stops at content − view.
        f.Input.Hold(new System.Numerics.Vector2(20, 90));
        f.Host.Step();
        f.Input.MoveTo(new System.Numerics.Vector2(20, -400));
        f.Host.Step();
        f.Input.Release();
        f.Host.Step();
        // The pointer travels 490 upwards from a content position of -80, which would give -570;
        // clamping stops it at 100 - 300 = -200.
        Assert.Equal(-200, content.Rect().AnchoredPosition.Y, 1);
        Assert.False(scroll.IsDragging);
    }
}
