/*
 * Checks the pixel font's vertical layout: where glyphs touch the baseline, which ones reach below
 * it, and how much height lines of text take. LowestLitRow measures the glyph bitmaps for the
 * first test, while the second works on the font's metrics alone.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Rendering;

public sealed class PixelFontTests
{
    /// <summary>
    /// Scans from the bottom row up, so the first lit pixel gives the answer. A glyph with no lit
    /// pixel gives -1, which still counts as not below the baseline.
    /// </summary>
    private static int LowestLitRow(char c)
    {
        for (int y = PixelFont.GlyphHeight - 1; y >= 0; y--)
            for (int x = 0; x < PixelFont.GlyphWidth; x++)
                if (PixelFontGlyphs.IsLit(c, x, y)) return y;
        return -1;
    }

    [Fact]
    public void Letters_stand_on_one_baseline_and_only_the_descenders_reach_below_it()
    {
        int baseline = PixelFont.CapHeight - 1;
        for (char c = 'a'; c <= 'z'; c++)
            Assert.Equal(PixelFontGlyphs.Descends(c) ? PixelFont.GlyphHeight - 1 : baseline, LowestLitRow(c));
        for (char c = PixelFontGlyphs.First; c <= PixelFontGlyphs.Last; c++)
            if (!PixelFontGlyphs.Descends(c)) Assert.True(LowestLitRow(c) <= baseline, $"'{c}' reaches below the baseline");
        foreach (char c in "gjpqy,;") Assert.True(PixelFontGlyphs.Descends(c));
        // The tail of a g is what tells it from a 9.
        Assert.NotEqual(LowestLitRow('9'), LowestLitRow('g'));
    }

    /// <summary>
    /// The cases all come to 9 × lines × scale: 3 lines at scale 2 make 54.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 9)]
    [InlineData(2, 1, 18)]
    [InlineData(3, 2, 54)]
    public void Lines_leave_two_pixels_of_leading_between_capitals_for_the_descenders(int lines, int scale, int height)
    {
        Assert.Equal(height, PixelFont.MeasureHeight(lines, scale));
        Assert.Equal(2, PixelFont.LineHeight - PixelFont.CapHeight);
        Assert.True(PixelFont.LineHeight >= PixelFont.GlyphHeight, "a descender never reaches the next line");
    }
}
