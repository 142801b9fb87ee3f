namespace QuasarRain.Engine;

/// <summary>Named layers and which pairs of them touch (all pairs by default).</summary>
public sealed class Layers
{
    public const int Count = 32;
    private readonly string?[] _names = new string?[Count];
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

    /// <summary>A bit mask of the named layers; unknown names are left out.</summary>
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

    /// <summary>Makes layer <paramref name="a"/> touch only the layers in <paramref name="mask"/> (both ways).</summary>
    public void SetCollisionMask(int a, uint mask)
    {
        for (int b = 0; b < Count; b++) SetCollision(a, b, (mask & (1u << b)) != 0);
    }

    public bool Collide(int a, int b) => (_matrix[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The layers that layer <paramref name="a"/> touches.</summary>
    public uint CollisionMask(int a) => _matrix[a & 31];
}
