using System.Numerics;

namespace QuasarRain.Engine.UI;

/// <summary>Short-hands for building interface trees in code.</summary>
public static class UiFactory
{
    /// <summary>A root canvas with an event-system-ready raycaster, added to the runtime's scene.</summary>
    public static SceneObject Canvas(Runtime runtime, string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name, UiSystem.UiLayer);
        o.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new Vector2(UiSystem.TargetWidth, UiSystem.TargetHeight) });
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        o.AddComponent<GraphicRaycaster>();
        runtime.Scene.Add(o);
        return o;
    }

    /// <summary>An event system object in the scene.</summary>
    public static EventSystem EventSystem(Runtime runtime)
    {
        var o = runtime.Scene.Create("EventSystem");
        return o.AddComponent<EventSystem>();
    }

    /// <summary>An empty element under <paramref name="parent"/>, stretched over it.</summary>
    public static SceneObject Element(SceneObject parent, string name)
    {
        var o = new SceneObject(name, UiSystem.UiLayer);
        o.AddComponent(new RectTransform()).Stretch();
        parent.AddChild(o);
        return o;
    }

    /// <summary>An element at a fixed size: <paramref name="anchor"/> is both anchor and pivot (0..1, y down).</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, UiSystem.UiLayer);
        o.AddComponent(new RectTransform()).Place(anchor, position, size);
        parent.AddChild(o);
        return o;
    }

    public static RectTransform Rect(this SceneObject o) => o.GetComponent<RectTransform>()!;

    public static Image AddImage(this SceneObject o, Color color, string? spriteName = null, bool sliced = false)
        => o.AddComponent(new Image { Color = color, SpriteName = spriteName, Type = sliced ? ImageType.Sliced : ImageType.Simple });

    public static Text AddText(this SceneObject o, string text, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, int scale = 1)
        => o.AddComponent(new Text { Value = text, Color = color, Alignment = alignment, FontScale = scale });

    /// <summary>A button: a (nine-sliced) panel image with a centred label child.</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color panel, Color textColor, string? spriteName = "UiButton")
    {
        var o = Element(parent, name, anchor, position, size);
        var img = o.AddImage(panel, spriteName, sliced: true);
        var b = o.AddComponent(new Button { TargetGraphic = img });
        var t = Element(o, "Label");
        t.AddText(label, textColor);
        return b;
    }
}
