/*
 * Turns two-finger pinches and wheel notches over the zoom area into a target scale, then eases
 * the content's real scale towards it frame by frame. OnFrame drives it all: ReadPinch gives a
 * factor that multiplies the target, the wheel adds a step to it, SmoothDamp moves the current
 * zoom and ApplyZoom writes scale and position. While a pinch or the easing runs, the scroll view
 * is clamped and stopped, and its own movement type is put back afterwards. The drag handlers only
 * remember the latest drag event, so that a drag can be restarted after the content has been moved
 * under it.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.ScreenFlow;

/// <summary>
/// Pinch and wheel zoom of a scrollable map: the content scales between the limits, smoothed, about
/// the gesture's point, while the scroll view's own movement is held still.
/// </summary>
public sealed class RectZoomController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int NoTouch = -1;
    /// <summary>
    /// At or below this gap between zoom and target the easing ends and the zoom snaps to the
    /// target, which in turn lets scrolling resume.
    /// </summary>
    public const float ZoomEpsilon = 0.0005f;
    public const float DeadzoneReferenceScreenHeight = 1080f;
    public const float MinPinchDistance = 1f;
    /// <summary>The input reports wheel notches; this turns one notch into the wheel units the speed is set in.</summary>
    public const float WheelUnitsPerNotch = 120f;

    public UIScreen? ParentScreenUI;
    public RectTransform? ZoomArea;
    public RectTransform? ScaledContent;
    public ScrollView? ScrollRect;
    /// <summary>
    /// The limits clamp the target only when a gesture changes it, so content that starts outside
    /// them keeps its scale until the first pinch or wheel step.
    /// </summary>
    private float _minZoom = 0.5f;
    private float _maxZoom = 1.5f;
    private float _pinchSensitivity = 1f;
    private float _scrollWheelSpeed = 0.1f;
    private float _scrollWheelNotchSize = 120f;
    /// <summary>
    /// Pixels the finger distance must change before it counts, at the reference height: 1.5 at
    /// 1080, and 3 on a display 2160 high.
    /// </summary>
    private float _pinchDeadzone = 1.5f;
    private float _zoomSmoothTime = 0.05f;
    private bool _anchorZoomToGesture = true;
    /// <summary>The display height in pixels the dead zone scales with.</summary>
    public float DisplayHeight = UiSystem.TargetHeight;

    private float _zoom = 1f, _targetZoom = 1f, _zoomVelocity, _lastPinchDistance;
    private int _pinchTouchIdA = NoTouch, _pinchTouchIdB = NoTouch;
    private bool _pinching, _scrollSuspended;
    private MovementType _authoredMovementType;
    /// <summary>
    /// The screen point that stays fixed while scaling. It is kept after the gesture, so the rest
    /// of the easing still runs about the same point.
    /// </summary>
    private Vector2 _zoomAnchor;
    private bool _hasZoomAnchor;
    private PointerEventData? _dragEventData;
    private bool _isDragging;

    public float Zoom => _zoom;
    public float TargetZoom => _targetZoom;

    protected override void OnFirstFrame()
    {
        // Starting both values from the content's own scale means nothing moves until the first
        // gesture.
        if (ScaledContent is not null) _zoom = _targetZoom = ScaledContent.Transform.LocalScale.X;
        if (ScrollRect is not null && ScrollRect.SceneObject != SceneObject)
            Log.Warning($"The zoom controller on '{Name}' must share the scroll view's scene object to keep zoom and drag in sync.");
    }

    /// <summary>
    /// The tolerance grows with the larger of the two values, with a tiny floor so that comparing
    /// against zero still works.
    /// </summary>
    private static bool Approximately(float a, float b)
        => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    protected override void OnFrame()
    {
        // A closed parent screen must not keep the scroll view clamped, so the pinch and the
        // suspension are both undone before leaving.
        if (ParentScreenUI is not null && !ParentScreenUI.IsOpen)
        {
            EndPinch();
            RestoreScrolling();
            return;
        }
        var input = Runtime!.Input;
        float factor = ReadPinch(input);
        if (!Approximately(factor, 1f)) _targetZoom = Math.Clamp(_targetZoom * factor, _minZoom, _maxZoom);

        if (ZoomArea is not null && ZoomArea.WorldRect.Contains(input.MousePosition))
        {
            float v = input.Wheel * WheelUnitsPerNotch;
            if (!Approximately(v, 0f))
            {
                // The step is capped at one notch per frame: with a speed of 0.1, one notch or
                // three in the same frame both move the target by 0.1.
                float delta = _scrollWheelSpeed * Math.Clamp(v / MathF.Max(_scrollWheelNotchSize, 1), -1, 1);
                _zoomAnchor = input.MousePosition;
                _hasZoomAnchor = true;
                _targetZoom = Math.Clamp(_targetZoom + delta, _minZoom, _maxZoom);
            }
        }

        bool zooming = MathF.Abs(_targetZoom - _zoom) > ZoomEpsilon;
        // A pinch held still also keeps scrolling suspended, otherwise the two fingers would drag
        // the map between zoom steps.
        if (zooming || _pinching) SuspendScrolling();
        else RestoreScrolling();
        if (_pinching && ScrollRect is not null) ScrollRect.CancelDrag();

        if (zooming)
        {
            float dt = Runtime!.Time.FrameDeltaTime;
            _zoom = _zoomSmoothTime <= 0 ? _targetZoom : SmoothDamp(_zoom, _targetZoom, ref _zoomVelocity, _zoomSmoothTime, dt);
            // Easing only approaches its target, so the last bit is snapped. The next frame then
            // sees no zooming and restores scrolling.
            if (MathF.Abs(_targetZoom - _zoom) <= ZoomEpsilon)
            {
                _zoom = _targetZoom;
                _zoomVelocity = 0;
            }
            ApplyZoom(_zoom);
        }
    }

    /// <summary>
    /// Returns the factor by which the target should change this frame, 1 meaning no change. It
    /// uses the first two pointers that have not ended, and at least one of them must be inside the
    /// zoom area.
    /// </summary>
    private float ReadPinch(InputState input)
    {
        var pointers = input.Pointers;
        int a = -1, b = -1;
        for (int i = 0; i < pointers.Length; i++)
        {
            if (pointers[i].Ended) continue;
            if (a < 0) a = i;
            else { b = i; break; }
        }
        if (b < 0 || ZoomArea is null)
        {
            EndPinch();
            return 1f;
        }
        var area = ZoomArea.WorldRect;
        var pa = pointers[a];
        var pb = pointers[b];
        if (!area.Contains(pa.Position) && !area.Contains(pb.Position))
        {
            EndPinch();
            return 1f;
        }
        _zoomAnchor = (pa.Position + pb.Position) * 0.5f;
        _hasZoomAnchor = true;
        float d = Vector2.Distance(pa.Position, pb.Position);
        bool samePair = (pa.Id == _pinchTouchIdA && pb.Id == _pinchTouchIdB) || (pa.Id == _pinchTouchIdB && pb.Id == _pinchTouchIdA);
        // A new pair, or fingers nearly touching, only sets the baseline distance. This avoids a
        // jump on the first frame and a division by a distance close to zero.
        if (!samePair || !_pinching || d < MinPinchDistance || _lastPinchDistance < MinPinchDistance)
        {
            _pinchTouchIdA = pa.Id;
            _pinchTouchIdB = pb.Id;
            _pinching = true;
            _lastPinchDistance = d;
            return 1f;
        }
        float deadzone = _pinchDeadzone * (MathF.Max(1, DisplayHeight) / DeadzoneReferenceScreenHeight);
        // The baseline is left alone here, so slow movement adds up over several frames until it
        // passes the dead zone.
        if (MathF.Abs(d - _lastPinchDistance) < deadzone) return 1f;
        // Fingers going from 100 to 120 pixels apart give 1.2, which takes a target of 1 to 1.2.
        float factor = d / _lastPinchDistance;
        if (!Approximately(_pinchSensitivity, 1f)) factor = MathF.Pow(factor, _pinchSensitivity);
        _lastPinchDistance = d;
        return factor;
    }

    private void EndPinch()
    {
        // This runs on every frame without a pinch, so the old state is needed to restart a held
        // drag once only.
        bool was = _pinching;
        _pinching = false;
        _pinchTouchIdA = _pinchTouchIdB = NoTouch;
        // A drag still held when the pinch ends picks up from where it is.
        if (was && _isDragging && _dragEventData is not null) ScrollRect?.RestartDrag(_dragEventData);
    }

    private void SuspendScrolling()
    {
        if (ScrollRect is null) return;
        // The movement type is saved on the first call alone; later calls would read back the
        // clamped value set below.
        if (!_scrollSuspended)
        {
            _authoredMovementType = ScrollRect.MovementType;
            _scrollSuspended = true;
        }
        ScrollRect.MovementType = MovementType.Clamped;
        ScrollRect.StopMovement();
    }

    private void RestoreScrolling()
    {
        if (!_scrollSuspended || ScrollRect is null) return;
        ScrollRect.MovementType = _authoredMovementType;
        _scrollSuspended = false;
    }

    private void ApplyZoom(float z)
    {
        var content = ScaledContent;
        if (content is null) return;
        if (!_anchorZoomToGesture || !_hasZoomAnchor)
        {
            content.Transform.LocalScale = new Vector2(z, z);
            return;
        }
        if (!Matrix3x2.Invert(content.ContentMatrix, out var inv0))
        {
            content.Transform.LocalScale = new Vector2(z, z);
            return;
        }
        // The content point under the anchor is taken before and after scaling, and the content is
        // shifted by the difference. With the anchor 100 from the pivot, going from scale 1 to 2
        // turns 100 into 50, so the shift is (50 - 100) * 2 = -100.
        var p0 = Vector2.Transform(_zoomAnchor, inv0);
        content.Transform.LocalScale = new Vector2(z, z);
        if (!Matrix3x2.Invert(content.ContentMatrix, out var inv1)) return;
        var p1 = Vector2.Transform(_zoomAnchor, inv1);
        var correction = (p1 - p0) * z;
        var viewSize = (ScrollRect?.Viewport ?? ZoomArea)?.Size ?? Vector2.Zero;
        var scaled = content.Size * z;
        // An axis is not shifted when the content fits in the view or the scroll view does not
        // scroll that way.
        if (viewSize.X >= scaled.X || ScrollRect is not { Horizontal: true }) correction.X = 0;
        if (viewSize.Y >= scaled.Y || ScrollRect is not { Vertical: true }) correction.Y = 0;
        if (correction.LengthSquared() < 1e-10f) return;
        content.AnchoredPosition += correction;
        // The content has just moved under the pointer, so a held drag is restarted from its last
        // event.
        if (_isDragging && !_pinching && _dragEventData is not null) ScrollRect?.RestartDrag(_dragEventData);
    }

    /// <summary>
    /// A critically damped spring, with a polynomial in place of the exponential. From 1 towards
    /// 1.1 at rest, with a smooth time of 0.05 and a frame of 1/60 s, it returns about 1.014. The
    /// velocity must be carried from call to call.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!e.PrimaryButton) return;
        _dragEventData = e;
        _isDragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!e.PrimaryButton) return;
        _dragEventData = e;
        _isDragging = true;
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragEventData = null;
        _isDragging = false;
    }

    protected override void OnDeactivate()
    {
        // The pinch ends before the drag data is cleared, because EndPinch needs that data to
        // restart a held drag.
        EndPinch();
        RestoreScrolling();
        _dragEventData = null;
        _isDragging = false;
    }
}
