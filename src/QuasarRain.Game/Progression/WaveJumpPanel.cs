using System.Globalization;
using QuasarRain.Audio;
using QuasarRain.Combat.Effects;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Enemies;
using QuasarRain.Match;
using QuasarRain.Match.GameOver;
using QuasarRain.Match.Score;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;
using QuasarRain.Stats;

namespace QuasarRain.Progression;

/// <summary>Where the first wave of the match lies once a jump is settled (1 without one).</summary>
public interface IWaveJumpStart
{
    int StartWave { get; }

    /// <summary>Settles a start at <paramref name="startWave"/> with the jump's compensation (a practice start).</summary>
    bool JumpToWave(int startWave);
}

/// <summary>
/// The offer, before a match, to start tens of waves further on: the player picks k from 0 to what the
/// best wave allows, sees the target stage's colour and the multipliers, and confirms. The choice is
/// kept in the options. Every way a match starts further on goes through <see cref="Apply"/>.
/// </summary>
public sealed class WaveJumpPanel : LazyReference<WaveJumpPanel>, IWaveJumpPanel, IWaveJumpStart
{
    public static readonly Color DefaultJumpColor = new(0f, 1f, 1f, 1f);
    public const float BleepPitchRandomization = 0.05f;
    public const float BleepVolume = 0.35f;
    public const string WaveNumberVariable = "wave-number";
    public const string ScoreMultVariable = "score-mult";
    public const string GemMultVariable = "gem-mult";

    private readonly StatModifier _jumpGemMultiplier = new(StatModifier.Kind.MultiplierMultiply, 1f);
    private Stat? _attachedTo;
    private int _k;

    /// <summary>The panel's parts; without them the panel still decides, it only shows nothing.</summary>
    public SectionScreen? JumpPanel { get; set; }
    public Image? JumpWaveLeftArrow { get; set; }
    public Image? JumpWaveRightArrow { get; set; }
    public Image? JumpWaveAlien { get; set; }
    public Text? JumpWaveDescription { get; set; }
    public Text? JumpWaveScore { get; set; }
    public Text? JumpWaveNumber { get; set; }
    /// <summary>The confirm button (the autoplay bot presses it).</summary>
    public SelectableButton? JumpButton { get; set; }

    /// <summary>The preview alien's material: outline and abyssal look of the target stage, like the enemies'.</summary>
    public Material UiEnemyEnhancement { get; } = new("outline");

    public string Bleep { get; set; } = GameClips.Bleep;

    /// <summary>The stage colours in use (the content's unless set).</summary>
    public IReadOnlyList<Color>? StageColorsOverride { get; set; }

    public IReadOnlyList<Color> StageColorList => StageColorsOverride ?? StageColors.Current;

    public int Colors => StageColorList.Count;

    public bool HasJumped { get; private set; }

    public int CurrentWaveJumpAmount { get; private set; }

    public Color JumpColor { get; private set; } = DefaultJumpColor;

    public int StartWave { get; private set; } = 1;

    /// <summary>The settled jump of this match (none until one is applied).</summary>
    public WaveJumpPlan Plan { get; private set; } = WaveJumpPlan.None;

    /// <summary>The k shown on the panel.</summary>
    public int SelectedJump => _k;

    /// <summary>The panel's texts of the current choice (also shown when the panel has no texts).</summary>
    public string WaveNumberText { get; private set; } = "";
    public string MultiplierText { get; private set; } = "";

    public int CurrentPossibleWaveJumpAmount => WaveJumpRules.CurrentPossibleWaveJumpAmount(DataManager.Data.BestWave, Colors);

    public bool IsOpen => JumpPanel is { IsOpen: true } || _openWithoutScreen;

    private bool _openWithoutScreen;

    protected override void OnFirstFrame() => AttachGemMultiplier();

    /// <summary>Shows the panel with the remembered choice (the largest jump for -1).</summary>
    public void Activate()
    {
        // One jump per match: a start already settled (the practice start) is not offered again.
        if (HasJumped) return;
        int possible = CurrentPossibleWaveJumpAmount;
        int stored = OptionsManager.Options.JumpSelection;
        // A remembered jump the best wave no longer allows (a cloud copy with less progress) shrinks to what it allows.
        _k = stored < 0 ? possible : Math.Min(stored, possible);
        if (JumpPanel is not null) ScreenFlowSystem.Instance?.TryOpenSectionScreen(JumpPanel, false);
        else _openWithoutScreen = true;
        SetWaveJump();
        JumpButton?.Select();
    }

    public void Deactivate()
    {
        _openWithoutScreen = false;
        if (JumpPanel is { IsOpen: true }) ScreenFlowSystem.Instance?.TryCloseSectionScreen(JumpPanel, false);
    }

