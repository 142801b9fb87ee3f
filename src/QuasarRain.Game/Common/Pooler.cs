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
/// <para>
/// The pools make their first instances a slice at a time, <see cref="InstancesPerFrame"/> a frame from
/// the scene's second frame on, so neither the first frame (which runs every new behaviour's first-frame
/// hook) nor a scene load pays for any of them. A pool
/// asked for before its slice came is filled then, and the beginning of play fills whatever is left
/// (<see cref="FinishBuilding"/>), so no frame of play makes a pool's first instances.
/// </para>
/// </summary>
public sealed class Pooler : LazyReference<Pooler>
{
    /// <summary>
    /// How many first instances the pools make in one frame: a count rather than a time, so a run repeats
    /// exactly; a few hundred microseconds of work on this machine.
    /// </summary>
    public const int InstancesPerFrame = 48;

    private readonly List<Pool> _pools = new();
    private Dictionary<string, Pool>? _poolDictionary;
    // The pools with a place, in list order; those before _filling are filled (one a spawn filled early is passed over).
    private readonly List<Pool> _placed = new();
    private int _filling;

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
        // Added after the build: give it a place of its own now, filled at once.
        if (_poolDictionary is not null && Register(pool)) Fill(pool, int.MaxValue);
    }

    public IReadOnlyList<Pool> Pools => _pools;

    public bool IsBuilt => _poolDictionary is not null;

    /// <summary>Whether every pool holds its first instances.</summary>
    public bool IsFilled => _poolDictionary is not null && _filling >= _placed.Count;

    /// <summary>The pool of a tag, or null (building and filling it first if needed).</summary>
    public Pool? GetPool(string poolTag)
    {
        EnsureBuilt();
        if (!_poolDictionary!.TryGetValue(poolTag, out var pool)) return null;
        if (!pool.IsFilled) Fill(pool, int.MaxValue);
        return pool;
    }

    protected override void OnFirstFrame() => EnsureBuilt();

    // The scene's first frame runs every new behaviour's first-frame hook: the slices start on the second.
    private bool _pastFirstFrame;

    protected override void OnFrame()
    {
        if (!_pastFirstFrame)
        {
            _pastFirstFrame = true;
            return;
        }
        if (_poolDictionary is not null && _filling < _placed.Count) FillSlice(InstancesPerFrame);
    }

    /// <summary>
    /// Gives every pool its place (no instances yet) if that is not done yet. Normally the first frame does
    /// it; a spawn asked for earlier (by another component's first frame) does it then rather than failing.
    /// </summary>
    public void EnsureBuilt()
    {
        if (_poolDictionary is not null) return;
        _poolDictionary = new Dictionary<string, Pool>(_pools.Count, StringComparer.Ordinal);
        _placed.Clear();
        _filling = 0;
        for (int i = 0; i < _pools.Count; i++)
        {
            if (!Register(_pools[i])) break;
        }
    }

    /// <summary>Makes every pool's first instances that are not made yet (the beginning of play calls it).</summary>
    public void FinishBuilding()
    {
        EnsureBuilt();
        FillSlice(int.MaxValue);
    }

    private bool Register(Pool pool)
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
        pool.MyPool = new PoolInstances((int)Math.Min(2 * bound, 1 << 16));
        pool.Made = 0;
        _placed.Add(pool);
        return true;
    }

    private void FillSlice(int budget)
    {
        while (_filling < _placed.Count && budget > 0)
        {
            var pool = _placed[_filling];
            budget -= Fill(pool, budget);
            if (pool.IsFilled) _filling++;
        }
    }

    /// <summary>Makes up to <paramref name="budget"/> of the pool's missing first instances, switched off; returns how many.</summary>
    private static int Fill(Pool pool, int budget)
    {
        int made = 0;
        var instances = pool.MyPool;
        while (pool.Made < pool.MinSize && made < budget)
        {
            // Counted first: a template that throws costs its own instance, not every frame after.
            pool.Made++;
            made++;
            var member = NewInstance(pool);
            instances.Append(member);
            member.SceneObject.SetActive(false);
            instances.Released(member);
        }
        return made;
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
        // Asked for before its slice came: it gets the instances it starts with first, as if built at once.
        if (!pool.IsFilled) Fill(pool, int.MaxValue);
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
