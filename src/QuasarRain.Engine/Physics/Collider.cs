using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// A 2D shape on its object's layer. Everything moves kinematically (the game moves its objects
/// itself), so colliders only report trigger contacts and answer queries.
/// </summary>
public abstract class Collider : Component
{
    internal int ProxyId = -1;

    /// <summary>A fresh number for each registration, so a collider switched off and on again
    /// makes a new contact (exit, then enter) rather than carrying the old one on.</summary>
    internal uint ContactId;

    // The world shape as of the last physics step (or registration); queries and contacts read these.
    internal Aabb CachedBounds;
    internal Vector2 ShapeCenter;
    internal float ShapeRadius;
    internal Vector2[] ShapePoints = [];
    internal int ShapePointCount;
    internal int CachedLayer;
    internal int CellX0, CellY0, CellX1, CellY1;
    internal int QueryStamp;
    internal int SnapshotSlot = -1;

    /// <summary>Offset of the shape from the object's position, in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Whether the shape is a trigger (queries may leave triggers out).</summary>
    public bool IsTrigger { get; set; } = true;

    public int Layer => SceneObject.Layer;

    /// <summary>The world-space bounding box of the shape, from the current transform.</summary>
    public abstract Aabb Bounds { get; }

    /// <summary>Whether the world point lies inside the shape (current transform).</summary>
    public abstract bool OverlapsPoint(Vector2 point);

    /// <summary>True for circles; everything else is a convex polygon.</summary>
    internal abstract bool IsCircle { get; }

    /// <summary>Recomputes the cached world shape and bounds from the transform.</summary>
    internal abstract void UpdateShape();

    internal override void Attach() => SceneObject.Runtime?.Physics.Register(this);

    internal override void Detach() => SceneObject.Runtime?.Physics.Unregister(this);

    /// <summary>Fills the cached polygon from local points through the world matrix.</summary>
    internal void SetPolygonShape(ReadOnlySpan<Vector2> local)
    {
        if (ShapePoints.Length < local.Length) ShapePoints = new Vector2[local.Length];
        var m = Transform.WorldMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var sum = Vector2.Zero;
        for (int i = 0; i < local.Length; i++)
        {
            var p = Vector2.Transform(local[i] + Offset, m);
            ShapePoints[i] = p;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            sum += p;
        }
        ShapePointCount = local.Length;
        ShapeCenter = local.Length > 0 ? sum / local.Length : m.Translation;
        CachedBounds = new Aabb(min, max);
    }
}

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Aabb(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Extents => (Max - Min) * 0.5f;

    public bool Overlaps(in Aabb o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public static Aabb FromCenter(Vector2 center, Vector2 halfExtents) => new(center - halfExtents, center + halfExtents);
}
