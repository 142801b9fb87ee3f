/*
 * Keeps a polyline in a growable buffer and submits it as one line command per segment.
 * PositionCount must be set before SetPosition, which ignores indexes past the count; SetPositions
 * does both steps. Bounds and Draw read points through WorldPoint, so both work in world space.
 */
using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>A polyline of constant width and colour, in world space or the object's local space.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector2[] _points = new Vector2[8];
    private int _count;

    public float Width { get; set; } = 0.05f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Points are world positions (true) or local to the object (false).</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) value = 0;
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            // Shrinking leaves old points in the buffer, so slots that come back into use are
            // zeroed: going from 3 to 1 to 3 yields two zero points.
            for (int i = _count; i < value; i++) _points[i] = default;
            _count = value;
        }
    }

    /// <summary>
    /// The unsigned cast makes a negative index huge, so one comparison rejects both ends.
    /// </summary>
    public Vector2 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : default;

    public void SetPosition(int index, Vector2 point)
    {
        if ((uint)index < (uint)_count) _points[index] = point;
    }

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        // Sets the count first, so the buffer is large enough for the copy.
        PositionCount = points.Length;
        points.CopyTo(_points);
    }

    private Vector2 WorldPoint(int i) => UseWorldSpace ? _points[i] : Vector2.Transform(_points[i], Transform.WorldMatrix);

    public override Aabb Bounds
    {
        get
        {
            // Without points, the loop below would leave min above max.
            if (_count == 0) return new Aabb(Transform.Position, Transform.Position);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < _count; i++)
            {
                var p = WorldPoint(i);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            var pad = new Vector2(Width * 0.5f);
            return new Aabb(min - pad, max + pad);
        }
    }

    protected internal override void Draw(DrawList list)
    {
        if (_count < 2 || Width <= 0f || Color.A <= 0f) return;
        // Three points give two segments, or three when looped, where the modulo below wraps the
        // last end to point 0.
        int segments = Loop ? _count : _count - 1;
        for (int i = 0; i < segments; i++)
        {
            ref var c = ref list.Add(DrawKind.Line);
            c.Transform = Matrix3x2.CreateTranslation(WorldPoint(i));
            c.Size = WorldPoint((i + 1) % _count);
            c.Width = Width;
            c.Color = Color;
            c.SortLayer = SortingLayer;
            c.SortOrder = SortingOrder;
            c.Material = Material;
        }
    }
}
