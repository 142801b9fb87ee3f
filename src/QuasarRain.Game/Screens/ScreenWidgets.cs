using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Screens;

/// <summary>What every screen builder works with: the flow the screens go on, the panels' animations and the texts.</summary>
public sealed record ScreenKit(ScreenFlowBuilder.Flow Flow, EaseLibrary? Ease, Localizer Strings)
{
    /// <summary>The player-facing text for <paramref name="key"/>.</summary>
    public string Text(string key) => Strings.Get(key);
}

/// <summary>The menus' colours and the small pieces every screen is made of.</summary>
public static class ScreenWidgets
{
    public static readonly Color PanelColor = new(0.16f, 0.18f, 0.36f, 1f);
    public static readonly Color ButtonColor = new(0.26f, 0.31f, 0.72f, 1f);
    public static readonly Color TextColor = Color.White;
    public static readonly Color DimText = new(0.62f, 0.68f, 0.8f, 1f);
    public static readonly Color GoodText = new(0.6f, 0.9f, 0.31f, 1f);
    public static readonly Color BadText = new(0.95f, 0.45f, 0.5f, 1f);

    public static Vector2 Center => new(0.5f, 0.5f);
    public static Vector2 TopCenter => new(0.5f, 0f);

    /// <summary>A full-screen primary screen under the flow's screens.</summary>
    public static PrimaryScreen Primary(ScreenKit kit, string name, bool modal = false)
        => ScreenFlowBuilder.AddPrimaryScreen(kit.Flow.Screens, name, modal);

    /// <summary>A button centred horizontally, <paramref name="y"/> pixels from the top of <paramref name="parent"/>.</summary>
    public static SelectableButton MenuButton(SceneObject parent, string name, string label, float y, float width = 150, float height = 20)
        => ScreenFlowBuilder.AddButton(parent, name, label, TopCenter, new Vector2(0, y), new Vector2(width, height), ButtonColor, TextColor);

    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, TextAnchor align = TextAnchor.MiddleCenter, int scale = 1)
    {
        var o = UiFactory.Element(parent, name, anchor, position, size);
        return o.AddText(text, color, align, scale);
    }

    public static void Background(SceneObject screen)
    {
        var bg = UiFactory.Element(screen, "Background");
        // Translucent, so the starfield drifts behind the menus.
        bg.AddImage(new Color(0.04f, 0.04f, 0.1f, 0.55f)).RaycastTarget = true;
    }

    /// <summary>A screen's title, in the player's interface colour.</summary>
    public static void Header(SceneObject screen, string title)
        => Label(screen, "Header", title, TopCenter, new Vector2(0, 24), new Vector2(250, 16), TextColor, scale: 2)
            .SceneObject.AddComponent(new QuasarRain.Combat.Effects.UIColorText());

    /// <summary>The Back button at the foot of a menu screen: it returns to the previous screen.</summary>
    public static SelectableButton BackButton(ScreenKit kit, PrimaryScreen screen)
    {
        var b = MenuButton(screen.SceneObject, "BackButton", kit.Text("back"), 440, 100);
        b.SceneObject.AddComponent(new ScreenTransitionButton { ToPreviousScreen = true });
        return b;
    }

    /// <summary>
    /// A menu screen that a system fills in later: background, header and the Back button, which is
    /// selected first.
    /// </summary>
    public static (PrimaryScreen Screen, SelectableButton Back) MenuFrame(ScreenKit kit, string name, string headerKey)
    {
        var screen = Primary(kit, name);
        Background(screen.SceneObject);
        Header(screen.SceneObject, kit.Text(headerKey));
        var back = BackButton(kit, screen);
        screen.DefaultSelection = back.SceneObject;
        return (screen, back);
    }

    /// <summary>Makes <paramref name="button"/> open <paramref name="target"/>.</summary>
    public static void Link(SelectableButton button, PrimaryScreen target)
        => button.SceneObject.AddComponent(new ScreenTransitionButton { NextUIScreen = target });

    /// <summary>The message log line ("Successfully upgraded!", "Wrong code."…), <paramref name="fromBottom"/> pixels up from the foot.</summary>
    public static Text MessageLog(SceneObject screen, float fromBottom)
    {
        var line = Label(screen, "MessageLog", "", new Vector2(0.5f, 1), new Vector2(0, fromBottom), new Vector2(250, 8), TextColor);
        screen.AddComponent(new QuasarRain.Combat.Effects.ScreenTextLog { TextLog = line });
        return line;
    }

    /// <summary>A panel of explanatory text and the "coming" line, for a screen whose content is still to come.</summary>
    public static (SceneObject Panel, SceneObject Soon) InfoPanel(ScreenKit kit, SceneObject screen, string bodyKey)
    {
        var panel = UiFactory.Element(screen, "Panel", TopCenter, new Vector2(0, 60), new Vector2(240, 170));
        panel.AddImage(PanelColor, "UiPanel", sliced: true);
        var text = UiFactory.Element(panel, "Body");
        text.Rect().Stretch(8, 8, 8, 8);
        text.AddText(kit.Text(bodyKey), TextColor, TextAnchor.UpperLeft);
        var soon = Label(screen, "Soon", kit.Text("coming_soon"), TopCenter, new Vector2(0, 236), new Vector2(250, 8), DimText);
        return (panel, soon.SceneObject);
    }
}
