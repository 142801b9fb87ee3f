using System.Numerics;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The rewards screen's parts.</summary>
public sealed record RewardsScreenParts(PrimaryScreen Screen, SelectableButton Back, InputField GiftCodeField, SelectableButton Redeem);

/// <summary>The rewards screen: what it will offer, and the gift-code field with its Redeem button.</summary>
public static class RewardsScreenBuilder
{
    public const int GiftCodeLimit = 16;

    public static RewardsScreenParts Build(ScreenKit kit)
    {
        var screen = Primary(kit, "Rewards");
        var root = screen.SceneObject;
        Background(root);
        Header(root, kit.Text("rewards_header"));
        InfoPanel(kit, root, "rewards_placeholder");
        var back = BackButton(kit, screen);
        screen.DefaultSelection = back.SceneObject;

        var field = UiFactory.Element(root, "GiftCode", TopCenter, new Vector2(0, 250), new Vector2(150, 20));
        var fieldImg = field.AddImage(PanelColor, "UiPanel", sliced: true);
        var fieldText = UiFactory.Element(field, "Text").AddText("", TextColor);
        var placeholder = UiFactory.Element(field, "Placeholder").AddText(kit.Text("gift_code"), DimText);
        var input = field.AddComponent(new InputField
        {
            TargetGraphic = fieldImg, TextComponent = fieldText, Placeholder = placeholder, CharacterLimit = GiftCodeLimit, UpperCase = true,
            CharacterFilter = static c => char.IsAsciiLetterOrDigit(c) || c == '-',
        });
        var redeem = MenuButton(root, "RedeemButton", kit.Text("gift_code_redeem"), 278, 100);
        input.OnEndEdit += _ => redeem.Select();
        return new RewardsScreenParts(screen, back, input, redeem);
    }
}
