using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// Which colliders a query sees. The default sees every layer, triggers included.
/// </summary>
public struct ContactFilter
{
    /// <summary>Whether <see cref="LayerMask"/> limits the layers.</summary>
    public bool UseLayerMask;

    /// <summary>Bit n set: layer n is seen (when <see cref="UseLayerMask"/>).</summary>
    public uint LayerMask;

    /// <summary>Leaves out colliders marked as triggers.</summary>
    public bool ExcludeTriggers;

    /// <summary>Everything.</summary>
    public static ContactFilter All => default;

    /// <summary>The layers in <paramref name="mask"/>, triggers included unless said otherwise.</summary>
    public static ContactFilter Layers(uint mask, bool includeTriggers = true)
        => new() { UseLayerMask = true, LayerMask = mask, ExcludeTriggers = !includeTriggers };

    public readonly bool IncludeTriggers => !ExcludeTriggers;

    internal readonly bool Accepts(Collider c)
    {
        if (UseLayerMask && (LayerMask & (1u << (c.CachedLayer & 31))) == 0) return false;
        return !(ExcludeTriggers && c.IsTrigger);
    }
}

/// <summary>What a ray or box cast hit; <see cref="Collider"/> is null on a miss.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector2 Point, Vector2 Normal, float Distance, Vector2 Centroid)
{
    public static implicit operator bool(RaycastHit hit) => hit.Collider is not null;

    public bool ToBoolean() => Collider is not null;
}
