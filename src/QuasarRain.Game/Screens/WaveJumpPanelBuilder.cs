using System.Numerics;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The wave jump panel's parts.</summary>
public sealed record WaveJumpPanelParts(
    SectionScreen Panel,
    SelectableButton Left,
    SelectableButton Right,
    SelectableButton Jump,
    Image Alien,
    Text Description,
    Text Score,
    Text WaveNumber);

/// <summary>
/// The panel over the gameplay screen that offers a start further on: a preview alien of the target
/// stage between two arrows, how far the jump goes, its multipliers and the jump button.
/// </summary>
public static class WaveJumpPanelBuilder
{
    public const string PreviewAlienSprite = "Alien0_0";

    public static WaveJumpPanelParts Build(ScreenKit kit, PrimaryScreen gameplay)
    {
        // Opened and closed without animation: the launch waits on it.
        var panel = ScreenFlowBuilder.AddSectionScreen(gameplay.SceneObject, "WaveJumpPanel", new Vector2(220, 176), modal: true, ease: null,
            backAction: ScreenAction.Nothing);
        var root = panel.SceneObject;
        root.AddImage(PanelColor, "UiPanel", sliced: true);
        Label(root, "Title", kit.Text("wave_jump_title"), TopCenter, new Vector2(0, 10), new Vector2(200, 16), TextColor, scale: 2)
            .SceneObject.AddComponent(new QuasarRain.Combat.Effects.UIColorText());
        var description = Label(root, "Description", kit.Text("wave_jump_description"), TopCenter, new Vector2(0, 32), new Vector2(204, 26), TextColor,
            TextAnchor.UpperCenter);

        var left = ScreenFlowBuilder.AddButton(root, "LeftArrow", "", TopCenter, new Vector2(-62, 74), new Vector2(16, 24), TextColor, TextColor, "UiArrowLeft");
        var right = ScreenFlowBuilder.AddButton(root, "RightArrow", "", TopCenter, new Vector2(62, 74), new Vector2(16, 24), TextColor, TextColor, "UiArrowRight");
        left.Img!.Type = ImageType.Simple;
        right.Img!.Type = ImageType.Simple;
        var alienObject = UiFactory.Element(root, "PreviewAlien", TopCenter, new Vector2(0, 70), new Vector2(32, 32));
        var alien = alienObject.AddImage(TextColor, PreviewAlienSprite);
        alien.RaycastTarget = false;

        var waveNumber = Label(root, "WaveNumber", "", TopCenter, new Vector2(0, 110), new Vector2(204, 8), TextColor);
        var score = Label(root, "Multipliers", "", TopCenter, new Vector2(0, 124), new Vector2(204, 8), TextColor);
        var jump = MenuButton(root, "JumpButton", kit.Text("wave_jump_button"), 146, 110);
        panel.DefaultSelection = jump.SceneObject;
        return new WaveJumpPanelParts(panel, left, right, jump, alien, description, score, waveNumber);
    }
}
