using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// The colliders of enemies and alien bullets whose bounds overlap a world box, for the boss death
/// sweep. It reads the active-enemy list and the alien-bullet pools rather than a physics query, so
/// it finds exactly what the sweep may clear.
/// </summary>
internal static class BossSweepQuery
{
    public const string BulletTagPrefix = "AlienBullet";

    public static void Collect(in Aabb view, List<Collider> into)
    {
        var enemies = EnemySpawner.Instance.ActiveEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var col = enemies[i].GetComponent<Collider>();
            if (col is not null && col.IsActiveAndEnabled && col.Bounds.Overlaps(view)) into.Add(col);
        }
        var pools = Pooler.Instance.Pools;
        for (int p = 0; p < pools.Count; p++)
        {
            var pool = pools[p];
            if (!pool.tag.StartsWith(BulletTagPrefix, StringComparison.Ordinal)) continue;
            var list = pool.myPool;
            for (int i = 0; i < list.Count; i++)
            {
                var obj = list[i];
                if (!obj.ActiveInHierarchy) continue;
                var col = obj.GetComponent<Collider>();
                if (col is not null && col.Bounds.Overlaps(view)) into.Add(col);
            }
        }
    }
}
