using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>A pixel rectangle on a texture page.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// A region of an atlas page with a pivot (0…1 from the bottom left) and pixels per world unit
/// (48 target pixels per unit by default, so pixel art maps one-to-one onto the play field).
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 48f;

    public Sprite(string name, int page, PixelRect region, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Name = name;
        Page = page;
        Region = region;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    /// <summary>The atlas page (texture) index.</summary>
    public int Page { get; }

    public PixelRect Region { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    public override string ToString() => Name;
}
