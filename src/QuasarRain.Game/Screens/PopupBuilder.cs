/*
 * Builds one reusable modal pop-up whose title and message start empty. The PopupPanel component
 * receives the section screen and both labels, so a message can be put in and shown without
 * building new elements.
 */
using System.Numerics;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The pop-up's parts.</summary>
public sealed record PopupParts(SectionScreen Screen, PopupPanel Panel, SelectableButton Ok);

/// <summary>The pop-up: a title, a message and OK; it opens over whichever screen is showing.</summary>
public static class PopupBuilder
{
    public static PopupParts Build(ScreenKit kit, PrimaryScreen home)
    {
        var screen = ScreenFlowBuilder.AddSectionScreen(home.SceneObject, "Popup", new Vector2(200, 110), modal: true, kit.Ease);
        // The pop-up hangs under the home screen's object, yet it may open over another primary
        // screen, so it must not be bound to home.
        screen.HasDynamicPrimaryScreen = true;
        screen.SceneObject.AddImage(PanelColor, "UiPanel", sliced: true);
        var title = Label(screen.SceneObject, "Title", "", TopCenter, new Vector2(0, 10), new Vector2(190, 8), TextColor);
        var body = Label(screen.SceneObject, "Description", "", TopCenter, new Vector2(0, 26), new Vector2(184, 50), DimText, TextAnchor.UpperCenter);
        var ok = MenuButton(screen.SceneObject, "OkButton", kit.Text("popup_ok"), 82, 80);
        // OK closes the pop-up through this component, so callers need a click handler only for
        // something extra.
        ok.SceneObject.AddComponent(new SectionScreenTransitionButton { Panel = screen, ShouldOpen = false });
        screen.DefaultSelection = ok.SceneObject;
        var panel = screen.SceneObject.AddComponent(new PopupPanel { UiScreenPanel = screen, Title = title, Description = body });
        return new PopupParts(screen, panel, ok);
    }
}
