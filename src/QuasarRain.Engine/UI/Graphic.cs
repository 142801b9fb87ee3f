using System.Numerics;

namespace QuasarRain.Engine.UI;

/// <summary>Something with a colour the ease animators can read and write.</summary>
public interface ITintable
{
    Color Color { get; set; }
}

/// <summary>A drawable interface element: colour, material, and whether it takes pointer hits.</summary>
public abstract class Graphic : Component, ITintable
{
    public Color Color { get; set; } = Color.White;
    public Material? Material { get; set; }
    /// <summary>Takes pointer hits (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Multiplied over <see cref="Color"/> by selectables (highlight, pressed, disabled).</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Adds the element's commands for a rectangle already in target pixels.</summary>
    internal abstract void Draw(DrawList list, UiRect rect, float alpha, int sortOrder);

    protected Color DrawColor(float alpha)
    {
        var c = Color * StateTint;
        return c with { A = c.A * alpha };
    }
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced = 1,
}

/// <summary>An image: a sprite (simple or nine-sliced) or, without one, a flat rectangle.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private Sprite? _sliceSource;
    private readonly Sprite?[] _slices = new Sprite?[9];
    private int _sliceBorder = -1;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>A sprite shown instead of <see cref="Sprite"/> while set (selection highlight).</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>Looked up through <see cref="UiSystem.SpriteResolver"/> while <see cref="Sprite"/> is unset.</summary>
    public string? SpriteName { get; set; }

    public ImageType Type { get; set; }

    /// <summary>Width in sprite pixels of each nine-slice border.</summary>
    public int SliceBorder { get; set; } = 3;

    /// <summary>Degrees counter-clockwise about the rectangle's centre, as world rotations turn (simple images only).</summary>
    public float Rotation { get; set; }

    /// <summary>The sprite that will be drawn, resolving <see cref="SpriteName"/> once it can.</summary>
    public Sprite? ActiveSprite
    {
        get
        {
            if (OverrideSprite is not null) return OverrideSprite;
            if (_sprite is null && SpriteName is not null && SceneObject?.Runtime is { } rt)
                _sprite = UiSystem.Of(rt).ResolveSprite(SpriteName);
            return _sprite;
        }
    }

    internal override void Draw(DrawList list, UiRect rect, float alpha, int sortOrder)
    {
        var color = DrawColor(alpha);
        if (color.A <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = ActiveSprite;
        if (sprite is null)
        {
            ref var c = ref list.Add(DrawKind.Rect);
            c.Transform = Matrix3x2.CreateTranslation(rect.X, rect.Y);
            c.Size = new Vector2(rect.Width, rect.Height);
            c.Color = color;
            c.Material = Material;
            c.SortOrder = sortOrder;
            return;
        }
        if (Type == ImageType.Sliced && SliceBorder > 0 && sprite.Region.Width > SliceBorder * 2 && sprite.Region.Height > SliceBorder * 2)
        {
            DrawSliced(list, sprite, rect, color, sortOrder);
            return;
        }
        var m = SpriteMatrix(sprite, rect);
        // The target is y-down, so a counter-clockwise turn is a negative angle there.
        if (Rotation != 0f) m *= Matrix3x2.CreateRotation(-Rotation * (MathF.PI / 180f), rect.Center);
        list.AddSprite(sprite, m, color, 0, sortOrder, material: Material);
    }

    /// <summary>
    /// A sprite quad spans its size around its pivot (pivot from the bottom-left, y up); in the
    /// y-down target that pivot sits at (pivot.x, 1 − pivot.y) of the rectangle.
    /// </summary>
    internal static Matrix3x2 SpriteMatrix(Sprite sprite, UiRect rect)
    {
        float sx = rect.Width / sprite.Region.Width, sy = rect.Height / sprite.Region.Height;
        var at = new Vector2(rect.X + sprite.Pivot.X * rect.Width, rect.Y + (1 - sprite.Pivot.Y) * rect.Height);
        return Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateTranslation(at);
    }

    private void DrawSliced(DrawList list, Sprite sprite, UiRect rect, Color color, int sortOrder)
    {
        if (_sliceSource != sprite || _sliceBorder != SliceBorder) BuildSlices(sprite);
        int b = SliceBorder;
        float bw = MathF.Min(b, rect.Width / 2), bh = MathF.Min(b, rect.Height / 2);
        Span<float> xs = [rect.X, rect.X + bw, rect.Right - bw, rect.Right];
        Span<float> ys = [rect.Y, rect.Y + bh, rect.Bottom - bh, rect.Bottom];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var piece = _slices[row * 3 + col]!;
            var r = new UiRect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            if (r.Width <= 0 || r.Height <= 0) continue;
            list.AddSprite(piece, SpriteMatrix(piece, r), color, 0, sortOrder, material: Material);
        }
    }

    private void BuildSlices(Sprite sprite)
    {
        _sliceSource = sprite;
        _sliceBorder = SliceBorder;
        int b = SliceBorder;
        var reg = sprite.Region;
        Span<int> xs = [0, b, reg.Width - b, reg.Width];
        Span<int> ys = [0, b, reg.Height - b, reg.Height];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            // Rows count from the top of the atlas region, as the region itself does.
            var sub = new PixelRect(reg.X + xs[col], reg.Y + ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            _slices[row * 3 + col] = new Sprite($"{sprite.Name}#{row * 3 + col}", sprite.Page, sub, new Vector2(0.5f, 0.5f), sprite.PixelsPerUnit);
        }
    }
}
