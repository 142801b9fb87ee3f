/*
 * Holds named colours as red, green, blue and alpha from 0 to 1. Each is opaque, so a caller that
 * wants a fainter one sets the alpha on its own value.
 */
using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>The fixed named colours the game uses besides the stage colours.</summary>
public static class SpecialColor
{
    /// <summary>
    /// Yellow, Gold and Orange share full red and no blue; only green separates them, at 1, 0.8 and
    /// 0.4.
    /// </summary>
    public static readonly Color Yellow = new(1f, 1f, 0f, 1f);
    public static readonly Color Gold = new(1f, 0.8f, 0f, 1f);
    /// <summary>
    /// Darker than Purple, whose blue goes up to 1.
    /// </summary>
    public static readonly Color Violet = new(0.4f, 0f, 0.6f, 1f);
    public static readonly Color Purple = new(0.5f, 0f, 1f, 1f);
    public static readonly Color Orange = new(1f, 0.4f, 0f, 1f);
    public static readonly Color Fuchsia = new(1f, 0f, 0.4f, 1f);
    public static readonly Color Emerald = new(0.3f, 0.85f, 0.5f, 1f);
    public static readonly Color Pink = new(1f, 0.5f, 1f, 1f);
    public static readonly Color Bronze = new(0.7f, 0.25f, 0f, 1f);
    public static readonly Color Silver = new(0.7f, 0.7f, 0.7f, 1f);
    public static readonly Color LightGreen = new(0.5f, 1f, 0f, 1f);
    public static readonly Color Azure = new(0f, 0.5f, 1f, 1f);
    public static readonly Color SurfaceBlue = new(0f, 0.2f, 0f, 1f);
    public static readonly Color DeepGreen = new(0.2f, 0.4f, 0.2f, 1f);
}
