using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>One RGBA texture page of the atlas (row-major from the top-left, 4 bytes per pixel).</summary>
public sealed class AtlasPage(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = new byte[width * height * 4];

    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

/// <summary>
/// Every sprite of the game packed at start into one RGBA page (more only if one 4096² page overflows),
/// with a pixel of transparent padding around each (two between neighbours), so rounding never bleeds a
/// neighbour in and a one-pixel outline shader finds only transparency outside the sprite. Pure data:
/// headless runs and tests have the same sprites as the window. Built-in entries: a white pixel
/// (<see cref="WhitePixelName"/>, for rects and lines), the pixel font's glyphs and a fallback sprite.
/// </summary>
public sealed class SpriteAtlas
{
    public const int MaxPageSize = 4096;
    public const int Padding = 1;
    public const string WhitePixelName = "__white";
    public const string MissingName = "__missing";

    /// <summary>A sprite NAME with a partner NAME + this, one pixel larger all round, is also baked as one two-tone sprite.</summary>
    public const string CoreSuffix = "_Core";

    /// <summary>The suffix of the baked two-tone sprite: R indexes the body's colour, G the core's, in <see cref="TwoToneColors"/>.</summary>
    public const string TwoToneSuffix = "_TwoTone";

    /// <summary>Room in the two-tone colour table (index 0 is transparent); the bullet shader holds as many.</summary>
    public const int MaxTwoToneColors = 64;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<AtlasPage> _pages = new();
    private readonly Sprite?[] _glyphs = new Sprite?[128];

    public IReadOnlyList<AtlasPage> Pages => _pages;

    /// <summary>The colours the two-tone sprites index (entry 0 is transparent).</summary>
    public IReadOnlyList<Color32> TwoToneColors => _twoToneColors;

    private readonly List<Color32> _twoToneColors = [Color32.Clear];

    public int Count => _sprites.Count;

    public IEnumerable<string> Names => _sprites.Keys;

    /// <summary>The white pixel rects and lines stretch.</summary>
    public Sprite WhitePixel { get; private set; } = null!;

    /// <summary>Drawn in place of an unknown sprite: a loud magenta-and-black checker.</summary>
    public Sprite Missing { get; private set; } = null!;

    /// <summary>The glyph sprite of an ASCII character (32–126), or null.</summary>
    public Sprite? Glyph(char c) => c < 128 ? _glyphs[c] : null;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? Find(string name) => _sprites.TryGetValue(name, out var s) ? s : null;

    public bool Contains(string name) => _sprites.ContainsKey(name);

    /// <summary>
    /// The sprite of that name in the current runtime's atlas (loaded from the content on first use).
    /// An unknown name logs a warning (once per name) and returns the visible fallback.
    /// </summary>
    public static Sprite Get(string name) => Runtime.Current.Statics<AtlasHolder>().Get(Runtime.Current, name);

    /// <summary>The current runtime's atlas.</summary>
    public static SpriteAtlas Current => Runtime.Current.Statics<AtlasHolder>().Atlas(Runtime.Current);

    /// <summary>Uses <paramref name="atlas"/> for the current runtime (tests, tools).</summary>
    public static void Use(SpriteAtlas atlas) => Runtime.Current.Statics<AtlasHolder>().Set(atlas);

    /// <summary>Packs images (plus the built-in entries) into pages.</summary>
    public static SpriteAtlas Build(IReadOnlyList<SpriteImage> images)
    {
        var all = new List<SpriteImage>(images.Count + 100);
        all.AddRange(images);
        var atlas = new SpriteAtlas();
        atlas.BakeTwoTones(images, all);
        all.Add(new SpriteImage(WhitePixelName, 1, 1, new Vector2(0.5f, 0.5f), [new Color32(255, 255, 255, 255)]));
        all.Add(MissingImage());
        for (char c = ' '; c <= '~'; c++) all.Add(PixelFontGlyphs.Image(c));
        atlas.Pack(all);
        return atlas;
    }

    /// <summary>Reads the palette and every <c>sprites/*.txt</c> file of the content folder.</summary>
    public static SpriteAtlas LoadContent(EngineLog? log = null)
    {
        var palette = Palette.LoadContent();
        var images = new List<SpriteImage>();
        var dir = ContentFolder.PathOf("sprites");
        if (Directory.Exists(dir))
        {
            var files = Directory.GetFiles(dir, "*.txt");
            Array.Sort(files, StringComparer.Ordinal);
            var seen = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var path in files)
            {
                string rel = "sprites/" + Path.GetFileName(path);
                foreach (var image in SpriteSheetParser.Parse(rel, File.ReadAllText(path), palette))
                {
                    if (seen.TryGetValue(image.Name, out var first))
                    {
                        log?.Warning($"{image.Source}: sprite '{image.Name}' is already defined at {first}; this one is ignored.");
                        continue;
                    }
                    seen[image.Name] = image.Source;
                    images.Add(image);
                }
            }
        }
        else log?.Warning("No sprites folder in the content; only built-in sprites exist.");
        return Build(images);
    }

    /// <summary>
    /// For each body with a core partner on the same centre, one sprite of the core's size whose texels index
    /// both colours, so a shader draws "core over body" in one quad. Pairs that do not line up, or whose colours
    /// no longer fit the table, get none (they are drawn as two sprites).
    /// </summary>
    private void BakeTwoTones(IReadOnlyList<SpriteImage> images, List<SpriteImage> into)
    {
        var byName = new Dictionary<string, SpriteImage>(StringComparer.Ordinal);
        foreach (var img in images) byName.TryAdd(img.Name, img);
        var sorted = new List<string>(byName.Keys);
        sorted.Sort(StringComparer.Ordinal);
        foreach (var name in sorted)
        {
            var body = byName[name];
            if (name.EndsWith(CoreSuffix, StringComparison.Ordinal) || !byName.TryGetValue(name + CoreSuffix, out var core)) continue;
            if (byName.ContainsKey(name + TwoToneSuffix)) continue;
            if (TwoTone(body, core) is { } baked) into.Add(baked);
        }
    }

    /// <summary>The two-tone image of a body and its core, or null when they do not share a centre or the table is full.</summary>
    internal SpriteImage? TwoTone(SpriteImage body, SpriteImage core)
    {
        if (core.Width != body.Width + 2 || core.Height != body.Height + 2) return null;
        // The body must sit one pixel in from the core's corner, pivots agreeing.
        if (MathF.Abs(core.Pivot.X * core.Width - (body.Pivot.X * body.Width + 1)) > 1e-4f) return null;
        if (MathF.Abs(core.Pivot.Y * core.Height - (body.Pivot.Y * body.Height + 1)) > 1e-4f) return null;
        int before = _twoToneColors.Count;
        var px = new Color32[core.Width * core.Height];
        for (int y = 0; y < core.Height; y++)
            for (int x = 0; x < core.Width; x++)
            {
                int bx = x - 1, by = y - 1;
                var b = bx >= 0 && by >= 0 && bx < body.Width && by < body.Height ? body[bx, by] : Color32.Clear;
                int bi = IndexOf(b), ci = IndexOf(core[x, y]);
                if (bi < 0 || ci < 0)
                {
                    _twoToneColors.RemoveRange(before, _twoToneColors.Count - before);
                    return null;
                }
                px[y * core.Width + x] = new Color32((byte)bi, (byte)ci, 0, (byte)(bi == 0 && ci == 0 ? 0 : 255));
            }
        return new SpriteImage(body.Name + TwoToneSuffix, core.Width, core.Height, core.Pivot, px, body.Source);
    }

    // Fully transparent texels blend to nothing whatever their colour, so they all share entry 0.
    private int IndexOf(Color32 c)
    {
        if (c.A == 0) return 0;
        int i = _twoToneColors.IndexOf(c);
        if (i >= 0) return i;
        if (_twoToneColors.Count >= MaxTwoToneColors) return -1;
        _twoToneColors.Add(c);
        return _twoToneColors.Count - 1;
    }

    private void Pack(List<SpriteImage> images)
    {
        // Shelf packing, tallest first: simple, deterministic and tight enough for small pixel art.
        images.Sort(static (a, b) =>
        {
            int c = b.Height.CompareTo(a.Height);
            if (c != 0) return c;
            c = b.Width.CompareTo(a.Width);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });
        var placements = new (int Page, int X, int Y)[images.Count];
        int start = 0;
        while (start < images.Count)
        {
            int size = 64;
            int placed;
            while (true)
            {
                placed = TryPlace(images, start, size, size, placements, _pages.Count);
                if (placed == images.Count - start || size >= MaxPageSize) break;
                size *= 2;
            }
            if (placed == 0) throw new InvalidOperationException($"Sprite '{images[start].Name}' does not fit a {MaxPageSize}² page.");
            // Shrink the height to what is used (power of two) to save memory.
            int usedHeight = 0;
            for (int i = start; i < start + placed; i++) usedHeight = Math.Max(usedHeight, placements[i].Y + images[i].Height + Padding);
            int height = 1;
            while (height < usedHeight) height *= 2;
            var page = new AtlasPage(size, height);
            _pages.Add(page);
            for (int i = start; i < start + placed; i++)
            {
                var img = images[i];
                var (p, x, y) = placements[i];
                Blit(page, img, x, y);
                var sprite = new Sprite(img.Name, p, new PixelRect(x, y, img.Width, img.Height), img.Pivot);
                _sprites[img.Name] = sprite;
            }
            start += placed;
        }
        WhitePixel = _sprites[WhitePixelName];
        Missing = _sprites[MissingName];
        for (char c = ' '; c <= '~'; c++) _glyphs[c] = _sprites[PixelFontGlyphs.SpriteName(c)];
    }

    private static int TryPlace(List<SpriteImage> images, int start, int width, int height, (int, int, int)[] placements, int page)
    {
        int x = Padding, y = Padding, shelf = 0, count = 0;
        for (int i = start; i < images.Count; i++)
        {
            var img = images[i];
            if (x + img.Width + Padding > width)
            {
                x = Padding;
                y += shelf + 2 * Padding;
                shelf = 0;
            }
            if (img.Width + 2 * Padding > width || y + img.Height + Padding > height) break;
            placements[i] = (page, x, y);
            x += img.Width + 2 * Padding;
            shelf = Math.Max(shelf, img.Height);
            count++;
        }
        return count;
    }

    private static void Blit(AtlasPage page, SpriteImage img, int px, int py)
    {
        var dst = page.Rgba;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = img[x, y];
                int i = ((py + y) * page.Width + px + x) * 4;
                dst[i] = c.R;
                dst[i + 1] = c.G;
                dst[i + 2] = c.B;
                dst[i + 3] = c.A;
            }
    }

    private static SpriteImage MissingImage()
    {
        var px = new Color32[8 * 8];
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                px[y * 8 + x] = ((x / 2 + y / 2) & 1) == 0 ? new Color32(255, 0, 255, 255) : new Color32(0, 0, 0, 255);
        return new SpriteImage(MissingName, 8, 8, new Vector2(0.5f, 0.5f), px);
    }

    /// <summary>Per-runtime atlas and the names already warned about.</summary>
    internal sealed class AtlasHolder
    {
        private SpriteAtlas? _atlas;
        private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

        public void Set(SpriteAtlas atlas) => _atlas = atlas;

        public SpriteAtlas Atlas(Runtime rt)
        {
            if (_atlas is not null) return _atlas;
            try
            {
                _atlas = ContentCache.Get(rt.Log);
            }
            catch (Exception e) when (e is DefinitionException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                rt.Log.Error($"The sprites could not be loaded: {e.Message}");
                _atlas = Build([]);
            }
            return _atlas;
        }

        public Sprite Get(Runtime rt, string name)
        {
            var atlas = Atlas(rt);
            var s = atlas.Find(name);
            if (s is not null) return s;
            if (_warned.Add(name)) rt.Log.Warning($"There is no sprite '{name}'; drawing the fallback instead.");
            return atlas.Missing;
        }
    }

    /// <summary>
    /// The content atlas is immutable once built, so runtimes over the same content folder share it
    /// (tests build many runtimes; parsing and packing once is enough).
    /// </summary>
    private static class ContentCache
    {
        private static readonly Lock Gate = new();
        private static string? _root;
        private static SpriteAtlas? _atlas;

        public static SpriteAtlas Get(EngineLog log)
        {
            lock (Gate)
            {
                string root = ContentFolder.Root;
                if (_atlas is null || _root != root)
                {
                    _atlas = LoadContent(log);
                    _root = root;
                }
                return _atlas;
            }
        }
    }
}
