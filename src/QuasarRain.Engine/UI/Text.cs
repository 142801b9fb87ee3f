using System.Numerics;

namespace QuasarRain.Engine.UI;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

/// <summary>Past layouts several <see cref="Text"/>s may share in turn (see <see cref="Text.SharedLayouts"/>).</summary>
public sealed class TextLayoutCache
{
    internal readonly List<Text.KeptLayout> Items = new();

    public int Count => Items.Count;

    public void Clear() => Items.Clear();
}

/// <summary>
/// Text in the game's pixel font (5×7 glyphs, 6 px advance, 8 px lines, times <see cref="FontScale"/>),
/// with rich-text tags and inline sprites resolved into runs. The layout is rebuilt only when the text,
/// its width or its style changes, so drawing a steady label allocates nothing.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private readonly List<TextRun> _runs = new();
    // Per run: the colour tag it sits in, or null when it takes the text's colour.
    private readonly List<Color?> _runTags = new();
    private readonly List<RichText.Piece> _pieces = new();
    private bool _dirty = true;
    private float _layoutWidth = -1;
    private int _blockWidth, _blockHeight;
    private Color _layoutColor;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>
    /// A drop shadow one glyph pixel down and right, in this colour (transparent: none), so labels
    /// over the moving play field stay readable against light sprites.
    /// </summary>
    public Color Shadow { get; set; }

    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _dirty = true;
        }
    }

    public int FontScale { get => _scale; set { if (_scale != value) { _scale = Math.Max(1, value); _dirty = true; } } }
    private int _scale = 1;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get => _wrap; set { _wrap = value; _dirty = true; } }
    private bool _wrap = true;
    public bool RichTextEnabled { get => _rich; set { _rich = value; _dirty = true; } }
    private bool _rich = true;

    /// <summary>
    /// How many past layouts to keep for texts that come back (a line cycling through a few texts), so
    /// showing one again lays nothing out and allocates nothing; 0, the default, keeps none.
    /// </summary>
    public int LayoutCacheSize { get; set; }

    /// <summary>
    /// Where the past layouts go instead of the text's own list: a label made anew with each scene hands
    /// one kept for the runtime, so lines laid out in an earlier scene are not laid out again.
    /// </summary>
    public TextLayoutCache? SharedLayouts { get; set; }

    internal sealed record KeptLayout(string Text, float Width, int Scale, bool Wrap, bool Rich, TextAnchor Alignment,
        Color Color, TextRun[] Runs, Color?[] Tags, int BlockWidth, int BlockHeight);

    private List<KeptLayout>? _kept;

    /// <summary>The laid-out runs (positions relative to the block's top-left).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureLayout(_layoutWidth < 0 ? float.MaxValue : _layoutWidth);
            return _runs;
        }
    }

    public int BlockWidth => _blockWidth;
    public int BlockHeight => _blockHeight;

    /// <summary>Lays the text out for a given width (call before reading <see cref="Runs"/> outside drawing).</summary>
    public void EnsureLayout(float width)
    {
        if (!_dirty && width == _layoutWidth)
        {
            // Fades and tints change only the colour: recolour the runs in place, no new layout.
            if (_layoutColor != Color) Recolor();
            return;
        }
        _dirty = false;
        _layoutWidth = width;
        _layoutColor = Color;
        Layout(width);
    }

    private void Recolor()
    {
        var color = Color;
        _layoutColor = color;
        for (int i = 0; i < _runs.Count; i++)
        {
            var tag = _runTags[i];
            _runs[i] = _runs[i] with { Color = tag is { } c ? c with { A = c.A * color.A } : color };
        }
    }

    private void Layout(float maxWidth)
    {
        _runs.Clear();
        _runTags.Clear();
        // Sprite sizes come from the scene's interface, so only layouts made in a scene are kept.
        bool keep = LayoutCacheSize > 0 && SceneObject?.Runtime is not null;
        var kept = keep ? SharedLayouts?.Items ?? (_kept ??= new()) : null;
        if (kept is not null && Reuse(kept, maxWidth)) return;
        LayOut(maxWidth);
        if (kept is not null && kept.Count < LayoutCacheSize)
            kept.Add(new KeptLayout(_text, maxWidth, _scale, _wrap, _rich, Alignment, _layoutColor,
                _runs.ToArray(), _runTags.ToArray(), _blockWidth, _blockHeight));
    }

    private bool Reuse(List<KeptLayout> kept, float maxWidth)
    {
        foreach (var k in kept)
        {
            if (k.Width != maxWidth || k.Scale != _scale || k.Wrap != _wrap || k.Rich != _rich || k.Alignment != Alignment
                || !string.Equals(k.Text, _text, StringComparison.Ordinal)) continue;
            for (int i = 0; i < k.Runs.Length; i++)
            {
                _runs.Add(k.Runs[i]);
                _runTags.Add(k.Tags[i]);
            }
            _blockWidth = k.BlockWidth;
            _blockHeight = k.BlockHeight;
            // Kept in the colour it was laid out in: recoloured as a fade would be.
            _layoutColor = k.Color;
            if (k.Color != Color) Recolor();
            return true;
        }
        return false;
    }

    private void LayOut(float maxWidth)
    {
        RichText.Parse(_text, Color, _scale, _rich, _pieces);
        int lineStart = 0;
        int x = 0, y = 0, lineHeight = 0, maxLineWidth = 0;
        float limit = _wrap ? maxWidth : float.MaxValue;
        UiSystem? ui = SceneObject?.Runtime is { } rt ? UiSystem.Of(rt) : null;

        void EndLine(ref int x, ref int y, ref int lineHeight, ref int lineStart)
        {
            if (lineHeight == 0) lineHeight = PixelFont.LineHeight * _scale;
            // Runs of one line share a baseline at its bottom.
            for (int i = lineStart; i < _runs.Count; i++)
            {
                var r = _runs[i];
                // Inline sprites stand a pixel under the baseline, as they did before text had descenders.
                int bottom = r.SpriteName is null ? y + lineHeight : y + lineHeight - (PixelFont.BelowCaps - 1) * r.Scale;
                _runs[i] = r with { Y = Math.Max(y, bottom - r.Height) };
            }
            maxLineWidth = Math.Max(maxLineWidth, x);
            AlignLine(lineStart, x, maxWidth);
            lineStart = _runs.Count;
            y += lineHeight;
            x = 0;
            lineHeight = 0;
        }

        foreach (var piece in _pieces)
        {
            int s = piece.Scale;
            if (piece.SpriteName is not null)
            {
                var sprite = ui?.ResolveSprite(piece.SpriteName);
                int w = (sprite?.Region.Width ?? PixelFont.GlyphWidth) * s;
                int h = (sprite?.Region.Height ?? PixelFont.GlyphHeight) * s;
                if (x > 0 && x + w > limit) EndLine(ref x, ref y, ref lineHeight, ref lineStart);
                _runs.Add(new TextRun("", piece.Color, s, false, piece.SpriteName, x, y, w, h));
                _runTags.Add(piece.Tag);
                x += w + s;
                lineHeight = Math.Max(lineHeight, h);
                continue;
            }
            var text = piece.Text;
            int i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    lineHeight = Math.Max(lineHeight, PixelFont.LineHeight * s);
                    EndLine(ref x, ref y, ref lineHeight, ref lineStart);
                    i++;
                    continue;
                }
                // A word and the spaces after it.
                int end = i;
                while (end < text.Length && text[end] != ' ' && text[end] != '\n') end++;
                while (end < text.Length && text[end] == ' ') end++;
                int wordWidth = (end - i) * PixelFont.Advance * s;
                int visibleWidth = text.AsSpan(i, end - i).TrimEnd(' ').Length * PixelFont.Advance * s;
                if (x > 0 && x + visibleWidth > limit) EndLine(ref x, ref y, ref lineHeight, ref lineStart);
                Append(text.Substring(i, end - i), piece, x, wordWidth);
                x += wordWidth;
                lineHeight = Math.Max(lineHeight, PixelFont.LineHeight * s);
                i = end;
            }
        }
        if (x > 0 || _runs.Count > lineStart || y == 0) EndLine(ref x, ref y, ref lineHeight, ref lineStart);
        _blockWidth = maxLineWidth;
        _blockHeight = y;
    }

    private void Append(string word, RichText.Piece piece, int x, int width)
    {
        int h = PixelFont.LineHeight * piece.Scale;
        if (_runs.Count > 0)
        {
            var last = _runs[^1];
            if (last.SpriteName is null && last.Color == piece.Color && last.Scale == piece.Scale && last.Bold == piece.Bold
                && last.LinkId == piece.LinkId && _runTags[^1] == piece.Tag && last.X + last.Width == x)
            {
                _runs[^1] = last with { Text = last.Text + word, Width = last.Width + width };
                return;
            }
        }
        _runs.Add(new TextRun(word, piece.Color, piece.Scale, piece.Bold, null, x, 0, width, h, piece.LinkId));
        _runTags.Add(piece.Tag);
    }

    private void AlignLine(int start, int lineWidth, float width)
    {
        int column = (int)Alignment % 3;
        if (column == 0 || width >= float.MaxValue / 2) return;
        // Trailing spaces do not count towards the line's visible width.
        int visible = lineWidth;
        if (_runs.Count > start)
        {
            var last = _runs[^1];
            if (last.SpriteName is null)
                visible = last.X + last.Text.TrimEnd(' ').Length * PixelFont.Advance * last.Scale - last.Scale;
            else visible = last.X + last.Width;
        }
        int shift = (int)MathF.Floor((width - visible) * (column == 1 ? 0.5f : 1f));
        for (int i = start; i < _runs.Count; i++) _runs[i] = _runs[i] with { X = _runs[i].X + shift };
    }

    private float BlockOffsetY(UiRect rect)
    {
        int row = (int)Alignment / 3;
        // Centred and bottom text stands on its capitals: descenders and the last line's leading hang below.
        int visible = Math.Max(0, _blockHeight - PixelFont.BelowCaps * _scale);
        return row == 0 ? 0 : row == 1 ? MathF.Floor((rect.Height - visible) * 0.5f) : rect.Height - visible;
    }

    /// <summary>The link id of the run under <paramref name="point"/> (target pixels), or null.</summary>
    public string? FindLinkAt(System.Numerics.Vector2 point)
    {
        var rtf = GetComponent<RectTransform>();
        if (rtf is null) return null;
        var rect = rtf.WorldRect.Snapped();
        EnsureLayout(rect.Width);
        float offsetY = BlockOffsetY(rect);
        foreach (var run in _runs)
        {
            if (run.LinkId is null) continue;
            var r = new UiRect(rect.X + run.X, rect.Y + offsetY + run.Y, run.Width, run.Height);
            if (r.Contains(point)) return run.LinkId;
        }
        return null;
    }

    internal override void Draw(DrawList list, UiRect rect, float alpha, int sortOrder)
    {
        // Lay out at the element's own size; a scaled element (pop-in banners, ease animators) draws
        // the same lines with its glyphs at the nearest whole pixel scale, and nothing at scale 0.
        float localWidth = GetComponent<RectTransform>()?.LocalRect.Width ?? rect.Width;
        float k = localWidth > 0f ? rect.Width / localWidth : 1f;
        if (!(k > 0f)) return;
        var own = new UiRect(rect.X, rect.Y, rect.Width / k, rect.Height / k);
        EnsureLayout(own.Width);
        float offsetY = BlockOffsetY(own);
        var tint = StateTint;
        foreach (var run in _runs)
        {
            var c = run.Color * tint;
            c = c with { A = c.A * alpha };
            if (c.A <= 0) continue;
            var at = new Vector2(MathF.Round(rect.X + run.X * k), MathF.Round(rect.Y + (offsetY + run.Y) * k));
            if (run.SpriteName is not null)
            {
                var sprite = SceneObject?.Runtime is { } rt ? UiSystem.Of(rt).ResolveSprite(run.SpriteName) : null;
                if (sprite is null) continue;
                list.AddSprite(sprite, Image.SpriteMatrix(sprite, new UiRect(at.X, at.Y, run.Width * k, run.Height * k)), c, 0, sortOrder);
                continue;
            }
            if (run.Text.Length == 0) continue;
            int glyphScale = (int)MathF.Round(run.Scale * k);
            if (glyphScale <= 0) continue;
            if (Shadow.A > 0f)
            {
                // Submitted first at the same order, so it sorts under the glyphs.
                ref var sh = ref list.Add(DrawKind.Text);
                sh.Transform = Matrix3x2.CreateTranslation(at + new Vector2(glyphScale, glyphScale));
                sh.Text = run.Text;
                sh.Width = glyphScale;
                sh.Color = Shadow with { A = Shadow.A * c.A };
                sh.Bold = run.Bold;
                sh.Material = Material;
                sh.SortOrder = sortOrder;
            }
            ref var cmd = ref list.Add(DrawKind.Text);
            cmd.Transform = Matrix3x2.CreateTranslation(at);
            cmd.Text = run.Text;
            cmd.Width = glyphScale;
            cmd.Color = c;
            cmd.Bold = run.Bold;
            cmd.Material = Material;
            cmd.SortOrder = sortOrder;
        }
    }
}
