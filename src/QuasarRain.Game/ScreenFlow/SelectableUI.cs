using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.ScreenFlow;

/// <summary>
/// The game's selectable element: preferred neighbours per direction, selection and submit sounds,
/// click simulation on submit or on selection, and an automatic highlight. Feeds the screens'
/// selection memory.
/// </summary>
public abstract class SelectableUI : Button
{
    private readonly List<Selectable> _selectsOverrideOnUp = new();
    private readonly List<Selectable> _selectsOverrideOnDown = new();
    private readonly List<Selectable> _selectsOverrideOnLeft = new();
    private readonly List<Selectable> _selectsOverrideOnRight = new();
    /// <summary>Sound names (the audio system resolves them).</summary>
    private string? _selectionSfx = "MenuSelect";
    private string? _submitSfx = "MenuConfirm";
    public bool SimulateClickOnSubmit = true;
    public bool SimulateClickOnSelection;
    public SceneObject? OverrideTarget;
    private bool _automaticHighlight = true;

    private bool _selectionClickGuard;

    public IReadOnlyList<Selectable> SelectsOverrideOnUp => _selectsOverrideOnUp;
    public IReadOnlyList<Selectable> SelectsOverrideOnDown => _selectsOverrideOnDown;
    public IReadOnlyList<Selectable> SelectsOverrideOnLeft => _selectsOverrideOnLeft;
    public IReadOnlyList<Selectable> SelectsOverrideOnRight => _selectsOverrideOnRight;

    /// <summary>Navigating up from here tries <paramref name="target"/> first (before the spatial search).</summary>
    public void AddSelectOnUp(Selectable target) => _selectsOverrideOnUp.Add(target);

    /// <summary>Navigating down from here tries <paramref name="target"/> first (before the spatial search).</summary>
    public void AddSelectOnDown(Selectable target) => _selectsOverrideOnDown.Add(target);
    public bool IgnoreForResumeSelection { get; set; }
    public bool AutomaticHighlight => _automaticHighlight;

    /// <summary>The tint while the pointer rests over it (between resting and selected).</summary>
    public Color HoverTint = new(0.86f, 0.86f, 0.86f, 1f);

    /// <summary>Whether the pointer is over this element now (the topmost element under it).</summary>
    public bool IsHovered => Hover.Of(Runtime!) == SceneObject;

    /// <summary>Whether the element shows a state of its own on top of the tint (the open tab of a page host).</summary>
    public virtual bool IsMarked => false;

    // Hover, and the marks of subclasses, go on top of the engine's tint, which it sets every frame.
    protected override void OnAfterFrame()
    {
        base.OnAfterFrame();
        if (TargetGraphic is null) return;
        bool usable = IsInteractable();
        if (usable && !IsPressed && !IsSelected && (IsHovered || IsMarked)) TargetGraphic.StateTint = IsMarked ? SelectedTint : HoverTint;
        ShowState(usable);
    }

    /// <summary>What a subclass shows beyond the tint for the state now (a pressed label, a dimmed one).</summary>
    protected virtual void ShowState(bool usable) { }

    /// <summary>The element under the pointer, found once a frame for every button of the runtime.</summary>
    private sealed class Hover
    {
        private int _frame = -1;
        private SceneObject? _hovered;

        public static SceneObject? Of(Runtime runtime)
        {
            var h = runtime.Statics<Hover>();
            if (h._frame == runtime.Time.FrameCount) return h._hovered;
            h._frame = runtime.Time.FrameCount;
            h._hovered = null;
            if (EventSystem.Current is not { } events) return null;
            var hits = events.RaycastAll(runtime.Input.MousePosition);
            // Only the topmost hit counts: what lies under a panel is not hovered.
            if (hits.Count == 0) return null;
            for (var o = hits[0].Target; o is not null; o = o.Parent)
                if (o.GetComponent<Selectable>() is not null)
                {
                    h._hovered = o;
                    break;
                }
            return h._hovered;
        }
    }

