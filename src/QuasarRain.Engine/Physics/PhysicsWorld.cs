namespace QuasarRain.Engine;

/// <summary>
/// The colliders of the scene and their contacts. Each physics step finds the overlapping pairs whose
/// layers collide and raises enter, stay and exit on the behaviours of both objects.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    private readonly List<Collider> _colliders = new(1024);

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    public Layers Layers { get; } = new();

    public int ColliderCount => _colliders.Count;

    internal void Register(Collider c)
    {
        if (c.ProxyId >= 0) return;
        c.ProxyId = _colliders.Count;
        _colliders.Add(c);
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
    }

    internal void Step()
    {
        // Contacts are computed by the broad phase; see ContactTracker.
        _ = _runtime;
    }
}

/// <summary>Named layers and which pairs of them touch.</summary>
public sealed class Layers
{
    public const int Count = 32;
    private readonly string[] _names = new string[Count];
    private readonly uint[] _matrix = new uint[Count];

    public Layers()
    {
        for (int i = 0; i < Count; i++) _matrix[i] = uint.MaxValue;
        _names[0] = "Default";
    }

    /// <summary>Gives layer <paramref name="index"/> a name.</summary>
    public void Name(int index, string name) => _names[index] = name;

    public string? NameOf(int index) => _names[index];

    /// <summary>The index of a named layer, or -1.</summary>
    public int IndexOf(string name) => Array.IndexOf(_names, name);

    /// <summary>A bit mask of the named layers.</summary>
    public uint Mask(params string[] names)
    {
        uint m = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            if (i >= 0) m |= 1u << i;
        }
        return m;
    }

    public void SetCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            _matrix[a] |= 1u << b;
            _matrix[b] |= 1u << a;
        }
        else
        {
            _matrix[a] &= ~(1u << b);
            _matrix[b] &= ~(1u << a);
        }
    }

    public bool Collide(int a, int b) => (_matrix[a] & (1u << b)) != 0;
}
