using System.Numerics;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The restore dialog's parts.</summary>
public sealed record RestoreDialogParts(SectionScreen Screen, Text Description, SelectableButton Restore, SelectableButton StartOver);

/// <summary>
/// The question asked when no save file was found but a copy holds progress: restore it or start over.
/// It has no way out but its two answers.
/// </summary>
public static class RestoreDialogBuilder
{
    public static RestoreDialogParts Build(ScreenKit kit, PrimaryScreen home)
    {
        var screen = ScreenFlowBuilder.AddSectionScreen(home.SceneObject, "Restore Dialog", new Vector2(200, 110), modal: true, kit.Ease,
            backAction: ScreenAction.Nothing);
        screen.HasDynamicPrimaryScreen = true;
        screen.SceneObject.AddImage(PanelColor, "UiPanel", sliced: true);
        Label(screen.SceneObject, "Title", kit.Text("save_restore_title"), TopCenter, new Vector2(0, 10), new Vector2(190, 8), TextColor);
        var body = Label(screen.SceneObject, "Description", "", TopCenter, new Vector2(0, 26), new Vector2(184, 50), DimText, TextAnchor.UpperCenter);
        var restore = ScreenFlowBuilder.AddButton(screen.SceneObject, "Restore Button", kit.Text("save_restore_yes"), TopCenter, new Vector2(-46, 80),
            new Vector2(84, 20), ButtonColor, TextColor);
        var startOver = ScreenFlowBuilder.AddButton(screen.SceneObject, "Start Over Button", kit.Text("save_restore_no"), TopCenter, new Vector2(46, 80),
            new Vector2(84, 20), ButtonColor, TextColor);
        // Restoring loses nothing, so it is what a stray press chooses.
        screen.DefaultSelection = restore.SceneObject;
        return new RestoreDialogParts(screen, body, restore, startOver);
    }
}
