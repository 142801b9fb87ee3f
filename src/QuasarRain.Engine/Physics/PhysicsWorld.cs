namespace QuasarRain.Engine;

/// <summary>
/// The colliders of the scene, their contacts and the queries over them. Each physics step caches
/// every collider's world shape, files it in a uniform grid, finds the overlapping pairs whose layers
/// collide and raises enter, stay and exit on the behaviours of both objects. Queries read the shapes
/// as of the last step (or <see cref="SyncTransforms"/>), plus colliders switched on since.
/// Steady state allocates nothing: every buffer is kept and only grows.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime _runtime;
    private readonly List<Collider> _colliders = new(1024);
    private readonly List<Collider> _fresh = new(64);
    private uint _nextContactId = 1;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    public Layers Layers { get; } = new();

    /// <summary>Colliders switched on in the scene.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => _previousCount;

    internal void Register(Collider c)
    {
        if (c.ProxyId >= 0) return;
        c.ProxyId = _colliders.Count;
        c.ContactId = _nextContactId++;
        if (_nextContactId == 0) _nextContactId = 1;
        _colliders.Add(c);
        _fresh.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.ProxyId < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.ProxyId] = moved;
        moved.ProxyId = c.ProxyId;
        _colliders.RemoveAt(last);
        c.ProxyId = -1;
        // Queries stop seeing it at once.
        int slot = c.SnapshotSlot;
        if (slot >= 0 && slot < _slotCount && _slots[slot] == c) _slotIds[slot] = 0;
        c.SnapshotSlot = -1;
        // Its contacts end at the next step: the pair is no longer found, so exit is raised then.
    }

    private static bool IsCurrent(Collider c, uint id) => c.ProxyId >= 0 && c.ContactId == id;

    /// <summary>One physics step: recache, find pairs, raise contacts.</summary>
    internal void Step()
    {
        SyncTransforms();
        FindPairs();
        if (_currentCount > 1) Array.Sort(_currentKeys, _current, 0, _currentCount);
        RaiseContacts();
    }
}
