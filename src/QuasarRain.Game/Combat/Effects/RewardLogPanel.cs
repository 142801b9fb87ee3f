/*
 * Builds the reward panel's screen, picture, texts and button in code and keeps references to them
 * on one component. The picture, name and counter start blank, since LogManager fills them for
 * each reward it shows once its UseRewardPanel has been given these parts.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Combat.Effects;

/// <summary>The reward panel's parts; the scene's installer hands it to the message log, which shows queued rewards on it.</summary>
public sealed class RewardLogPanel : Component
{
    public SectionScreen? Panel;
    public Image? RewardImage;
    public Text? RewardName;
    public Text? ItemNumber;
    public SelectableButton? NextButton;

    /// <summary>Builds the panel under <paramref name="parent"/>; it opens over whichever screen is current.</summary>
    public static RewardLogPanel Build(SceneObject parent, EaseLibrary? ease, Color panelColor, Color buttonColor, Color textColor)
    {
        // The back action runs the button named in ExecuteButtonOnClick below, so going back steps
        // through the rewards like OK does and can't close the panel with rewards still queued.
        var screen = ScreenFlowBuilder.AddSectionScreen(parent, "RewardLog", new Vector2(180, 120), modal: true, ease,
            backAction: ScreenAction.ExecuteButtonClick);
        screen.HasDynamicPrimaryScreen = true;
        var o = screen.SceneObject;
        o.AddImage(panelColor, "UiPanel", sliced: true);
        var top = new Vector2(0.5f, 0f);
        UiFactory.Element(o, "Title", top, new Vector2(0, 8), new Vector2(170, 8)).AddText("Reward!", textColor);
        var image = UiFactory.Element(o, "RewardImage", top, new Vector2(0, 22), new Vector2(32, 32)).AddImage(Color.White);
        image.RaycastTarget = false;
        var name = UiFactory.Element(o, "RewardName", top, new Vector2(0, 60), new Vector2(170, 8)).AddText("", textColor);
        var counter = UiFactory.Element(o, "ItemNumber", top, new Vector2(0, 72), new Vector2(170, 8)).AddText("", new Color(0.62f, 0.68f, 0.8f, 1f));
        var next = ScreenFlowBuilder.AddButton(o, "NextButton", "OK", top, new Vector2(0, 92), new Vector2(80, 18), buttonColor, textColor);
        // The log is looked up at the click, not while building, so the panel can be built before
        // the log exists.
        next.OnClick += static () => LogManager.Instance.MoveToNextReward();
        screen.DefaultSelection = next.SceneObject;
        screen.ExecuteButtonOnClick = next.SceneObject;
        return o.AddComponent(new RewardLogPanel { Panel = screen, RewardImage = image, RewardName = name, ItemNumber = counter, NextButton = next });
    }
}
