/*
 * Decides which screens are open, which one is on top and where the selection goes. Primary
 * screens change through TransitionTo and TransitionBack, which update the lists at once and leave
 * the visible change to a routine that waits for or overrides the one before it. Section screens
 * are opened directly and closed by a routine that can play an animation first. Both kinds pass
 * through TryOpenInstantaneous and TryCloseInstantaneous, which keep the dark filter's count and
 * place in step. Callers change the history before calling those two, since filter placement and
 * selection are worked out from it. Each frame, presses, the back action and selection changes are
 * checked against the same history.
 */
using System.Collections;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.ScreenFlow;

/// <summary>Per-runtime home of the flow's scene singletons and hooks.</summary>
public sealed class ScreenFlowContext
{
    /// <summary>
    /// These slots stay null until the panel in question runs its OnCreate, so readers have to
    /// allow for null.
    /// </summary>
    public PopupPanel? Popup;
    public LoadingPanel? Loading;
    public FloatingDescriptionPanel? FloatingDescription;
    public OpenURLPrompt? OpenUrlPrompt;
    /// <summary>Plays an interface sound by name (the audio system binds this).</summary>
    public Action<string>? PlaySound;
    /// <summary>Resolves a localised text key (the string tables bind this); null shows the key.</summary>
    public Func<string, string>? Localize;
    /// <summary>Whether the platform's splash screen has finished (the desktop has none).</summary>
    public Func<bool> SplashFinished = static () => true;

    public static ScreenFlowContext Current => Runtime.Current.Statics<ScreenFlowContext>();
}

/// <summary>
/// The screen flow: the stack of primary screens, the history of open screens (primary and section,
/// in opening order), transitions, the dark filter behind modal screens, the back action, closing
/// panels on outside presses and on selection leaving them, and selection memory.
/// </summary>
public sealed class ScreenFlowSystem : Behaviour
{
    public const float DarkFilterAlpha = 0.85f;

    public EventSystem? EventSystem;
    public Image? TransitionImg;
    public Image? DarkRaycastFilter;
    public ScreenTransitionAnimation? DefaultTransitionAnimationOnBackAction = new ScreenTransitionAnimationBlinkFade();
    public ScreenTransitionAnimation? DefaultTransitionAnimationOnOpenAction = new ScreenTransitionAnimationBlinkFade();
    public EaseAnimationIdentifier? OpenPanelID;
    public EaseAnimationIdentifier? ClosePanelID;
    private bool _transitionToScreenOnStart = true;
    public PrimaryScreen? InitialScreen;
    public ScreenTransitionAnimation? InitialScreenAnimation = new ScreenTransitionAnimationNone();

    private readonly List<UIScreen> _allScreens = new();
    /// <summary>
    /// The last entry is the top. A primary screen is added when its transition is requested,
    /// before it opens, and a section leaves when its closing starts, so being listed here does not
    /// mean being open.
    /// </summary>
    private readonly List<UIScreen> _screensHistory = new();
    /// <summary>
    /// The last entry is the screen the flow is heading for, which can be ahead of
    /// CurrentMainUIScreen while transitions are queued.
    /// </summary>
    private readonly List<PrimaryScreen> _primaryScreens = new();
    private readonly List<RaycastResult> _raycastResults = new(32);
    private Routine? _previousTransitionCo;
    private Routine? _currentTransitionCo;
    private ScreenTransition? _currentTransition;
    /// <summary>
    /// Goes up for each modal screen opened and down for each one closed; the filter hides when it
    /// is back at zero.
    /// </summary>
    private int _darkRaycasterFilterStackCount;
    private bool _isScreenTransitioning;
    /// <summary>
    /// The selection WatchSelection has already dealt with. SelectElement writes it too, so the
    /// flow's own selections are not taken for the player leaving a panel.
    /// </summary>
    private SceneObject? _lastSelected;

    /// <summary>One transition: the screen leaving, the one coming, and how.</summary>
    public sealed record ScreenTransition(UIScreen PreviousScreen, UIScreen NextScreen, ScreenTransitionAnimation? Animation);

    /// <summary>The flow of the current scene, as its builder registered it; null without one.</summary>
    public static ScreenFlowSystem? Instance => Runtime.CurrentOrNull?.Scene.Services.Get<ScreenFlowSystem>();

    public bool ShouldNotPlaySelectionSound { get; private set; }

    /// <summary>True in the frame of a pointer press.</summary>
    public bool IsPointerDown => Runtime!.Input.WasTriggered(InputAction.PointerDown);

