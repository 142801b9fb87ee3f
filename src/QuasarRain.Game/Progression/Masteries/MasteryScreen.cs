using System.Globalization;
using System.Numerics;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match.GameOver;
using QuasarRain.ScreenFlow;
using QuasarRain.Screens;

namespace QuasarRain.Progression.Masteries;

/// <summary>
/// Builds the mastery screen into the menu's masteries screen: the gem balance, a button per mastery
/// (stat masteries on the left, special ones on the right), the preview of the selected mastery, the
/// upgrade button; purchase messages go to the screen's message log.
/// </summary>
public static class MasteryScreen
{
    private static readonly Vector2 TopCenter = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Color Dim = new(0.75f, 0.8f, 0.9f, 1f);
    private const float RowHeight = 17f;
    // Buttons show the interface colours at this brightness so their white and focused yellow labels keep 4.5:1 in every theme.
    public const float ButtonValue = 0.42f;

    /// <summary>The widgets of a built screen (for the scene and for tests).</summary>
    public sealed record Widgets(
        MasterySystem System,
        SelectableButton Upgrade,
        IReadOnlyDictionary<Mastery, SelectableButton> Buttons,
        Text Gems,
        Text Message,
        SceneObject Preview);

    /// <summary>
    /// Replaces the placeholder content of <paramref name="screens"/>' masteries screen with a button per
    /// row of <paramref name="masteries"/> (the authored table when left out), and registers the screen's
    /// <see cref="MasterySystem"/> in the scene's services.
    /// </summary>
    public static Widgets Populate(GameScreens screens, MasteryTable? masteries = null)
    {
        var screen = screens.Masteries;
        var root = screen.SceneObject;
        foreach (var name in (string[])["Panel", "Soon"]) root.Find(name)?.DestroyImmediate();

        var gemsLabel = Label(root, "Gems", TopCenter, new Vector2(0, 44), new Vector2(250, 8), new Color(0.37f, 0.8f, 0.89f, 1f));
        var counter = gemsLabel.SceneObject.AddComponent<GemCounter>();
        counter.AmountChanged += amount => gemsLabel.Value = "Gems: " + amount;

        Label(root, "StatHeader", TopLeft, new Vector2(8, 56), new Vector2(124, 8), Dim, TextAnchor.MiddleLeft).Value = "Ship";
        Label(root, "SpecialHeader", TopRight, new Vector2(-8, 56), new Vector2(124, 8), Dim, TextAnchor.MiddleLeft).Value = "Special";

        var buttons = new Dictionary<Mastery, SelectableButton>();
        var stat = new List<Mastery>();
        var special = new List<Mastery>();
        var table = masteries ?? MasteryTable.Authored;
        for (int i = 0; i < table.Stat.Count; i++)
            stat.Add(Button(root, table.Stat[i], TopLeft, new Vector2(8, 66 + i * RowHeight), buttons));
        for (int i = 0; i < table.Special.Count; i++)
            special.Add(Button(root, table.Special[i], TopRight, new Vector2(-8, 66 + i * RowHeight), buttons));

        var preview = UiFactory.Element(root, "Preview", TopCenter, new Vector2(0, 280), new Vector2(254, 122));
        preview.AddImage(GameScreens.PanelColor, "UiPanel", sliced: true);
        var previewName = Label(preview, "Name", TopLeft, new Vector2(6, 5), new Vector2(170, 8), Color.White, TextAnchor.MiddleLeft);
        var previewLevel = Label(preview, "Level", TopRight, new Vector2(-6, 5), new Vector2(70, 8), Color.White, TextAnchor.MiddleRight);
        var previewDescription = Label(preview, "Description", TopLeft, new Vector2(6, 18), new Vector2(242, 60), Dim, TextAnchor.UpperLeft);
        var previewPrice = Label(preview, "Price", TopLeft, new Vector2(6, 82), new Vector2(242, 8), new Color(0.37f, 0.8f, 0.89f, 1f), TextAnchor.MiddleLeft);
        var message = root.GetComponent<ScreenTextLog>()?.TextLog ?? ScreenWidgets.MessageLog(root, -12);

        var system = new MasterySystem();
        system.SetMasteries(stat, special);
        root.AddComponent(system);
        (root.Runtime ?? Runtime.Current).Scene.Services.Register(system);
        system.OnMasteryUpgraded += static _ => MasteryAchievements.Report(GamesService.Current);

        var upgrade = ScreenFlowBuilder.AddButton(root, "UpgradeButton", "Upgrade", TopCenter, new Vector2(0, 410), new Vector2(100, 20), GameScreens.ButtonColor, Color.White);
        upgrade.OnClick += system.UpgradeMastery;

        void Refresh()
        {
            preview.SetActive(system.PreviewVisible);
            previewName.Value = system.PreviewName;
            previewLevel.Value = system.PreviewLevel;
            previewDescription.Value = system.PreviewDescription;
            previewPrice.Value = system.PreviewPrice;
            foreach (var (m, b) in buttons) b.Tmp!.Value = ButtonLabel(m);
        }

        system.OnViewChanged += Refresh;
        screen.OnStateChanged += open =>
        {
            system.IsScreenOpen = open;
            if (open)
            {
                // The interface colour may have changed in the options, and levels behind the screen's
                // back (a cloud load): every button takes the colour, and the maxed ones are found again.
                foreach (var m in buttons.Keys) m.MasteryButton = system.CurrentUiColor;
                system.RefreshGlowUpgrades();
            }
            Refresh();
        };
        preview.SetActive(false);
        screen.DefaultSelection = stat.Count > 0 ? buttons[stat[0]].SceneObject : upgrade.SceneObject;
        return new Widgets(system, upgrade, buttons, gemsLabel, message, preview);
    }

    private static Mastery Button(SceneObject root, MasteryRow row, Vector2 anchor, Vector2 position, Dictionary<Mastery, SelectableButton> buttons)
    {
        var mastery = new Mastery(row) { ButtonTone = static c => ColorManager.UiTone(c, ButtonValue, 1f) };
        var button = ScreenFlowBuilder.AddButton(root, row.Mastery, "", anchor, position, new Vector2(124, 15), GameScreens.ButtonColor, Color.White);
        button.SceneObject.AddComponent(mastery);
        mastery.ButtonImage = button.Img;
        button.Tmp!.Value = ButtonLabel(mastery);
        button.OnClick += mastery.Select;
        buttons[mastery] = button;
        return mastery;
    }

    private static string ButtonLabel(Mastery m)
        => m.Title + " " + m.Level.ToString(CultureInfo.InvariantCulture) + "/" + m.Limit.ToString(CultureInfo.InvariantCulture);

    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = UiFactory.Element(parent, name, anchor, position, size).AddText("", color, align);
        text.RaycastTarget = false;
        return text;
    }
}
