using System.Numerics;

namespace QuasarRain.Enemies;

/// <summary>
/// The bullet fields' turned boxes (the ship shots' hit box) in the terms of the field: centre, half size and
/// the turn as (cos, sin). Circles and polygons go through the engine's <see cref="QuasarRain.Engine.Geometry"/>.
/// </summary>
internal static class Shapes
{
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
}
