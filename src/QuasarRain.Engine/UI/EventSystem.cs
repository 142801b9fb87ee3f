using System.Numerics;

namespace QuasarRain.Engine.UI;

/// <summary>
/// Keeps the one current selection and turns input into interface events: pointer down, click and up
/// on the topmost element hit, drags, the wheel, navigation by arrows, d-pad or stick (with key
/// repeat) and submit by Enter or the pad's south button. The back action is left to the screens.
/// </summary>
public sealed class EventSystem : Behaviour
{
    public const float DragThreshold = 3f;
    public const float RepeatDelay = 0.4f;
    public const float RepeatRate = 0.1f;

    private readonly List<RaycastResult> _hits = new(32);
    private readonly PointerEventData _pointer = new();
    private readonly PointerEventData _scroll = new();
    private MoveDirection _heldDirection;
    private double _nextRepeat;
    private bool _pressed;

    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>True while a selection change is being delivered (a nested change is refused).</summary>
    public bool AlreadySelecting { get; private set; }

    /// <summary>Raised after the selection changed, with the new selection.</summary>
    public event Action<SceneObject?>? SelectionChanged;

    /// <summary>The current event system of the ambient runtime.</summary>
    public static EventSystem? Current => UiSystem.Of(Runtime.Current).CurrentEventSystem;

    protected override void OnActivate() => UiSystem.Of(Runtime.Current).CurrentEventSystem = this;

    protected override void OnDeactivate()
    {
        var ui = UiSystem.Of(Runtime.Current);
        if (ui.CurrentEventSystem == this) ui.CurrentEventSystem = null;
    }

    /// <summary>Selects <paramref name="obj"/> (null clears), sending deselect and select events.</summary>
    public void SetSelectedGameObject(SceneObject? obj)
    {
        if (AlreadySelecting)
        {
            Log.Warning($"Attempting to select '{obj?.Name}' while already selecting an object.");
            return;
        }
        if (obj == CurrentSelected) return;
        AlreadySelecting = true;
        try
        {
            var old = CurrentSelected;
            CurrentSelected = obj;
            UiEvents.Execute<IDeselectHandler>(old, static h => h.OnDeselect());
            UiEvents.Execute<ISelectHandler>(obj, static h => h.OnSelect());
        }
        finally
        {
            AlreadySelecting = false;
        }
        SelectionChanged?.Invoke(CurrentSelected);
    }

    /// <summary>Every element under <paramref name="position"/>, topmost first (reused list).</summary>
    public List<RaycastResult> RaycastAll(Vector2 position)
    {
        UiSystem.Of(Runtime.Current).RaycastAll(position, _hits);
        return _hits;
    }

    /// <summary>
    /// True when an interface element that takes pointer hits lies under <paramref name="position"/>
    /// (target pixels): gameplay input asks this so a press on a button does not also steer the ship.
    /// </summary>
    public bool IsPointerOverElement(Vector2 position)
    {
        UiSystem.Of(Runtime.Current).RaycastAll(position, _hits);
        return _hits.Count > 0;
    }

    protected override void OnFrame()
    {
        var rt = Runtime.Current;
        var ui = UiSystem.Of(rt);
        if (ui.CurrentEventSystem != this) return;
        if (CurrentSelected is not null && (CurrentSelected.IsDestroyed || !CurrentSelected.ActiveInHierarchy)) SetSelectedGameObject(null);
        ui.UpdateLayout();
        var input = rt.Input;
        ProcessPointer(input, ui);
        ProcessWheel(input, ui);
        ProcessNavigation(input, rt.Time);
        if (input.WasTriggered(InputAction.Submit) && CurrentSelected is not null)
            UiEvents.Execute<ISubmitHandler>(CurrentSelected, static h => h.OnSubmit());
    }

