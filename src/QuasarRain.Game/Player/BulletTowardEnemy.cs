namespace QuasarRain.Player;

/// <summary>
/// How a homing shot turns towards the closest enemy above it: from the frame after its spawn it looks
/// for a target; then every <see cref="StepSeconds"/> it bends a little more (fully after 20 steps),
/// always measured from straight up, until the target is gone or no longer above. Then it keeps its
/// heading. The shot store runs it for each homing shot (<see cref="PlayerBullet.HomingTarget"/>).
/// </summary>
public static class BulletTowardEnemy
{
    public const float StepSeconds = 0.02f;
    public const float CurvenessStep = 0.05f;

    /// <summary>
    /// The rotation (degrees) part way from pointing up towards pointing at angle <paramref name="angle"/>:
    /// the shortest turn, as a spherical blend of the two orientations gives.
    /// </summary>
    public static float HeadingToward(float angle, float t)
    {
        float full = angle - 90f;
        full = ((full % 360f) + 540f) % 360f - 180f;
        return full * t;
    }
}
