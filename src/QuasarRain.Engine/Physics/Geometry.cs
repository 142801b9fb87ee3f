/*
 * Answers overlap, ray and sweep questions for circles and polygons with static methods that keep
 * no state. Polygon overlap compares projections on edge normals, and the polygon sweep extends
 * the same projections over time; the ray test and the circle sweep use outward normals, which
 * rest on the winding sign from SignedArea2. The tests assume convex outlines without checking, so
 * IsConvex has to be asked separately. Touching counts as contact in the overlap tests.
 */
using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// Shape tests on world-space circles and convex polygons (either winding). Polygons come as spans of
/// points so the callers can pass cached arrays or stack buffers without allocating.
/// </summary>
public static class Geometry
{
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Twice the signed area: positive for counter-clockwise outlines.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> p)
    {
        float s = 0;
        // j trails i and starts at the last point, so the closing edge is included. The unit
        // square gives 2, or -2 when its points run clockwise.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) s += Cross(p[j], p[i]);
        return s;
    }

    public static bool IsConvex(ReadOnlySpan<Vector2> p)
    {
        if (p.Length < 3) return false;
        float sign = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var c = p[(i + 2) % p.Length];
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y)) return false;
            float cr = Cross(b - a, c - b);
            // Nearly straight corners and repeated points have no usable turn direction, so they
            // neither set nor break the sign.
            if (MathF.Abs(cr) < 1e-9f) continue;
            if (sign == 0) sign = MathF.Sign(cr);
            else if (MathF.Sign(cr) != sign) return false;
        }
        return sign != 0 && MathF.Abs(SignedArea2(p)) > 1e-9f;
    }

    /// <summary>
    /// The point is outside once it lies left of one edge and right of another, which works for
    /// either winding. A point on an edge line gives 0 and sets neither flag, so the border counts
    /// as inside.
    /// </summary>
    public static bool PointInPolygon(Vector2 q, ReadOnlySpan<Vector2> p)
    {
        bool pos = false, neg = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            float c = Cross(p[i] - p[j], q - p[j]);
            if (c > 0) pos = true;
            else if (c < 0) neg = true;
            if (pos && neg) return false;
        }
        return true;
    }

    public static bool CircleCircle(Vector2 a, float ra, Vector2 b, float rb)
    {
        float r = ra + rb;
        return Vector2.DistanceSquared(a, b) <= r * r;
    }

    public static float SegmentDistanceSquared(Vector2 q, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for q (5, 3) and a segment from (0, 0)
        // to (4, 0), 1.25 becomes 1 and the result is 10. A zero-length segment uses its start,
        // which avoids dividing by zero.
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(q, a + ab * t);
    }

    public static bool CirclePolygon(Vector2 c, float r, ReadOnlySpan<Vector2> p)
    {
        // An empty outline touches nothing.
        if (p.Length == 0) return false;
        // Cheapest first: a corner inside the circle, then the edges, and last the centre inside the
        // polygon, since a circle touching a polygon mostly has its centre outside it.
        float r2 = r * r;
        for (int i = 0; i < p.Length; i++)
            if (Vector2.DistanceSquared(c, p[i]) <= r2) return true;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if (SegmentDistanceSquared(c, p[j], p[i]) <= r2) return true;
        // Reached with the whole outline farther than r from the centre, so only a circle wholly
        // inside the polygon still counts.
        return PointInPolygon(c, p);
    }

    /// <summary>
    /// Convex polygons that are apart have a separating axis among the edge normals of one or the
    /// other, so both outlines are tried. The length checks come first because Project reads p[0].
    /// </summary>
    public static bool PolygonPolygon(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
        => a.Length > 0 && b.Length > 0 && !HasSeparatingEdge(a, a, b) && !HasSeparatingEdge(b, a, b);

    private static bool HasSeparatingEdge(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0, j = edges.Length - 1; i < edges.Length; j = i++)
        {
            var e = edges[i] - edges[j];
            var n = new Vector2(-e.Y, e.X);
            Project(a, n, out float aMin, out float aMax);
            Project(b, n, out float bMin, out float bMax);
            // Strict comparison lets touching intervals pass as overlap. A zero-length edge gives
            // a zero axis, where the projections are 0 and separate nothing.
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

    /// <summary>The outward normal (not normalised) of the edge from p[j] to p[i].</summary>
    private static Vector2 OutwardNormal(Vector2 from, Vector2 to, float winding)
    {
        var e = to - from;
        return winding > 0 ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X);
    }

    /// <summary>Ray (unit direction) against a circle; a ray starting inside hits at 0 facing back along the ray.</summary>
    public static bool RayCircle(Vector2 o, Vector2 d, float maxT, Vector2 c, float r, out float t, out Vector2 normal)
    {
        var m = o - c;
        // With a unit d, hits solve t² + 2bt + cc = 0. For o (0, 0), d (1, 0), c (5, 0) and r 1, b
        // is -5, cc is 24 and the nearer root is 4.
        float b = Vector2.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        t = 0;
        normal = -d;
        if (cc <= 0) return true;
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > maxT) return false;
        normal = Vector2.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>Ray (unit direction) against a convex polygon by clipping against each edge.</summary>
    public static bool RayPolygon(Vector2 o, Vector2 d, float maxT, ReadOnlySpan<Vector2> p, out float t, out Vector2 normal)
    {
        float winding = SignedArea2(p);
        float tEnter = 0, tExit = maxT;
        normal = -d;
        t = 0;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            var n = OutwardNormal(p[j], p[i], winding);
            float num = Vector2.Dot(n, p[j] - o);
            float den = Vector2.Dot(n, d);
            if (den == 0)
            {
                // The ray runs parallel to this edge, and a negative num puts its origin on the
                // outer side for good.
                if (num < 0) return false;
                continue;
            }
            // num and den both scale with the edge length, so tt is a true distance. From (0, 0)
            // along (1, 0), the left edge of a box spanning x 2 to 3 and y -1 to 1 gives -4 / -2 =
            // 2.
            float tt = num / den;
            if (den < 0)
            {
                if (tt > tEnter)
                {
                    tEnter = tt;
                    normal = n;
                }
            }
            else if (tt < tExit) tExit = tt;
            if (tEnter > tExit) return false;
        }
        t = tEnter;
        if (tEnter > 0) normal = Vector2.Normalize(normal);
        return true;
    }

    /// <summary>
    /// Sweeps polygon <paramref name="a"/> by <paramref name="v"/> against a still polygon <paramref name="b"/>.
    /// <paramref name="t"/> is the fraction of the move at first touch; <paramref name="normal"/> points from b towards a.
    /// </summary>
    public static bool SweepPolygonPolygon(ReadOnlySpan<Vector2> a, Vector2 v, ReadOnlySpan<Vector2> b, out float t, out Vector2 normal, out bool axisFromB)
    {
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        normal = Vector2.Zero;
        axisFromB = false;
        t = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            var edges = pass == 0 ? a : b;
            for (int i = 0, j = edges.Length - 1; i < edges.Length; j = i++)
            {
                var e = edges[i] - edges[j];
                var n = new Vector2(-e.Y, e.X);
                if (n.LengthSquared() == 0) continue;
                Project(a, n, out float aMin, out float aMax);
                Project(b, n, out float bMin, out float bMax);
                float s = Vector2.Dot(v, n);
                if (s == 0)
                {
                    if (aMax < bMin || aMin > bMax) return false;
                    continue;
                }
                // These are the times at which the projections start and stop overlapping, as
                // fractions of v. With a over 0 to 1, b over 3 to 4 and s 4, t0 is 0.5 and t1 is
                // 1; the swap handles a negative s.
                float t0 = (bMin - aMax) / s, t1 = (bMax - aMin) / s;
                if (t0 > t1) (t0, t1) = (t1, t0);
                if (t0 > tEnter)
                {
                    tEnter = t0;
                    normal = s > 0 ? -n : n;
                    axisFromB = pass == 1;
                }
                if (t1 < tExit) tExit = t1;
                if (tEnter > tExit) return false;
            }
        }
        if (tExit < 0 || tEnter > 1) return false;
        // The shapes already meet at the start, so there is no first touch to take an axis from;
        // the normal opposes the move, or is UnitY when v is zero.
        if (tEnter <= 0)
        {
            t = 0;
            normal = v.LengthSquared() > 0 ? -Vector2.Normalize(v) : Vector2.UnitY;
            return true;
        }
        t = tEnter;
        normal = Vector2.Normalize(normal);
        return true;
    }

    /// <summary>Sweeps polygon <paramref name="a"/> by <paramref name="v"/> against a still circle; normal points from the circle towards a.</summary>
    public static bool SweepPolygonCircle(ReadOnlySpan<Vector2> a, Vector2 v, Vector2 c, float r, out float t, out Vector2 normal, out Vector2 point)
    {
        t = 0;
        float vv = v.LengthSquared();
        normal = vv > 0 ? -Vector2.Normalize(v) : Vector2.UnitY;
        point = c;
        // Contact at the start returns t 0 with the preset normal and with point left at the
        // circle's centre.
        if (CirclePolygon(c, r, a)) return true;
        if (vv == 0) return false;
        float winding = SignedArea2(a);
        float best = float.PositiveInfinity;
        for (int i = 0, j = a.Length - 1; i < a.Length; j = i++)
        {
            var n = OutwardNormal(a[j], a[i], winding);
            float len = n.Length();
            if (len == 0) continue;
            n /= len;
            float s = Vector2.Dot(n, v);
            if (s > 0)
            {
                // Moment when the edge line comes within r of the centre. A right edge at x 1, v
                // (4, 0), a centre at x 4 and r 1 give (4 - 1 - 1) / 4 = 0.5.
                float tt = (Vector2.Dot(n, c - a[j]) - r) / s;
                if (tt >= 0 && tt <= 1 && tt < best)
                {
                    // Moving the circle back equals moving the polygon forward, so u is measured
                    // on the unmoved edge. Outside 0 to 1 the contact misses the edge and is left
                    // to the vertex test.
                    var q = c - v * tt;
                    var ab = a[i] - a[j];
                    float u = Vector2.Dot(q - a[j], ab) / ab.LengthSquared();
                    if (u >= 0 && u <= 1)
                    {
                        best = tt;
                        normal = -n;
                        point = c - n * r;
                    }
                }
            }
            // The rounded corner at this vertex.
            var m = c - a[i];
            float mv = Vector2.Dot(m, v);
            // The vertex path a[i] + v * t meets the circle where vv * t² - 2 * mv * t + |m|² - r²
            // = 0, and the smaller root is the first touch.
            float disc = mv * mv - vv * (m.LengthSquared() - r * r);
            if (disc >= 0)
            {
                float tv = (mv - MathF.Sqrt(disc)) / vv;
                if (tv >= 0 && tv <= 1 && tv < best)
                {
                    best = tv;
                    var touching = a[i] + v * tv;
                    normal = Vector2.Normalize(touching - c);
                    point = c + normal * r;
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    /// <summary>The point of <paramref name="p"/> furthest along <paramref name="dir"/>.</summary>
    public static Vector2 Support(ReadOnlySpan<Vector2> p, Vector2 dir)
    {
        // The outline must hold a point. Ties keep the earlier one, because only a strictly larger
        // product replaces it.
        var best = p[0];
        float bd = Vector2.Dot(best, dir);
        for (int i = 1; i < p.Length; i++)
        {
            float d = Vector2.Dot(p[i], dir);
            if (d > bd)
            {
                bd = d;
                best = p[i];
            }
        }
        return best;
    }

    /// <summary>The corners of a box turned by <paramref name="angleDegrees"/> about its centre.</summary>
    public static void BoxCorners(Vector2 center, Vector2 size, float angleDegrees, Span<Vector2> corners)
    {
        float rad = angleDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var h = size * 0.5f;
        // ax and ay are the turned half-width and half-height. Size (4, 2) at 90 degrees gives
        // about (0, 2) and (-1, 0), so the first corner is center + (1, -2).
        var ax = new Vector2(cos, sin) * h.X;
        var ay = new Vector2(-sin, cos) * h.Y;
        corners[0] = center - ax - ay;
        corners[1] = center + ax - ay;
        corners[2] = center + ax + ay;
        corners[3] = center - ax + ay;
    }

    public static Aabb BoundsOf(ReadOnlySpan<Vector2> p)
    {
        // Starting from the first point needs a non-empty span; an empty one throws.
        var min = p[0];
        var max = p[0];
        for (int i = 1; i < p.Length; i++)
        {
            min = Vector2.Min(min, p[i]);
            max = Vector2.Max(max, p[i]);
        }
        return new Aabb(min, max);
    }
}
