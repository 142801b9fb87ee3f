/*
 * Covers the path from text to drawable sprites: palettes and sprite sheets are parsed, ships are
 * generated from a seed, and images are packed into an atlas that is then searched by name. The
 * parsing tests feed small inline texts and check both the pixels and the place an error points
 * to. The atlas tests build their own atlas or read the current one; those that use SpriteAtlas's
 * static members first make a Runtime current, because warnings are counted in that runtime's log.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Content;

public class SpriteContentTests
{
    /// <summary>
    /// Key 'a' has an eight-digit colour whose last pair is alpha, 0x80 or 128. Neither '.' nor 'x'
    /// is a key: the first means transparent in a sheet, and the second serves as an unknown
    /// character below.
    /// </summary>
    private static readonly Palette TestPalette = Palette.Parse("test.json", """
        { "name": "t", "colors": [
          { "key": "0", "hex": "#000000" }, { "key": "1", "hex": "#ff0000" }, { "key": "a", "hex": "#00ff0080" } ] }
        """);

    [Fact]
    public void Parses_several_sprites_with_pivots_padding_and_transparency()
    {
        // Dot gives a pivot and has a middle row of two characters; Bar gives no pivot. The blank
        // line between them ends Dot.
        var images = SpriteSheetParser.Parse("s.txt", """
            # a comment
            sprite Dot 0 1
            .1.
            1a
            .1.

            sprite Bar
            11
            """, TestPalette);
        Assert.Equal(2, images.Count);
        var dot = images[0];
        // The width comes from the longest row, 3, and not from the short middle one.
        Assert.Equal(("Dot", 3, 3), (dot.Name, dot.Width, dot.Height));
        Assert.Equal(new System.Numerics.Vector2(0, 1), dot.Pivot);
        // The indexer takes x first, then y, with both starting at 0.
        Assert.Equal(new Color32(255, 0, 0, 255), dot[1, 0]);
        Assert.Equal(new Color32(0, 255, 0, 128), dot[1, 1]);
        Assert.Equal(0, dot[2, 1].A);   // short row padded
        Assert.Equal(0, dot[0, 0].A);
        // A sprite with no pivot in its header gets the centre.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), images[1].Pivot);
    }

    [Theory]
    [InlineData("sprite A\n1x1\n", "line 2", "'x'")]
    [InlineData("11\n", "line 1", "outside a sprite")]
    [InlineData("sprite A\n1\n\nsprite A\n1\n", "line 4", "twice")]
    [InlineData("sprite A 0.5\n1\n", "line 1", "pivot")]
    [InlineData("sprite A\n\n", "line 1", "no rows")]
    [InlineData("sprite A b\n1\n", "line 1", "pivot")]
    [InlineData("sprite Bad/Name\n1\n", "line 1", "letters")]
    [InlineData("generate R 2 8 1 01\n", "line 1", "width")]
    [InlineData("generate R 8 8 1 0z\n", "line 1", "'z'")]
    public void Errors_name_file_and_line(string text, string line, string detail)
    {
        var e = Assert.Throws<DefinitionException>(() => SpriteSheetParser.Parse("bad.txt", text, TestPalette));
        Assert.Equal("bad.txt", e.File);
        // For sheets, Field holds the line; for palettes it holds a path such as colors[0].hex.
        Assert.Equal(line, e.Field);
        Assert.Contains(detail, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the last case both entries are well formed, and the error names the second use of the
    /// key, index 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "colors": [ { "key": "w", "hex": "#000000" } ] }""", "colors[0].key")]
    [InlineData("""{ "colors": [ { "key": "0", "hex": "#00000" } ] }""", "colors[0].hex")]
    [InlineData("""{ "colors": [ { "key": "0", "hex": "#000000" }, { "key": "0", "hex": "#ffffff" } ] }""", "colors[1].key")]
    public void Palette_errors_name_the_field(string json, string field)
    {
        var e = Assert.Throws<DefinitionException>(() => Palette.Parse("p.json", json));
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void Mirror_generator_is_symmetric_outlined_and_seeded()
    {
        // The outline colour passed below differs from both body colours, which lets the loop tell
        // outline from body by colour alone.
        var colors = new[] { new Color32(10, 10, 10, 255), new Color32(200, 200, 200, 255) };
        var a = MirrorGenerator.Generate("R", 15, 12, 42, new Color32(1, 1, 1, 255), colors);
        var b = MirrorGenerator.Generate("R", 15, 12, 42, new Color32(1, 1, 1, 255), colors);
        var c = MirrorGenerator.Generate("R", 15, 12, 43, new Color32(1, 1, 1, 255), colors);
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.NotEqual(a.Pixels, c.Pixels);
        int body = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                // At width 15, column 0 must match column 14, and column 7 is compared with
                // itself.
                Assert.Equal(a[x, y], a[a.Width - 1 - x, y]);
                if (a[x, y].A == 0 || a[x, y] == new Color32(1, 1, 1, 255)) continue;
                // The neighbour reads below have no bounds check, so they count on body pixels
                // staying off the image's edge.
                body++;
                // Every body pixel is bordered by body or outline, never by transparency.
                Assert.NotEqual(0, a[x - 1, y].A);
                Assert.NotEqual(0, a[x + 1, y].A);
                Assert.NotEqual(0, a[x, y - 1].A);
                Assert.NotEqual(0, a[x, y + 1].A);
            }
        // Without this, an image with no body pixels would pass the loop unchecked.
        Assert.True(body > 10);
    }

    [Fact]
    public void Atlas_packs_without_overlap_with_padding_and_copies_pixels()
    {
        var images = new List<SpriteImage>();
        var rng = new Rng(5);
        for (int i = 0; i < 300; i++)
        {
            int w = rng.Range(1, 40), h = rng.Range(1, 40);
            var px = new Color32[w * h];
            // The colour encodes the image's index, low byte in red and high byte in green: image
            // 7 is (7, 0, 7) and image 299 is (43, 1, 7). A pixel read from the page therefore
            // tells which image it came from.
            for (int p = 0; p < px.Length; p++) px[p] = new Color32((byte)i, (byte)(i >> 8), 7, 255);
            images.Add(new SpriteImage($"S{i}", w, h, new System.Numerics.Vector2(0.5f, 0.5f), px));
        }
        var atlas = SpriteAtlas.Build(images);
        // The checks below compare rectangles without asking for their page, which is only valid
        // while there is one page.
        Assert.Single(atlas.Pages);
        var rects = new List<PixelRect>();
        foreach (var name in atlas.Names) rects.Add(atlas.Find(name)!.Region);
        var page = atlas.Pages[0];
        foreach (var r in rects)
        {
            Assert.True(r.X >= 1 && r.Y >= 1 && r.X + r.Width + 1 <= page.Width && r.Y + r.Height + 1 <= page.Height);
        }
        // Visits each pair once. A sprite at X = 1 with width 10 fills columns 1 to 10, so a
        // neighbour to its right may start at column 13 at the earliest.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i];
                var b = rects[j];
                // A pixel of padding around each: two pixels of space between any two sprites.
                bool apart = a.X + a.Width + 2 <= b.X || b.X + b.Width + 2 <= a.X || a.Y + a.Height + 2 <= b.Y || b.Y + b.Height + 2 <= a.Y;
                Assert.True(apart, $"{a} and {b} touch");
            }
        var s7 = atlas.Find("S7")!;
        // Checking the first and the last pixel catches a copy that is shifted or cut off at
        // either end.
        Assert.Equal(new Color32(7, 0, 7, 255), page.GetPixel(s7.Region.X, s7.Region.Y));
        Assert.Equal(new Color32(7, 0, 7, 255), page.GetPixel(s7.Region.X + s7.Region.Width - 1, s7.Region.Y + s7.Region.Height - 1));
        // Neither a glyph nor a white pixel was among the images passed in, so Build has to add
        // them itself.
        Assert.NotNull(atlas.Glyph('A'));
        Assert.Equal(1, atlas.WhitePixel.Region.Width);
    }

    [Fact]
    public void Unknown_sprite_warns_once_and_returns_the_fallback()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        // Declared after the runtime, so it is disposed first, while the runtime still exists.
        using var guard = new RuntimeGuard(rt);
        guard.Expect("There is no sprite 'NoSuchSprite'; drawing the fallback instead.");
        rt.Log.Echo = false;
        // Even an atlas built from no images must contain the fallback that Get returns.
        SpriteAtlas.Use(SpriteAtlas.Build([]));
        var s = SpriteAtlas.Get("NoSuchSprite");
        // The second lookup must stay silent, which keeps the warning count at 1.
        SpriteAtlas.Get("NoSuchSprite");
        Assert.Equal(SpriteAtlas.MissingName, s.Name);
        Assert.Equal(1, rt.Log.Warnings);
        Assert.True(rt.Log.Contains("NoSuchSprite"));
    }

    [Fact]
    public void Content_sprites_load_and_the_font_covers_printable_ascii()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        // Read before the log is checked, so that anything logged by this access is included in
        // the counts.
        var atlas = SpriteAtlas.Current;
        Assert.Equal(0, rt.Log.Errors);
        Assert.Equal(0, rt.Log.Warnings);
        Assert.True(atlas.Contains("Ship"));
        // First and Last are both included, hence the + 1: the glyph table must have no gaps or
        // extras.
        Assert.Equal(PixelFontGlyphs.Last - PixelFontGlyphs.First + 1, PixelFontGlyphs.GlyphCount);
        for (int i = 0; i < PixelFontGlyphs.GlyphCount; i++)
        {
            // A glyph is one string with its rows separated by '|'.
            var rows = PixelFontGlyphs.RawRows(i).Split('|');
            Assert.Equal(PixelFont.CapHeight, rows.Length);
            Assert.All(rows, r => Assert.Equal(PixelFont.GlyphWidth, r.Length));
        }
    }
}
