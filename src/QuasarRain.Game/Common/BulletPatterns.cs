using System.Numerics;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Common;

// Rings and fans of pooled bullets. Angles for positions are in radians; rotations are in degrees about z.
// Each helper appends what it spawned to `results` (a caller's buffer, so volleys need not allocate) or to
// a new list when none is given, and returns that list. A failed spawn (unknown tag) adds nothing.
// Alien bullets go through EnemyBullets (the overloads filling a List<AlienBullet>); other tags, such as
// rock fragments, through the pool.
public static partial class UtilityManager
{
    /// <summary>n bullets evenly round the centre, turned by a random fraction of a turn if asked.</summary>
    public static List<SceneObject> FullCircleBullet(string bullet, int bulletAmount, float radius, Vector2 center,
        Vector2 bulletSize, bool randomness, bool inward, List<SceneObject>? results = null)
        => FullCircle<SceneObject, Pooled>(bullet, bulletAmount, radius, center, bulletSize, randomness, inward,
            results ?? new List<SceneObject>(Math.Max(bulletAmount, 0)));

    /// <summary>As the pooled ring, for alien bullets.</summary>
    public static List<AlienBullet> FullCircleBullet(string bullet, int bulletAmount, float radius, Vector2 center,
        Vector2 bulletSize, bool randomness, bool inward, List<AlienBullet> results)
        => FullCircle<AlienBullet, Alien>(bullet, bulletAmount, radius, center, bulletSize, randomness, inward, results);

    private static List<T> FullCircle<T, TSpawn>(string bullet, int bulletAmount, float radius, Vector2 center,
        Vector2 bulletSize, bool randomness, bool inward, List<T> results)
        where T : class where TSpawn : struct, ISpawn<T>
    {
        float r = randomness ? GameRandom.Range(0f, 1f) : 0f;
        float baseRotation = inward ? -90f : 90f;
        for (int i = 0; i < bulletAmount; i++)
        {
            float theta = 2f * MathF.PI * (r + i / (float)bulletAmount);
            Add(SpawnOne<T, TSpawn>(bullet, center, radius, theta, baseRotation + theta * Rad2Deg, bulletSize), results);
        }
        return results;
    }

    /// <summary>Bullet <paramref name="bulletIndex"/> of a ring of <paramref name="bulletAmount"/>, turned by <paramref name="randomAddition"/> turns.</summary>
    public static SceneObject? SingleCircleBullet(string bulletString, int bulletIndex, int bulletAmount, float radius,
        Vector2 center, Vector2 bulletSize, float randomAddition, bool inward)
        => SingleCircle<SceneObject, Pooled>(bulletString, bulletIndex, bulletAmount, radius, center, bulletSize, randomAddition, inward);

    /// <summary>As <see cref="SingleCircleBullet"/>, for an alien bullet.</summary>
    public static AlienBullet? SingleCircleAlienBullet(string bulletString, int bulletIndex, int bulletAmount, float radius,
        Vector2 center, Vector2 bulletSize, float randomAddition, bool inward)
        => SingleCircle<AlienBullet, Alien>(bulletString, bulletIndex, bulletAmount, radius, center, bulletSize, randomAddition, inward);

    private static T? SingleCircle<T, TSpawn>(string bulletString, int bulletIndex, int bulletAmount, float radius,
        Vector2 center, Vector2 bulletSize, float randomAddition, bool inward)
        where T : class where TSpawn : struct, ISpawn<T>
    {
        if (bulletAmount <= 0) return null;
        float theta = 2f * MathF.PI * (bulletIndex / (float)bulletAmount + randomAddition);
        return SpawnOne<T, TSpawn>(bulletString, center, radius, theta, (inward ? -90f : 90f) + theta * Rad2Deg, bulletSize);
    }

    /// <summary>
    /// A fan from <paramref name="startPointGrades"/> degrees through <paramref name="turnGrades"/> degrees, both
    /// ends included. A single bullet sits at the centre, aimed at the middle of the arc.
    /// </summary>
    public static List<SceneObject> SemiCircleBullet(string bullet, int bulletAmount, float radius, Vector2 center,
        Vector2 bulletSize, float startPointGrades, float turnGrades, bool inward, List<SceneObject>? results = null)
        => SemiCircle<SceneObject, Pooled>(bullet, bulletAmount, radius, center, bulletSize, startPointGrades, turnGrades, inward,
            results ?? new List<SceneObject>(Math.Max(bulletAmount, 0)));

    /// <summary>As the pooled fan, for alien bullets.</summary>
    public static List<AlienBullet> SemiCircleBullet(string bullet, int bulletAmount, float radius, Vector2 center,
        Vector2 bulletSize, float startPointGrades, float turnGrades, bool inward, List<AlienBullet> results)
        => SemiCircle<AlienBullet, Alien>(bullet, bulletAmount, radius, center, bulletSize, startPointGrades, turnGrades, inward, results);

