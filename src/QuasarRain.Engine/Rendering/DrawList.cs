using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>What one draw command draws.</summary>
public enum DrawKind : byte
{
    Sprite,
    Rect,
    Text,
    Line,
    /// <summary>Clips later commands to the rect at Transform's translation with Size (interface only).</summary>
    PushClip,
    PopClip,
}

/// <summary>
/// One thing to draw. World commands are in world units (the camera maps them, y up); interface commands
/// are in target pixels (y down). Kept a plain struct so a frame's list is built without allocating.
/// <list type="bullet">
/// <item>Sprite: the quad spans the sprite around its pivot through <see cref="Transform"/>: in world units
/// (<see cref="Engine.Sprite.WorldSize"/>, y up) on the world list, in sprite pixels (y down, the pivot's
/// y still measured from the bottom) on the interface list.</item>
/// <item>Rect: the quad from (0, 0) to <see cref="Size"/> through <see cref="Transform"/>.</item>
/// <item>Line: from <see cref="Transform"/>'s translation to <see cref="Size"/>, <see cref="Width"/> thick.</item>
/// <item>Text: <see cref="Transform"/> maps font pixels (x right, y down, origin at the top left of the
/// first line) into the list's space; <see cref="Width"/> is the whole-pixel scale; '\n' starts a line.</item>
/// <item>PushClip / PopClip (interface): clip later commands to the rect at the translation with <see cref="Size"/>.</item>
/// </list>
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Sprite to draw (Sprite kind) or an inline glyph sprite.</summary>
    public Sprite? Sprite;
    /// <summary>Local-to-world (or local-to-target) matrix of the quad; the quad spans the sprite's size around its pivot.</summary>
    public Matrix3x2 Transform;
    public Color Color;
    public bool FlipX;
    public bool FlipY;
    public Material? Material;
    /// <summary>Orders commands: layer first, then order within the layer, then submission.</summary>
    public int SortLayer;
    public int SortOrder;
    /// <summary>Rect kind: size in units; Line kind: end point; Text kind: unused.</summary>
    public Vector2 Size;
    /// <summary>Line kind: width. Text kind: pixel scale of the font.</summary>
    public float Width;
    public string? Text;
    /// <summary>Text kind: drawn bold.</summary>
    public bool Bold;
    internal int Sequence;
}

/// <summary>
/// The commands of one frame: the world list (drawn through the camera) and the interface list (drawn
/// after it in target pixels). Renderers fill it in the drawing stage; the backend sorts and draws it.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[1024];
    private int _count;

    public int Count => _count;

    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, _count);

    public void Clear() => _count = 0;

    public ref DrawCommand Add(DrawKind kind)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[_count];
        c = default;
        c.Kind = kind;
        c.Color = Color.White;
        c.Sequence = _count;
        _count++;
        return ref c;
    }

    public void AddSprite(Sprite sprite, in Matrix3x2 transform, Color color, int sortLayer = 0, int sortOrder = 0,
        bool flipX = false, bool flipY = false, Material? material = null)
    {
        ref var c = ref Add(DrawKind.Sprite);
        c.Sprite = sprite;
        c.Transform = transform;
        c.Color = color;
        c.SortLayer = sortLayer;
        c.SortOrder = sortOrder;
        c.FlipX = flipX;
        c.FlipY = flipY;
        c.Material = material;
    }

    /// <summary>A line or two of text on a translucent box above everything else (the host's own overlays).</summary>
    public void AddOverlayText(Vector2 at, Vector2 size, Color background, string text, Color color)
    {
        ref var back = ref Add(DrawKind.Rect);
        back.Transform = Matrix3x2.CreateTranslation(at);
        back.Size = size;
        back.Color = background;
        back.SortLayer = int.MaxValue - 1;
        ref var line = ref Add(DrawKind.Text);
        line.Transform = Matrix3x2.CreateTranslation(at + new Vector2(2, 1));
        line.Width = 1;
        line.Text = text;
        line.Color = color;
        line.SortLayer = int.MaxValue;
    }

    /// <summary>Sorts by layer, order and submission (stable), in place, without allocating.</summary>
    public void Sort() => _items.AsSpan(0, _count).Sort(Compare);

    private static int Compare(DrawCommand a, DrawCommand b)
    {
        int c = a.SortLayer.CompareTo(b.SortLayer);
        if (c != 0) return c;
        c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