    public abstract void ShowAsSelected();
    public abstract void ShowAsDeselected();

    public override Selectable? FindSelectableOnUp() => FirstUsable(_selectsOverrideOnUp) ?? base.FindSelectableOnUp();
    public override Selectable? FindSelectableOnDown() => FirstUsable(_selectsOverrideOnDown) ?? base.FindSelectableOnDown();
    public override Selectable? FindSelectableOnLeft() => FirstUsable(_selectsOverrideOnLeft) ?? base.FindSelectableOnLeft();
    public override Selectable? FindSelectableOnRight() => FirstUsable(_selectsOverrideOnRight) ?? base.FindSelectableOnRight();

    private static Selectable? FirstUsable(List<Selectable> list)
    {
        foreach (var s in list)
            if (s is { IsDestroyed: false } && s.IsActiveAndEnabled && s.IsInteractable()) return s;
        return null;
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (!IsInteractable()) return;
        ScreenFlowSystem.RegisterValidSelection(this);
        var flow = ScreenFlowSystem.Instance;
        if (_selectionSfx is not null && flow is not null && !flow.ShouldNotPlaySelectionSound && !flow.IsPointerDown)
            ScreenFlowContext.Current.PlaySound?.Invoke(_selectionSfx);
        if (SimulateClickOnSelection)
        {
            _selectionClickGuard = true;
            SelectionUtilities.SimulateClick(EventSystem.Current, OverrideTarget ?? SceneObject);
        }
        if (_automaticHighlight) ShowAsSelected();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (_automaticHighlight) ShowAsDeselected();
    }

    public override void OnPointerClick(PointerEventData e)
    {
        base.OnPointerClick(e);
        if (_selectionClickGuard)
        {
            _selectionClickGuard = false;
            return;
        }
        if (OverrideTarget is not null && OverrideTarget != SceneObject && IsUnder(OverrideTarget, SceneObject))
            SelectionUtilities.SimulateClick(EventSystem.Current, OverrideTarget);
        if (_submitSfx is not null) ScreenFlowContext.Current.PlaySound?.Invoke(_submitSfx);
    }

    public override void OnSubmit()
    {
        if (IsInteractable() && SimulateClickOnSubmit)
            SelectionUtilities.SimulateClick(EventSystem.Current, OverrideTarget ?? SceneObject);
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}

/// <summary>A selectable panel with a label: selected, it swaps materials and an optional sprite.</summary>
public sealed class SelectableButton : SelectableUI
{
    public Image? Img;
    public Text? Tmp;
    private Material? _selectedMat, _unselectedMat, _selectedFontMat, _unselectedFontMat;
    public Sprite? SpriteOverride;

    public Material? SelectedMat { get => _selectedMat; set => _selectedMat = value; }
    public Material? UnselectedMat { get => _unselectedMat; set => _unselectedMat = value; }
    public Material? SelectedFontMat { get => _selectedFontMat; set => _selectedFontMat = value; }
    public Material? UnselectedFontMat { get => _unselectedFontMat; set => _unselectedFontMat = value; }

    /// <summary>Colour of the label while selected (the pixel font has no outline material of its own yet).</summary>
    public Color? SelectedTextColor;
    private Color _labelColor;
    private bool _labelColorKept;
    private bool _labelDown;
    private UISubSectionTransitionButton? _tab;
    private bool _tabLooked;

    /// <summary>A tab is marked while its page is the one showing, however the page was opened.</summary>
    public override bool IsMarked
    {
        get
        {
            if (!_tabLooked) { _tab = GetComponent<UISubSectionTransitionButton>(); _tabLooked = true; }
            return _tab is { Host: { } host, Target: { } page } && host.Current == page;
        }
    }

