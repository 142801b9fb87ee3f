using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// The object pool every projectile, enemy, pickup and effect is spawned from by tag. Objects return by
/// switching themselves off. The policy is least recently spawned: an inactive instance is preferred,
/// the pool grows up to its maximum, and at the maximum the instance spawned longest ago is taken over
/// even though it is still active. A spawn costs O(log k) for k free instances (a heap of them by spawn
/// stamp) and nothing moves in the pool's list; a release is the same heap push, made by the instance's
/// <see cref="PoolMember"/> as it is switched off.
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
        // Room for every instance the pool can hold twice over, so moving to the end never allocates
        // (a huge bound starts smaller and grows).
        long bound = Math.Max(Math.Max(pool.MinSize, pool.MaxSize), 1);
        var instances = new PoolInstances((int)Math.Min(2 * bound, 1 << 16));
        pool.MyPool = instances;
        for (int i = 0; i < pool.MinSize; i++)
        {
            var member = NewInstance(pool);
            instances.Append(member);
            member.SceneObject.SetActive(false);
            instances.Released(member);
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
        // The free instance with the smallest stamp is the first switched-off one from the front.
        var chosen = list.TakeFree();
        if (chosen is not null)
        {
            // Pooled objects are never destroyed in play; those that were and stand before the choice
            // leave the list, so they are never handed out.
            list.DropDestroyedBefore(chosen.Stamp);
            list.Remove(chosen);
        }
        else
        {
            list.DropDestroyedBefore(long.MaxValue);
            if (list.Count < pool.MaxSize || list.Count == 0) chosen = NewInstance(pool);
            else
            {
                chosen = list.Head!;
                list.Remove(chosen);
            }
        }
        chosen.SceneObject.SetActive(true);
        list.Append(chosen);
        // An activation hook may have switched it off again before its member was live to say so.
        if (!chosen.SceneObject.ActiveInHierarchy) list.Released(chosen);
        objectToSpawn = chosen.SceneObject;
        return true;
    }

    private static PoolMember NewInstance(Pool pool)
    {
        var o = pool.Template.Instantiate();
        return o.AddComponent(new PoolMember(pool.MyPool));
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
