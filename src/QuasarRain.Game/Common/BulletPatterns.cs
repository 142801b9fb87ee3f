using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Common;

// Rings and fans of pooled bullets. Angles for positions are in radians; rotations are in degrees about z.
// Each helper appends what it spawned to `results` (a caller's buffer, so volleys need not allocate) or to
// a new list when none is given, and returns that list. A failed spawn (unknown tag) adds nothing.
public static partial class UtilityManager
{
    /// <summary>n bullets evenly round the centre, turned by a random fraction of a turn if asked.</summary>
    public static List<SceneObject> FullCircleBullet(string bullet, int bulletAmount, float radius, Vector2 center,
        Vector2 bulletSize, bool randomness, bool inward, List<SceneObject>? results = null)
    {
        results ??= new List<SceneObject>(Math.Max(bulletAmount, 0));
        float r = randomness ? GameRandom.Range(0f, 1f) : 0f;
        float baseRotation = inward ? -90f : 90f;
        for (int i = 0; i < bulletAmount; i++)
        {
            float theta = 2f * MathF.PI * (r + i / (float)bulletAmount);
            Spawn(bullet, center, radius, theta, baseRotation + theta * Rad2Deg, bulletSize, results);
        }
        return results;
    }

    /// <summary>Bullet <paramref name="bulletIndex"/> of a ring of <paramref name="bulletAmount"/>, turned by <paramref name="randomAddition"/> turns.</summary>
    public static SceneObject? SingleCircleBullet(string bulletString, int bulletIndex, int bulletAmount, float radius,
        Vector2 center, Vector2 bulletSize, float randomAddition, bool inward)
    {
        if (bulletAmount <= 0) return null;
        float theta = 2f * MathF.PI * (bulletIndex / (float)bulletAmount + randomAddition);
        return SpawnOne(bulletString, center, radius, theta, (inward ? -90f : 90f) + theta * Rad2Deg, bulletSize);
    }

    /// <summary>
    /// A fan from <paramref name="startPointGrades"/> degrees through <paramref name="turnGrades"/> degrees, both
    /// ends included. A single bullet sits at the centre, aimed at the middle of the arc.
    /// </summary>
    public static List<SceneObject> SemiCircleBullet(string bullet, int bulletAmount, float radius, Vector2 center,
        Vector2 bulletSize, float startPointGrades, float turnGrades, bool inward, List<SceneObject>? results = null)
    {
        results ??= new List<SceneObject>(Math.Max(bulletAmount, 0));
        float baseRotation = inward ? -180f : 0f;
        if (bulletAmount == 1)
        {
            float mid = startPointGrades + turnGrades * 0.5f;
            var one = Pooler.Instance.SpawnFromPool(bullet, center, baseRotation + mid, bulletSize);
            if (one is not null) results.Add(one);
            return results;
        }
        for (int i = 0; i < bulletAmount; i++)
        {
            float degrees = startPointGrades + i / (float)(bulletAmount - 1) * turnGrades;
            Spawn(bullet, center, radius, degrees * Deg2Rad, baseRotation + degrees, bulletSize, results);
        }
        return results;
    }

    /// <summary>One bullet turned <paramref name="rotation"/> degrees, placed on the circle at (rotation − 90) degrees.</summary>
    public static SceneObject? RotatedBullet(string bullet, Vector2 center, float radius, float rotation, Vector2 bulletSize)
        => SpawnOne(bullet, center, radius, (rotation - 90f) * Deg2Rad, rotation, bulletSize);

    /// <summary>
    /// Bullets on the vertices of a regular polygon: a vertex straight up for odd n, a horizontal top edge
    /// for even n. One bullet sits at the centre.
    /// </summary>
    public static List<SceneObject> RegularPolygonInscribedInCircle(string bullet, int bulletAmount, float radius,
        Vector2 center, Vector2 bulletSize, bool inward, List<SceneObject>? results = null)
    {
        results ??= new List<SceneObject>(Math.Max(bulletAmount, 0));
        float baseRotation = inward ? -90f : 90f;
        if (bulletAmount == 1)
        {
            var one = Pooler.Instance.SpawnFromPool(bullet, center, baseRotation, bulletSize);
            if (one is not null) results.Add(one);
            return results;
        }
        float theta0 = bulletAmount % 2 == 1 ? MathF.PI / 2f : MathF.PI / bulletAmount + MathF.PI / 2f;
        for (int i = 1; i <= bulletAmount; i++)
        {
            float theta = theta0 + 2f * MathF.PI * i / bulletAmount;
            Spawn(bullet, center, radius, theta, baseRotation + theta * Rad2Deg, bulletSize, results);
        }
        return results;
    }

    private static void Spawn(string tag, Vector2 center, float radius, float theta, float rotation, Vector2 size,
        List<SceneObject> results)
    {
        var o = SpawnOne(tag, center, radius, theta, rotation, size);
        if (o is not null) results.Add(o);
    }

    private static SceneObject? SpawnOne(string tag, Vector2 center, float radius, float theta, float rotation, Vector2 size)
    {
        var position = center + new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * radius;
        return Pooler.Instance.SpawnFromPool(tag, position, rotation, size);
    }
}