    /// <summary>A pressed button's label sinks a pixel; a disabled button's label dims with its panel.</summary>
    protected override void ShowState(bool usable)
    {
        if (Tmp is null) return;
        Tmp.StateTint = usable ? Color.White : DisabledTint;
        bool down = IsPressed && usable;
        if (down == _labelDown || Tmp.SceneObject.GetComponent<RectTransform>() is not { } label) return;
        _labelDown = down;
        label.AnchoredPosition += new System.Numerics.Vector2(0f, down ? 1f : -1f);
    }

    public override void ShowAsSelected()
    {
        if (Img is not null)
        {
            if (_selectedMat is not null) Img.Material = _selectedMat;
            if (SpriteOverride is not null) Img.OverrideSprite = SpriteOverride;
        }
        if (Tmp is not null)
        {
            Tmp.Material = _selectedFontMat;
            if (SelectedTextColor is { } c)
            {
                if (!_labelColorKept) { _labelColor = Tmp.Color; _labelColorKept = true; }
                Tmp.Color = c;
            }
        }
    }

    public override void ShowAsDeselected()
    {
        if (Img is not null)
        {
            if (_unselectedMat is not null) Img.Material = _unselectedMat;
            Img.OverrideSprite = null;
        }
        if (Tmp is not null)
        {
            Tmp.Material = _unselectedFontMat;
            if (_labelColorKept) { Tmp.Color = _labelColor; _labelColorKept = false; }
        }
    }
}

/// <summary>A selectable image.</summary>
public sealed class SelectableImage : SelectableUI
{
    public Image? Img;
    public Material? SelectedMat, UnselectedMat;
    public Sprite? SpriteOverride;

    public override void ShowAsSelected()
    {
        if (Img is null) return;
        if (SelectedMat is not null) Img.Material = SelectedMat;
        if (SpriteOverride is not null) Img.OverrideSprite = SpriteOverride;
    }

    public override void ShowAsDeselected()
    {
        if (Img is null) return;
        if (UnselectedMat is not null) Img.Material = UnselectedMat;
        Img.OverrideSprite = null;
    }
}

/// <summary>A selectable text.</summary>
public sealed class SelectableText : SelectableUI
{
    public Text? Tmp;
    public Material? SelectedFontMat, UnselectedFontMat;

    public override void ShowAsSelected()
    {
        if (Tmp is not null) Tmp.Material = SelectedFontMat;
    }

    public override void ShowAsDeselected()
    {
        if (Tmp is not null) Tmp.Material = UnselectedFontMat;
    }
}

/// <summary>Clicks made by code (the back action's button, selection clicks).</summary>
public static class SelectionUtilities
{
    private static bool Usable(SceneObject? target)
    {
        if (target is null)
        {
            Log.Warning("The target is null!");
            return false;
        }
        if (!target.ActiveInHierarchy)
        {
            Log.Warning($"The target {target.Name} is inactive!");
            return false;
        }
        var g = target.GetComponent<Graphic>();
        if (g is not null && !g.RaycastTarget)
        {
            Log.Warning($"The target {target.Name} is not raycastable!");
            return false;
        }
        return true;
    }

    private static PointerEventData Event(SceneObject target)
    {
        var rt = target.GetComponent<RectTransform>();
        var p = rt?.WorldRect.Center ?? default;
        return new PointerEventData { Position = p, PressPosition = p, PointerPress = target, Simulated = true };
    }

    /// <summary>Sends pointer-down, click and pointer-up to <paramref name="target"/>.</summary>
    public static void SimulateFullClick(EventSystem? eventSystem, SceneObject? target)
    {
        if (!Usable(target)) return;
        var e = Event(target!);
        UiEvents.PointerDown(target, e);
        UiEvents.PointerClick(target, e);
        UiEvents.PointerUp(target, e);
    }

    /// <summary>Sends only the click to <paramref name="target"/>.</summary>
    public static void SimulateClick(EventSystem? eventSystem, SceneObject? target)
    {
        if (!Usable(target)) return;
        UiEvents.PointerClick(target, Event(target!));
    }
}
