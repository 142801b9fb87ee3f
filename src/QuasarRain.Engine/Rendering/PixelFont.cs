namespace QuasarRain.Engine;

/// <summary>
/// Metrics of the game's pixel font: capitals 5 pixels wide and 7 high, with two more rows below the
/// baseline for descenders (g, j, p, q, y, comma), monospaced with a 6-pixel advance so counters never
/// jitter, and a 9-pixel line: two pixels of leading between lines of capitals, where the descenders hang.
/// Sizes are whole-number pixel scales.
/// </summary>
public static class PixelFont
{
    public const int GlyphWidth = 5;
    /// <summary>Capitals and digits: the rows above the baseline.</summary>
    public const int CapHeight = 7;
    /// <summary>Rows below the baseline.</summary>
    public const int Descent = 2;
    /// <summary>The glyph cell: capitals and descenders.</summary>
    public const int GlyphHeight = CapHeight + Descent;
    public const int Advance = 6;
    public const int LineHeight = 9;

    /// <summary>The part of a line under the capitals (descender rows and leading), left out when text is centred.</summary>
    public const int BelowCaps = LineHeight - CapHeight;

    /// <summary>Width in target pixels of one line of text at a scale (rich-text tags excluded by the caller).</summary>
    public static int MeasureWidth(ReadOnlySpan<char> line, int scale = 1)
        => line.Length == 0 ? 0 : (line.Length * Advance - 1) * Math.Max(1, scale);

    /// <summary>Height in target pixels of <paramref name="lines"/> lines at a scale, descenders of the last line included.</summary>
    public static int MeasureHeight(int lines, int scale = 1)
        => lines <= 0 ? 0 : ((lines - 1) * LineHeight + GlyphHeight) * Math.Max(1, scale);
}
