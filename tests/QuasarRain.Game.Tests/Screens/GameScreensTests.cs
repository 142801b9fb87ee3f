/*
 * Builds the complete set of game screens without a window and plays them as a player would, by
 * key, click and typed text. The nested Menu holds the runtime, scripted input, host and screens
 * for one test; its `Tap` and `Click` queue input and run the frames that consume it. Tests read
 * the current selection, the open screens and the raised events after those frames. Two smaller
 * classes build the same screens on a bare runtime, one to check that the draw stage fills the
 * interface list and one to check that image sprites exist in the atlas.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Screens;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.Screens;

public class GameScreensTests
{
    private sealed class Menu : IDisposable
    {
        public readonly Runtime Rt = new Runtime(seed: 1).MakeCurrent();
        public readonly RuntimeGuard Guard;
        public readonly ScriptedInput Input = new();
        public readonly HeadlessHost Host;
        public readonly GameScreens Screens;

        public Menu()
        {
            Guard = new RuntimeGuard(Rt);
            Rt.Log.Echo = false;
            Rt.InputSource = Input;
            Host = new HeadlessHost(Rt);
            Rt.Scene.Services.Register(Rt.Scene.Create(nameof(QuasarRain.Combat.Effects.ColorManager)).AddComponent<QuasarRain.Combat.Effects.ColorManager>());
            Screens = GameScreens.Build(Rt);
            // Without opening and closing animations a screen change is done within the frames of
            // a tap or click, so tests can check it at once.
            Screens.FlowSystem.DefaultTransitionAnimationOnOpenAction = new ScreenTransitionAnimationNone();
            Screens.FlowSystem.DefaultTransitionAnimationOnBackAction = new ScreenTransitionAnimationNone();
            Host.Step();
        }

        public SceneObject? Selected => Screens.Flow.Events.CurrentSelected;

        /// <summary>
        /// Queues the press and the release in two successive frames and runs exactly those two, so
        /// a later tap of the same key counts as a new press.
        /// </summary>
        public void Tap(Key key)
        {
            Input.At(Rt.Time.FrameCount + 1, s => s.SetKey(key, true));
            Input.At(Rt.Time.FrameCount + 2, s => s.SetKey(key, false));
            Host.Run(2);
        }

        /// <summary>
        /// Holds the pointer on the target's centre for one frame and releases it in the next, as a
        /// click needs both. The target must already be laid out, because its position is read
        /// before any frame runs.
        /// </summary>
        public void Click(SceneObject target)
        {
            var at = target.Rect().WorldRect.Center;
            Input.Hold(at);
            Host.Step();
            Input.Release();
            Host.Step();
        }

        public void Dispose()
        {
            Rt.Dispose();
            Guard.Dispose();
        }
    }

    [Fact]
    public void TheTitleOpensWithStartSelectedAndKeysWalkItsButtons()
    {
        using var m = new Menu();
        Assert.True(m.Screens.Title.IsOpen);
        Assert.Same(m.Screens.StartButton.SceneObject, m.Selected);
        m.Tap(Key.Down);
        Assert.Same(m.Screens.ShipsButton.SceneObject, m.Selected);
        // Counting Start as 0 and Ships as 1, these four taps reach Replays at 5. One more reaches
        // Quit at 6, and two up come back to Options at 4.
        m.Tap(Key.Down);
        m.Tap(Key.Down);
        m.Tap(Key.Down);
        m.Tap(Key.Down);
        Assert.Same(m.Screens.TitleParts.Replays.SceneObject, m.Selected);
        m.Tap(Key.Down);
        Assert.Same(m.Screens.QuitButton.SceneObject, m.Selected);
        m.Tap(Key.Up);
        m.Tap(Key.Up);
        Assert.Same(m.Screens.OptionsButton.SceneObject, m.Selected);
        Assert.Equal(0, m.Rt.Log.Errors);
    }

    [Fact]
    public void StartRaisesItsEventOnEnterAndOnClick()
    {
        using var m = new Menu();
        int started = 0;
        m.Screens.StartPressed += () => started++;
        m.Tap(Key.Enter);
        Assert.Equal(1, started);
        // Nothing in this test opens the gameplay on the event, so the title is still there and
        // the same button can be pressed a second way.
        m.Click(m.Screens.StartButton.SceneObject);
        Assert.Equal(2, started);
    }

    [Fact]
    public void EveryMenuScreenIsReachableAndBackReturnsToTheTitleSelection()
    {
        using var m = new Menu();
        (SelectableButton button, PrimaryScreen screen)[] pairs =
        [
            (m.Screens.ShipsButton, m.Screens.Ships), (m.Screens.MasteriesButton, m.Screens.Masteries),
            (m.Screens.RewardsButton, m.Screens.Rewards), (m.Screens.OptionsButton, m.Screens.Options),
        ];
        // Each round ends on the title again, so the next button is there to be clicked. The
        // selection must return to the button that was used, not to Start.
        foreach (var (button, screen) in pairs)
        {
            m.Click(button.SceneObject);
            Assert.True(screen.IsOpen, screen.Name);
            Assert.False(m.Screens.Title.IsOpen);
            Assert.NotNull(m.Selected);
            m.Tap(Key.Escape);
            Assert.True(m.Screens.Title.IsOpen);
            Assert.Same(button.SceneObject, m.Selected);
        }
    }

    [Fact]
    public void OptionsTabsWrapAndSlidersStepInWholeTenths()
    {
        using var m = new Menu();
        OptionValues? last = null;
        m.Screens.OptionsChanged += o => last = o;
        m.Click(m.Screens.OptionsButton.SceneObject);
        var tabs = m.Screens.OptionsTabs;
        Assert.Equal(0, tabs.CurrentCategoryIndex);
        // Q steps back from tab 0 and wraps to 2, the last of three; E steps forward from 2 and
        // wraps to 0.
        m.Tap(Key.Q);
        Assert.Equal(2, tabs.CurrentCategoryIndex);
        m.Tap(Key.E);
        Assert.Equal(0, tabs.CurrentCategoryIndex);
        Assert.Same(m.Screens.OptionsPages.All[0], m.Screens.OptionsPages.Current);

        m.Tap(Key.Down);
        Assert.Same(m.Screens.MusicSlider.SceneObject, m.Selected);
        m.Tap(Key.Right);
        // The slider counts whole steps and the options carry a tenth of that, so 6 arrives as
        // 0.6.
        Assert.Equal(6, m.Screens.MusicSlider.Value);
        Assert.Equal(0.6f, last!.Music, 4);

        m.Tap(Key.E);
        Assert.Same(m.Screens.OptionsPages.All[1], m.Screens.OptionsPages.Current);
        // The second E reaches the third page, where two taps down lead to the frame rate button.
        m.Tap(Key.E);
        m.Tap(Key.Down);
        m.Tap(Key.Down);
        Assert.Same(m.Screens.FrameRateButton.SceneObject, m.Selected);
        m.Tap(Key.Enter);
        Assert.Equal(FrameRateCap.Max, last!.FrameRate);
    }

    [Fact]
    public void StoredOptionsShowWithoutRaisingChangesAndLeftHandedMovesTheSkills()
    {
        using var m = new Menu();
        int changes = 0;
        m.Screens.OptionsChanged += _ => changes++;
        // The left edge is past 135 here and the right edge is short of it after the change, so
        // the whole button has to change sides.
        Assert.True(m.Screens.SkillButtons[0].SceneObject.Rect().WorldRect.X > 135);
        // Writes stored values into the controls without reporting them as changes by the player.
        // Music 0.3 shows as slider step 3.
        m.Screens.SetOptions(new OptionValues(Music: 0.3f, Bloom: false, SkillLayout: 1, FrameRate: FrameRateCap.Fps30, ReduceMotion: true));
        Assert.Equal(0, changes);
        Assert.Equal(3, m.Screens.MusicSlider.Value);
        Assert.False(m.Screens.BloomToggle.IsOn);
        Assert.Equal("Frame rate: 30", m.Screens.FrameRateButton.Tmp!.Value);
        Assert.True(m.Screens.SkillButtons[0].SceneObject.Rect().WorldRect.Right < 135);
        Assert.IsType<ScreenTransitionAnimationNone>(m.Screens.FlowSystem.DefaultTransitionAnimationOnOpenAction);
    }

    [Fact]
    public void PauseOpensOverTheHudAndBackContinues()
    {
        using var m = new Menu();
        int paused = 0, continued = 0;
        m.Screens.PausePressed += () => paused++;
        m.Screens.ContinuePressed += () => continued++;
        // The screens only raise the event; opening the gameplay is wired up by whoever listens,
        // here the test.
        m.Screens.StartPressed += m.Screens.ShowGameplay;
        m.Tap(Key.Enter);
        Assert.True(m.Screens.Gameplay.IsOpen);
        m.Tap(Key.Escape);
        Assert.Equal(1, paused);
        Assert.True(m.Screens.Pause.IsOpen);
        Assert.Same(m.Screens.ContinueButton.SceneObject, m.Selected);
        m.Tap(Key.Escape);
        // Leaves time for the pause screen to finish closing before its state is read.
        m.Host.RunSeconds(0.3f);
        Assert.Equal(1, continued);
        Assert.False(m.Screens.Pause.IsOpen);
        Assert.True(m.Screens.Gameplay.IsOpen);
    }

    [Fact]
    public void GiftCodesAreTypedUpperCaseWithinTheLimit()
    {
        using var m = new Menu();
        string? submitted = null;
        m.Screens.GiftCodeSubmitted += c => submitted = c;
        m.Click(m.Screens.RewardsButton.SceneObject);
        m.Click(m.Screens.GiftCodeField.SceneObject);
        Assert.True(m.Screens.GiftCodeField.IsEditing);
        // All 18 characters arrive in a single frame. The 15 that remain are in upper case,
        // without the space and the two exclamation marks.
        m.Input.At(m.Rt.Time.FrameCount + 1, s => { foreach (var c in "quasar-2026 rain!!") s.AddTypedChar(c); });
        m.Host.Step();
        Assert.Equal("QUASAR-2026RAIN", m.Screens.GiftCodeField.Value);
        // Enter ends the editing first; the code is looked for in the event after the second
        // Enter.
        m.Tap(Key.Enter);
        Assert.False(m.Screens.GiftCodeField.IsEditing);
        m.Tap(Key.Enter);
        Assert.Equal("QUASAR-2026RAIN", submitted);
    }

    [Fact]
    public void TheHudDrawsItsScoreAndThePopupAttachesToTheCurrentScreen()
    {
        using var m = new Menu();
        m.Screens.ShowGameplay();
        // The gameplay screen has to be current before the popup opens, because the popup attaches
        // itself to the current screen.
        m.Host.Step();
        m.Screens.SetScore(12345);
        m.Screens.ShowPopup("Ad unavailable", "Try again later.");
        m.Host.Step();
        Assert.Same(m.Screens.Gameplay, m.Screens.PopupScreen.ParentMainUIScreen);
        // The interface is drawn into a list of the test's own, so its text commands can be read
        // without a renderer.
        var list = new DrawList();
        UiSystem.Of(m.Rt).Draw(list);
        var texts = new List<string>();
        foreach (var c in list.Commands)
            if (c.Kind == DrawKind.Text) texts.Add(c.Text!.Trim());
        Assert.Contains("12,345", texts);
        // The texts are joined because a popup line may be drawn as several commands, and the
        // title would then match no single entry.
        Assert.Contains("Ad unavailable", string.Join(" ", texts), StringComparison.Ordinal);
        // The title screen's label must be absent, which shows that the closed screen is not
        // drawn.
        Assert.DoesNotContain("Start", texts);
    }

    [Fact]
    public void TheHeartsFollowTheShipsHitPointsAndItsMaximum()
    {
        using var m = new Menu();
        var ship = new QuasarRain.Player.Spaceships.Spaceship { MaxHp = 4, Hp = 4 };
        // The source is a function, so the display can read the ship afresh: changing the ship's
        // fields and stepping one frame is enough.
        m.Screens.Gameplay.SceneObject.GetComponent<HitPointsDisplay>()!.Source = () => ship;
        m.Screens.StartPressed += m.Screens.ShowGameplay;
        m.Tap(Key.Enter);
        Assert.Equal("FFFF", Hearts(m));
        // The maximum sets how many hearts are shown and the hit points how many are full: 1 of 4
        // gives FEEE, and 0 of 5 gives EEEEE.
        ship.Hp = 1;
        m.Host.Step();
        Assert.Equal("FEEE", Hearts(m));
        ship.MaxHp = 5;
        ship.Hp = 0;
        m.Host.Step();
        Assert.Equal("EEEEE", Hearts(m));
    }

    // F for a full heart, E for an empty one, over the hearts shown.
    private static string Hearts(Menu m)
    {
        var row = m.Screens.Hud.HitPoints;
        var s = "";
        foreach (var child in row.Children)
        {
            // Inactive hearts are skipped, so the string is as long as the row of hearts the
            // player sees.
            if (!child.ActiveSelf) continue;
            s += child.GetComponent<Image>()!.SpriteName == "UiHeartEmpty" ? "E" : "F";
        }
        return s;
    }
}

public class InterfaceDrawStageTests
{
    /// <summary>
    /// Stands in for a real renderer and keeps the size of the interface list at the latest render,
    /// overwriting the one before.
    /// </summary>
    private sealed class CountingRenderer : IRenderBackend
    {
        public int Commands;
        public void Render(Runtime runtime) => Commands = runtime.InterfaceDraw.Count;
    }

    [Fact]
    public void TheDrawStageFillsTheInterfaceListWhenARendererIsSet()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var renderer = new CountingRenderer();
        // The renderer is set before the host runs, since the draw stage is tested with one
        // present.
        rt.Renderer = renderer;
        var host = new HeadlessHost(rt);
        rt.Scene.Services.Register(rt.Scene.Create(nameof(QuasarRain.Combat.Effects.ColorManager)).AddComponent<QuasarRain.Combat.Effects.ColorManager>());
        GameScreens.Build(rt);
        host.Run(2);
        // A loose lower bound: it shows that the list was filled without tying the test to the
        // exact look of the title.
        Assert.True(renderer.Commands > 10);
        Assert.Equal(0, rt.Log.Errors);
    }
}

public class InterfaceSpriteTests
{
    [Fact]
    public void EveryImageOfTheMenusFindsItsSpriteInTheAtlas()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        // No host is needed, because the images are inspected as built, before any frame.
        var screens = GameScreens.Build(rt);
        var images = new List<Image>();
        // Inactive objects are included, or the images of closed screens would go unchecked.
        screens.Flow.Screens.GetComponentsInChildren(images, includeInactive: true);
        var missing = new List<string>();
        // Images without a sprite name are passed over. Missing names are collected rather than
        // asserted one by one, so a failure shows them together.
        foreach (var img in images)
            if (img.SpriteName is { } name && UiSystem.Of(rt).ResolveSprite(name) is null) missing.Add(name);
        Assert.Empty(missing);
        Assert.Equal(6, UiSystem.Of(rt).ResolveSprite("UiHeart")!.Region.Height);
    }
}