    /// <summary>
    /// Changes when a transition's routine takes its turn, not when it is requested, and is null
    /// before the first one.
    /// </summary>
    public UIScreen? CurrentMainUIScreen => _currentTransition?.NextScreen;
    public bool IsScreenTransitioning => _isScreenTransitioning;
    public int DarkFilterCount => _darkRaycasterFilterStackCount;
    public IReadOnlyList<UIScreen> History => _screensHistory;
    public IReadOnlyList<PrimaryScreen> PrimaryScreens => _primaryScreens;
    public IReadOnlyList<UIScreen> AllScreens => _allScreens;

    /// <summary>
    /// An assigned event system that is missing or disabled gives way to the current one.
    /// </summary>
    private EventSystem? Events => EventSystem is { IsActiveAndEnabled: true } ? EventSystem : EventSystem.Current;

    protected override void OnCreate()
    {
        if (DarkRaycastFilter is not null) SetFilterVisible(false);
        if (TransitionImg is not null)
        {
            TransitionImg.RaycastTarget = false;
            TransitionImg.Color = Color.Clear;
        }
    }

    protected override void OnFirstFrame()
    {
        if (_transitionToScreenOnStart && InitialScreen is not null) TransitionTo(InitialScreen, InitialScreenAnimation, false);
    }

    public void Register(UIScreen screen)
    {
        if (!_allScreens.Contains(screen)) _allScreens.Add(screen);
    }

    public void Unregister(UIScreen screen)
    {
        _allScreens.Remove(screen);
        _screensHistory.Remove(screen);
        if (screen is PrimaryScreen p) _primaryScreens.Remove(p);
    }

    // ---- primary screens ----

    public bool TransitionTo(PrimaryScreen nextScreen, ScreenTransitionAnimation? canvasTransitionAnimation = null, bool overridePreviousTransition = false)
    {
        canvasTransitionAnimation ??= DefaultTransitionAnimationOnOpenAction;
        // The list already holds requested screens, so a repeated request is refused even while
        // the first is still waiting its turn.
        if (_primaryScreens.Count > 0 && _primaryScreens[^1] == nextScreen)
        {
            Log.Warning($"Trying to transition to the same open screen: {nextScreen.Name}!");
            return false;
        }
        // The first screen has nothing before it and stands in as its own predecessor; closing it
        // is then a no-op because it is not open yet.
        UIScreen previous = _primaryScreens.Count > 0 ? _primaryScreens[^1] : nextScreen;
        _primaryScreens.Add(nextScreen);
        _screensHistory.Add(nextScreen);
        BeginTransition(new ScreenTransition(previous, nextScreen, canvasTransitionAnimation), overridePreviousTransition);
        return true;
    }

    public bool TransitionBack(ScreenTransitionAnimation? canvasTransitionAnimation = null, bool overridePreviousTransition = false)
    {
        canvasTransitionAnimation ??= DefaultTransitionAnimationOnBackAction;
        // The bottom primary screen cannot be left, so going back needs at least two.
        if (_primaryScreens.Count < 2)
        {
            Log.Warning("Trying to transition to a previous screen that doesn't exist!");
            return false;
        }
        // The top is popped straight away and the new top becomes the destination: with A, B, C
        // the transition runs from C to B and leaves A, B.
        var previous = _primaryScreens[^1];
        _primaryScreens.RemoveAt(_primaryScreens.Count - 1);
        _screensHistory.Remove(previous);
        BeginTransition(new ScreenTransition(previous, _primaryScreens[^1], canvasTransitionAnimation), overridePreviousTransition);
        return true;
    }

    private void BeginTransition(ScreenTransition transition, bool overridePrevious)
    {
        // Each new routine is handed the one before it, which forms a chain: without overriding,
        // transitions play one after another in the order requested.
        _previousTransitionCo = _currentTransitionCo;
        _currentTransitionCo = StartRoutine(TransitionRoutine(_previousTransitionCo, transition, overridePrevious));
    }

    private IEnumerator TransitionRoutine(Routine? previousCo, ScreenTransition transition, bool overridePrevious)
    {
        // A stopped routine never reaches its own closing callback or clean-up, so the overriding
        // one closes the old screen itself and resets the image at its end.
        if (overridePrevious)
        {
            previousCo?.Stop();
            TryCloseInstantaneous(transition.PreviousScreen);
        }
        else if (previousCo is not null && !previousCo.IsDone) yield return previousCo;
        _isScreenTransitioning = true;
        // The image catches pointer input for the length of the transition, so nothing beneath it
        // can be pressed.
        if (TransitionImg is not null) TransitionImg.RaycastTarget = true;
        _currentTransition = transition;
        var animation = transition.Animation ?? new ScreenTransitionAnimationNone();
        // The animation chooses when to close and open. Both callbacks do nothing if the screen is
        // already in that state, so a screen closed by the override above is not counted twice.
        yield return animation.Animate(TransitionImg,
            () => TryCloseInstantaneous(transition.PreviousScreen),
            () => TryOpenInstantaneous(transition.NextScreen));
        if (TransitionImg is not null)
        {
            TransitionImg.RaycastTarget = false;
            // An animation cut short by an overriding one may have left the image dark.
            TransitionImg.Color = Color.Clear;
        }
        _isScreenTransitioning = false;
    }

