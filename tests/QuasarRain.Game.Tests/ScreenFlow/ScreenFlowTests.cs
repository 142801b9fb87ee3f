/*
 * Tests the rules of the flow system itself: transitions between primary screens, sections opened
 * on top of them, the back action, selection and the shared dark filter. Each test starts from a
 * new FlowFixture with Main open, adds the screens it needs and steps frames between requests and
 * checks. Primary screens replace one another through TransitionTo and TransitionBack, while
 * sections stack on a primary screen through TryOpenSectionScreen and TryCloseSectionScreen. The
 * asserts read IsOpen, the History and PrimaryScreens collections, the filter count and the
 * current selection, which have to stay in agreement.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.ScreenFlow;

public class ScreenFlowTests
{
    /// <summary>
    /// Makes no request of its own, since the fixture has already opened Main. The filter count is
    /// 1 because a primary screen counts as modal.
    /// </summary>
    [Fact]
    public void TheInitialScreenOpensWithItsDefaultSelection()
    {
        using var f = new FlowFixture();
        Assert.True(f.Main.IsOpen);
        Assert.Same(f.MainButton.SceneObject, f.Selected);
        Assert.Equal(1, f.System.DarkFilterCount);
    }

    /// <summary>
    /// A refused back request returns false, logs a warning and leaves Main as the one entry in
    /// both collections, so there is always a screen left to show.
    /// </summary>
    [Fact]
    public void GoingBackFromTheOnlyPrimaryScreenChangesNothing()
    {
        using var f = new FlowFixture();
        f.Guard.Expect("Trying to transition to a previous screen that doesn't exist!");
        Assert.False(f.System.TransitionBack());
        f.Host.Step();
        Assert.True(f.Main.IsOpen);
        Assert.Single(f.System.PrimaryScreens);
        Assert.Single(f.System.History);
        Assert.True(f.Rt.Log.Contains("Trying to transition to a previous screen that doesn't exist!", LogLevel.Warning));
    }

    [Fact]
    public void TransitionToTheScreenOnTopIsRefused()
    {
        using var f = new FlowFixture();
        f.Guard.Expect("Trying to transition to the same open screen: Main!");
        Assert.False(f.System.TransitionTo(f.Main));
        Assert.True(f.Rt.Log.Contains("Trying to transition to the same open screen: Main!", LogLevel.Warning));
    }

    /// <summary>
    /// A back press that arrives during a running transition must be dropped, not queued. The stack
    /// is Main, B, C; one accepted back leaves Main and B, a count of 2, whereas two would have
    /// reached Main.
    /// </summary>
    [Fact]
    public void BackPressedTwiceDuringATransitionGoesBackOnce()
    {
        using var f = new FlowFixture();
        var b = f.AddPrimary("B");
        var c = f.AddPrimary("C");
        // Only going back is animated here, so the two forward transitions still finish at once.
        f.System.DefaultTransitionAnimationOnBackAction = new ScreenTransitionAnimationBlinkFade();
        f.System.TransitionTo(b);
        f.System.TransitionTo(c);
        f.Host.Step();
        Assert.True(c.IsOpen);
        f.Key(Key.Escape);
        Assert.True(f.System.IsScreenTransitioning);
        f.Key(Key.Escape);
        f.Host.RunSeconds(1);
        Assert.False(f.System.IsScreenTransitioning);
        Assert.True(b.IsOpen);
        Assert.False(c.IsOpen);
        Assert.False(f.Main.IsOpen);
        Assert.Equal(2, f.System.PrimaryScreens.Count);
    }

    [Fact]
    public void BlinkFadeTakesPointFourSecondsOfRealTimeWhilePaused()
    {
        using var f = new FlowFixture();
        var b = f.AddPrimary("B");
        // Stops game time, so the fade can only finish if it runs on unscaled time. The last
        // assert confirms that game time did not move at all.
        f.Rt.Time.TimeScale = 0;
        double start = f.Rt.Time.UnscaledTime, gameTime = f.Rt.Time.Time;
        f.System.TransitionTo(b, new ScreenTransitionAnimationBlinkFade());
        f.Host.RunUntil(() => !f.System.IsScreenTransitioning, 120);
        double took = f.Rt.Time.UnscaledTime - start;
        // A transition can only end on a frame boundary, so the measured time may differ from 0.4
        // seconds by a little, with more room on the late side.
        Assert.InRange(took, 0.4 - 0.02, 0.4 + 0.04);
        Assert.True(b.IsOpen);
        Assert.False(f.Main.IsOpen);
        Assert.Equal(gameTime, f.Rt.Time.Time);
    }

    [Fact]
    public void TheTransitionImageBlocksPointerInputOnlyWhileItRuns()
    {
        using var f = new FlowFixture();
        var b = f.AddPrimary("B");
        f.System.TransitionTo(b, new ScreenTransitionAnimationBlinkFade());
        f.Host.Step();
        var hits = f.Flow.Events.RaycastAll(new Vector2(135, 340));
        // The first hit is the frontmost, so the image catches the pointer before any screen does.
        Assert.Equal("TransitionImage", hits[0].Target.Name);
        // Longer than the 0.4 seconds of the fade, so the image must have stopped catching the
        // pointer by now.
        f.Host.RunSeconds(0.6f);
        hits = f.Flow.Events.RaycastAll(new Vector2(135, 340));
        Assert.DoesNotContain(hits, h => h.Target.Name == "TransitionImage");
    }

    /// <summary>
    /// Each outside press has the same result for modal and non-modal sections as long as the back
    /// action is CloseScreen: the section closes. With Nothing or ExecuteButtonClick it stays open,
    /// and a press inside leaves it open in both modes.
    /// </summary>
    public static TheoryData<bool, ScreenAction, bool, bool> OutsidePressCases => new()
    {
        // modal, back action, press inside, stays open
        { true, ScreenAction.CloseScreen, false, false },
        { false, ScreenAction.CloseScreen, false, false },
        { true, ScreenAction.CloseScreen, true, true },
        { false, ScreenAction.CloseScreen, true, true },
        { true, ScreenAction.Nothing, false, true },
        { false, ScreenAction.ExecuteButtonClick, false, true },
    };

    /// <summary>
    /// The point inside is the centre of the 270×480 target. The panel covers x from 75 to 195 and
    /// y from 200 to 280, so a press at y = 20 misses it.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutsidePressCases))]
    public void PressingOutsideTheTopSectionClosesItOnlyWhenItsBackActionCloses(bool modal, ScreenAction action, bool inside, bool staysOpen)
    {
        using var f = new FlowFixture();
        var s = f.AddSection("Panel", modal, action);
        f.System.TryOpenSectionScreen(s, false);
        f.Host.Step();
        // The panel is 120×80 at the centre of the target; (135, 20) is on the dark filter (modal) or the main screen.
        f.Press(inside ? new Vector2(135, 240) : new Vector2(135, 20));
        f.Host.Step();
        Assert.Equal(staysOpen, s.IsOpen);
    }

    /// <summary>
    /// Moves the selection to a button on the screen below, as navigation could do. A non-modal
    /// section gives way and closes, while a modal one stays open.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SelectionLeavingTheTopSectionClosesItOnlyWhenNonModal(bool modal, bool staysOpen)
    {
        using var f = new FlowFixture();
        var s = f.AddSection("Panel", modal);
        var inner = f.Button(s.SceneObject, "Inner", Vector2.Zero);
        // Must be set before the section opens, because opening is what moves the selection to it.
        // The selection has to be inside the section first for it to be able to leave.
        s.DefaultSelection = inner.SceneObject;
        f.System.TryOpenSectionScreen(s, false);
        f.Host.Step();
        Assert.Same(inner.SceneObject, f.Selected);
        f.Flow.Events.SetSelectedGameObject(f.MainButton.SceneObject);
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(staysOpen, s.IsOpen);
    }

    /// <summary>
    /// One filter object serves all modal screens and moves to stay directly behind the topmost
    /// one. The count goes 3, 2, 1 as the sections close, and the same filter reference is checked
    /// at each stage.
    /// </summary>
    [Fact]
    public void TwoModalSectionsKeepTheFilterBehindTheTopmostOne()
    {
        using var f = new FlowFixture();
        var first = f.AddSection("First", modal: true);
        var second = f.AddSection("Second", modal: true);
        f.System.TryOpenSectionScreen(first, false);
        f.System.TryOpenSectionScreen(second, false);
        f.Host.Step();
        Assert.Equal(3, f.System.DarkFilterCount); // the main screen counts as modal too
        // The filter changes parent as screens open and close, so it is looked up in both places
        // where it can be.
        var filter = f.Flow.Screens.Find("DarkRaycastFilter") ?? f.Main.SceneObject.Find("DarkRaycastFilter");
        Assert.NotNull(filter);
        AssertFilterRightBehind(filter, second.SceneObject);
        // Only the top section takes input; First becomes interactable again once Second has
        // closed.
        Assert.False(first.CanvasGroup!.Interactable);

        f.System.TryCloseSectionScreen(second, false);
        f.Host.Step();
        Assert.Equal(2, f.System.DarkFilterCount);
        Assert.True(filter.GetComponent<Image>()!.Enabled);
        // First was opened before Second, so after Second closes First must be the last sibling
        // again, with the filter just before it.
        AssertFilterRightBehind(filter, first.SceneObject);
        Assert.True(first.CanvasGroup!.Interactable);

        f.System.TryCloseSectionScreen(first, false);
        f.Host.Step();
        Assert.Equal(1, f.System.DarkFilterCount);
        // With no section left, the filter returns to Main as its first child, behind the rest of
        // Main's content.
        Assert.Same(f.Main.SceneObject, filter.Parent);
        Assert.Equal(0, filter.GetSiblingIndex());
    }

    /// <summary>
    /// Requires the section to be the last child of its parent and the filter to come immediately
    /// before it. With five children, the section must be at index 4 and the filter at index 3.
    /// </summary>
    private static void AssertFilterRightBehind(SceneObject filter, SceneObject section)
    {
        Assert.Same(section.Parent, filter.Parent);
        Assert.Equal(section.GetSiblingIndex() - 1, filter.GetSiblingIndex());
        Assert.Equal(section.Parent!.Children.Count - 1, section.GetSiblingIndex());
    }

    /// <summary>
    /// Separates two ways in which B becomes the top screen again. After a transition back to it,
    /// the default selection, First, is chosen; after a section above it closes, the last
    /// selection, Second, is restored.
    /// </summary>
    [Fact]
    public void OnSectionCloseGivesTheLastSelectionBackOnlyWhenASectionAboveCloses()
    {
        using var f = new FlowFixture();
        var b = f.AddPrimary("B");
        var first = f.Button(b.SceneObject, "First", new Vector2(0, -40));
        var second = f.Button(b.SceneObject, "Second", new Vector2(0, 40));
        b.DefaultSelection = first.SceneObject;
        b.ResumeSelectionMode = ScreenResumeSelectionMode.OnSectionClose;
        var panel = f.AddSection("Panel", modal: true, parent: b.SceneObject);
        var inner = f.Button(panel.SceneObject, "Inner", Vector2.Zero);
        panel.DefaultSelection = inner.SceneObject;

        f.System.TransitionTo(b);
        f.Host.Step();
        second.Select();
        Assert.Same(second.SceneObject, b.LastSelection);

        // Re-opening the screen is not a section closing: the default comes back.
        f.System.TransitionBack();
        f.Host.Step();
        f.System.TransitionTo(b);
        f.Host.Step();
        Assert.Same(first.SceneObject, f.Selected);

        // Reopening B has put the selection on First, so Second is selected again to give the
        // closing panel something other than the default to restore.
        second.Select();
        f.System.TryOpenSectionScreen(panel, false);
        f.Host.Step();
        Assert.Same(inner.SceneObject, f.Selected);
        f.System.TryCloseSectionScreen(panel, false);
        f.Host.Step();
        Assert.Same(second.SceneObject, f.Selected);
    }

    /// <summary>
    /// One back request undoes one level: Escape closes the panel and leaves B open, then the
    /// gamepad's East button leaves B for Main. This also shows that both devices trigger the same
    /// action.
    /// </summary>
    [Fact]
    public void BackOnASectionClosesItAndBackOnAPrimaryScreenGoesBack()
    {
        using var f = new FlowFixture();
        var b = f.AddPrimary("B");
        var panel = f.AddSection("Panel", modal: true, parent: b.SceneObject);
        f.System.TransitionTo(b);
        f.Host.Step();
        f.System.TryOpenSectionScreen(panel, false);
        f.Host.Step();
        f.Key(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.True(b.IsOpen);
        // The fixture's Key helper handles only keyboard keys, so the pad button is scheduled by
        // hand in the same pattern, down for one frame and up in the next.
        f.Input.At(f.Rt.Time.FrameCount + 1, s => s.SetButton(PadButton.East, true));
        f.Input.At(f.Rt.Time.FrameCount + 2, s => s.SetButton(PadButton.East, false));
        f.Host.Run(2);
        Assert.True(f.Main.IsOpen);
        Assert.False(b.IsOpen);
    }

    [Fact]
    public void ClosingTheParentScreenClosesItsSectionsWithoutAnimation()
    {
        using var f = new FlowFixture();
        var b = f.AddPrimary("B");
        var panel = f.AddSection("Panel", modal: true, parent: b.SceneObject);
        f.System.TransitionTo(b);
        f.Host.Step();
        f.System.TryOpenSectionScreen(panel, false);
        // The request comes before any frame has run since the panel opened. One step later the
        // panel must be closed and gone from the history, and the filter count of 1 shows that
        // neither it nor B is still counted.
        f.System.TransitionBack();
        f.Host.Step();
        Assert.False(panel.IsOpen);
        Assert.DoesNotContain(panel, f.System.History);
        Assert.Equal(1, f.System.DarkFilterCount);
    }

    /// <summary>
    /// Covers two refused selections: an element on the overlay, which has no screen above it, and
    /// a button on B, which was never opened. Both log a warning, and the selection must still be
    /// Main's button at the end.
    /// </summary>
    [Fact]
    public void SelectingOutsideAnyScreenOrInAClosedScreenWarns()
    {
        using var f = new FlowFixture();
        f.Guard.Expect("Parent screen of the game object 'Loose' is null!");
        f.Guard.Expect("Trying to select the game object 'Hidden' but it's under the closed screen: B.");
        var loose = UiFactory.Element(f.Flow.Overlay, "Loose");
        f.System.SelectElement(loose, true);
        Assert.True(f.Rt.Log.Contains("Parent screen of the game object 'Loose' is null!", LogLevel.Warning));
        var b = f.AddPrimary("B");
        var hidden = f.Button(b.SceneObject, "Hidden", Vector2.Zero);
        f.System.SelectElement(hidden.SceneObject, true);
        Assert.True(f.Rt.Log.Contains("Trying to select the game object 'Hidden' but it's under the closed screen: B.", LogLevel.Warning));
        Assert.Same(f.MainButton.SceneObject, f.Selected);
    }

    /// <summary>
    /// A closing animation that has begun must run to its end. The open request made during it is
    /// ignored, so the panel finishes closed and out of the history.
    /// </summary>
    [Fact]
    public void ASectionOpenRequestDuringItsClosingAnimationIsIgnored()
    {
        using var f = new FlowFixture();
        var lib = EaseLibrary.LoadFolder();
        // The system needs the ids of both animations, and the panel is built directly with the
        // library because the fixture's AddSection does not pass one.
        f.System.OpenPanelID = lib.Identifier("OpenPanel");
        f.System.ClosePanelID = lib.Identifier("ClosePanel");
        var panel = ScreenFlowBuilder.AddSectionScreen(f.Main.SceneObject, "Animated", new Vector2(100, 60), ease: lib);
        f.System.TryOpenSectionScreen(panel, true);
        f.Host.RunSeconds(0.3f);
        f.System.TryCloseSectionScreen(panel, true);
        f.Host.Step();
        // Still open one frame after the close request, which shows that the closing animation is
        // running when the next request arrives.
        Assert.True(panel.IsOpen);
        f.System.TryOpenSectionScreen(panel, true);
        f.Host.RunSeconds(0.3f);
        Assert.False(panel.IsOpen);
        Assert.DoesNotContain(panel, f.System.History);
    }
}
