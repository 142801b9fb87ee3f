using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// The one way to fire, find and count alien bullets. Callers hold <see cref="AlienBullet"/>s and never
/// reach how a bullet is stored; a scene service registered by the enemy installer.
/// <para>
/// Contacts: when a bullet starts touching a collider, the bullet's own <see cref="AlienBullet.Touch"/>
/// runs first, then <see cref="IBulletTouch.OnBulletTouch"/> of every live component of the touched
/// collider's object that implements it — even when Touch has just ended the bullet (check
/// <see cref="AlienBullet.IsAlive"/> where that matters). Bullets do not touch each other.
/// </para>
/// <para>
/// A bullet pool's size in the pool list is how many bullets of its tag may live at once; a spawn at
/// that maximum takes over the oldest live bullet of the tag.
/// </para>
/// </summary>
public sealed class EnemyBullets
{
    private readonly Runtime _runtime;
    private readonly Pooler _pooler;
    // The pools found to hold bullets (or not), decided on their first instance; sized for the whole
    // pool list up front, as pools get their first instance mid-match.
    private readonly Dictionary<Pool, bool> _isBulletPool = new(256);
    private readonly List<AlienBullet> _view = new(256);
    private readonly List<Pool> _bulletPools = new(32);
    private int _poolsSeen = -1;
    private int _viewFrame = -1;
    private long _viewSpawns = -1;
    private long _viewSignature;
    private long _spawns;
    private Collider[] _colliders = new Collider[256];

    public EnemyBullets(Runtime runtime, Pooler pooler)
    {
        _runtime = runtime;
        _pooler = pooler;
    }

    /// <summary>The registered instance of the current scene; a missing one throws, naming the type.</summary>
    public static EnemyBullets Instance => Runtime.Current.Scene.Services.Require<EnemyBullets>();

    /// <summary>The registered instance, or null.</summary>
    public static EnemyBullets? InstanceOrNull => Runtime.CurrentOrNull?.Scene.Services.Get<EnemyBullets>();

    /// <summary>
    /// Fires a bullet of <paramref name="tag"/> at a world position, turned by degrees; its scale stays what
    /// that bullet last had. Null for an unknown tag or one that is not a bullet's (with a warning).
    /// </summary>
    public AlienBullet? Spawn(string tag, Vector2 position, float rotationDegrees)
    {
        _spawns++;
        return BulletOf(tag, _pooler.SpawnFromPool(tag, position, rotationDegrees));
    }

    /// <summary>As the other spawn, setting the scale before the bullet starts.</summary>
    public AlienBullet? Spawn(string tag, Vector2 position, float rotationDegrees, Vector2 scale)
    {
        _spawns++;
        return BulletOf(tag, _pooler.SpawnFromPool(tag, position, rotationDegrees, scale));
    }

    private AlienBullet? BulletOf(string tag, SceneObject? o)
    {
        if (o is null) return null;
        if (o.GetComponent<AlienBullet>() is { } bullet) return bullet;
        o.SetActive(false);
        _runtime.Log.Warning($"Pool {tag} does not hold alien bullets; nothing was fired.");
        return null;
    }

    /// <summary>
    /// How many bullets live. Reading it takes the view the indexer reads, again only after a spawn or in
    /// a new frame: a bullet that died since stays in it until then, with <see cref="AlienBullet.IsAlive"/>
    /// false — skip those.
    /// </summary>
    public int Count
    {
        get
        {
            RefreshView();
            return _view.Count;
        }
    }

    /// <summary>
    /// The bullets of the view <see cref="Count"/> took, pool by pool in the pool list's order, each pool
    /// oldest spawn first (so the same match walks them in the same order).
    /// </summary>
    public AlienBullet this[int index] => _view[index];

    /// <summary>How many bullets of one tag live now.</summary>
    public int CountOf(string tag)
    {
        if (!_pooler.IsBuilt || _pooler.GetPool(tag) is not { } pool || !IsBulletPool(pool)) return 0;
        // Counted on the spot rather than from the view: the overlay and tests ask between spawns.
        int live = 0;
        var instances = pool.MyPool;
        for (int i = 0; i < instances.Count; i++)
            if (instances[i].ActiveInHierarchy) live++;
        return live;
    }

