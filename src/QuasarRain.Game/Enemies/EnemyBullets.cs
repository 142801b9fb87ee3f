using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.Bullets;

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
/// <para>
/// The bullets are data in one store (no scene object each), stepped in the frame stage, touched in the
/// physics stage, checked against the screen in the visibility stage and drawn in one batched pass.
/// </para>
/// </summary>
public sealed class EnemyBullets
{
    private readonly Runtime _runtime;
    private readonly Pooler _pooler;
    private readonly BulletStore _store;
    private readonly List<AlienBullet> _view = new(256);
    private int _viewFrame = -1;
    private long _viewSpawns = -1;
    private long _spawns;
    private BulletHandle[] _found = new BulletHandle[256];

    public EnemyBullets(Runtime runtime, Pooler pooler)
    {
        _runtime = runtime;
        _pooler = pooler;
        _store = new BulletStore(runtime);
        // The passes run from a scene object of their own, so a scene reload ends them with the scene.
        var driver = new SceneObject("EnemyBullets");
        driver.AddComponent(new Driver(this));
        runtime.Scene.Add(driver);
    }

    /// <summary>The store underneath, for the ship's shots meeting the bullets that explode on them.</summary>
    internal BulletStore Store => _store;

    /// <summary>The registered instance of the current scene; a missing one throws, naming the type.</summary>
    public static EnemyBullets Instance => Runtime.Current.Scene.Services.Require<EnemyBullets>();

    /// <summary>The registered instance, or null.</summary>
    public static EnemyBullets? InstanceOrNull => Runtime.CurrentOrNull?.Scene.Services.Get<EnemyBullets>();

    /// <summary>
    /// Takes the bullet tags' pools out of a pool list before it goes to the pool: bullets are not scene
    /// objects, and those pools' maxima are how many bullets of each tag may live at once. Returns the rest.
    /// Call before the store is built (its first frame or first spawn).
    /// </summary>
    public static List<Pool> TakeBulletPools(Runtime runtime, IEnumerable<Pool> pools)
    {
        var book = BookOf(runtime);
        var claimed = runtime.Statics<ClaimedPools<EnemyBullets>>();
        var rest = new List<Pool>();
        foreach (var p in pools)
        {
            if (book.bullets.ContainsKey(p.Tag)) claimed.Set(p.Tag, p.MaxSize);
            else rest.Add(p);
        }
        return rest;
    }

    private static EnemyBook BookOf(Runtime runtime)
    {
        try
        {
            return EnemyBook.Load();
        }
        catch (DefinitionException e)
        {
            runtime.Log.Error($"The enemy values could not be read, no alien bullets: {e.Message}");
            return new EnemyBook();
        }
    }

    /// <summary>
    /// Builds the store if it is not built yet: one slot per bullet the tags' maxima allow. The first frame
    /// does it; a spawn asked for earlier builds it then.
    /// </summary>
    public void EnsureBuilt()
    {
        if (_store.IsBuilt) return;
        var claimed = _runtime.Statics<ClaimedPools<EnemyBullets>>();
        // Bullet pools handed straight to the pool (a test or benchmark scene) count as well.
        var book = BookOf(_runtime);
        foreach (var p in _pooler.Pools)
            if (book.bullets.ContainsKey(p.Tag) && !claimed.Has(p.Tag)) claimed.Set(p.Tag, p.MaxSize);
        _store.Build(book.bullets, claimed.Order);
    }

    /// <summary>
    /// Gives a bullet tag other authored values and maximum, or adds one (tests and benchmarks shape their
    /// bullets so). A build-time call: it may allocate.
    /// </summary>
    public void Define(string tag, BulletInfo info, int max)
    {
        EnsureBuilt();
        _store.Define(tag, info, max);
    }

    /// <summary>
    /// Fires a bullet of <paramref name="tag"/> at a world position, turned by degrees, at scale one. Null
    /// for an unknown tag (with a warning).
    /// </summary>
    public AlienBullet? Spawn(string tag, Vector2 position, float rotationDegrees) => Spawn(tag, position, rotationDegrees, Vector2.One);

    /// <summary>As the other spawn, setting the scale before the bullet starts.</summary>
    public AlienBullet? Spawn(string tag, Vector2 position, float rotationDegrees, Vector2 scale)
    {
        EnsureBuilt();
        _spawns++;
        return _store.Spawn(tag, position, rotationDegrees, scale);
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

    /// <summary>Ends every bullet without dying: nothing explodes (a reset of the field).</summary>
    public void Clear() => _store.Clear();

    /// <summary>How many bullets of one tag live now.</summary>
    public int CountOf(string tag) => _store.CountOf(tag);

    /// <summary>Bullets living now, without taking a view.</summary>
    public int LiveCount => _store.Count;

    private void RefreshView()
    {
        int frame = _runtime.Time.FrameCount;
        if (frame == _viewFrame && _spawns == _viewSpawns) return;
        _viewFrame = frame;
        _viewSpawns = _spawns;
        _store.ListLive(_view);
    }

    /// <summary>
    /// The live bullets whose collider overlaps the circle, on the physics layers of
    /// <paramref name="layerMask"/>, appended to <paramref name="results"/> in the store's order.
    /// </summary>
    public void OverlapCircle(Vector2 center, float radius, int layerMask, List<AlienBullet> results)
    {
        if (!_store.IsBuilt) return;
        int n;
        while ((n = _store.Field.OverlapCircle(center, radius, _found, (uint)layerMask)) == _found.Length) _found = new BulletHandle[n * 2];
        for (int i = 0; i < n; i++) results.Add(_store.BulletOf(_found[i]));
    }

    /// <summary>As <see cref="OverlapCircle"/> for a box of <paramref name="size"/> turned by degrees.</summary>
    public void OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<AlienBullet> results)
    {
        if (!_store.IsBuilt || !float.IsFinite(angleDegrees)) return;
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        float rad = angleDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        // The turned box's bounding box finds the candidates; each is then tested in the box's own frame.
        var reach = new Vector2(MathF.Abs(c) * half.X + MathF.Abs(s) * half.Y, MathF.Abs(s) * half.X + MathF.Abs(c) * half.Y);
        int n;
        while ((n = _store.Field.OverlapBox(center, reach, _found, (uint)layerMask)) == _found.Length) _found = new BulletHandle[n * 2];
        bool turned = s != 0f;
        for (int i = 0; i < n; i++)
        {
            if (turned)
            {
                if (!_store.Field.TryGet(_found[i], out var b)) continue;
                var d = b.Position - center;
                var local = new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c);
                var nearest = Vector2.Clamp(local, -half, half);
                float r = b.WorldRadius;
                if (Vector2.DistanceSquared(local, nearest) > r * r) continue;
            }
            results.Add(_store.BulletOf(_found[i]));
        }
    }

    /// <summary>Hands a bullet's contact to the touched object's <see cref="IBulletTouch"/> components.</summary>
    internal static void DispatchTouch(AlienBullet bullet, Collider other)
        => TouchDispatch.To<IBulletTouch, AlienBullet>(other, bullet, static (touch, bullet) => touch.OnBulletTouch(bullet), nameof(IBulletTouch.OnBulletTouch));

    /// <summary>Runs the store's passes in the scene's stages.</summary>
    private sealed class Driver(EnemyBullets owner) : Behaviour
    {
        protected override void OnFirstFrame() => owner.EnsureBuilt();

        protected override void OnPhysicsStep() => owner._store.Contacts();

        protected override void OnFrame() => owner._store.Frame(Time.DeltaTime);

        protected override void OnDestroyed() => owner._store.Detach();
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
