using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using SmartFormat;

namespace QuasarRain.Progression.Masteries;

/// <summary>
/// A permanent upgrade bought with gems, one per button of the mastery screen. Its level lives in the
/// saved record; the title, description, base price and limit are authored.
/// </summary>
public abstract class Mastery : Behaviour
{
    public const int DefaultBasePrice = 100;

    private string _title = "";
    private string _description = "";
    private int _basePrice = DefaultBasePrice;
    private int _limit = 1;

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

    private Color _buttonColor = Color.White;

    /// <summary>The button's image, tinted with <see cref="MasteryButton"/>.</summary>
    public Image? ButtonImage { get; set; }

    /// <summary>The tint of the mastery's button (maxed masteries shimmer in interface colours).</summary>
    public Color MasteryButton
    {
        get => _buttonColor;
        set
        {
            _buttonColor = value;
            if (ButtonImage is not null) ButtonImage.Color = value;
        }
    }

    public string Title => _title;

    /// <summary>The description, with named variables such as "{value}" for the level's figure.</summary>
    public string Description => _description;

    public int BasePrice => _basePrice;

    /// <summary>The maximum level.</summary>
    public int Limit => _limit;

    /// <summary>The level in the saved record. A value above the limit (or below 0) is ignored.</summary>
    public int Level
    {
        get => GetMasteryData();
        set
        {
            if (value > _limit || value < 0) return;
            GetMasteryData() = value;
            Shared.LevelChanged?.Invoke(this);
        }
    }

    public bool IsMaxed => Level >= _limit;

    /// <summary>Sets the authored values.</summary>
    public void Configure(string title, string description, int basePrice, int limit)
    {
        _title = title;
        _description = description;
        _basePrice = basePrice;
        _limit = limit;
    }

    public void Max() => Level = _limit;

    /// <summary>The button's tap.</summary>
    public void Select() => Shared.Selected?.Invoke(this);

    /// <summary>The variables of the description at <paramref name="level"/> (none by default).</summary>
    public virtual IReadOnlyDictionary<string, object> GetDescriptionParameters(int level) => NoParameters;

    /// <summary>The mastery's level field in the saved record.</summary>
    public abstract ref int GetMasteryData();

    /// <summary>The description filled in for <paramref name="level"/>.</summary>
    public string DescribeLevel(int level)
    {
        var parameters = GetDescriptionParameters(level);
        if (parameters.Count == 0) return _description;
        try
        {
            return Smart.Format(_description, parameters);
        }
        catch (SmartFormat.Core.Formatting.FormattingException e)
        {
            Log.Warning($"The description of {_title} cannot be filled in: {e.Message}");
            return _description;
        }
    }

    private static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();
}
