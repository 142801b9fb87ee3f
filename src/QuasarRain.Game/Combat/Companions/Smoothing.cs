using System.Numerics;

namespace QuasarRain.Combat.Companions;

/// <summary>The critically damped follow of the companions that fly after the ship.</summary>
public static class Smoothing
{
    /// <summary>
    /// One step towards <paramref name="target"/> that settles in about <paramref name="smoothTime"/>
    /// seconds without overshooting; <paramref name="velocity"/> carries over between steps.
    /// </summary>
    public static Vector2 Damp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (Vector2.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector2.Zero;
        }
        return output;
    }
}
