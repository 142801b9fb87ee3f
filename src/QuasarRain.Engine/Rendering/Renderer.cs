using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// Base of everything drawn in the world: registers with its runtime's <see cref="RenderRegistry"/> while
/// live, adds its commands to <see cref="Runtime.WorldDraw"/> in the drawing stage, and takes part in the
/// visibility check that raises <see cref="Behaviour.OnLeaveScreen"/>.
/// </summary>
public abstract class Renderer : Component
{
    internal int RegistrySlot = -1;
    internal bool WasSeen;

    /// <summary>Drawing order: layer first, then order within the layer (higher is on top).</summary>
    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Shader and its named properties; null is the plain sprite shader.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the main camera saw it at the last visibility check.</summary>
    public bool IsVisible => WasSeen;

    /// <summary>The world box it covers (for the visibility check).</summary>
    public abstract Aabb Bounds { get; }

    /// <summary>Adds this frame's commands.</summary>
    protected internal abstract void Draw(DrawList list);

    internal override void Attach()
    {
        WasSeen = false;
        SceneObject.Runtime?.Statics<RenderRegistry>().Add(SceneObject.Runtime, this);
    }

    internal override void Detach()
    {
        SceneObject.Runtime?.Statics<RenderRegistry>().Remove(this);
        WasSeen = false;
    }

    /// <summary>The box of a quad of <paramref name="size"/> around <paramref name="pivot"/> through a matrix.</summary>
    protected static Aabb QuadBounds(in Matrix3x2 m, Vector2 size, Vector2 pivot)
    {
        var lo = -pivot * size;
        var hi = lo + size;
        var a = Vector2.Transform(lo, m);
        var b = Vector2.Transform(new Vector2(hi.X, lo.Y), m);
        var c = Vector2.Transform(hi, m);
        var d = Vector2.Transform(new Vector2(lo.X, hi.Y), m);
        return new Aabb(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
