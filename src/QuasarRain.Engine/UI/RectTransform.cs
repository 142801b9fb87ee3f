using System.Numerics;

namespace QuasarRain.Engine.UI;

/// <summary>An axis-aligned rectangle in interface pixels (y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(Right, Bottom);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The same rectangle snapped to whole target pixels.</summary>
    public UiRect Snapped()
    {
        float x0 = MathF.Round(X), y0 = MathF.Round(Y);
        return new UiRect(x0, y0, MathF.Round(Right) - x0, MathF.Round(Bottom) - y0);
    }
}

/// <summary>
/// The rectangle of an interface element, placed inside its parent's rectangle. Coordinates run
/// y down, like the target: anchors and pivot (0, 0) are the parent's top-left corner, (1, 1) its
/// bottom-right. With both anchors equal the element has a fixed <see cref="SizeDelta"/>; with them
/// apart it stretches and <see cref="SizeDelta"/> is added to the stretched size. The object's
/// <see cref="Transform.LocalScale"/> scales the element about its pivot (the ease animators use it).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 20);
    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition;

    /// <summary>The parent element's rectangle transform, if any.</summary>
    public RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    /// <summary>Places the element at a fixed size with anchors and pivot at <paramref name="anchor"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over its parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>The element's rectangle in its parent's space (origin at the parent's top-left, unscaled).</summary>
    public UiRect ComputeLocalRect(Vector2 parentSize)
    {
        var a0 = AnchorMin * parentSize;
        var a1 = AnchorMax * parentSize;
        var size = a1 - a0 + SizeDelta;
        var pivotPoint = a0 + (a1 - a0) * Pivot + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The size of this element's own rectangle.</summary>
    public Vector2 Size
    {
        get
        {
            var r = LocalRect;
            return new Vector2(r.Width, r.Height);
        }
    }

    /// <summary>The rectangle in the parent's space.</summary>
    public UiRect LocalRect
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRootCanvas) return new UiRect(0, 0, canvas.ReferenceResolution.X, canvas.ReferenceResolution.Y);
            var parent = ParentRect;
            return ComputeLocalRect(parent is null ? new Vector2(UiSystem.TargetWidth, UiSystem.TargetHeight) : parent.Size);
        }
    }

    /// <summary>Maps this element's own space (origin at its top-left) to target pixels.</summary>
    public Matrix3x2 ContentMatrix
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRootCanvas) return canvas.RootMatrix;
            var parent = ParentRect;
            var parentMatrix = parent?.ContentMatrix ?? Matrix3x2.Identity;
            return ChildMatrix(LocalRect, parentMatrix);
        }
    }

    /// <summary>Matrix of an element whose rect in the parent's space is <paramref name="local"/>.</summary>
    internal Matrix3x2 ChildMatrix(UiRect local, in Matrix3x2 parentContent)
    {
        var scale = Transform.LocalScale;
        var pivotPoint = new Vector2(local.X + Pivot.X * local.Width, local.Y + Pivot.Y * local.Height);
        // Into the element's space: offset to its top-left, scale about its pivot, then the parent's.
        var m = Matrix3x2.CreateTranslation(local.X - pivotPoint.X, local.Y - pivotPoint.Y)
            * Matrix3x2.CreateScale(scale)
            * Matrix3x2.CreateTranslation(pivotPoint);
        return m * parentContent;
    }

    /// <summary>The element's rectangle in target pixels (scale included).</summary>
    public UiRect WorldRect
    {
        get
        {
            var m = ContentMatrix;
            var r = LocalRect;
            return RectOf(m, r.Width, r.Height);
        }
    }

    internal static UiRect RectOf(in Matrix3x2 content, float width, float height)
    {
        var a = Vector2.Transform(Vector2.Zero, content);
        var b = Vector2.Transform(new Vector2(width, height), content);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>True when this element is <paramref name="ancestor"/> or lies under it.</summary>
    public bool IsChildOf(SceneObject ancestor)
    {
        for (var o = SceneObject; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }
}
