using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>A box that turns with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    // The world corners get their array with the collider: a pooled bullet's first physics step
    // comes long after warm-up, and allocating it there shows up as steady-state garbage.
    public BoxCollider() => ShapePoints = new Vector2[4];

    /// <summary>The four corners in world space, counter-clockwise from bottom left.</summary>
    public void GetCorners(Span<Vector2> corners)
    {
        var h = Size * 0.5f;
        var m = Transform.WorldMatrix;
        corners[0] = Vector2.Transform(Offset + new Vector2(-h.X, -h.Y), m);
        corners[1] = Vector2.Transform(Offset + new Vector2(h.X, -h.Y), m);
        corners[2] = Vector2.Transform(Offset + new Vector2(h.X, h.Y), m);
        corners[3] = Vector2.Transform(Offset + new Vector2(-h.X, h.Y), m);
    }

    public override Aabb Bounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new Aabb(min, max);
        }
    }

    public override bool OverlapsPoint(Vector2 point)
    {
        var local = Transform.InverseTransformPoint(point) - Offset;
        var h = Size * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y;
    }

    internal override bool IsCircle => false;

    internal override void UpdateShape()
    {
        var h = Size * 0.5f;
        Span<Vector2> local = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        SetPolygonShape(local);
    }
}
