/*
 * Builds the modal panel shown when a purchase lacks gems. The missing amount starts empty and is
 * filled through ShopHintParts, while both ways out are wired here: Close just shuts the panel,
 * and the rewards button shuts it and then moves to the Rewards screen.
 */
using System.Numerics;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The shop hint's parts.</summary>
public sealed record ShopHintParts(SectionScreen Panel, Text MissingGems, SelectableButton ToRewards, SelectableButton Close);

/// <summary>
/// The shop section a purchase short of gems opens over the current screen: how many gems are missing,
/// the way to the Rewards screen (where gems are earned outside a match) and a Close button.
/// </summary>
public static class ShopHintBuilder
{
    public static ShopHintParts Build(ScreenKit kit, PrimaryScreen home, PrimaryScreen rewards)
    {
        var panel = ScreenFlowBuilder.AddSectionScreen(home.SceneObject, "ShopPanel", new Vector2(210, 122), modal: true, kit.Ease);
        // The panel is parented to home but opens over whichever primary screen the purchase was
        // made on.
        panel.HasDynamicPrimaryScreen = true;
        var root = panel.SceneObject;
        root.AddImage(PanelColor, "UiPanel", sliced: true);
        Label(root, "Title", kit.Text("shop_title"), TopCenter, new Vector2(0, 10), new Vector2(196, 16), TextColor, scale: 2)
            .SceneObject.AddComponent(new QuasarRain.Combat.Effects.UIColorText());
        // Twenty pixels tall from 32, so it ends at 52, exactly where the hint begins; a taller
        // text would run into it.
        var missing = Label(root, "MissingGems", "", TopCenter, new Vector2(0, 32), new Vector2(196, 20), GoodText, TextAnchor.UpperCenter);
        Label(root, "Hint", kit.Text("shop_hint"), TopCenter, new Vector2(0, 52), new Vector2(196, 24), DimText, TextAnchor.UpperCenter);
        var toRewards = ScreenFlowBuilder.AddButton(root, "RewardsButton", kit.Text("shop_to_rewards"), TopCenter, new Vector2(-50, 90), new Vector2(90, 20),
            ButtonColor, TextColor);
        var close = ScreenFlowBuilder.AddButton(root, "CloseButton", kit.Text("shop_close"), TopCenter, new Vector2(50, 90), new Vector2(90, 20),
            ButtonColor, TextColor);
        close.SceneObject.AddComponent(new SectionScreenTransitionButton { Panel = panel, ShouldOpen = false });
        toRewards.OnClick += () =>
        {
            var flow = kit.Flow.System;
            // The panel is closed before the transition so that it is not left open over the next
            // screen. If Rewards is already open, closing is enough and no transition is started.
            flow.TryCloseSectionScreen(panel, false);
            if (!rewards.IsOpen) flow.TransitionTo(rewards);
        };
        // The way to earn gems is selected first, rather than Close.
        panel.DefaultSelection = toRewards.SceneObject;
        return new ShopHintParts(panel, missing, toRewards, close);
    }
}
