/*
 * Turns palette JSON into a lookup from a one-character key to an 8-bit RGBA colour. Parse
 * deserializes the text into PaletteFile, then checks the entries in file order and stops at the
 * first bad one with a DefinitionException naming the file and field. The constructor is private
 * and only Parse fills the two collections. Lookups go through TryGet, which the indexer wraps to
 * throw on an unknown key.
 */
using System.Globalization;
using System.Text.Json;

namespace QuasarRain.Engine;

/// <summary>
/// The fixed palette every sprite is drawn with: at most 32 colours, each under a one-character key
/// ('0'–'9', 'a'–'v') that the pixel-art text files use.
/// </summary>
public sealed class Palette
{
    public const int MaxColors = 32;
    public const string RelativePath = "palette.json";
    private const string ValidKeys = "0123456789abcdefghijklmnopqrstuv";

    /// <summary>
    /// Indexed by character code, up to 'v' at 118. Null marks an unused key, so a fully
    /// transparent colour still counts as present.
    /// </summary>
    private readonly Color32?[] _byKey = new Color32?[128];
    private readonly List<char> _keys = new();

    public string Name { get; }

    /// <summary>The keys in file order.</summary>
    public IReadOnlyList<char> Keys => _keys;

    private Palette(string name) => Name = name;

    /// <summary>Whether <paramref name="key"/> names a colour.</summary>
    public bool TryGet(char key, out Color32 color)
    {
        // The bound comes first because a char can reach 65535, and indexing past 127 would throw.
        if (key < 128 && _byKey[key] is { } c)
        {
            color = c;
            return true;
        }
        color = default;
        return false;
    }

    public Color32 this[char key] => TryGet(key, out var c) ? c : throw new KeyNotFoundException($"The palette has no colour '{key}'.");

    /// <summary>Reads the content palette.</summary>
    public static Palette LoadContent() => Parse(RelativePath, File.ReadAllText(ContentFolder.PathOf(RelativePath)));

    /// <summary>Parses palette JSON: <c>{ "name": …, "colors": [ { "key": "0", "hex": "#rrggbb", "name": … } ] }</c>.</summary>
    public static Palette Parse(string file, string json)
    {
        PaletteFile? doc;
        try
        {
            doc = JsonSerializer.Deserialize(json, PaletteJson.Default.PaletteFile);
        }
        catch (JsonException e)
        {
            throw new DefinitionException(file, e.Path ?? "(root)", e.Message);
        }
        // Catches a JSON null document as well as a missing or null list; an empty list passes and
        // gives a palette without keys.
        if (doc?.colors is null) throw new DefinitionException(file, "colors", "the palette lists no colours");
        if (doc.colors.Length > MaxColors) throw new DefinitionException(file, "colors", $"{doc.colors.Length} colours; at most {MaxColors} are allowed");
        var palette = new Palette(doc.name ?? "");
        for (int i = 0; i < doc.colors.Length; i++)
        {
            var entry = doc.colors[i];
            string field = $"colors[{i}]";
            // The pattern also fails on null, so key[0] is read only when it exists. The ordinal
            // match rejects upper case.
            if (entry.key is not { Length: 1 } || !ValidKeys.Contains(entry.key[0], StringComparison.Ordinal))
                throw new DefinitionException(file, field + ".key", $"'{entry.key}' is not one character of 0-9 or a-v");
            char k = entry.key[0];
            // Checked before storing, or a repeat would overwrite the first colour and list its
            // key twice.
            if (palette._byKey[k] is not null) throw new DefinitionException(file, field + ".key", $"the key '{k}' is used twice");
            if (!TryParseHex(entry.hex, out var color))
                throw new DefinitionException(file, field + ".hex", $"'{entry.hex}' is not a colour like #rrggbb or #rrggbbaa");
            palette._byKey[k] = color;
            palette._keys.Add(k);
        }
        return palette;
    }

    private static bool TryParseHex(string? hex, out Color32 color)
    {
        color = default;
        if (hex is null || hex.Length is not (7 or 9) || hex[0] != '#') return false;
        // Eight hex digits exactly fill a uint, so the accepted lengths cannot overflow.
        if (!uint.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // "#ff8000" gives R 255, G 128, B 0 and alpha 255, each byte cast dropping the higher
        // bits. With nine characters alpha is the lowest byte, so the colour shifts grow by 8.
        color = hex.Length == 7
            ? new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255)
            : new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

#pragma warning disable IDE1006, CA1812, CS0649 // JSON shape of the file
    internal sealed class PaletteFile
    {
        public string? name;
        public Entry[]? colors;
    }

    internal sealed class Entry
    {
        public string? key;
        public string? hex;
        /// <summary>
        /// Parse does not use it, but the JSON settings reject unknown members, so a file naming
        /// its colours needs it declared.
        /// </summary>
        public string? name;
    }
#pragma warning restore IDE1006, CA1812, CS0649
}

/// <summary>An 8-bit RGBA colour, as stored in pixel data.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 Clear = default;

    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
