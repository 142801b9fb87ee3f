using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The masteries screen's frame, which the mastery screen fills in.</summary>
public sealed record MasteriesScreenParts(PrimaryScreen Screen, SelectableButton Back);

/// <summary>The masteries screen: its header and Back button; the masteries' buttons and preview are built into it.</summary>
public static class MasteriesScreenBuilder
{
    public static MasteriesScreenParts Build(ScreenKit kit)
    {
        var (screen, back) = MenuFrame(kit, "Masteries", "masteries_header");
        return new MasteriesScreenParts(screen, back);
    }
}
