using System.Globalization;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression.Masteries;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Progression;

/// <summary>What the prestige button shows for a level and the state of the stat masteries.</summary>
public readonly record struct PrestigeButtonState(string HintKey, bool Touchable, bool Glowing, string RomanNumeral, int PowerPercent, int GemBonusPercent)
{
    public const string DefaultHint = "prestige_hint_default";
    public const string TapToUpgradeHint = "prestige_hint_tap";
    public const string MaxedHint = "prestige_hint_maxed";

    private static readonly string[] Numerals = ["0", "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX", "X"];

    public static string RomanNumeralOf(int level)
        => level >= 0 && level < Numerals.Length ? Numerals[level] : level.ToString(CultureInfo.InvariantCulture);

    public static PrestigeButtonState For(int level, bool allStatMasteriesMaxed)
    {
        float buff = PrestigeHandler.BuffAt(level);
        // Rounded to a tenth first, so 1.2 in single precision reads 20 and not 19.
        int power = (int)Math.Round(Math.Round((buff - 1f) * 10f, MidpointRounding.ToEven) / 10.0 * 100.0, MidpointRounding.ToEven);
        int gems = (int)Math.Round((PrestigeHandler.GemMultiplierAt(level) - 1f) * 100.0, MidpointRounding.ToEven);
        string roman = RomanNumeralOf(level);
        if (level > PrestigeHandler.MaxPrestige - 1) return new(MaxedHint, false, false, roman, power, gems);
        if (allStatMasteriesMaxed) return new(TapToUpgradeHint, true, true, roman, power, gems);
        return new(DefaultHint, false, false, roman, power, gems);
    }
}

/// <summary>
/// The prestige button of the mastery screen: it shows the level, the mastery power and the gem bonus,
/// and opens the prestige panel once every stat mastery is at its limit.
/// </summary>
public sealed class PrestigeButton : Behaviour
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private bool _subscribed;
    private float _glowClock;

    public PrestigeHandler? PrestigeHandler { get; set; }
    /// <summary>The screen the button is on: it glows only while that is open (the glow draws from the game's random numbers).</summary>
    public UIScreen? Screen { get; set; }
    public SectionScreen? PrestigeUpgradePanel { get; set; }
    public SelectableButton? Button { get; set; }
    public Text? PrestigeLevelText { get; set; }
    public Text? PrestigePowerText { get; set; }
    public Text? PrestigeGemBonusText { get; set; }
    public Text? HintText { get; set; }
    /// <summary>The upgrade panel's button, touchable only while the rule allows a level up.</summary>
    public SelectableButton? UpgradeButton { get; set; }

    public PrestigeButtonState State { get; private set; }

    private ColorManager? Colors => GetService<ColorManager>();

    protected override void OnActivate()
    {
        if (_subscribed) return;
        Mastery.OnMasteryLevelChanged += OnMasteryLevelChanged;
        if (PrestigeHandler is not null) PrestigeHandler.OnPrestigeLevelChanged += UpdateButton;
        _subscribed = true;
    }

    protected override void OnDeactivate()
    {
        if (!_subscribed) return;
        Mastery.OnMasteryLevelChanged -= OnMasteryLevelChanged;
        if (PrestigeHandler is not null) PrestigeHandler.OnPrestigeLevelChanged -= UpdateButton;
        _subscribed = false;
    }

    protected override void OnFirstFrame() => UpdateButton();

    private void OnMasteryLevelChanged(Mastery mastery) => UpdateButton();

    /// <summary>The button's tap: the prestige panel, when a level up is possible.</summary>
    public void Open()
    {
        UpdateButton();
        if (!State.Touchable || PrestigeUpgradePanel is null) return;
        ScreenFlowSystem.Instance?.TryOpenSectionScreen(PrestigeUpgradePanel, true);
    }

    /// <summary>The panel's confirm button: one level up, then the button shows the new level.</summary>
    public void Upgrade()
    {
        bool rose = PrestigeHandler?.IncreasePrestigeLevel() ?? false;
        UpdateButton();
        if (rose && PrestigeUpgradePanel is { IsOpen: true }) ScreenFlowSystem.Instance?.TryCloseSectionScreen(PrestigeUpgradePanel, true);
    }

    public void UpdateButton()
    {
        bool maxed = PrestigeHandler?.IsPrestigeUpgradeAvailable() ?? false;
        State = PrestigeButtonState.For(PrestigeHandler.Level, maxed);
        var strings = Strings.Current;
        if (Button is not null)
        {
            Button.Interactable = State.Touchable;
            if (Button.Img is not null) Button.Img.Color = State.HintKey == PrestigeButtonState.MaxedHint ? Colors?.CurrentUiColor ?? Color.White : State.Touchable ? Color.White : Grey;
        }
        if (UpgradeButton is not null) UpgradeButton.Interactable = State.Touchable;
        if (HintText is not null) HintText.Value = strings.Get(State.HintKey);
        if (PrestigeLevelText is not null) PrestigeLevelText.Value = strings.Format("prestige_level", "roman_numeral", State.RomanNumeral);
        if (Button?.Tmp is { } label) label.Value = strings.Format("prestige_button", "roman_numeral", State.RomanNumeral);
        // Below the top level the panel also says what the next level gives.
        bool top = State.HintKey == PrestigeButtonState.MaxedHint;
        var next = PrestigeButtonState.For(PrestigeHandler.Level + 1, false);
        if (PrestigePowerText is not null)
            PrestigePowerText.Value = top ? strings.Format("prestige_power", "percentage", State.PowerPercent)
                : strings.Format("prestige_power_next", "percentage", State.PowerPercent, "next", next.PowerPercent);
        if (PrestigeGemBonusText is not null)
            PrestigeGemBonusText.Value = top ? strings.Format("prestige_gem_bonus", "percentage", State.GemBonusPercent)
                : strings.Format("prestige_gem_bonus_next", "percentage", State.GemBonusPercent, "next", next.GemBonusPercent);
    }

    // The glow of a prestige waiting to be taken: the button cycles through the interface's colours.
    protected override void OnFrame()
    {
        if (!State.Glowing || Screen is not { IsOpen: true } || Button?.Img is not { } image) return;
        _glowClock += Time.UnscaledDeltaTime;
        if (_glowClock < MasterySystem.GlowStepSeconds) return;
        _glowClock = 0f;
        if (Colors is { } colors) image.Color = colors.RandomQuasarixColor(image.Color);
    }
}
