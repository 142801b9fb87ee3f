/*
 * Turns an offset and radius into a world circle: WorldCenter and WorldRadius read the transform
 * at each call and feed the bounds and point test, while UpdateShape stores the same values in the
 * cached fields inherited from Collider.
 */
using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>A circle; its radius scales with the larger axis of the object's world scale.</summary>
public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public Vector2 WorldCenter => Transform.TransformPoint(Offset);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // Absolute values keep a mirrored scale positive: scale (2, -3) with Radius 0.5 gives
            // 1.5.
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Aabb Bounds
    {
        get
        {
            float r = WorldRadius;
            return Aabb.FromCenter(WorldCenter, new Vector2(r, r));
        }
    }

    public override bool OverlapsPoint(Vector2 point)
    {
        float r = WorldRadius;
        return Vector2.DistanceSquared(point, WorldCenter) <= r * r;
    }

    internal override bool IsCircle => true;

    internal override void UpdateShape()
    {
        ShapeCenter = WorldCenter;
        ShapeRadius = WorldRadius;
        CachedBounds = Aabb.FromCenter(ShapeCenter, new Vector2(ShapeRadius, ShapeRadius));
    }
}