    // ---- opening and closing at once ----

    private void TryOpenInstantaneous(UIScreen screen)
    {
        // This guard keeps the filter count balanced, as a second open must not add to it.
        if (screen.IsOpen) return;
        screen.OpenInstantaneous();
        // Selection has to follow opening, because SelectElement refuses elements under a closed
        // screen.
        SelectProperElement(contextual: false);
        if (screen.IsModal) ShowDarkRaycastFilter();
        PlaceFilter();
    }

    private void TryCloseInstantaneous(UIScreen screen)
    {
        if (!screen.IsOpen) return;
        screen.CloseInstantaneous();
        if (screen.IsModal)
        {
            HideDarkRaycasterFilter();
            // Opening a modal section disables the screen below it; this gives interaction back.
            // It relies on the closing screen no longer being last in the history.
            if (_screensHistory.Count > 0) _screensHistory[^1].ChangeInteractability(true);
        }
        PlaceFilter();
    }

    // ---- section screens ----

    public void TryOpenSectionScreen(SectionScreen sectionScreen, bool animate = true)
    {
        if (sectionScreen.IsOpen) return;
        // Attached before opening, so that the panel comes up under the primary screen now
        // showing.
        if (sectionScreen.HasDynamicPrimaryScreen) sectionScreen.AttachToPrimary(CurrentMainUIScreen as PrimaryScreen);
        // Must run before the section is added, or the last entry would be the section itself.
        if (sectionScreen.IsModal && _screensHistory.Count > 0) _screensHistory[^1].ChangeInteractability(false);
        _screensHistory.Add(sectionScreen);
        TryOpenInstantaneous(sectionScreen);
        // The screen is already open here; the animation plays on top of that. Stopping first cuts
        // off any animation still running on the panel.
        if (animate && sectionScreen.EaseAnimator is { } animator)
        {
            animator.Stop();
            animator.PlayWithId(OpenPanelID);
        }
    }

    public void TryCloseSectionScreen(SectionScreen sectionScreen, bool animate = true, Action? callbackOnCloseAnimationEnd = null)
    {
        // A request for a section that is closed or already closing is dropped, and its callback
        // is not called.
        if (!sectionScreen.IsOpen || sectionScreen.IsClosing) return;
        sectionScreen.IsClosing = true;
        StartRoutine(CloseSectionRoutine(sectionScreen, animate, callbackOnCloseAnimationEnd));
    }

    private IEnumerator CloseSectionRoutine(SectionScreen s, bool animate, Action? callback)
    {
        try
        {
            // Leaving the history first means that back and outside presses act on the screen
            // below while this one is still animating out.
            _screensHistory.Remove(s);
            s.ChangeInteractability(false);
            // An inactive panel skips the animation and closes at once.
            if (animate && s.EaseAnimator is { } animator && s.SceneObject.ActiveInHierarchy)
            {
                animator.Stop();
                yield return animator.PlayRoutine(ClosePanelID);
            }
            TryCloseInstantaneous(s);
        }
        finally
        {
            // Cleared even if closing throws, since a flag left set would make the section refuse
            // later close requests.
            s.IsClosing = false;
        }
        // The section is fully closed by now, so the callback may open it or another screen.
        // Selection comes last and therefore lands on whatever is on top after the callback.
        callback?.Invoke();
        SelectProperElement(contextual: true);
    }

    /// <summary>
    /// Looks at the top entry alone; the result says whether a close was requested, not that it has
    /// finished.
    /// </summary>
    public bool TryCloseAnyOpenSectionScreen()
    {
        if (_screensHistory.Count > 0 && _screensHistory[^1] is SectionScreen { IsOpen: true } s)
        {
            TryCloseSectionScreen(s, true, null);
            return true;
        }
        return false;
    }

    // ---- the dark filter ----

    public void ShowDarkRaycastFilter()
    {
        _darkRaycasterFilterStackCount++;
        if (_darkRaycasterFilterStackCount > 0) SetFilterVisible(true);
    }