    /// <summary>The arrows: one step right or left through 0…largest, wrapping round.</summary>
    public void SelectWave(bool rightArrow)
    {
        PlayBleep();
        int n = CurrentPossibleWaveJumpAmount + 1;
        _k = rightArrow ? (_k + 1) % n : (_k + n - 1) % n;
        SetWaveJump();
    }

    /// <summary>The jump button: remembers the choice (-1 for the largest), then settles the jump.</summary>
    public void Jump()
    {
        if (HasJumped) return;
        int possible = CurrentPossibleWaveJumpAmount;
        OptionsManager.Options.JumpSelection = _k == possible ? -1 : _k;
        OptionsManager.SaveOptions();
        PlayBleep();
        Apply(WaveJumpPlan.FromJump(_k, Colors));
        Deactivate();
    }

    /// <summary>A start at wave <paramref name="startWave"/> with the compensation of the stages before it (the practice start).</summary>
    public bool JumpToWave(int startWave) => Apply(WaveJumpPlan.FromStartWave(startWave, Colors));

    /// <summary>
    /// Settles the match's start: the multipliers, the ship's extra attack phases and attack speed,
    /// the banner colour and the first wave. Once per match; false when a jump was already settled.
    /// </summary>
    public bool Apply(WaveJumpPlan plan)
    {
        if (HasJumped) return false;
        Plan = plan;
        CurrentWaveJumpAmount = plan.Jump;
        StartWave = plan.StartWave;
        JumpColor = ColorOf(plan.Jump);
        SetMultipliers(plan.ScoreMultiplier, plan.GemMultiplier);
        var ships = GetService<SpaceshipSystem>();
        if (ships is not null)
        {
            if (plan.AttackPhases > 0) ships.ChangeAttackPhase(plan.AttackPhases);
            if (plan.AttackSpeedPoints > 0) ships.ChangeAttackSpeed(plan.AttackSpeedPoints);
        }
        else if (plan.AttackPhases > 0 || plan.AttackSpeedPoints > 0) Log.Warning("The wave jump has no spaceship system to strengthen.");
        HasJumped = true;
        // Settled while the panel shows (a practice start during the launch): the launch goes on without it.
        if (IsOpen) Deactivate();
        return true;
    }

    private void SetWaveJump()
    {
        int colors = Colors;
        var list = StageColorList;
        JumpColor = ColorOf(_k);
        var (outline, abyssal) = WaveJumpRules.PreviewEnhancement(_k, colors);
        UiEnemyEnhancement.SetColor(EnemySpawner.OutlineColorProperty, outline >= 0 && outline < list.Count ? list[outline] : Color.Clear);
        UiEnemyEnhancement.SetFloat(EnemySpawner.AbyssalProperty, abyssal ? 1f : 0f);
        foreach (var image in (Image?[])[JumpWaveAlien, JumpWaveLeftArrow, JumpWaveRightArrow])
            if (image is not null) image.Color = JumpColor;
        foreach (var text in (Text?[])[JumpWaveDescription, JumpWaveScore, JumpWaveNumber])
            if (text is not null) text.Color = JumpColor;
        var (score, gems) = WaveJumpRules.GetScoreGemMultiplierFromJump(_k, colors);
        SetMultipliers(score, gems);
        var strings = Strings.Current;
        WaveNumberText = strings.Format("wave_jump_waves", WaveNumberVariable, _k * 10, "start-wave", WaveJumpRules.StartWaveOf(_k));
        MultiplierText = strings.Format("wave_jump_multipliers", ScoreMultVariable, Multiplier(score), GemMultVariable, Multiplier(gems));
        if (JumpWaveNumber is not null) JumpWaveNumber.Value = WaveNumberText;
        if (JumpWaveScore is not null) JumpWaveScore.Value = MultiplierText;
    }

    private static string Multiplier(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    private Color ColorOf(int k)
    {
        var list = StageColorList;
        if (list.Count == 0) return DefaultJumpColor;
        return list[Math.Clamp(WaveJumpRules.JumpColorIndex(k, list.Count), 0, list.Count - 1)];
    }

    // Set at every selection, so the values in force when the jump is pressed are the ones the match keeps.
    private void SetMultipliers(float score, float gems)
    {
        if (GetService<ScoreSystem>() is { } scores) scores.ScoreMultiplier = score;
        AttachGemMultiplier();
        _jumpGemMultiplier.Value = gems;
    }

    /// <summary>The jump's factor on the end-of-match gems; it stays on the multiplier, only its value changes.</summary>
    public StatModifier JumpGemMultiplier => _jumpGemMultiplier;

    private void AttachGemMultiplier()
    {
        var stat = GetService<GameOverSystem>()?.GameOverGemMultiplier;
        if (stat is null || ReferenceEquals(stat, _attachedTo)) return;
        stat.AddModifier(_jumpGemMultiplier);
        _attachedTo = stat;
    }

    private void PlayBleep() => AudioManager.InstanceOrNull?.PlaySound(Bleep, BleepPitchRandomization, false, BleepVolume);
}
