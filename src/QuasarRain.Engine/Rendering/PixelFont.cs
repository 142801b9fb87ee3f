namespace QuasarRain.Engine;

/// <summary>
/// Metrics of the game's pixel font: glyphs 5 pixels wide and 7 high, monospaced with a 6-pixel advance
/// and an 8-pixel line, so counters never jitter. Sizes are whole-number pixel scales.
/// </summary>
public static class PixelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;
    public const int Advance = 6;
    public const int LineHeight = 8;

    /// <summary>Width in target pixels of one line of text at a scale (rich-text tags excluded by the caller).</summary>
    public static int MeasureWidth(ReadOnlySpan<char> line, int scale = 1)
        => line.Length == 0 ? 0 : (line.Length * Advance - 1) * Math.Max(1, scale);

    /// <summary>Height in target pixels of <paramref name="lines"/> lines at a scale.</summary>
    public static int MeasureHeight(int lines, int scale = 1)
        => lines <= 0 ? 0 : (lines * LineHeight - 1) * Math.Max(1, scale);
}