    public void HideDarkRaycasterFilter()
    {
        // With two modal screens open the count is 2, so closing one leaves 1 and the filter stays
        // visible.
        _darkRaycasterFilterStackCount--;
        if (_darkRaycasterFilterStackCount <= 0) SetFilterVisible(false);
    }

    private void SetFilterVisible(bool visible)
    {
        if (DarkRaycastFilter is null) return;
        DarkRaycastFilter.Enabled = visible;
        DarkRaycastFilter.Color = new Color(0, 0, 0, visible ? DarkFilterAlpha : 0);
        DarkRaycastFilter.RaycastTarget = visible;
    }

    /// <summary>Puts the filter right behind the topmost modal screen (or behind a primary screen's content).</summary>
    private void PlaceFilter()
    {
        if (DarkRaycastFilter is null) return;
        var filter = DarkRaycastFilter.SceneObject;
        // Walks down from the top and stops at the first primary or modal screen; sections that
        // are not modal are passed over.
        for (int i = _screensHistory.Count - 1; i >= 0; i--)
        {
            var screen = _screensHistory[i];
            if (screen is PrimaryScreen)
            {
                if (filter.Parent != screen.SceneObject) filter.SetParent(screen.SceneObject);
                // As first sibling inside the primary screen, the filter lies behind the rest of
                // its content.
                filter.SetAsFirstSibling();
                filter.GetComponent<RectTransform>()?.Stretch();
                break;
            }
            if (screen.IsModal)
            {
                var parent = screen.SceneObject.Parent;
                if (parent is null) break;
                if (filter.Parent != parent) filter.SetParent(parent);
                filter.GetComponent<RectTransform>()?.Stretch();
                // The order matters: the filter goes last, then the screen goes after it. Siblings
                // P, X, Q with P on top become X, Q, filter, P.
                filter.SetAsLastSibling();
                screen.SceneObject.SetAsLastSibling();
                break;
            }
        }
        // Undoes any scale the filter took on while being moved between parents.
        filter.Transform.LocalScale = System.Numerics.Vector2.One;
    }

    /// <summary>The object the filter sits under now (tests and tools).</summary>
    public SceneObject? DarkFilterParent => DarkRaycastFilter?.SceneObject.Parent;

    // ---- every frame: back action, outside presses, selection leaving a panel ----

    protected override void OnFrame()
    {
        var input = Runtime!.Input;
        if (input.WasTriggered(InputAction.PointerDown)) OnPointerPressed(input.MousePosition);
        if (input.WasTriggered(InputAction.Back)) OnBack();
        WatchSelection();
    }

    private void OnBack()
    {
        UIScreen? target = null;
        // Screens set to ignore the back action are skipped, so it can reach a screen beneath
        // them.
        for (int i = _screensHistory.Count - 1; i >= 0; i--)
            if (_screensHistory[i].OnExitButtonAction != ScreenAction.Ignore) { target = _screensHistory[i]; break; }
        if (target is null) return;
        // Back does nothing to a primary screen during a transition, while a section on top can
        // still be closed.
        if (target is PrimaryScreen && _isScreenTransitioning) return;
        switch (target.OnExitButtonAction)
        {
            case ScreenAction.CloseScreen:
                if (target is PrimaryScreen) TransitionBack(DefaultTransitionAnimationOnBackAction);
                else if (target is SectionScreen s) TryCloseSectionScreen(s, true, null);
                break;
            case ScreenAction.ExecuteButtonClick:
                SelectionUtilities.SimulateFullClick(Events, target.ExecuteButtonOnClick);
                break;
            case ScreenAction.OpenScreen:
                if (target.UiScreenToOpen is PrimaryScreen p) TransitionTo(p, DefaultTransitionAnimationOnOpenAction);
                else if (target.UiScreenToOpen is SectionScreen sec) TryOpenSectionScreen(sec, true);
                break;
        }
    }

    private void OnPointerPressed(System.Numerics.Vector2 position)
    {
        // Outside presses matter only when the top entry is a section whose back action is to
        // close.
        if (_screensHistory.Count == 0 || _screensHistory[^1] is not SectionScreen { OnExitButtonAction: ScreenAction.CloseScreen } top) return;
        var ui = UiSystem.Of(Runtime!);
        // Layout is brought up to date first, so that the hits match where elements are now.
        ui.UpdateLayout();
        ui.RaycastAll(position, _raycastResults);
        foreach (var hit in _raycastResults)
        {
            // Each hit climbs to its nearest section. If that is the top one, the press was inside
            // and nothing closes; if it is another section, the next hit is tried.
            for (var o = hit.Target; o is not null; o = o.Parent)
            {
                var section = o.GetComponent<SectionScreen>();
                if (section is null) continue;
                if (section == top) return;
                break;
            }
        }
        TryCloseSectionScreen(top, true, null);
    }

