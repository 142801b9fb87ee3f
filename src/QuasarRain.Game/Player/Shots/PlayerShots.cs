using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Player;

/// <summary>
/// The one way to fire, find and count the ship's shots (<see cref="PlayerBullet"/>). A scene service:
/// the player installer adds it, and a scene that fires without one gets one on its first shot.
/// <para>
/// Contacts: when a shot starts touching a collider on a layer that meets the shots' (the enemies', their
/// bullets'), the shot's own touch runs first, then <see cref="IShotTouch.OnShotTouch"/> of every live
/// component of the touched object that implements it. Alien bullets that explode on a shot end when one
/// touches them.
/// </para>
/// <para>
/// A shot pool's size in the pool list is how many shots of its tag may live at once; a spawn at that
/// maximum takes over the oldest live shot of the tag. The shots are data in one store (no scene object
/// each), touched in the physics stage, moved in the frame stage, checked against the screen in the
/// visibility stage and drawn in one batched pass.
/// </para>
/// </summary>
public sealed class PlayerShots
{
    private readonly Runtime _runtime;
    private readonly ShotStore _store;

    public PlayerShots(Runtime runtime)
    {
        _runtime = runtime;
        _store = new ShotStore(runtime);
        // The passes run from a scene object of their own, so a scene reload ends them with the scene.
        var driver = new SceneObject("PlayerShots");
        driver.AddComponent(new Driver(this));
        runtime.Scene.Add(driver);
    }

    /// <summary>The current scene's instance (made and registered on first use).</summary>
    public static PlayerShots Instance => For(Runtime.Current);

    /// <summary>The scene's instance, made and registered if it has none yet.</summary>
    public static PlayerShots For(Runtime runtime)
    {
        var services = runtime.Scene.Services;
        if (services.Get<PlayerShots>() is { } shots) return shots;
        shots = new PlayerShots(runtime);
        services.Register(shots);
        return shots;
    }

    internal ShotStore Store => _store;

    /// <summary>
    /// Takes the shot tags' pools out of a pool list before it goes to the pool: shots are not scene
    /// objects, and those pools' maxima are how many shots of each tag may live at once. Returns the rest.
    /// </summary>
    public static List<Pool> TakeShotPools(Runtime runtime, IEnumerable<Pool> pools)
    {
        var claimed = runtime.Statics<ClaimedPools<PlayerShots>>();
        var rest = new List<Pool>();
        foreach (var p in pools)
        {
            if (PlayerTemplates.ShotOf(p.Tag) is not null) claimed.Set(p.Tag, p.MaxSize);
            else rest.Add(p);
        }
        return rest;
    }

    /// <summary>
    /// Builds the store if it is not built yet: one slot per shot the tags' maxima allow. The first frame
    /// does it; a spawn asked for earlier builds it then.
    /// </summary>
    public void EnsureBuilt()
    {
        if (_store.IsBuilt) return;
        var claimed = _runtime.Statics<ClaimedPools<PlayerShots>>();
        // Shot pools handed straight to the pool (a test or benchmark scene) count as well.
        if (_runtime.Scene.Services.Get<Pooler>() is { } pooler)
            foreach (var p in pooler.Pools)
                if (PlayerTemplates.ShotOf(p.Tag) is not null && !claimed.Has(p.Tag)) claimed.Set(p.Tag, p.MaxSize);
        _store.Build(claimed.Order);
    }

    /// <summary>
    /// Makes room for at least <paramref name="max"/> live shots of a shot tag, whether or not a pool list
    /// sized it (scenes built without the shots' pools, as the benchmarks' are). A build-time call.
    /// </summary>
    public bool Reserve(string tag, int max)
    {
        EnsureBuilt();
        return _store.Reserve(tag, max);
    }

    /// <summary>Whether the tag is a shot's (fired here, not from the pool).</summary>
    public bool IsShotTag(string tag)
    {
        EnsureBuilt();
        return _store.IsShotTag(tag);
    }

    /// <summary>Fires a shot of <paramref name="tag"/> from the live ship, turned by degrees, at scale one.</summary>
    public PlayerBullet? Spawn(string tag, Vector2 position, float rotationDegrees) => Spawn(tag, position, rotationDegrees, Vector2.One);

    /// <summary>As the other spawn, at a scale. Null for a tag that is not a shot's (with a warning).</summary>
    public PlayerBullet? Spawn(string tag, Vector2 position, float rotationDegrees, Vector2 scale)
    {
        EnsureBuilt();
        return _store.Spawn(tag, position, rotationDegrees, scale);
    }

    /// <summary>
    /// What the ship's guns fire: a shot for a shot tag, else the pool's object of the tag (a ship may fire
    /// any pooled projectile). The shot, or null for a pooled one.
    /// </summary>
    public PlayerBullet? Fire(string tag, Vector2 position, float rotationDegrees, Vector2 scale)
    {
        EnsureBuilt();
        if (_store.IsShotTag(tag)) return _store.Spawn(tag, position, rotationDegrees, scale);
        _runtime.Scene.Services.Get<Pooler>()?.SpawnFromPool(tag, position, rotationDegrees, scale);
        return null;
    }

    /// <summary>Shots living now.</summary>
    public int Count => _store.Count;

    /// <summary>How many shots of one tag live now.</summary>
    public int CountOf(string tag) => _store.CountOf(tag);

    /// <summary>Fills <paramref name="list"/> with the live shots, tag by tag, each oldest spawn first.</summary>
    public void ListLive(List<PlayerBullet> list) => _store.ListLive(list);

    /// <summary>Ends every shot.</summary>
    public void Clear() => _store.Clear();

    /// <summary>Hands a shot's contact to the touched object's <see cref="IShotTouch"/> components.</summary>
    internal static void DispatchTouch(PlayerBullet shot, Collider other)
        => TouchDispatch.To<IShotTouch, PlayerBullet>(other, shot, static (touch, shot) => touch.OnShotTouch(shot), nameof(IShotTouch.OnShotTouch));

    /// <summary>Runs the store's passes in the scene's stages.</summary>
    private sealed class Driver(PlayerShots owner) : Behaviour
    {
        protected override void OnFirstFrame() => owner.EnsureBuilt();

        protected override void OnPhysicsStep() => owner._store.Contacts();

        protected override void OnFrame() => owner._store.Frame(Time.DeltaTime);

        protected override void OnDestroyed() => owner._store.Detach();
    }
}

/// <summary>
/// A component of a collider's object that reacts when a ship's shot starts touching it (the blast of an
/// explosion, the Nightmare's scythe). Called once per contact start, after the shot's own touch — even
/// when that touch has just ended the shot.
/// </summary>
public interface IShotTouch
{
    void OnShotTouch(PlayerBullet shot);
}