    private void RefreshView()
    {
        if (!_pooler.IsBuilt)
        {
            _view.Clear();
            return;
        }
        FindBulletPools();
        int frame = _runtime.Time.FrameCount;
        // A spawn moves its instance to the end of its pool with a new stamp, whoever asked the pool.
        long signature = Signature();
        if (frame == _viewFrame && _spawns == _viewSpawns && signature == _viewSignature) return;
        _viewFrame = frame;
        _viewSpawns = _spawns;
        _viewSignature = signature;
        _view.Clear();
        for (int p = 0; p < _bulletPools.Count; p++)
        {
            var instances = _bulletPools[p].MyPool;
            for (int i = 0; i < instances.Count; i++)
            {
                var o = instances[i];
                if (o.ActiveInHierarchy && o.GetComponent<AlienBullet>() is { } b) _view.Add(b);
            }
        }
    }

    private void FindBulletPools()
    {
        var pools = _pooler.Pools;
        // A pool still empty is asked again next time, so it is not counted as seen.
        if (pools.Count == _poolsSeen) return;
        _bulletPools.Clear();
        bool undecided = false;
        for (int p = 0; p < pools.Count; p++)
        {
            if (IsBulletPool(pools[p])) _bulletPools.Add(pools[p]);
            else if (!_isBulletPool.ContainsKey(pools[p])) undecided = true;
        }
        _poolsSeen = undecided ? -1 : pools.Count;
    }

    private long Signature()
    {
        long signature = 17;
        for (int p = 0; p < _bulletPools.Count; p++)
        {
            var instances = _bulletPools[p].MyPool;
            long tail = instances.Count == 0 ? -1 : instances[instances.Count - 1].GetComponent<PoolMember>()?.Stamp ?? -1;
            signature = signature * 31 + instances.Count;
            signature = signature * 31 + tail;
        }
        return signature;
    }

    private bool IsBulletPool(Pool pool)
    {
        if (_isBulletPool.TryGetValue(pool, out bool known)) return known;
        // An empty pool holds no live bullet either way; decide once it has an instance.
        if (pool.MyPool.Count == 0) return false;
        bool isBullet = pool.MyPool[0].GetComponent<AlienBullet>() is not null;
        _isBulletPool[pool] = isBullet;
        return isBullet;
    }

    /// <summary>
    /// The live bullets whose collider overlaps the circle, on the physics layers of
    /// <paramref name="layerMask"/>, appended to <paramref name="results"/> in the physics world's order.
    /// </summary>
    public void OverlapCircle(Vector2 center, float radius, int layerMask, List<AlienBullet> results)
    {
        var filter = ContactFilter.Layers((uint)layerMask);
        int n;
        while ((n = _runtime.Physics.OverlapCircle(center, radius, filter, _colliders)) == _colliders.Length) Grow(n);
        Collect(n, results);
    }

    /// <summary>As <see cref="OverlapCircle"/> for a box of <paramref name="size"/> turned by degrees.</summary>
    public void OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<AlienBullet> results)
    {
        var filter = ContactFilter.Layers((uint)layerMask);
        int n;
        while ((n = _runtime.Physics.OverlapBox(center, size, angleDegrees, filter, _colliders)) == _colliders.Length) Grow(n);
        Collect(n, results);
    }

    private void Grow(int n)
    {
        Array.Clear(_colliders, 0, n);
        _colliders = new Collider[_colliders.Length * 2];
    }

    private void Collect(int n, List<AlienBullet> results)
    {
        for (int i = 0; i < n; i++)
        {
            var o = _colliders[i].SceneObject;
            _colliders[i] = null!;
            if (o is { ActiveInHierarchy: true } && o.GetComponentInParent<AlienBullet>() is { IsAlive: true } b) results.Add(b);
        }
    }

    /// <summary>Hands a bullet's contact to the touched object's <see cref="IBulletTouch"/> components.</summary>
    internal static void DispatchTouch(AlienBullet bullet, Collider other)
    {
        var components = other.SceneObject.Components;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is not IBulletTouch touch || !components[k].IsActiveAndEnabled) continue;
            try
            {
                touch.OnBulletTouch(bullet);
            }
            catch (Exception e)
            {
                Log.Error($"{components[k].GetType().Name}.OnBulletTouch on '{other.SceneObject.Name}' failed: {e}");
            }
        }
    }
}

/// <summary>
/// A component of a collider's object that reacts when an alien bullet starts touching it (shields, the
/// reflect bubble, swords, paddles, the graze detector). Called once per contact start, after the
/// bullet's own <see cref="AlienBullet.Touch"/>.
/// </summary>
public interface IBulletTouch
{
    void OnBulletTouch(AlienBullet bullet);
}
