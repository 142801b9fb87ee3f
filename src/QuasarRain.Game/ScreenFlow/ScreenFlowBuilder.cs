using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.ScreenFlow;

/// <summary>Builds the flow's fixed parts and screen objects in code.</summary>
public static class ScreenFlowBuilder
{
    /// <summary>Sort order of the overlay canvas that holds the transition image (above every screen).</summary>
    public const int OverlaySortOrder = 1000;

    /// <summary>
    /// The screens' root canvas, an overlay canvas with the transition image, the dark filter, an event
    /// system (if none) and the flow system, registered in the scene. Screens go under <see cref="Flow.Screens"/>.
    /// </summary>
    public static Flow CreateFlow(Runtime runtime, EaseLibrary? ease = null)
    {
        var events = EventSystem.Current ?? UiFactory.EventSystem(runtime);
        var screens = UiFactory.Canvas(runtime, "Screens");
        var overlay = UiFactory.Canvas(runtime, "TransitionOverlay", OverlaySortOrder);
        var transition = UiFactory.Element(overlay, "TransitionImage").AddImage(Color.Clear);
        transition.RaycastTarget = false;
        var filter = UiFactory.Element(screens, "DarkRaycastFilter").AddImage(new Color(0, 0, 0, 0));
        var flowObject = runtime.Scene.Create("ScreenFlowSystem");
        var flow = new ScreenFlowSystem
        {
            EventSystem = events,
            TransitionImg = transition,
            DarkRaycastFilter = filter,
            OpenPanelID = ease?.Identifier("OpenPanel"),
            ClosePanelID = ease?.Identifier("ClosePanel"),
        };
        runtime.Scene.Services.Register(flow);
        flowObject.AddComponent(flow);
        return new Flow(flow, screens, overlay, events);
    }

    public sealed record Flow(ScreenFlowSystem System, SceneObject Screens, SceneObject Overlay, EventSystem Events);

    /// <summary>A full-screen primary screen (closed until the flow opens it).</summary>
    public static PrimaryScreen AddPrimaryScreen(SceneObject parent, string name, bool modal = true)
    {
        var o = UiFactory.Element(parent, name);
        AddScreenParts(o);
        return o.AddComponent(new PrimaryScreen { HasDarkRaycastFilterPanel = modal });
    }

    /// <summary>A section panel of a given size centred on its parent, with open/close animations when given.</summary>
    public static SectionScreen AddSectionScreen(SceneObject parent, string name, Vector2 size, bool modal = true,
        EaseLibrary? ease = null, ScreenAction backAction = ScreenAction.CloseScreen)
    {
        var o = UiFactory.Element(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        AddScreenParts(o);
        // A panel answers to its own state, not to the screen it covers (which goes non-interactable under a modal panel).
        o.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true;
        GroupAlphaAnimator? animator = null;
        if (ease is not null && ease.Get("PanelOpen") is { } open && ease.Get("PanelClose") is { } close)
        {
            animator = new GroupAlphaAnimator { UseUnscaledTime = true };
            animator.With(ease.Identifier("OpenPanel"), open).With(ease.Identifier("ClosePanel"), close);
            o.AddComponent(animator);
        }
        return o.AddComponent(new SectionScreen { HasDarkRaycastFilterPanel = modal, EaseAnimator = animator, OnExitButtonAction = backAction });
    }

    private static void AddScreenParts(SceneObject o)
    {
        o.AddComponent<Canvas>();
        o.AddComponent<CanvasGroup>();
        o.AddComponent<GraphicRaycaster>();
    }

    /// <summary>A game selectable button (panel, label, highlight) under <paramref name="parent"/>.</summary>
    public static SelectableButton AddButton(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color panel, Color text, string? sprite = "UiButton")
    {
        var o = UiFactory.Element(parent, name, anchor, position, size);
        var img = o.AddImage(panel, sprite, sliced: true);
        var labelObject = UiFactory.Element(o, "Label");
        var t = labelObject.AddText(label, text);
        // Tints only darken, so buttons rest dimmed and light up to their own colour when selected.
        return o.AddComponent(new SelectableButton
        {
            TargetGraphic = img, Img = img, Tmp = t, SelectedTextColor = new Color(1f, 0.86f, 0.35f, 1f),
            NormalTint = new Color(0.72f, 0.72f, 0.72f, 1f), SelectedTint = Color.White, PressedTint = new Color(0.55f, 0.55f, 0.55f, 1f),
        });
    }
}
