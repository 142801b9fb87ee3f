using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// The object pool every projectile, enemy, pickup and effect is spawned from by tag. Objects return by
/// switching themselves off. The policy is least recently spawned: an inactive instance is preferred,
/// the pool grows up to its maximum, and at the maximum the instance spawned longest ago is taken over
/// even though it is still active.
/// </summary>
public sealed class Pooler : LazyReference<Pooler>
{
    private readonly List<Pool> _pools = new();
    private Dictionary<string, Pool>? _poolDictionary;

    /// <summary>The authored pool list; set before the pools are built (the scene builder does it).</summary>
    public void SetPools(IEnumerable<Pool> pools)
    {
        _pools.Clear();
        _pools.AddRange(pools);
    }

    /// <summary>Appends one pool to the authored list; it is built with the others.</summary>
    public void AddPool(Pool pool)
    {
        _pools.Add(pool);
        // Added after the build: give it a place of its own now.
        if (_poolDictionary is not null) BuildPool(pool);
    }

    public IReadOnlyList<Pool> Pools => _pools;

    public bool IsBuilt => _poolDictionary is not null;

    /// <summary>The pool of a tag, or null (building the pools first if needed).</summary>
    public Pool? GetPool(string poolTag)
    {
        EnsureBuilt();
        return _poolDictionary!.TryGetValue(poolTag, out var pool) ? pool : null;
    }

    protected override void OnFirstFrame() => EnsureBuilt();

    /// <summary>
    /// Builds the pools if they are not built yet. Normally the first frame does it; a spawn asked for
    /// earlier (by another component's first frame) builds them then rather than failing.
    /// </summary>
    public void EnsureBuilt()
    {
        if (_poolDictionary is not null) return;
        _poolDictionary = new Dictionary<string, Pool>(_pools.Count, StringComparer.Ordinal);
        for (int i = 0; i < _pools.Count; i++)
        {
            if (!BuildPool(_pools[i])) break;
        }
    }

    private bool BuildPool(Pool pool)
    {
        if (!_poolDictionary!.TryAdd(pool.Tag, pool))
        {
            // A repeated tag is an authoring error; the remaining pools are not built.
            Log.Error($"Pool with tag {pool.Tag} is listed twice; the remaining pools are not built.");
            return false;
        }
        pool.MyPool = new List<SceneObject>(Math.Max(pool.MinSize, 0));
        for (int i = 0; i < pool.MinSize; i++)
        {
            var o = pool.Template.Instantiate();
            pool.MyPool.Add(o);
            o.SetActive(false);
        }
        return true;
    }

    /// <summary>Hands out an instance of the tag, switched on and moved to the end of its pool.</summary>
    public bool TrySpawnFromPool(string poolTag, [NotNullWhen(true)] out SceneObject? objectToSpawn)
    {
        EnsureBuilt();
        if (!_poolDictionary!.TryGetValue(poolTag, out var pool))
        {
            Log.Warning("Pool with tag" + poolTag + "doesn't exist.");
            objectToSpawn = null;
            return false;
        }
        var list = pool.MyPool;
        SceneObject? chosen = null;
        for (int i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            if (candidate.IsDestroyed)
            {
                // Pooled objects are never destroyed in play; one that was is dropped so it is never handed out.
                list.RemoveAt(i);
                i--;
                continue;
            }
            if (!candidate.ActiveInHierarchy)
            {
                chosen = candidate;
                list.RemoveAt(i);
                break;
            }
        }
        if (chosen is null)
        {
            if (list.Count < pool.MaxSize || list.Count == 0) chosen = pool.Template.Instantiate();
            else
            {
                chosen = list[0];
                list.RemoveAt(0);
            }
        }
        chosen.SetActive(true);
        list.Add(chosen);
        objectToSpawn = chosen;
        return true;
    }

    /// <summary>Spawns an instance where it last was, then calls its <see cref="IPooledObject.OnPoolSpawn"/>.</summary>
    public SceneObject? SpawnFromPool(string poolTag)
    {
        if (!TrySpawnFromPool(poolTag, out var o)) return null;
        o.GetComponent<IPooledObject>()?.OnPoolSpawn();
        return o;
    }

    /// <summary>Spawns an instance at a local position and rotation (degrees), then calls its spawn hook.</summary>
    public SceneObject? SpawnFromPool(string poolTag, Vector2 localPosition, float localRotation)
    {
        if (!TrySpawnFromPool(poolTag, out var o)) return null;
        o.Transform.SetLocal(localPosition, localRotation);
        o.GetComponent<IPooledObject>()?.OnPoolSpawn();
        return o;
    }

    /// <summary>As the positioned spawn, also setting the local scale before the spawn hook.</summary>
    public SceneObject? SpawnFromPool(string poolTag, Vector2 localPosition, float localRotation, Vector2 localScale)
    {
        if (!TrySpawnFromPool(poolTag, out var o)) return null;
        o.Transform.SetLocal(localPosition, localRotation);
        o.Transform.LocalScale = localScale;
        o.GetComponent<IPooledObject>()?.OnPoolSpawn();
        return o;
    }
}
