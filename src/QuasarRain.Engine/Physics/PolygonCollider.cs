using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// A convex polygon given by its points in local units (either winding). A concave or degenerate
/// outline is refused with a warning and the collider keeps its previous points.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    /// <summary>The outline in local units; a copy is kept.</summary>
    public ReadOnlySpan<Vector2> Points => _points;

    /// <summary>Sets the outline; returns false (and keeps the old one) when it is not a convex polygon.</summary>
    public bool SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (!Geometry.IsConvex(points))
        {
            Runtime.CurrentOrNull?.Log.Warning($"Polygon collider on '{SceneObject?.Name}' needs at least 3 points forming a convex outline; kept the old one.");
            return false;
        }
        _points = points.ToArray();
        // The world shape's array comes with the outline, not with the first physics step.
        if (ShapePoints.Length < _points.Length) ShapePoints = new Vector2[_points.Length];
        return true;
    }

    public override Aabb Bounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in _points)
            {
                var w = Vector2.Transform(p + Offset, m);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            return new Aabb(min, max);
        }
    }

    public override bool OverlapsPoint(Vector2 point)
    {
        var local = Transform.InverseTransformPoint(point) - Offset;
        return Geometry.PointInPolygon(local, _points);
    }

    internal override bool IsCircle => false;

    internal override void UpdateShape() => SetPolygonShape(_points);
}
