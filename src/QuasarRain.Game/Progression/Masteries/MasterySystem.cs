using System.Collections;
using QuasarRain.Audio;
using QuasarRain.Combat.Effects;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Progression.Masteries;

/// <summary>
/// The mastery screen's logic: buying the next level of the selected mastery, the preview of its next
/// level and price, and the shimmer of maxed masteries.
/// </summary>
public sealed class MasterySystem : Behaviour
{
    public const string MaxLevelReached = "Max level reached!";
    public const string SuccessfullyUpgraded = "Successfully upgraded!";
    public const string Completed = "Completed";
    public const float GlowStepSeconds = 0.25f;
    public const float MasteryUpPitchRandomization = 0.02f;
    public const float MasteryUpVolume = 0.5f;

    private List<Mastery>? _statMasteryUpgrades;
    private List<Mastery>? _specialMasteryUpgrades;
    private readonly List<Mastery> _masteryUpgradesMaxed = new();
    private Mastery? _currentSelectedMastery;
    private GemSystem? _gemSystem;
    private bool _subscribed;
    private Routine? _glow;
    private ColorManager? _colors;
    private LogManager? _log;

    /// <summary>(text, positive) of every message, after it went to the message log.</summary>
    public event Action<string, bool>? OnLogText;

    /// <summary>A level was bought (the games-service achievements follow it).</summary>
    public event Action<Mastery>? OnMasteryUpgraded;

    /// <summary>The preview or a level changed: the screen redraws.</summary>
    public event Action? OnViewChanged;

    /// <summary>The sound of a bought level (a clip name of the sound library).</summary>
    public string MasteryUpSound { get; set; } = "power_up";

    /// <summary>The localized prefix of the next level's description.</summary>
    public string NextPrefix { get; set; } = "Next:";

    /// <summary>The colour scheme: the interface colour and the shimmer's colours.</summary>
    public ColorManager Colors => _colors is { IsDestroyed: false } c ? c : _colors = GetService<ColorManager>() ?? ColorManager.Instance;

    /// <summary>The current interface colour (maxed buttons go back to it).</summary>
    public Color CurrentUiColor => Colors.CurrentUiColor;

    /// <summary>The gem balance purchases go through: handed over, else the scene's registered one.</summary>
    public GemSystem? Gems => _gemSystem is { IsDestroyed: false } ? _gemSystem : _gemSystem = GetService<GemSystem>();

    /// <summary>Hands over the gem balance.</summary>
    public void Init(GemSystem gems) => _gemSystem = gems;

    /// <summary>Whether the mastery screen is open (the shimmer runs only then).</summary>
    public bool IsScreenOpen { get; set; }

    public IReadOnlyList<Mastery> StatMasteryUpgrades => _statMasteryUpgrades ??= new List<Mastery>();

    public IReadOnlyList<Mastery> SpecialMasteryUpgrades => _specialMasteryUpgrades ??= new List<Mastery>();

    public IReadOnlyList<Mastery> MaxedUpgrades => _masteryUpgradesMaxed;

    public Mastery? CurrentSelectedMastery => _currentSelectedMastery;

    // ---- the preview box ----

    public bool PreviewVisible { get; private set; }
    public string PreviewName { get; private set; } = "";
    public string PreviewDescription { get; private set; } = "";
    public string PreviewPrice { get; private set; } = "";
    public string PreviewLevel { get; private set; } = "";

    /// <summary>Sets the two authored lists (before the screen is created).</summary>
    public void SetMasteries(List<Mastery> stat, List<Mastery> special)
    {
        _statMasteryUpgrades = stat;
        _specialMasteryUpgrades = special;
    }

    protected override void OnCreate()
    {
        if (_statMasteryUpgrades is null && _specialMasteryUpgrades is null) BuildFromDefinitions();
    }

    protected override void OnActivate()
    {
        FetchMaxedUpgrades();
        if (_subscribed) return;
        Mastery.OnMasterySelected += PreviewMastery;
        Mastery.OnMasteryLevelChanged += TryPreviewMastery;
        Mastery.OnMasteryLevelChanged += TryAddToMaxedUpgrades;
        Mastery.OnMasteryLevelChanged += RaiseViewChanged;
        _subscribed = true;
        // Closing the screen may switch this object off, which ends the routine; it starts again here.
        if (_glow is null || _glow.IsDone) _glow = StartRoutine(Glow());
    }

    protected override void OnDeactivate()
    {
        if (!_subscribed) return;
        Mastery.OnMasterySelected -= PreviewMastery;
        Mastery.OnMasteryLevelChanged -= TryPreviewMastery;
        Mastery.OnMasteryLevelChanged -= TryAddToMaxedUpgrades;
        Mastery.OnMasteryLevelChanged -= RaiseViewChanged;
        _subscribed = false;
    }

    // The colour manager and the message log belong to the effects, installed after the menus.
    protected override void OnFirstFrame()
    {
        _colors = GetService<ColorManager>() ?? ColorManager.Instance;
        _log = GetService<LogManager>();
        PreviewVisible = false;
        OnViewChanged?.Invoke();
    }

    private void RaiseViewChanged(Mastery mastery) => OnViewChanged?.Invoke();

    // ---- buying ----

    /// <summary>Buys the next level of the selected mastery.</summary>
    public void UpgradeMastery()
    {
        var mastery = _currentSelectedMastery;
        if (mastery is null) return;
        if (mastery.Level >= mastery.Limit)
        {
            LogText(MaxLevelReached, positive: false);
            return;
        }
        var gems = Gems;
        if (gems is null)
        {
            Log.Error($"{mastery.Title} cannot be upgraded: there is no gem system in the scene.");
            return;
        }
        gems.BuyItemWithGems(GetMasteryUpgradePrice(mastery), () =>
        {
            AudioManager.InstanceOrNull?.PlaySound(MasteryUpSound, MasteryUpPitchRandomization, false, MasteryUpVolume);
            LogText(SuccessfullyUpgraded, positive: true);
            mastery.Level += 1;
            OnMasteryUpgraded?.Invoke(mastery);
        });
    }

