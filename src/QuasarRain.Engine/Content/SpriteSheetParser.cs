/*
 * Turns the text of one sprite sheet into a list of unpacked images, which SpriteAtlas.LoadContent
 * collects and packs. Parse makes a single pass over the lines, holding at most one open sprite in
 * locals that its nested functions share: Finish turns the gathered rows into pixels, and Add
 * checks the name and appends the image. A generate line closes the open sprite, then goes through
 * ParseGenerate to the seeded generator. Bad input stops the whole sheet with a
 * DefinitionException, so no partial list is returned.
 */
using System.Globalization;
using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// Reads the pixel-art text format. A file holds several sprites:
/// <code>
/// # comment
/// sprite Name [pivotX pivotY]      pivot 0..1 from the bottom left, centre by default
/// ..1221..                         '.' or ' ' is transparent, any other character a palette key
///                                  a blank line ends the sprite
/// generate Name width height seed keys [pivotX pivotY]
/// </code>
/// <c>generate</c> makes a seeded left-right symmetric sprite (see <see cref="MirrorGenerator"/>);
/// the first key of <c>keys</c> is its outline colour. Rows shorter than the widest are padded
/// with transparency. Errors name the file and the line.
/// </summary>
public static class SpriteSheetParser
{
    /// <summary>
    /// Limits each side of drawn and generated sprites. With a pixel of padding on both sides the
    /// largest needs 514 pixels, well within the atlas's 4096 page.
    /// </summary>
    public const int MaxSpriteSize = 512;

