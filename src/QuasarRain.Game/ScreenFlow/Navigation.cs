/*
 * Keeps keyboard and gamepad selection usable: it moves between settings tabs, scrolls the
 * selected element into view and can log the selection. The behaviours poll the event system's
 * current selection in OnFrame and compare it with the one they last handled, so work is done only
 * on a change. TabNavigation also writes the selection through ScreenFlowSystem and then records
 * the result, so as not to react to itself. AutoScrollingRectNavigation works out a target in
 * CheckEdges and lets its TransitionHelper move the content there over several frames.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.ScreenFlow;

/// <summary>
/// The settings tab bar: while its screen is open, the tab actions (Q/E, the bumpers) move between
/// the category tabs, wrapping at both ends; the current tab shows as selected.
/// </summary>
public sealed class TabNavigation : Behaviour
{
    public EventSystem? EventSystem;
    public UIScreen? SettingsScreen;
    private InputAction _navigationTabPrevious = InputAction.TabPrevious;
    private InputAction _navigationTabNext = InputAction.TabNext;
    public readonly List<SelectableUI> TabNavigationButtons = new();

    /// <summary>
    /// The tabs that were alive and active on the first frame. The index refers to this list, not
    /// to TabNavigationButtons, and tabs activated later are not included.
    /// </summary>
    private readonly List<SelectableUI> _runtimeSettingButtons = new();
    private int _currentCategoryIndex;
    private SceneObject? _lastSelected;
    private bool _isNavigationActive;

    public int CurrentCategoryIndex => _currentCategoryIndex;
    public bool IsNavigationActive => _isNavigationActive;

    protected override void OnFirstFrame()
    {
        _runtimeSettingButtons.Clear();
        foreach (var b in TabNavigationButtons)
            if (b is { IsDestroyed: false } && b.SceneObject.ActiveInHierarchy) _runtimeSettingButtons.Add(b);
        if (SettingsScreen is not null)
        {
            SettingsScreen.OnStateChanged += ActivateTabNavigation;
            // A screen that is already open will not announce it again, so navigation is switched
            // on here.
            if (SettingsScreen.IsOpen) ActivateTabNavigation(true);
        }
    }

    protected override void OnDestroyed()
    {
        if (SettingsScreen is not null) SettingsScreen.OnStateChanged -= ActivateTabNavigation;
    }

    public void ActivateTabNavigation(bool open)
    {
        _isNavigationActive = open;
        // Selects the tab silently, since opening the screen is not a move made by the user. The
        // index is kept, so reopening returns to the last tab.
        if (open) ShowCategory(silent: true);
    }

    protected override void OnFrame()
    {
        if (SettingsScreen is null || !SettingsScreen.IsOpen || _runtimeSettingButtons.Count == 0) return;
        var es = EventSystem ?? EventSystem.Current;
        var current = es?.CurrentSelected;
        // Follows a selection made by other means, such as a click on a tab. If the new selection
        // is not a tab, the index and highlight stay, so the next tab action continues from the
        // last tab.
        if (current != _lastSelected)
        {
            _lastSelected = current;
            for (int i = 0; i < _runtimeSettingButtons.Count; i++)
            {
                if (_runtimeSettingButtons[i].SceneObject != current) continue;
                _currentCategoryIndex = i;
                Highlight();
                break;
            }
        }
        if (!_isNavigationActive) return;
        var input = Runtime!.Input;
        int n = _runtimeSettingButtons.Count;
        if (input.WasTriggered(_navigationTabPrevious))
        {
            // Wraps at the start: with four tabs, previous from index 0 gives 3, and next from 3
            // gives 4 % 4 = 0. If both actions fire in one frame, previous wins.
            _currentCategoryIndex = _currentCategoryIndex - 1 < 0 ? n - 1 : _currentCategoryIndex - 1;
            ShowCategory(silent: false);
        }
        else if (input.WasTriggered(_navigationTabNext))
        {
            _currentCategoryIndex = (_currentCategoryIndex + 1) % n;
            ShowCategory(silent: false);
        }
    }

    private void ShowCategory(bool silent)
    {
        // With an empty list the clamp below would get a maximum of -1 and throw.
        if (_runtimeSettingButtons.Count == 0) return;
        _currentCategoryIndex = Math.Clamp(_currentCategoryIndex, 0, _runtimeSettingButtons.Count - 1);
        Highlight();
        var tab = _runtimeSettingButtons[_currentCategoryIndex].SceneObject;
        ScreenFlowSystem.Instance?.SelectElement(tab, silent);
        // Remembers whatever is selected now, so OnFrame does not handle this move as a new
        // selection.
        _lastSelected = (EventSystem ?? EventSystem.Current)?.CurrentSelected;
    }

    /// <summary>
    /// Updates every tab, not just the two that changed, so exactly one shows as selected whatever
    /// the earlier state was.
    /// </summary>
    private void Highlight()
    {
        for (int i = 0; i < _runtimeSettingButtons.Count; i++)
        {
            if (i == _currentCategoryIndex) _runtimeSettingButtons[i].ShowAsSelected();
            else _runtimeSettingButtons[i].ShowAsDeselected();
        }
    }
}

/// <summary>Scrolls a scroll view so that the selected element inside it comes fully into view.</summary>
public sealed class AutoScrollingRectNavigation : Behaviour
{
    public ScrollView? ScrollRect;
    public LayoutGroup? ContentLayoutGroup;
    /// <summary>x = top, y = right, z = bottom, w = left (used without a layout group).</summary>
    private Vector4 _manualPadding = new(10, 10, 10, 10);
    private float _transitionDuration = 0.2f;

    /// <summary>
    /// The selection seen on this frame, whereas the field below holds the last element that was
    /// scrolled to. Selecting something outside the content does not reset that one, so coming back
    /// to the same element does not scroll again.
    /// </summary>
    private SceneObject? _currentlySelectedContentObject;
    private SceneObject? _previousSelectedContentObject;
    private readonly TransitionHelper _transitionHelper = new();

    /// <summary>Moves the content from one position to another over a duration in real time.</summary>
    public sealed class TransitionHelper
    {
        private Countdown _move;
        private Vector2 _positionFrom, _positionTo;

        public bool InProgress => _move.IsRunning;
        public Vector2 PositionCurrent { get; private set; }

        /// <summary>
        /// Starting a move while another runs replaces it.
        /// </summary>
        public void Begin(Vector2 from, Vector2 to, float duration)
        {
            _positionFrom = from;
            _positionTo = to;
            // A zero or negative length lands on the first update.
            _move.Start(duration);
            // Keeps a read before the first Update from returning the end of an earlier move.
            PositionCurrent = from;
        }

        public void Update(float dt)
        {
            if (!InProgress) return;
            if (_move.Step(dt)) _move.Stop();
            PositionCurrent = _positionFrom + (_positionTo - _positionFrom) * _move.Fraction;
        }
    }

    public bool IsScrolling => _transitionHelper.InProgress;

    protected override void OnCreate() => ScrollRect ??= GetComponent<ScrollView>();

    protected override void OnFrame()
    {
        var view = ScrollRect;
        if (view is null || !view.IsActiveAndEnabled || view.Content is null) return;
        var content = view.Content;
        var selected = EventSystem.Current?.CurrentSelected;
        _currentlySelectedContentObject = selected;
        // Accepts only elements below the content. The content itself is excluded, as scrolling it
        // into view inside its own viewport has no meaning.
        if (selected is not null && selected != _previousSelectedContentObject && selected != content.SceneObject
            && selected.GetComponent<RectTransform>() is { } srt && srt.IsChildOf(content.SceneObject))
        {
            _previousSelectedContentObject = selected;
            CheckEdges(view, content, srt);
        }
        // Comes after CheckEdges, so a new scroll takes its first step in the same frame. While it
        // runs, the position is overwritten each frame, whatever else moves the content. Unscaled
        // time keeps it going when game time is slowed or paused.
        if (_transitionHelper.InProgress)
        {
            _transitionHelper.Update(Runtime!.Time.UnscaledDeltaTime);
            content.AnchoredPosition = _transitionHelper.PositionCurrent;
        }
    }

    /// <summary>
    /// Compares world rectangles, where Y grows downwards, and starts a scroll by the smallest
    /// distance that brings the element inside the padded viewport. An element already inside
    /// starts nothing.
    /// </summary>
    private void CheckEdges(ScrollView view, RectTransform content, RectTransform element)
    {
        var viewport = (view.Viewport ?? view.GetComponent<RectTransform>())!;
        var v = viewport.WorldRect;
        var e = element.WorldRect;
        float top, right, bottom, left;
        if (ContentLayoutGroup is not null)
        {
            top = ContentLayoutGroup.Padding.Top;
            right = ContentLayoutGroup.Padding.Right;
            bottom = ContentLayoutGroup.Padding.Bottom;
            left = ContentLayoutGroup.Padding.Left;
        }
        else (top, right, bottom, left) = (_manualPadding.X, _manualPadding.Y, _manualPadding.Z, _manualPadding.W);
        // World units per content unit. It scales the padding up and the movement back down, and
        // the lower limit avoids dividing by zero.
        float scale = MathF.Max(0.0001f, viewport.ContentMatrix.M11);
        var move = Vector2.Zero;
        if (view.Vertical)
        {
            // With a viewport from 100 to 400, padding 10 and scale 2, the limits are 120 and 380.
            // An element top at 90 gives 30, which moves the content down by 15 units; a bottom at
            // 420 gives 40 and moves it up by 20.
            float overTop = v.Y + top * scale - e.Y;
            float overBottom = e.Bottom - (v.Bottom - bottom * scale);
            // The top edge comes first, so an element taller than the viewport shows its
            // beginning. A view that scrolls both ways is adjusted only vertically.
            if (overTop > 0) move.Y = overTop;
            else if (overBottom > 0) move.Y = -overBottom;
        }
        else if (view.Horizontal)
        {
            float overRight = e.Right - (v.Right - right * scale);
            float overLeft = v.X + left * scale - e.X;
            if (overRight > 0) move.X = -overRight;
            else if (overLeft > 0) move.X = overLeft;
        }
        if (move == Vector2.Zero) return;
        // Read at the same moment as the rectangles, so a scroll that starts during another one
        // still lands correctly.
        var from = content.AnchoredPosition;
        _transitionHelper.Begin(from, from + move / scale, _transitionDuration);
    }
}

/// <summary>A scroll view that ignores the mouse wheel unless allowed (so a wheel can zoom instead).</summary>
public sealed class NoWheelScrollView : ScrollView
{
    public bool AllowWheelScroll;

    /// <summary>
    /// Read through the field, so the wheel can be allowed or blocked while the view is in use.
    /// </summary>
    protected override bool AcceptsWheel => AllowWheelScroll;
}

/// <summary>Logs the current selection every frame while debugging selections.</summary>
public sealed class CurrentSelection : Behaviour
{
    public EventSystem? EventSystem;
    public bool DebugSelections;
    private SceneObject? _currentSelection;

    public SceneObject? Selection => _currentSelection;

    protected override void OnFrame()
    {
        // An assigned event system takes precedence over the current one. With neither, the
        // selection is null and logs as "None".
        _currentSelection = (EventSystem ?? EventSystem.Current)?.CurrentSelected;
        if (DebugSelections) Log.Info($"New selection: {_currentSelection?.Name ?? "None"}");
    }
}
