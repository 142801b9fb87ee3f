using System.Numerics;
using QuasarRain.Enemies;

namespace QuasarRain.Combat.Companions;

/// <summary>How the drones pick a target from the spawner's list of active enemies.</summary>
internal static class EnemyTargets
{
    /// <summary>An enemy on the field higher than <paramref name="above"/>.</summary>
    public static bool IsTarget(Enemy e, float above)
        => !e.IsDestroyed && e.SceneObject.ActiveInHierarchy && e.Transform.Position.Y > above;

    public static bool AnyAbove(List<Enemy> enemies, float above)
    {
        for (int i = 0; i < enemies.Count; i++)
            if (IsTarget(enemies[i], above)) return true;
        return false;
    }

    /// <summary>The target nearest to <paramref name="from"/>, only those higher than <paramref name="above"/>; null when there is none.</summary>
    public static Enemy? Nearest(List<Enemy> enemies, Vector2 from, float above = float.NegativeInfinity)
    {
        Enemy? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!IsTarget(e, above)) continue;
            float d = Vector2.DistanceSquared(e.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }
}
