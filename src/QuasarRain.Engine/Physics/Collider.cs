using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// A 2D shape on its object's layer. Everything moves kinematically (the game moves its objects
/// itself), so colliders only report trigger contacts and answer queries.
/// </summary>
public abstract class Collider : Component
{
    internal int ProxyId = -1;

    /// <summary>Offset of the shape from the object's position, in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Whether the shape is a trigger (queries may leave triggers out).</summary>
    public bool IsTrigger { get; set; } = true;

    public int Layer => SceneObject.Layer;

    /// <summary>The world-space bounding box of the shape.</summary>
    public abstract Aabb Bounds { get; }

    /// <summary>Whether the world point lies inside the shape.</summary>
    public abstract bool OverlapsPoint(Vector2 point);

    internal override void Attach() => SceneObject.Runtime?.Physics.Register(this);

    internal override void Detach() => SceneObject.Runtime?.Physics.Unregister(this);
}

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Aabb(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Extents => (Max - Min) * 0.5f;

    public bool Overlaps(in Aabb o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    public static Aabb FromCenter(Vector2 center, Vector2 halfExtents) => new(center - halfExtents, center + halfExtents);
}
