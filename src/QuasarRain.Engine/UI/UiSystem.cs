using System.Numerics;

namespace QuasarRain.Engine.UI;

/// <summary>
/// The interface of one runtime: its root canvases, the layout pass, drawing into
/// <see cref="Runtime.InterfaceDraw"/> (hierarchy order, later siblings on top) and pointer hit tests.
/// </summary>
public sealed class UiSystem
{
    public const int TargetWidth = 270;
    public const int TargetHeight = 480;
    /// <summary>The "UI" layer interface objects live on.</summary>
    public const int UiLayer = 5;

    private readonly List<Canvas> _canvases = new();
    private readonly List<LayoutGroup> _layoutScratch = new();
    private readonly Dictionary<string, Sprite?> _spriteCache = new(StringComparer.Ordinal);
    private Runtime? _runtime;
    private int _canvasSequence;
    private bool _sorted;
    private int _depth;

    /// <summary>Finds sprites by name for images and inline text sprites; unset, the runtime's sprite atlas is asked.</summary>
    public Func<string, Sprite?>? SpriteResolver { get; set; }

    /// <summary>The event system now in charge (the last one activated).</summary>
    public EventSystem? CurrentEventSystem { get; internal set; }

    /// <summary>Every live selectable, for navigation searches.</summary>
    internal List<Selectable> Selectables { get; } = new();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The interface of <paramref name="runtime"/>, created (and hooked to drawing) on first use.</summary>
    public static UiSystem Of(Runtime runtime)
    {
        var ui = runtime.Statics<UiSystem>();
        if (ui._runtime is null)
        {
            ui._runtime = runtime;
            runtime.DrawStage += ui.OnDrawStage;
        }
        return ui;
    }

    public Sprite? ResolveSprite(string name)
    {
        if (_spriteCache.TryGetValue(name, out var s) && s is not null) return s;
        s = SpriteResolver is not null ? SpriteResolver(name) : SpriteAtlas.Current.Find(name);
        _spriteCache[name] = s;
        return s;
    }

    /// <summary>Forgets resolved sprites (after the atlas is rebuilt).</summary>
    public void ClearSpriteCache() => _spriteCache.Clear();

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Sequence = _canvasSequence++;
        _canvases.Add(c);
        _sorted = false;
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    private void SortCanvases()
    {
        if (_sorted) return;
        _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
        _sorted = true;
    }

    /// <summary>Marks the canvas order stale (after a sort order change).</summary>
    public void InvalidateCanvasOrder() => _sorted = false;

    private void OnDrawStage()
    {
        if (_runtime is null) return;
        Draw(_runtime.InterfaceDraw);
    }

    /// <summary>Runs the layout groups of every canvas (bottom-up so nested groups size first).</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            _layoutScratch.Clear();
            canvas.SceneObject.GetComponentsInChildren(_layoutScratch);
            for (int i = _layoutScratch.Count - 1; i >= 0; i--)
                if (_layoutScratch[i].IsActiveAndEnabled) _layoutScratch[i].Arrange();
        }
    }

    /// <summary>Adds the interface commands of every enabled canvas to <paramref name="list"/>.</summary>
    public void Draw(DrawList list)
    {
        UpdateLayout();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var obj = canvas.SceneObject;
            var rt = obj.GetComponent<RectTransform>();
            var size = canvas.ReferenceResolution;
            DrawNode(list, obj, canvas.RootMatrix, size, 1f, canvas.SortOrder);
            _ = rt;
        }
    }

    private void DrawNode(DrawList list, SceneObject obj, in Matrix3x2 content, Vector2 size, float alpha, int sortOrder)
    {
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f) return;
        var rect = RectTransform.RectOf(content, size.X, size.Y).Snapped();
        var graphic = obj.GetComponent<Graphic>();
        if (graphic is not null && graphic.Enabled) graphic.Draw(list, rect, alpha, sortOrder);
        var mask = obj.GetComponent<RectMask>();
        bool clip = mask is not null && mask.Enabled;
        if (clip)
        {
            ref var c = ref list.Add(DrawKind.PushClip);
            c.Transform = Matrix3x2.CreateTranslation(rect.X, rect.Y);
            c.Size = new Vector2(rect.Width, rect.Height);
            c.SortOrder = sortOrder;
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var crt = LaidOutRect(child);
            if (crt is null) continue;
            var local = crt.ComputeLocalRect(size);
            var m = crt.ChildMatrix(local, content);
            DrawNode(list, child, m, new Vector2(local.Width, local.Height), alpha, sortOrder);
        }
        if (clip)
        {
            ref var c = ref list.Add(DrawKind.PopClip);
            c.SortOrder = sortOrder;
        }
    }

    /// <summary>
    /// Every graphic that takes pointer hits at <paramref name="point"/> (target pixels), topmost first.
    /// Subtrees of groups that do not block (unless a group below ignores its parents), of disabled canvases or raycasters, and parts clipped by a
    /// mask are skipped.
    /// </summary>
    public void RaycastAll(Vector2 point, List<RaycastResult> results)
    {
        results.Clear();
        _depth = 0;
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var raycaster = canvas.GetComponent<GraphicRaycaster>();
            if (raycaster is not null && !raycaster.Enabled) continue;
            var clip = new UiRect(0, 0, TargetWidth, TargetHeight);
            HitNode(canvas.SceneObject, canvas.RootMatrix, canvas.ReferenceResolution, point, clip, results, false, false);
        }
        results.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }

    private void HitNode(SceneObject obj, in Matrix3x2 content, Vector2 size, Vector2 point, UiRect clip, List<RaycastResult> results, bool blocked, bool raycasterOff)
    {
        // A group that ignores its parents can take hits again under a group that does not block.
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null) blocked = group.IgnoreParentGroups ? !group.BlocksRaycasts : blocked || !group.BlocksRaycasts;
        var rect = RectTransform.RectOf(content, size.X, size.Y).Snapped();
        int depth = _depth++;
        var graphic = obj.GetComponent<Graphic>();
        if (!blocked && !raycasterOff && graphic is not null && graphic.Enabled && graphic.RaycastTarget && clip.Contains(point) && rect.Contains(point))
            results.Add(new RaycastResult(obj, graphic, depth));
        var mask = obj.GetComponent<RectMask>();
        if (mask is not null && mask.Enabled) clip = clip.Intersect(rect);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var crt = LaidOutRect(child);
            if (crt is null) continue;
            // A raycaster serves its own canvas only: a nested canvas with a raycaster of its own answers to that one.
            var raycaster = child.GetComponent<GraphicRaycaster>();
            bool childOff = raycaster is null ? raycasterOff : !raycaster.Enabled;
            var local = crt.ComputeLocalRect(size);
            HitNode(child, crt.ChildMatrix(local, content), new Vector2(local.Width, local.Height), point, clip, results, blocked, childOff);
        }
    }

    /// <summary>The rect of a child drawn and hit with its parent: active, laid out, and not a switched-off canvas.</summary>
    private static RectTransform? LaidOutRect(SceneObject child)
    {
        if (!child.ActiveSelf) return null;
        var crt = child.GetComponent<RectTransform>();
        if (crt is null) return null;
        var nested = child.GetComponent<Canvas>();
        return nested is not null && !nested.Enabled ? null : crt;
    }

    /// <summary>Whether everything from <paramref name="obj"/> up lets the user interact (groups' Interactable).</summary>
    public static bool GroupsAllowInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}