    private void ProcessPointer(InputState input, UiSystem ui)
    {
        var e = _pointer;
        var pos = input.MousePosition;
        if (input.MousePressed && !_pressed)
        {
            _pressed = true;
            e.Reset();
            e.Position = e.PressPosition = pos;
            ui.RaycastAll(pos, _hits);
            var top = _hits.Count > 0 ? _hits[0].Target : null;
            e.PressRaycast = top;
            // Pressing anything that is not the selection (or nothing) clears the selection first.
            var selectTarget = UiEvents.GetHandler<ISelectHandler>(top);
            if (selectTarget != CurrentSelected) SetSelectedGameObject(null);
            var down = UiEvents.GetHandler<IPointerDownHandler>(top);
            e.PointerPress = down;
            e.PointerClick = UiEvents.GetHandler<IPointerClickHandler>(top);
            e.PointerDrag = UiEvents.GetHandler<IDragHandler>(top);
            UiEvents.PointerDown(down, e);
        }
        else if (_pressed && input.MouseHeld)
        {
            e.Delta = pos - e.Position;
            e.Position = pos;
            if (e.PointerDrag is not null)
            {
                if (!e.Dragging && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
                {
                    e.Dragging = true;
                    UiEvents.BeginDrag(e.PointerDrag, e);
                }
                if (e.Dragging && e.Delta != Vector2.Zero) UiEvents.Drag(e.PointerDrag, e);
            }
        }
        if (_pressed && !input.MouseHeld)
        {
            _pressed = false;
            e.Delta = pos - e.Position;
            e.Position = pos;
            UiEvents.PointerUp(e.PointerPress, e);
            ui.RaycastAll(pos, _hits);
            var top = _hits.Count > 0 ? _hits[0].Target : null;
            var clickHere = UiEvents.GetHandler<IPointerClickHandler>(top);
            // A drag that moved is not a click.
            if (clickHere is not null && clickHere == e.PointerClick && !(e.Dragging && e.PointerDrag is not null && e.PointerDrag != clickHere))
                UiEvents.PointerClick(clickHere, e);
            if (e.Dragging) UiEvents.EndDrag(e.PointerDrag, e);
            e.Dragging = false;
            e.PointerPress = e.PointerClick = e.PointerDrag = null;
        }
    }

    private void ProcessWheel(InputState input, UiSystem ui)
    {
        if (input.Wheel == 0) return;
        ui.RaycastAll(input.MousePosition, _hits);
        var top = _hits.Count > 0 ? _hits[0].Target : null;
        var target = UiEvents.GetHandler<IScrollHandler>(top);
        if (target is null) return;
        _scroll.Reset();
        _scroll.Position = input.MousePosition;
        _scroll.ScrollDelta = new Vector2(0, input.Wheel);
        UiEvents.Scroll(target, _scroll);
    }

    private void ProcessNavigation(InputState input, FrameTime time)
    {
        var dir = ReadDirection(input);
        if (dir == MoveDirection.None)
        {
            _heldDirection = MoveDirection.None;
            return;
        }
        bool fire;
        if (dir != _heldDirection)
        {
            _heldDirection = dir;
            _nextRepeat = time.UnscaledTime + RepeatDelay;
            fire = true;
        }
        else if (time.UnscaledTime >= _nextRepeat)
        {
            _nextRepeat = time.UnscaledTime + RepeatRate;
            fire = true;
        }
        else fire = false;
        if (fire && CurrentSelected is not null) UiEvents.Move(CurrentSelected, dir);
    }

    private static MoveDirection ReadDirection(InputState input)
    {
        // The steering bindings' first key and button: a second key (W A S D by default) is for the
        // ship, and would move the selection while a name is typed.
        if (Navigates(input, GameAction.SteerUp)) return MoveDirection.Up;
        if (Navigates(input, GameAction.SteerDown)) return MoveDirection.Down;
        if (Navigates(input, GameAction.SteerLeft)) return MoveDirection.Left;
        if (Navigates(input, GameAction.SteerRight)) return MoveDirection.Right;
        var s = input.LeftStick;
        if (s.LengthSquared() < 0.25f) return MoveDirection.None;
        if (MathF.Abs(s.X) > MathF.Abs(s.Y)) return s.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        return s.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    private static bool Navigates(InputState input, GameAction action)
        => !input.Capturing && (input.IsDown(input.Bindings[action].Key) || input.IsDown(input.Bindings[action].Pad));
}
