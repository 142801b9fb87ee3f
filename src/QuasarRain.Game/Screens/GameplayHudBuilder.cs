using System.Globalization;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The gameplay HUD's parts and what the game pushes into them: score, hearts, skill energy and the message line.</summary>
public sealed class GameplayHud
{
    public const int MaxHitPoints = 20;
    public const int SkillCount = 2;
    private const float EnergyBarWidth = 28;

    private readonly List<Image> _hitPointIcons = new();

    internal GameplayHud(PrimaryScreen screen) => Screen = screen;

    public PrimaryScreen Screen { get; }
    public Text Score { get; internal set; } = null!;
    /// <summary>The row of hearts.</summary>
    public SceneObject HitPoints { get; internal set; } = null!;
    public SelectableButton PauseButton { get; internal set; } = null!;
    public SelectableButton[] SkillButtons { get; } = new SelectableButton[SkillCount];
    public Image[] SkillEnergyFills { get; } = new Image[SkillCount];
    public Text Message { get; internal set; } = null!;

    public void SetScore(long score) => Score.Value = score.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Shows <paramref name="current"/> of <paramref name="max"/> hit points as full and empty hearts.</summary>
    public void SetHitPoints(int current, int max)
    {
        max = Math.Clamp(max, 0, MaxHitPoints);
        SetHitPointSlots(max);
        for (int i = 0; i < max; i++) _hitPointIcons[i].SpriteName = i < current ? "UiHeart" : "UiHeartEmpty";
        for (int i = 0; i < max; i++) _hitPointIcons[i].Sprite = null;
    }

    internal void SetHitPointSlots(int count)
    {
        while (_hitPointIcons.Count < count)
        {
            var icon = UiFactory.Element(HitPoints, $"HitPoint{_hitPointIcons.Count}", Vector2.Zero, Vector2.Zero, new Vector2(7, 6));
            var img = icon.AddImage(Color.White, "UiHeart");
            img.RaycastTarget = false;
            _hitPointIcons.Add(img);
        }
        for (int i = 0; i < _hitPointIcons.Count; i++) _hitPointIcons[i].SceneObject.SetActive(i < count);
    }

    /// <summary>Fills a skill button's energy bar (0..1) and lets it be pressed only when full.</summary>
    public void SetSkillEnergy(int skill, float ratio)
    {
        if ((uint)skill >= SkillCount) return;
        ratio = Math.Clamp(ratio, 0, 1);
        SkillEnergyFills[skill].SceneObject.Rect().SizeDelta = new Vector2(EnergyBarWidth * ratio, 3);
        SkillButtons[skill].Interactable = ratio >= 1;
    }

    /// <summary>Right handed: skill buttons in the bottom-right corner; left handed: mirrored to the bottom-left.</summary>
    public void ApplySkillLayout(int layout)
    {
        bool left = layout == 1;
        for (int i = 0; i < SkillButtons.Length; i++)
        {
            var rt = SkillButtons[i].SceneObject.Rect();
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(left ? 0 : 1, 1);
            rt.AnchoredPosition = new Vector2(left ? 6 + i * 40 : -6 - i * 40, -10);
        }
    }

    /// <summary>The message log line.</summary>
    public void ShowMessage(string text, bool positive)
    {
        Message.Value = text;
        Message.Color = positive ? GoodText : BadText;
    }
}

/// <summary>The gameplay HUD: score, hearts, the pause button, the two skill buttons and the message line, over the play field.</summary>
public static class GameplayHudBuilder
{
    private const int StartingHitPointSlots = 3;

    /// <summary>The HUD's own strip along the top, in target pixels: the play field starts below it.</summary>
    public const int StripHeight = 26;

    // The palette's night, opaque: whatever flies under the strip (texts, bars, aliens coming in) stays under it.
    private static readonly Color StripColor = new(0x22 / 255f, 0x20 / 255f, 0x34 / 255f, 1f);
    private static readonly string[] SkillLabelKeys = ["hud_skill_base", "hud_skill_advanced"];

    // The palette's darkest blue, so HUD text over aliens and rocks keeps a dark edge like the sprites.
    private static readonly Color HudShadow = new(0x22 / 255f, 0x20 / 255f, 0x34 / 255f, 0.9f);

    public static GameplayHud Build(ScreenKit kit)
    {
        // The play field shows through: the HUD is not modal and has no background.
        var screen = Primary(kit, "Gameplay", modal: false);
        var hud = new GameplayHud(screen);
        var root = screen.SceneObject;
        screen.OnExitButtonAction = ScreenAction.ExecuteButtonClick;
        var strip = UiFactory.Element(root, "HudStrip", Vector2.Zero, Vector2.Zero, new Vector2(UiSystem.TargetWidth, StripHeight));
        strip.AddImage(StripColor).RaycastTarget = false;
        var edge = UiFactory.Element(strip, "Edge", new Vector2(0, 1), Vector2.Zero, new Vector2(UiSystem.TargetWidth, 1));
        edge.AddImage(TextColor).RaycastTarget = false;
        edge.AddComponent(new QuasarRain.Combat.Effects.UIColorImage());
        // Hung from the top, so the score bump grows downwards rather than off the screen.
        hud.Score = Label(root, "Score", kit.Text("hud_score"), TopCenter, new Vector2(0, 4), new Vector2(160, 18), TextColor, TextAnchor.UpperCenter);
        hud.Score.SceneObject.AddComponent<QuasarRain.Match.Score.ScoreDisplay>();
        hud.Score.Shadow = HudShadow;
        hud.HitPoints = UiFactory.Element(root, "HitPoints", Vector2.Zero, new Vector2(6, 8), new Vector2(80, 8));
        hud.HitPoints.AddComponent(new HorizontalLayoutGroup { Spacing = 2, CrossAlignment = LayoutAlignment.Start });
        hud.SetHitPointSlots(StartingHitPointSlots);
        root.AddComponent(new HitPointsDisplay { Hud = hud });
        var pause = ScreenFlowBuilder.AddButton(root, "PauseButton", "", new Vector2(1, 0), new Vector2(-4, 4), new Vector2(18, 18), PanelColor, TextColor);
        UiFactory.Element(pause.SceneObject, "Icon", Center, Vector2.Zero, new Vector2(8, 7)).AddImage(Color.White, "UiPause").RaycastTarget = false;
        // The pause button is the screen's selection, but Submit (South, Enter) must not reach it: South
        // launches the base skill. Pause comes from Start, the back action and the pointer.
        pause.SimulateClickOnSubmit = false;
        hud.PauseButton = pause;
        screen.ExecuteButtonOnClick = pause.SceneObject;
        for (int i = 0; i < GameplayHud.SkillCount; i++)
        {
            var b = ScreenFlowBuilder.AddButton(root, $"SkillButton{i}", kit.Text(SkillLabelKeys[i]), new Vector2(1, 1),
                new Vector2(-6 - i * 40, -10), new Vector2(34, 34), PanelColor, TextColor, sprite: "UiSkill");
            var fill = UiFactory.Element(b.SceneObject, "Energy", new Vector2(0.5f, 1), new Vector2(0, 4), new Vector2(28, 3));
            hud.SkillEnergyFills[i] = fill.AddImage(GoodText);
            hud.SkillEnergyFills[i].RaycastTarget = false;
            hud.SkillButtons[i] = b;
        }
        hud.Message = MessageLog(root, -52);
        hud.Message.Shadow = HudShadow;
        screen.DefaultSelection = pause.SceneObject;
        return hud;
    }
}
