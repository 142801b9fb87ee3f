using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression.Roster;
using SmartFormat;

namespace QuasarRain.Progression.Masteries;

/// <summary>
/// A permanent upgrade bought with gems, one per button of the mastery screen. Its level lives in the
/// saved record; everything else is its row of the mastery table.
/// </summary>
public sealed class Mastery : Behaviour
{
    public const int DefaultBasePrice = 100;

    private readonly MasteryRow _row;
    private readonly MasteryLevelField _levelField;
    private Color _buttonColor = Color.White;

    /// <summary>A mastery of <paramref name="row"/>, whose mastery must be one of the catalogue.</summary>
    public Mastery(MasteryRow row)
    {
        if (!MasteryCatalogue.TryGet(row.Mastery, out var entry))
            throw new ArgumentException($"{row.Mastery} is not a mastery", nameof(row));
        _row = row;
        _levelField = entry.Level;
    }

    private sealed class Events
    {
        public Action<Mastery>? Selected;
        public Action<Mastery>? LevelChanged;
    }

    private static Events Shared => Runtime.Current.Statics<Events>();

    /// <summary>A mastery's button was tapped.</summary>
    public static event Action<Mastery>? OnMasterySelected
    {
        add => Shared.Selected += value;
        remove => Shared.Selected -= value;
    }

    /// <summary>A mastery's level was written.</summary>
    public static event Action<Mastery>? OnMasteryLevelChanged
    {
        add => Shared.LevelChanged += value;
        remove => Shared.LevelChanged -= value;
    }

    /// <summary>The button's image, tinted with <see cref="MasteryButton"/>.</summary>
    public Image? ButtonImage { get; set; }

    /// <summary>How the button's image shows <see cref="MasteryButton"/> (as it is when unset).</summary>
    public Func<Color, Color>? ButtonTone { get; init; }

    /// <summary>The tint of the mastery's button (maxed masteries shimmer in interface colours).</summary>
    public Color MasteryButton
    {
        get => _buttonColor;
        set
        {
            _buttonColor = value;
            if (ButtonImage is not null) ButtonImage.Color = ButtonTone is null ? value : ButtonTone(value);
        }
    }

    public MasteryRow Row => _row;

    /// <summary>The mastery's id in the table and the catalogue (e.g. "DamageMastery").</summary>
    public string Id => _row.Mastery;

    public MasteryKind Kind => _row.Kind;

    public string Title => _row.Title;

    /// <summary>The description, with named variables such as "{value}" for the level's figure.</summary>
    public string Description => _row.Description;

    public int BasePrice => _row.BasePrice;

    /// <summary>The maximum level.</summary>
    public int Limit => _row.Limit;

    /// <summary>The level in the saved record. A value above the limit (or below 0) is ignored.</summary>
    public int Level
    {
        get => GetMasteryData();
        set
        {
            if (value > Limit || value < 0) return;
            GetMasteryData() = value;
            Shared.LevelChanged?.Invoke(this);
        }
    }

    public bool IsMaxed => Level >= Limit;

    /// <summary>A pickup bonus's chance at the current level (0 for other kinds).</summary>
    public float Chance => _row.Kind == MasteryKind.PickupBonus ? MasteryEffects.PickupChance(_row.BuffPerLevel, Level) : 0f;

    public void Max() => Level = Limit;

    /// <summary>The button's tap.</summary>
    public void Select() => Shared.Selected?.Invoke(this);

    /// <summary>
    /// The variables of the description at <paramref name="level"/>: the level's figure in percent under
    /// "value" (stat masteries, with the prestige buff) or "chance" (pickup bonuses); none for special ones.
    /// </summary>
    public IReadOnlyDictionary<string, object> GetDescriptionParameters(int level)
    {
        if (_row.Variable is not { } variable) return NoParameters;
        // The prestige buff is the spaceship system's: the description shows what the next match applies.
        float prestige = _row.Kind == MasteryKind.Stat ? SpaceshipSystem.Instance.PrestigeBuff() : 1f;
        float figure = MasteryEffects.ShownFigure(_row, level, prestige);
        return new Dictionary<string, object>(1) { [variable] = FormatUtility.Percentage(figure, 2) };
    }

    /// <summary>The mastery's level field in the saved record.</summary>
    public ref int GetMasteryData() => ref _levelField(DataManager.Data);

    /// <summary>The description filled in for <paramref name="level"/>.</summary>
    public string DescribeLevel(int level)
    {
        var parameters = GetDescriptionParameters(level);
        if (parameters.Count == 0) return Description;
        try
        {
            return Smart.Format(Description, parameters);
        }
        catch (SmartFormat.Core.Formatting.FormattingException e)
        {
            Log.Warning($"The description of {Title} cannot be filled in: {e.Message}");
            return Description;
        }
    }

    private static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();
}
