using System.Numerics;

namespace QuasarRain.Engine.UI;

/// <summary>A pointer's state as the event handlers see it (positions in target pixels).</summary>
public sealed class PointerEventData
{
    public int PointerId;
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    public Vector2 ScrollDelta;
    /// <summary>The element that took the press (pointer-down handler), or null.</summary>
    public SceneObject? PointerPress;
    /// <summary>The element that will take the click.</summary>
    public SceneObject? PointerClick;
    /// <summary>The element being dragged.</summary>
    public SceneObject? PointerDrag;
    public bool Dragging;
    /// <summary>The topmost element under the pointer at the press.</summary>
    public SceneObject? PressRaycast;
    /// <summary>True when the system made this event up (click simulation) rather than a device.</summary>
    public bool Simulated;
    /// <summary>Primary button (always true for touches).</summary>
    public bool PrimaryButton = true;

    public void Reset()
    {
        PointerId = 0;
        Position = Delta = PressPosition = ScrollDelta = Vector2.Zero;
        PointerPress = PointerClick = PointerDrag = PressRaycast = null;
        Dragging = false;
        Simulated = false;
        PrimaryButton = true;
    }
}

/// <summary>A navigation direction.</summary>
public enum MoveDirection
{
    None = 0, Left = 1, Up = 2, Right = 3, Down = 4,
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
public interface ISubmitHandler { void OnSubmit(); }
public interface IMoveHandler { void OnMove(MoveDirection direction); }

/// <summary>Sends events to the handlers on one element or the nearest ancestor that has one.</summary>
public static class UiEvents
{
    /// <summary>The nearest element from <paramref name="start"/> upwards with an enabled T handler.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
            if (HasHandler<T>(o)) return o;
        return null;
    }

    public static bool HasHandler<T>(SceneObject o) where T : class
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls <paramref name="action"/> on every enabled T handler of <paramref name="target"/>; true if any.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> action) where T : class
        => Execute<T, Action<T>>(target, action, static (handler, act) => act(handler));

    /// <summary>As <see cref="Execute{T}"/>, passing <paramref name="state"/> so callers need no closure (no allocation).</summary>
    public static bool Execute<T, TState>(SceneObject? target, TState state, Action<T, TState> action) where T : class
    {
        if (target is null || !target.ActiveInHierarchy) return false;
        bool any = false;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T handler && list[i].IsActiveAndEnabled)
            {
                any = true;
                try
                {
                    action(handler, state);
                }
                catch (Exception e)
                {
                    target.Runtime?.Log.Error($"{typeof(T).Name} on '{target.Name}' failed: {e}");
                }
            }
        }
        return any;
    }

    public static bool PointerDown(SceneObject? t, PointerEventData e) => Execute<IPointerDownHandler, PointerEventData>(t, e, static (h, d) => h.OnPointerDown(d));
    public static bool PointerUp(SceneObject? t, PointerEventData e) => Execute<IPointerUpHandler, PointerEventData>(t, e, static (h, d) => h.OnPointerUp(d));
    public static bool PointerClick(SceneObject? t, PointerEventData e) => Execute<IPointerClickHandler, PointerEventData>(t, e, static (h, d) => h.OnPointerClick(d));
    public static bool BeginDrag(SceneObject? t, PointerEventData e) => Execute<IBeginDragHandler, PointerEventData>(t, e, static (h, d) => h.OnBeginDrag(d));
    public static bool Drag(SceneObject? t, PointerEventData e) => Execute<IDragHandler, PointerEventData>(t, e, static (h, d) => h.OnDrag(d));
    public static bool EndDrag(SceneObject? t, PointerEventData e) => Execute<IEndDragHandler, PointerEventData>(t, e, static (h, d) => h.OnEndDrag(d));
    public static bool Scroll(SceneObject? t, PointerEventData e) => Execute<IScrollHandler, PointerEventData>(t, e, static (h, d) => h.OnScroll(d));
    public static bool Move(SceneObject? t, MoveDirection dir) => Execute<IMoveHandler, MoveDirection>(t, dir, static (h, d) => h.OnMove(d));
}

/// <summary>One element under the pointer; <see cref="Depth"/> grows with drawing order (higher is on top).</summary>
public readonly record struct RaycastResult(SceneObject Target, Graphic Graphic, int Depth);
