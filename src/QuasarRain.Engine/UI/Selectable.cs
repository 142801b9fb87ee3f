using System.Numerics;

namespace QuasarRain.Engine.UI;

/// <summary>How a selectable finds its neighbours.</summary>
public enum NavigationMode
{
    None = 0,
    /// <summary>The nearest selectable in the direction, by position.</summary>
    Automatic = 1,
    /// <summary>The neighbours set on the element; where one is unset, the automatic search.</summary>
    Explicit = 2,
}

/// <summary>
/// An element the user can select and act on: neighbours for navigation, an interactable switch, and a
/// colour tint on its target graphic for the normal, selected, pressed and disabled states.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    private bool _interactable = true;

    public NavigationMode Navigation = NavigationMode.Automatic;
    public Selectable? SelectOnUp, SelectOnDown, SelectOnLeft, SelectOnRight;
    public Graphic? TargetGraphic;
    public Color NormalTint = Color.White;
    public Color SelectedTint = new(1f, 0.9f, 0.45f, 1f);
    public Color PressedTint = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledTint = new(0.5f, 0.5f, 0.5f, 0.6f);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && IsSelected) EventSystem.Current?.SetSelectedGameObject(null);
            UpdateVisual();
        }
    }

    /// <summary>Interactable and not held off by an enclosing group.</summary>
    public bool IsInteractable() => _interactable && UiSystem.GroupsAllowInteraction(SceneObject);

    public bool IsSelected => EventSystem.Current?.CurrentSelected == SceneObject;
    public bool IsPressed { get; private set; }

    protected override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnActivate()
    {
        UiSystem.Of(Runtime.Current).Selectables.Add(this);
        UpdateVisual();
    }

    protected override void OnDeactivate()
    {
        UiSystem.Of(Runtime.Current).Selectables.Remove(this);
        IsPressed = false;
    }

    // Groups above can change interactivity at any time (screens opening and closing), so the
    // tint follows the state every frame; it is one comparison and an assignment.
    protected override void OnAfterFrame() => UpdateVisual();

    /// <summary>Selects this element in the current event system.</summary>
    public void Select()
    {
        var es = EventSystem.Current;
        if (es is null || es.AlreadySelecting) return;
        es.SetSelectedGameObject(SceneObject);
    }

    public virtual Selectable? FindSelectableOnUp() => Neighbour(SelectOnUp, new Vector2(0, -1));
    public virtual Selectable? FindSelectableOnDown() => Neighbour(SelectOnDown, new Vector2(0, 1));
    public virtual Selectable? FindSelectableOnLeft() => Neighbour(SelectOnLeft, new Vector2(-1, 0));
    public virtual Selectable? FindSelectableOnRight() => Neighbour(SelectOnRight, new Vector2(1, 0));

    private Selectable? Neighbour(Selectable? explicitOne, Vector2 dir)
    {
        if (Navigation == NavigationMode.None) return null;
        if (Navigation == NavigationMode.Explicit && IsUsable(explicitOne)) return explicitOne;
        return FindSelectable(dir);
    }

    internal static bool IsUsable(Selectable? s) => s is not null && s.IsActiveAndEnabled && s.IsInteractable();

    /// <summary>
    /// The best selectable in direction <paramref name="dir"/> (target pixels, y down): the one whose
    /// centre lies ahead with the highest alignment over distance, measured from this element's edge.
    /// </summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        dir = Vector2.Normalize(dir);
        var me = GetComponent<RectTransform>();
        if (me is null) return null;
        var rect = me.WorldRect;
        var from = rect.Center + new Vector2(dir.X * rect.Width * 0.5f, dir.Y * rect.Height * 0.5f);
        float best = float.NegativeInfinity;
        Selectable? bestPick = null;
        var all = UiSystem.Of(Runtime.Current).Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == this || s.Navigation == NavigationMode.None || !IsUsable(s)) continue;
            var rt = s.GetComponent<RectTransform>();
            if (rt is null) continue;
            var to = rt.WorldRect.Center - from;
            float dot = Vector2.Dot(dir, to);
            if (dot <= 0) continue;
            float score = dot / to.LengthSquared();
            if (score > best)
            {
                best = score;
                bestPick = s;
            }
        }
        return bestPick;
    }

    public virtual void OnMove(MoveDirection direction)
    {
        var next = direction switch
        {
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            _ => null,
        };
        if (next is not null && next.IsActiveAndEnabled) next.Select();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        if (!e.Simulated && Navigation != NavigationMode.None) Select();
        UpdateVisual();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPressed = false;
        UpdateVisual();
    }

    public virtual void OnSelect() => UpdateVisual();

    public virtual void OnDeselect() => UpdateVisual();

    /// <summary>Applies the tint of the current state to the target graphic.</summary>
    protected void UpdateVisual()
    {
        if (TargetGraphic is null || SceneObject is null) return;
        bool selected = SceneObject.Runtime is not null && IsSelected;
        TargetGraphic.StateTint = !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : selected ? SelectedTint : NormalTint;
    }
}

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked or submitted.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public event Action? OnClick;

    /// <summary>Raises the click when interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick?.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData e) => Press();

    public virtual void OnSubmit() => Press();
}

/// <summary>An on/off switch with an optional check mark graphic.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;

    public Graphic? Checkmark;

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state, raising <see cref="OnValueChanged"/> only when asked and when it changes.</summary>
    public void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateCheck(); return; }
        _isOn = value;
        UpdateCheck();
        if (notify) OnValueChanged?.Invoke(value);
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        UpdateCheck();
    }

    private void UpdateCheck()
    {
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    public void OnSubmit()
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
