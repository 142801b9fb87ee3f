using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>How a text block sits on its anchor.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// World text in the pixel font: one line per '\n', each glyph pixel <see cref="Scale"/> target pixels,
/// anchored at the object (horizontally by <see cref="Alignment"/>, vertically centred).
/// </summary>
public sealed class TextRenderer : Renderer
{
    private string _text = "";
    private int _lines = 1;
    private int _widest;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Measure();
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whole target pixels per font pixel.</summary>
    public int Scale { get; set; } = 1;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Text size in world units.</summary>
    public Vector2 Size
    {
        get
        {
            int s = Math.Max(1, Scale);
            float w = _widest == 0 ? 0 : (_widest * PixelFont.Advance - 1) * s;
            return new Vector2(w, PixelFont.MeasureHeight(_lines, s)) / Sprite.DefaultPixelsPerUnit;
        }
    }

    private void Measure()
    {
        _lines = 1;
        _widest = 0;
        int run = 0;
        foreach (char ch in _text)
        {
            if (ch == '\n')
            {
                _lines++;
                run = 0;
                continue;
            }
            run++;
            _widest = Math.Max(_widest, run);
        }
    }

    private Matrix3x2 TopLeft()
    {
        var size = Size;
        float x = Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => -size.X,
            _ => -size.X * 0.5f,
        };
        // Font pixels to world units, y down, starting at the block's top left.
        float unit = 1f / Sprite.DefaultPixelsPerUnit;
        return Matrix3x2.CreateScale(unit, -unit) * Matrix3x2.CreateTranslation(x, size.Y * 0.5f) * Transform.WorldMatrix;
    }

    public override Aabb Bounds => QuadBounds(Transform.WorldMatrix, Size, Alignment switch
    {
        TextAlignment.Left => new Vector2(0f, 0.5f),
        TextAlignment.Right => new Vector2(1f, 0.5f),
        _ => new Vector2(0.5f, 0.5f),
    });

    protected internal override void Draw(DrawList list)
    {
        if (_text.Length == 0 || Color.A <= 0f) return;
        ref var c = ref list.Add(DrawKind.Text);
        c.Text = _text;
        c.Transform = TopLeft();
        c.Width = Math.Max(1, Scale);
        c.Bold = Bold;
        c.Color = Color;
        c.SortLayer = SortingLayer;
        c.SortOrder = SortingOrder;
        c.Material = Material;
    }
}