    private static List<T> SemiCircle<T, TSpawn>(string bullet, int bulletAmount, float radius, Vector2 center,
        Vector2 bulletSize, float startPointGrades, float turnGrades, bool inward, List<T> results)
        where T : class where TSpawn : struct, ISpawn<T>
    {
        float baseRotation = inward ? -180f : 0f;
        if (bulletAmount == 1)
        {
            float mid = startPointGrades + turnGrades * 0.5f;
            Add(default(TSpawn).Spawn(bullet, center, baseRotation + mid, bulletSize), results);
            return results;
        }
        for (int i = 0; i < bulletAmount; i++)
        {
            float degrees = startPointGrades + i / (float)(bulletAmount - 1) * turnGrades;
            Add(SpawnOne<T, TSpawn>(bullet, center, radius, degrees * Deg2Rad, baseRotation + degrees, bulletSize), results);
        }
        return results;
    }

    /// <summary>One bullet turned <paramref name="rotation"/> degrees, placed on the circle at (rotation − 90) degrees.</summary>
    public static SceneObject? RotatedBullet(string bullet, Vector2 center, float radius, float rotation, Vector2 bulletSize)
        => SpawnOne<SceneObject, Pooled>(bullet, center, radius, (rotation - 90f) * Deg2Rad, rotation, bulletSize);

    /// <summary>As <see cref="RotatedBullet"/>, for an alien bullet.</summary>
    public static AlienBullet? RotatedAlienBullet(string bullet, Vector2 center, float radius, float rotation, Vector2 bulletSize)
        => SpawnOne<AlienBullet, Alien>(bullet, center, radius, (rotation - 90f) * Deg2Rad, rotation, bulletSize);

    /// <summary>
    /// Bullets on the vertices of a regular polygon: a vertex straight up for odd n, a horizontal top edge
    /// for even n. One bullet sits at the centre.
    /// </summary>
    public static List<SceneObject> RegularPolygonInscribedInCircle(string bullet, int bulletAmount, float radius,
        Vector2 center, Vector2 bulletSize, bool inward, List<SceneObject>? results = null)
        => Polygon<SceneObject, Pooled>(bullet, bulletAmount, radius, center, bulletSize, inward,
            results ?? new List<SceneObject>(Math.Max(bulletAmount, 0)));

    /// <summary>As the pooled polygon, for alien bullets.</summary>
    public static List<AlienBullet> RegularPolygonInscribedInCircle(string bullet, int bulletAmount, float radius,
        Vector2 center, Vector2 bulletSize, bool inward, List<AlienBullet> results)
        => Polygon<AlienBullet, Alien>(bullet, bulletAmount, radius, center, bulletSize, inward, results);

    private static List<T> Polygon<T, TSpawn>(string bullet, int bulletAmount, float radius,
        Vector2 center, Vector2 bulletSize, bool inward, List<T> results)
        where T : class where TSpawn : struct, ISpawn<T>
    {
        float baseRotation = inward ? -90f : 90f;
        if (bulletAmount == 1)
        {
            Add(default(TSpawn).Spawn(bullet, center, baseRotation, bulletSize), results);
            return results;
        }
        float theta0 = bulletAmount % 2 == 1 ? MathF.PI / 2f : MathF.PI / bulletAmount + MathF.PI / 2f;
        for (int i = 1; i <= bulletAmount; i++)
        {
            float theta = theta0 + 2f * MathF.PI * i / bulletAmount;
            Add(SpawnOne<T, TSpawn>(bullet, center, radius, theta, baseRotation + theta * Rad2Deg, bulletSize), results);
        }
        return results;
    }

    private static void Add<T>(T? spawned, List<T> results) where T : class
    {
        if (spawned is not null) results.Add(spawned);
    }

    private static T? SpawnOne<T, TSpawn>(string tag, Vector2 center, float radius, float theta, float rotation, Vector2 size)
        where T : class where TSpawn : struct, ISpawn<T>
    {
        var position = center + new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * radius;
        return default(TSpawn).Spawn(tag, position, rotation, size);
    }

    // How a pattern spawns: a struct type argument, so the shared geometry costs no delegate.
    private interface ISpawn<out T> where T : class
    {
        T? Spawn(string tag, Vector2 position, float rotation, Vector2 size);
    }

    private readonly struct Pooled : ISpawn<SceneObject>
    {
        public SceneObject? Spawn(string tag, Vector2 position, float rotation, Vector2 size)
            => Pooler.Instance.SpawnFromPool(tag, position, rotation, size);
    }

    private readonly struct Alien : ISpawn<AlienBullet>
    {
        public AlienBullet? Spawn(string tag, Vector2 position, float rotation, Vector2 size)
            => EnemyBullets.Instance.Spawn(tag, position, rotation, size);
    }
}