    private void WatchSelection()
    {
        var es = Events;
        if (es is null) return;
        var current = es.CurrentSelected;
        if (current == _lastSelected) return;
        // Recorded before the checks below, so each change is judged once; one made during a
        // transition is not looked at again later.
        _lastSelected = current;
        if (_isScreenTransitioning || current is null || _screensHistory.Count == 0) return;
        // Only an open section that is not modal closes when selection moves outside it. Losing
        // the selection altogether does not close it.
        if (_screensHistory[^1] is SectionScreen { IsOpen: true, IsModal: false } top && !IsUnder(current, top.SceneObject))
            TryCloseSectionScreen(top, true, null);
    }

    /// <summary>
    /// The ancestor itself counts as being under it, so selecting the panel's own object keeps the
    /// panel open.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    // ---- selection memory ----

    /// <summary>Stores an interactable selectable as its screen's last selection.</summary>
    public static void RegisterValidSelection(SelectableUI selectable)
    {
        if (selectable.IgnoreForResumeSelection) return;
        var screen = selectable.SceneObject.GetComponentInParent<UIScreen>();
        // A screen with neither a default nor a secondary selection does not take part in
        // selection memory.
        if (screen is null || (screen.DefaultSelection is null && screen.SecondarySelection is null)) return;
        screen.LastSelection = selectable.SceneObject;
    }

    /// <summary>Gives the selection to the topmost open screen (its resumed element, else its defaults).</summary>
    public void SelectProperElement(bool contextual)
    {
        UIScreen? screen = null;
        for (int i = _screensHistory.Count - 1; i >= 0; i--)
            if (_screensHistory[i].IsOpen) { screen = _screensHistory[i]; break; }
        if (screen is null) return;
        // Contextual is true after a section closes and false after a screen opens. A screen in
        // OnOpen mode therefore resumes its last element when opened, but goes to its default when
        // a panel above it closes.
        SceneObject? pick = screen.ResumeSelectionMode switch
        {
            ScreenResumeSelectionMode.Always => screen.LastSelection,
            ScreenResumeSelectionMode.OnOpen when !contextual => screen.LastSelection,
            ScreenResumeSelectionMode.OnSectionClose when contextual => screen.LastSelection,
            _ => null,
        };
        // A remembered element that is gone, inactive or marked to be ignored falls back to the
        // default, then the secondary. If neither is usable, the selection stays as it was.
        if (pick.IsNullOrInactive() || pick!.GetComponent<SelectableUI>() is { IgnoreForResumeSelection: true })
        {
            pick = screen.DefaultSelection;
            if (pick.IsNullOrInactive()) pick = screen.SecondarySelection;
        }
        if (!pick.IsNullOrInactive()) SelectElement(pick, true);
    }

    public void SelectElement(SceneObject? go, bool shouldNotPlaySelectionSound)
    {
        if (go is null) return;
        var screen = go.GetComponentInParent<UIScreen>();
        if (screen is null)
        {
            Log.Warning($"Parent screen of the game object '{go.Name}' is null!");
            return;
        }
        if (!screen.IsOpen)
        {
            Log.Warning($"Trying to select the game object '{go.Name}' but it's under the closed screen: {screen.Name}.");
            return;
        }
        var es = Events;
        bool previous = ShouldNotPlaySelectionSound;
        // Only ever raised here and restored below, so a nested call that allows sound cannot undo
        // the silence of the outer one.
        if (shouldNotPlaySelectionSound) ShouldNotPlaySelectionSound = true;
        try
        {
            // Skipped when the event system is in the middle of a selection, to avoid changing it
            // from within its own callbacks.
            if (es is not null && !es.AlreadySelecting) es.SetSelectedGameObject(go);
            // Stores what was really selected, which may differ from the requested element if the
            // call was skipped.
            _lastSelected = es?.CurrentSelected ?? go;
        }
        finally
        {
            ShouldNotPlaySelectionSound = previous;
        }
    }
}

/// <summary>
/// Being an extension, the check can be called on a null reference, and an element under an
/// inactive parent counts as inactive too.
/// </summary>
public static class ScreenFlowUtilityExtensions
{
    /// <summary>True for a missing, destroyed or inactive element.</summary>
    public static bool IsNullOrInactive(this SceneObject? go) => go is null || go.IsDestroyed || !go.ActiveInHierarchy;
}
