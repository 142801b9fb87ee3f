using System.Numerics;

namespace QuasarRain.Enemies;

/// <summary>The exact shape tests of the bullet fields' contacts: circles and turned boxes against convex polygons.</summary>
internal static class Shapes
{
    public static bool CircleTouchesPolygon(Vector2 c, float r, ReadOnlySpan<Vector2> p)
    {
        if (p.Length == 0) return false;
        if (Inside(c, p)) return true;
        float r2 = r * r;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(c - a, ab) / len2, 0f, 1f) : 0f;
            if (Vector2.DistanceSquared(c, a + ab * t) <= r2) return true;
        }
        return false;
    }

    /// <summary>
    /// A box given by its centre, half size and turn (cos, sin) against a circle: the circle's centre is
    /// taken into the box's frame and the nearest point of the box compared with the radius.
    /// </summary>
    public static bool BoxTouchesCircle(Vector2 center, Vector2 half, Vector2 turn, Vector2 c, float r)
    {
        var d = c - center;
        var local = new Vector2(d.X * turn.X + d.Y * turn.Y, -d.X * turn.Y + d.Y * turn.X);
        var nearest = Vector2.Clamp(local, -half, half);
        return !(Vector2.DistanceSquared(local, nearest) > r * r);
    }

    /// <summary>The four corners of a turned box, in order round it.</summary>
    public static void BoxCorners(Vector2 center, Vector2 half, Vector2 turn, Span<Vector2> corners)
    {
        var ax = new Vector2(turn.X, turn.Y) * half.X;
        var ay = new Vector2(-turn.Y, turn.X) * half.Y;
        corners[0] = center - ax - ay;
        corners[1] = center + ax - ay;
        corners[2] = center + ax + ay;
        corners[3] = center - ax + ay;
    }

    /// <summary>Two convex polygons touch when no edge normal of either separates them (touching edges count).</summary>
    public static bool PolygonsTouch(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length == 0 || b.Length == 0) return false;
        return !Separates(a, a, b) && !Separates(b, a, b);
    }

    private static bool Separates(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            var e = edges[(i + 1) % edges.Length] - edges[i];
            var axis = new Vector2(-e.Y, e.X);
            if (axis == Vector2.Zero) continue;
            Project(a, axis, out float aMin, out float aMax);
            Project(b, axis, out float bMin, out float bMax);
            if (aMax < bMin || bMax < aMin) return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> p, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(p[0], axis);
        for (int i = 1; i < p.Length; i++)
        {
            float d = Vector2.Dot(p[i], axis);
            if (d < min) min = d;
            else if (d > max) max = d;
        }
    }

    // Inside when on the same side of every edge (either winding).
    private static bool Inside(Vector2 q, ReadOnlySpan<Vector2> p)
    {
        bool pos = false, neg = false;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            float cross = (b.X - a.X) * (q.Y - a.Y) - (b.Y - a.Y) * (q.X - a.X);
            if (cross > 0f) pos = true;
            else if (cross < 0f) neg = true;
            if (pos && neg) return false;
        }
        return true;
    }
}
