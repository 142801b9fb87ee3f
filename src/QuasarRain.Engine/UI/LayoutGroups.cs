/*
 * Lays out the children of an interface element in a column, a row or a grid. Arrange reads the
 * group's own RectTransform, walks the children in order, skips those that are inactive, have no
 * RectTransform or carry LayoutIgnore, and writes each remaining rectangle through PlaceTopLeft.
 * The linear groups share one pass that differs only in its main axis, while the grid derives each
 * cell from a running index. With FitContent, the group's own size is written last, once the
 * extent of the placed children is known.
 */
using System.Numerics;

namespace QuasarRain.Engine.UI;

/// <summary>Inner margins of a layout group, in reference pixels.</summary>
public struct RectOffset(int left, int right, int top, int bottom)
{
    public int Left = left, Right = right, Top = top, Bottom = bottom;
    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}

/// <summary>Where children sit across the main axis.</summary>
public enum LayoutAlignment
{
    Start = 0,
    Center = 1,
    End = 2,
    /// <summary>Children take the whole cross size.</summary>
    Stretch = 3,
}

/// <summary>
/// Places its active children one after another. Children keep their own sizes along the main
/// axis; across it they follow <see cref="CrossAlignment"/>. With <see cref="FitContent"/> the group
/// sizes itself along the main axis to hold them (scroll contents do).
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding;
    public float Spacing;
    public LayoutAlignment CrossAlignment = LayoutAlignment.Center;
    /// <summary>
    /// The grid fits its height only; its width is left alone.
    /// </summary>
    public bool FitContent;

    /// <summary>Positions the children now.</summary>
    public abstract void Arrange();

    /// <summary>
    /// Collapses the child's anchors to one point, so SizeDelta becomes its full size, and
    /// overwrites whatever anchors it had. The pivot term turns a corner into a pivot position: a
    /// 40×20 child with pivot (0.5, 0.5) at corner (10, 5) gets AnchoredPosition (30, 15).
    /// </summary>
    protected static void PlaceTopLeft(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = topLeft + size * child.Pivot;
    }
}

public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract bool IsVertical { get; }

    public override void Arrange()
    {
        var self = GetComponent<RectTransform>();
        if (self is null) return;
        var size = self.Size;
        int axis = IsVertical ? 1 : 0;
        float along = axis == 1 ? Padding.Top : Padding.Left;
        float crossStart = axis == 1 ? Padding.Left : Padding.Top;
        float crossSize = (axis == 1 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        var children = SceneObject.Children;
        bool first = true;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt is null || child.GetComponent<LayoutIgnore>() is not null) continue;
            // Spacing goes only between placed children, so a skipped child leaves no gap.
            if (!first) along += Spacing;
            first = false;
            // SizeDelta is the size only while the anchors coincide; a child with spread anchors
            // is measured by its resolved Size. PlaceTopLeft then joins the anchors, so later
            // passes read back the SizeDelta written here.
            var own = crt.AnchorMin == crt.AnchorMax ? crt.SizeDelta : crt.Size;
            float mainSize = axis == 1 ? own.Y : own.X;
            float cross = axis == 1 ? own.X : own.Y;
            if (CrossAlignment == LayoutAlignment.Stretch) cross = crossSize;
            // Centring rounds down to whole pixels: 45 available and a child of 20 give 12, not
            // 12.5. Stretch needs no offset because the child already fills the cross size.
            float crossPos = crossStart + CrossAlignment switch
            {
                LayoutAlignment.Center => MathF.Floor((crossSize - cross) * 0.5f),
                LayoutAlignment.End => crossSize - cross,
                _ => 0,
            };
            if (axis == 1) PlaceTopLeft(crt, new Vector2(crossPos, along), new Vector2(cross, mainSize));
            else PlaceTopLeft(crt, new Vector2(along, crossPos), new Vector2(mainSize, cross));
            along += mainSize;
        }
        if (!FitContent) return;
        // Paddings of 4, spacing 2 and children of 10 and 20 end at 4 + 10 + 2 + 20 + 4 = 40.
        along += axis == 1 ? Padding.Bottom : Padding.Right;
        // A group stretched along this axis takes its size from its parent, so it is not resized.
        if (self.AnchorMin[axis] == self.AnchorMax[axis])
        {
            var sd = self.SizeDelta;
            sd[axis] = along;
            self.SizeDelta = sd;
        }
    }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Places children in rows of <see cref="Columns"/> cells of <see cref="CellSize"/>.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(40, 40);
    public Vector2 CellSpacing = new(4, 4);
    public int Columns = 3;

    public override void Arrange()
    {
        var self = GetComponent<RectTransform>();
        if (self is null) return;
        // At least one column, since the index is divided by this below.
        int columns = Math.Max(1, Columns);
        float rowWidth = columns * CellSize.X + (columns - 1) * CellSpacing.X;
        // Stretch acts as Start here, because cells keep CellSize.
        float left = Padding.Left + CrossAlignment switch
        {
            LayoutAlignment.Center => MathF.Floor((self.Size.X - Padding.Horizontal - rowWidth) * 0.5f),
            LayoutAlignment.End => self.Size.X - Padding.Horizontal - rowWidth,
            _ => 0,
        };
        int n = 0;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt is null || child.GetComponent<LayoutIgnore>() is not null) continue;
            int col = n % columns, row = n / columns;
            PlaceTopLeft(crt, new Vector2(left + col * (CellSize.X + CellSpacing.X), Padding.Top + row * (CellSize.Y + CellSpacing.Y)), CellSize);
            n++;
        }
        if (!FitContent || self.AnchorMin.Y != self.AnchorMax.Y) return;
        // Rounds up to count a partly filled row: 7 children in 3 columns give 9 / 3 = 3. No
        // children give 0 rows, and the Max below then keeps the spacing term from going negative.
        int rows = (n + columns - 1) / columns;
        var sd = self.SizeDelta;
        sd.Y = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        self.SizeDelta = sd;
    }
}

/// <summary>Keeps an element out of its parent's layout group.</summary>
public sealed class LayoutIgnore : Component
{
}
