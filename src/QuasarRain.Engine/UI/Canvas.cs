using System.Numerics;

namespace QuasarRain.Engine.UI;

/// <summary>
/// The root of an interface tree, laid out at <see cref="ReferenceResolution"/> and scaled onto the
/// 270×480 target (by the smaller axis ratio, so nothing leaves the target). A canvas under another
/// canvas is a drawing switch for its subtree: disabled, the subtree is neither drawn nor hit.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution = new(UiSystem.TargetWidth, UiSystem.TargetHeight);
    /// <summary>Root canvases draw in this order (lower first), then in order of creation.</summary>
    public int SortOrder;

    internal int Sequence;

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>Reference pixels to target pixels.</summary>
    public float ScaleFactor => MathF.Min(UiSystem.TargetWidth / MathF.Max(1, ReferenceResolution.X),
        UiSystem.TargetHeight / MathF.Max(1, ReferenceResolution.Y));

    internal Matrix3x2 RootMatrix
    {
        get
        {
            float s = ScaleFactor;
            var offset = new Vector2(UiSystem.TargetWidth - ReferenceResolution.X * s, UiSystem.TargetHeight - ReferenceResolution.Y * s) * 0.5f;
            return Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(offset);
        }
    }

    protected override void OnActivate()
    {
        var ui = UiSystem.Of(Runtime.Current);
        if (IsRootCanvas) ui.AddCanvas(this);
    }

    protected override void OnDeactivate() => UiSystem.Of(Runtime.Current).RemoveCanvas(this);
}

/// <summary>Opacity, interactivity and pointer blocking of a subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    /// <summary>When false, nothing in the subtree takes pointer hits.</summary>
    public bool BlocksRaycasts = true;
    /// <summary>When true, the groups above do not affect this subtree.</summary>
    public bool IgnoreParentGroups;
}

/// <summary>Enables pointer hits on a canvas subtree; disabled, the subtree is invisible to the pointer.</summary>
public sealed class GraphicRaycaster : Component
{
}

/// <summary>Clips its subtree to the element's rectangle (drawing and pointer hits).</summary>
public sealed class RectMask : Component
{
}
