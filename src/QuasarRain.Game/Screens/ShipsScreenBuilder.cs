using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The ships screen's frame, which the roster fills in.</summary>
public sealed record ShipsScreenParts(PrimaryScreen Screen, SelectableButton Back);

/// <summary>
/// The ships screen: its header and Back button only. The roster builds the hangar into it; a scene
/// without a roster shows the explanatory panel instead (<see cref="AddPlaceholder"/>).
/// </summary>
public static class ShipsScreenBuilder
{
    public static ShipsScreenParts Build(ScreenKit kit)
    {
        var (screen, back) = MenuFrame(kit, "Ships", "ships_header");
        return new ShipsScreenParts(screen, back);
    }

    /// <summary>What the screen says while there is no roster to show.</summary>
    public static void AddPlaceholder(ScreenKit kit, ShipsScreenParts parts)
    {
        var (panel, soon) = InfoPanel(kit, parts.Screen.SceneObject, "ships_placeholder");
        // Between the header and the Back button, as on the rewards screen.
        int at = parts.Back.SceneObject.GetSiblingIndex();
        panel.SetSiblingIndex(at);
        soon.SetSiblingIndex(at + 1);
    }
}