    /// <summary>
    /// Images come back in the order they are written. A name repeated within the sheet throws
    /// here, whereas LoadContent only warns about one repeated across sheets and keeps the first.
    /// </summary>
    public static List<SpriteImage> Parse(string file, string text, Palette palette)
    {
        var result = new List<SpriteImage>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        // A null name means no sprite is open; pivot, startLine and rows have meaning only while
        // it is set.
        string? name = null;
        Vector2 pivot = default;
        int startLine = 0;
        var rows = new List<(string Row, int Line)>();

        // Does nothing when no sprite is open, so repeated blank lines, or a blank line followed
        // by a header, are harmless. Clearing name and rows at the end is what keeps one sprite's
        // rows out of the next.
        void Finish()
        {
            if (name is null) return;
            if (rows.Count == 0) throw Error(file, startLine, $"sprite '{name}' has no rows");
            int width = 0;
            foreach (var (row, _) in rows) width = Math.Max(width, row.Length);
            if (width == 0) throw Error(file, startLine, $"sprite '{name}' has no pixels");
            if (width > MaxSpriteSize || rows.Count > MaxSpriteSize)
                throw Error(file, startLine, $"sprite '{name}' is larger than {MaxSpriteSize}×{MaxSpriteSize}");
            // New elements start as all-zero colours, so skipped characters and the missing ends
            // of short rows need no writing. For rows "..12" and ".3" the width is 4, and the '3'
            // lands at index 1 * 4 + 1 = 5.
            var pixels = new Color32[width * rows.Count];
            for (int y = 0; y < rows.Count; y++)
            {
                var (row, lineNo) = rows[y];
                for (int x = 0; x < row.Length; x++)
                {
                    char c = row[x];
                    if (c is '.' or ' ') continue;
                    if (!palette.TryGet(c, out var color))
                        throw Error(file, lineNo, $"'{c}' in sprite '{name}' is not a palette key");
                    pixels[y * width + x] = color;
                }
            }
            Add(new SpriteImage(name, width, rows.Count, pivot, pixels, $"{file}:{startLine}"), startLine);
            name = null;
            rows.Clear();
        }

        void Add(SpriteImage image, int line)
        {
            if (!names.Add(image.Name)) throw Error(file, line, $"sprite '{image.Name}' is defined twice");
            result.Add(image);
        }

        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            // Only the end is trimmed, because leading spaces are transparent columns that
            // position the row. A line of nothing but spaces becomes empty and ends the sprite; a
            // fully transparent row therefore needs at least one '.'.
            string line = lines[i].TrimEnd();
            if (line.Length == 0)
            {
                Finish();
                continue;
            }
            // Tested before the rows, so a comment may sit inside a sprite without ending it, and
            // a row whose first non-space character is '#' is never read as pixels.
            if (line.TrimStart().StartsWith('#')) continue;
            // The bare word is matched too, so a header without a name gets the usage error
            // instead of being taken for a pixel row.
            if (line.StartsWith("sprite ", StringComparison.Ordinal) || line == "sprite")
            {
                Finish();
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length is not (2 or 4)) throw Error(file, lineNo, "expected 'sprite Name' or 'sprite Name pivotX pivotY'");
                name = CheckName(file, lineNo, parts[1]);
                pivot = parts.Length == 4 ? ParsePivot(file, lineNo, parts[2], parts[3]) : new Vector2(0.5f, 0.5f);
                startLine = lineNo;
                continue;
            }
            if (line.StartsWith("generate ", StringComparison.Ordinal))
            {
                Finish();
                Add(ParseGenerate(file, lineNo, line, palette), lineNo);
                continue;
            }
            if (name is null) throw Error(file, lineNo, "pixel rows outside a sprite (start one with 'sprite Name')");
            rows.Add((line, lineNo));
        }
        // The last sprite may have no blank line after it.
        Finish();
        return result;
    }

    private static SpriteImage ParseGenerate(string file, int lineNo, string line, Palette palette)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is not (6 or 8)) throw Error(file, lineNo, "expected 'generate Name width height seed keys [pivotX pivotY]'");
        string name = CheckName(file, lineNo, parts[1]);
        // NumberStyles.None admits digits only, so signs, inner spaces and separators are refused
        // in any culture.
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || w < 3 || w > MaxSpriteSize)
            throw Error(file, lineNo, $"width '{parts[2]}' must be a whole number from 3 to {MaxSpriteSize}");
        if (!int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h < 3 || h > MaxSpriteSize)
            throw Error(file, lineNo, $"height '{parts[3]}' must be a whole number from 3 to {MaxSpriteSize}");
        if (!ulong.TryParse(parts[4], NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
            throw Error(file, lineNo, $"seed '{parts[4]}' must be a non-negative whole number");
        string keys = parts[5];
        if (keys.Length < 2) throw Error(file, lineNo, "give at least two keys: the outline colour, then the body colours");
        // Order matters: for keys "123", colour '1' goes to the generator as the outline, and '2'
        // and '3' as the body colours.
        var colors = new Color32[keys.Length];
        for (int k = 0; k < keys.Length; k++)
            if (!palette.TryGet(keys[k], out colors[k])) throw Error(file, lineNo, $"'{keys[k]}' is not a palette key");
        var pivot = parts.Length == 8 ? ParsePivot(file, lineNo, parts[6], parts[7]) : new Vector2(0.5f, 0.5f);
        return MirrorGenerator.Generate(name, w, h, seed, colors[0], colors.AsSpan(1), pivot, $"{file}:{lineNo}");
    }

    /// <summary>
    /// Returns the name unchanged if it passes: "Ship-2_a" does, "ship.2" throws.
    /// </summary>
    private static string CheckName(string file, int lineNo, string name)
    {
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                throw Error(file, lineNo, $"sprite name '{name}' may use only letters, digits, '_' and '-'");
        return name;
    }

    private static Vector2 ParsePivot(string file, int lineNo, string x, string y)
    {
        // float.TryParse accepts NaN and infinity as text, hence the separate finite checks.
        if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out float px) || !float.IsFinite(px)
            || !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out float py) || !float.IsFinite(py))
            throw Error(file, lineNo, $"pivot '{x} {y}' must be two numbers");
        return new Vector2(px, py);
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there.
    /// </summary>
    private static DefinitionException Error(string file, int line, string message) => new(file, $"line {line}", message);
}
