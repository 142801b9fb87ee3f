using System.Numerics;

namespace QuasarRain.Engine.UI;

/// <summary>How far content may move past its edges.</summary>
public enum MovementType
{
    Unrestricted = 0,
    /// <summary>Past the edge it springs back.</summary>
    Elastic = 1,
    /// <summary>It stops at the edge.</summary>
    Clamped = 2,
}

/// <summary>
/// Scrolls a content element (anchored top-left) inside a viewport (which should carry a
/// <see cref="RectMask"/>) by dragging and by the mouse wheel, with inertia and edge limits.
/// </summary>
public class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    public MovementType MovementType = MovementType.Elastic;
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    public float DecelerationRate = 0.135f;
    /// <summary>Pixels per wheel unit.</summary>
    public float ScrollSensitivity = 16f;
    public Vector2 Velocity;

    private bool _dragging;
    private Vector2 _dragStartContent, _dragStartPointer;

    public bool IsDragging => _dragging;

    /// <summary>Whether the mouse wheel scrolls this view.</summary>
    protected virtual bool AcceptsWheel => true;

    private RectTransform? ViewRect => Viewport ?? GetComponent<RectTransform>();

    // The drag counts from the press, so the distance before the drag threshold (or a flick within
    // one frame) is not lost.
    public virtual void OnBeginDrag(PointerEventData e) => BeginDragFrom(e, e.PressPosition);

    /// <summary>Picks a held drag up again from where the pointer is now (after a zoom moved the content).</summary>
    public void RestartDrag(PointerEventData e) => BeginDragFrom(e, e.Position);

    private void BeginDragFrom(PointerEventData e, Vector2 pointer)
    {
        if (!e.PrimaryButton || Content is null) return;
        _dragging = true;
        Velocity = Vector2.Zero;
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = pointer;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null) return;
        var delta = (e.Position - _dragStartPointer) / MathF.Max(0.0001f, ParentScale());
        var target = _dragStartContent + Mask(delta);
        var offset = EdgeOffset(target);
        if (MovementType == MovementType.Clamped) target += offset;
        else if (MovementType == MovementType.Elastic)
            target += new Vector2(offset.X == 0 ? 0 : offset.X - RubberDelta(offset.X, ViewSize().X),
                offset.Y == 0 ? 0 : offset.Y - RubberDelta(offset.Y, ViewSize().Y));
        float dt = Runtime.Current.Time.UnscaledDeltaTime;
        if (dt > 0) Velocity = Vector2.Lerp(Velocity, (target - Content.AnchoredPosition) / dt, 0.5f);
        Content.AnchoredPosition = target;
    }

    public virtual void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!AcceptsWheel || Content is null) return;
        var d = e.ScrollDelta;
        // Wheel away from the user moves the content down (shows what is above).
        var move = Vertical ? new Vector2(0, d.Y) : new Vector2(d.Y, 0);
        var target = Content.AnchoredPosition + move * ScrollSensitivity;
        if (MovementType != MovementType.Unrestricted) target += EdgeOffset(target);
        Content.AnchoredPosition = target;
        Velocity = Vector2.Zero;
    }

    /// <summary>Stops inertia at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Ends a drag that is in progress (the zoom suspends dragging so).</summary>
    public void CancelDrag() => _dragging = false;

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    private float ParentScale()
    {
        var view = ViewRect;
        return view is null ? 1f : view.ContentMatrix.M11;
    }

    private Vector2 ViewSize() => ViewRect?.Size ?? Vector2.One;

    /// <summary>What must be added to a content position to bring it back inside the limits.</summary>
    public Vector2 EdgeOffset(Vector2 position)
    {
        if (Content is null) return Vector2.Zero;
        var view = ViewSize();
        var size = Content.Size * Content.Transform.LocalScale;
        Vector2 offset = Vector2.Zero;
        // The content's top-left (anchored position with a top-left anchor and pivot) may run from
        // (view − size) to 0 on each axis where the content is larger than the view.
        if (Horizontal)
        {
            float min = MathF.Min(0, view.X - size.X);
            if (position.X > 0) offset.X = -position.X;
            else if (position.X < min) offset.X = min - position.X;
        }
        if (Vertical)
        {
            float min = MathF.Min(0, view.Y - size.Y);
            if (position.Y > 0) offset.Y = -position.Y;
            else if (position.Y < min) offset.Y = min - position.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    protected override void OnAfterFrame()
    {
        if (Content is null || _dragging) return;
        float dt = Runtime.Current.Time.UnscaledDeltaTime;
        var pos = Content.AnchoredPosition;
        var offset = EdgeOffset(pos);
        if (MovementType == MovementType.Clamped)
        {
            pos += offset;
            if (offset.X != 0) Velocity.X = 0;
            if (offset.Y != 0) Velocity.Y = 0;
        }
        if (MovementType == MovementType.Elastic && offset != Vector2.Zero)
        {
            float k = MathF.Min(1, dt / MathF.Max(0.0001f, Elasticity));
            pos += offset * k;
            if (MathF.Abs(offset.X) < 0.5f) pos.X += offset.X * (1 - k);
            if (MathF.Abs(offset.Y) < 0.5f) pos.Y += offset.Y * (1 - k);
            Velocity = Vector2.Zero;
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.LengthSquared() < 1) Velocity = Vector2.Zero;
            pos += Mask(Velocity) * dt;
        }
        else Velocity = Vector2.Zero;
        Content.AnchoredPosition = pos;
    }
}
