namespace QuasarRain.Engine.UI;

/// <summary>A stretch of text with one style, or one inline sprite, placed by the layout.</summary>
public readonly record struct TextRun(string Text, Color Color, int Scale, bool Bold, string? SpriteName, int X, int Y, int Width, int Height, string? LinkId = null);

/// <summary>
/// Turns rich text into styled pieces: <c>&lt;color=#rrggbb&gt;</c>, <c>&lt;size=n&gt;</c> (n is the
/// pixel-font scale), <c>&lt;b&gt;</c>, <c>&lt;link=id&gt;</c> (a clickable stretch) with their closing tags, and <c>&lt;sprite name=x&gt;</c>.
/// Anything that is not one of these tags stays as text, so a stray "&lt;" is shown as typed.
/// </summary>
public static class RichText
{
    /// <summary>One styled piece before layout.</summary>
    /// <param name="Tag">The colour of the enclosing colour tag before the base alpha is applied; null when the
    /// piece takes the base colour (a text can then be recoloured without a new layout).</param>
    public readonly record struct Piece(string Text, Color Color, int Scale, bool Bold, string? SpriteName, string? LinkId = null, Color? Tag = null);

    public static void Parse(string source, Color baseColor, int baseScale, bool rich, List<Piece> pieces)
    {
        pieces.Clear();
        if (!rich)
        {
            pieces.Add(new Piece(source, baseColor, baseScale, false, null));
            return;
        }
        var colors = new Stack<Color>();
        var tags = new Stack<Color?>();
        var sizes = new Stack<int>();
        int bold = 0;
        string? link = null;
        var sb = new System.Text.StringBuilder();
        Color Cur() => colors.Count > 0 ? colors.Peek() : baseColor;
        Color? Tag() => tags.Count > 0 ? tags.Peek() : null;
        int Size() => sizes.Count > 0 ? sizes.Peek() : baseScale;
        void Flush()
        {
            if (sb.Length == 0) return;
            pieces.Add(new Piece(sb.ToString(), Cur(), Size(), bold > 0, null, link, Tag()));
            sb.Clear();
        }
        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            int close = ch == '<' ? source.IndexOf('>', i + 1) : -1;
            if (close > i)
            {
                var tag = source.AsSpan(i + 1, close - i - 1).Trim();
                if (TryTag(tag, out var kind, out var value))
                {
                    Flush();
                    switch (kind)
                    {
                        case "color":
                            if (Color.TryParseHex(value, out var c))
                            {
                                colors.Push(c with { A = c.A * baseColor.A });
                                tags.Push(c);
                            }
                            else
                            {
                                colors.Push(Cur());
                                tags.Push(Tag());
                            }
                            break;
                        case "/color":
                            if (colors.Count > 0)
                            {
                                colors.Pop();
                                tags.Pop();
                            }
                            break;
                        case "size":
                            sizes.Push(int.TryParse(value, out int n) ? Math.Clamp(n, 1, 8) : Size());
                            break;
                        case "/size": if (sizes.Count > 0) sizes.Pop(); break;
                        case "b": bold++; break;
                        case "/b": if (bold > 0) bold--; break;
                        case "link": link = value; break;
                        case "/link": link = null; break;
                        case "sprite": pieces.Add(new Piece("", Cur(), Size(), false, value, null, Tag())); break;
                    }
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, out string kind, out string value)
    {
        value = "";
        kind = "";
        if (tag.SequenceEqual("b") || tag.SequenceEqual("/b") || tag.SequenceEqual("/color") || tag.SequenceEqual("/size") || tag.SequenceEqual("/link"))
        {
            kind = tag.ToString();
            return true;
        }
        if (tag.StartsWith("color=")) { kind = "color"; value = tag[6..].Trim('"').ToString(); return value.Length > 0; }
        if (tag.StartsWith("size=")) { kind = "size"; value = tag[5..].Trim('"').ToString(); return value.Length > 0; }
        if (tag.StartsWith("link=")) { kind = "link"; value = tag[5..].Trim('"').ToString(); return value.Length > 0; }
        if (tag.StartsWith("sprite name="))
        {
            kind = "sprite";
            // The name may be quoted and followed by attributes ("tint"); sprites always take the run's colour.
            var rest = tag[12..];
            int end;
            if (rest.Length > 0 && rest[0] == '"')
            {
                rest = rest[1..];
                end = rest.IndexOf('"');
            }
            else end = rest.IndexOf(' ');
            value = (end < 0 ? rest : rest[..end]).ToString();
            return value.Length > 0;
        }
        return false;
    }
}