    /// <summary>The price added per level: 80 % of the base price, rounded half to even.</summary>
    public static int GetMasteryAdditionalPricePerLevel(Mastery mastery)
        => (int)Math.Round(mastery.BasePrice * 0.8f, MidpointRounding.ToEven);

    /// <summary>The price of the next level: the base price plus the additional price per level already bought.</summary>
    public int GetMasteryUpgradePrice(Mastery mastery) => PriceAt(mastery.BasePrice, mastery.Level);

    /// <summary>The price of the level after <paramref name="level"/> for <paramref name="basePrice"/>.</summary>
    public static int PriceAt(int basePrice, int level)
    {
        int additional = (int)Math.Round(basePrice * 0.8f, MidpointRounding.ToEven);
        return (int)Math.Min(basePrice + (long)additional * Math.Max(level, 0), int.MaxValue);
    }

    // ---- prestige ----

    /// <summary>Whether every stat mastery is at its limit (true for an empty list).</summary>
    public bool AreAllStatUpgradesMaxed()
    {
        foreach (var m in StatMasteryUpgrades)
            if (!m.IsMaxed) return false;
        return true;
    }

    /// <summary>Every stat mastery back to level 0; the shimmer and the preview follow.</summary>
    public void ResetAllStatUpgrades()
    {
        foreach (var m in StatMasteryUpgrades) m.Level = 0;
        RefreshGlowUpgrades();
        if (_currentSelectedMastery is not null) PreviewMastery(_currentSelectedMastery);
    }

    /// <summary>Every mastery of both lists to its limit, then saves.</summary>
    public void MaxAllMasteryUpgrades()
    {
        foreach (var m in StatMasteryUpgrades) m.Max();
        foreach (var m in SpecialMasteryUpgrades) m.Max();
        DataManager.Save();
    }

    // ---- preview ----

    public void PreviewMastery(Mastery? mastery)
    {
        if (mastery is null) return;
        _currentSelectedMastery = mastery;
        int level = mastery.Level;
        int limit = mastery.Limit;
        string description = mastery.DescribeLevel(Math.Min(level + 1, limit));
        PreviewName = mastery.Title;
        PreviewDescription = level < limit ? NextPrefix + " " + description : description;
        PreviewPrice = level < limit ? "Price " + GetMasteryUpgradePrice(mastery).ToString(System.Globalization.CultureInfo.InvariantCulture) + "G" : Completed;
        PreviewLevel = "Lv " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + limit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PreviewVisible = true;
        OnViewChanged?.Invoke();
    }

    /// <summary>Refreshes the preview when <paramref name="mastery"/> is the one shown.</summary>
    public void TryPreviewMastery(Mastery mastery)
    {
        if (ReferenceEquals(mastery, _currentSelectedMastery)) PreviewMastery(mastery);
    }

    // ---- the shimmer of maxed masteries ----

    public void TryAddToMaxedUpgrades(Mastery mastery)
    {
        if (mastery.Level >= mastery.Limit && !_masteryUpgradesMaxed.Contains(mastery)) _masteryUpgradesMaxed.Add(mastery);
    }

    public void FetchMaxedUpgrades()
    {
        foreach (var m in StatMasteryUpgrades) TryAddToMaxedUpgrades(m);
        foreach (var m in SpecialMasteryUpgrades) TryAddToMaxedUpgrades(m);
    }

    /// <summary>Puts every shimmering button back to the interface colour and finds the maxed ones again (after a reset or a cloud load).</summary>
    public void RefreshGlowUpgrades()
    {
        var color = CurrentUiColor;
        foreach (var m in _masteryUpgradesMaxed) m.MasteryButton = color;
        _masteryUpgradesMaxed.Clear();
        FetchMaxedUpgrades();
    }

    private IEnumerator Glow()
    {
        var step = Wait.Seconds(GlowStepSeconds);
        while (true)
        {
            yield return step;
            if (!IsScreenOpen || _masteryUpgradesMaxed.Count == 0) continue;
            var colors = Colors;
            var color = colors.RandomQuasarixColor(colors.CurrentUiColor);
            for (int i = 0; i < _masteryUpgradesMaxed.Count; i++) _masteryUpgradesMaxed[i].MasteryButton = color;
        }
    }

    // The message log shows it on the current screen (a negative one with the error sound).
    private void LogText(string text, bool positive)
    {
        if ((_log ??= GetService<LogManager>()) is { IsDestroyed: false } log) log.LogText(text, positive);
        else Log.Info(text);
        OnLogText?.Invoke(text, positive);
    }

    private void BuildFromDefinitions()
    {
        var table = MasteryTable.Authored;
        _statMasteryUpgrades = new List<Mastery>(table.Stat.Count);
        _specialMasteryUpgrades = new List<Mastery>(table.Special.Count);
        foreach (var row in table.Stat) _statMasteryUpgrades.Add(CreateButton(row));
        foreach (var row in table.Special) _specialMasteryUpgrades.Add(CreateButton(row));
    }

    private Mastery CreateButton(MasteryRow row)
    {
        var mastery = new Mastery(row);
        var button = new SceneObject(row.Mastery, SceneObject.Layer);
        button.AddComponent(mastery);
        button.SetParent(SceneObject);
        return mastery;
    }
}
