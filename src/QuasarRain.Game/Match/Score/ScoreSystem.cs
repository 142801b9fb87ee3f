using System.Collections;
using System.Globalization;
using System.Numerics;
using QuasarRain.Combat.Effects;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Match.Score;

/// <summary>The match banner, as the score announces a new best with it.</summary>
public interface IScoreBanner
{
    void PlayGameplayText(Color color, string message, bool glow);
}

/// <summary>
/// Adds up the match score: each destroyed enemy's score times the match's multiplier (truncated),
/// a floating "+n" where it died, a bump of the score display, and the "New score!" banner the first
/// time in a match the total passes the saved best.
/// </summary>
public sealed class ScoreSystem : LazyReference<ScoreSystem>, Combat.Drops.IScoreEvents
{
    public const string ScoreBonusTag = "ScoreBonus";
    public const string NewScoreText = "New score!";
    public const float BumpSeconds = 0.15f;

    /// <summary>Raised after every increase with the new total.</summary>
    public event Action<int>? OnScoreChanged;

    /// <summary>Factor on every increase; the wave jump sets it before the match.</summary>
    public float ScoreMultiplier { get; set; } = 1f;

    public Text? _scoreText;
    public IScoreBanner? _gameManager;
    private SpaceshipSystem? _spaceshipSystem;
    private ColorManager? _colorManager;
    private Pooler? _pooler;
    private bool _hasReachedNewScore;
    // The bump is a deadline checked in the frame hook, not a routine per kill.
    private bool _bumping;
    private double _bumpEnd;
    private int _bumpFrame;
    // "+n" texts by value: kills repeat the same few amounts.
    private readonly Dictionary<int, string> _bonusTexts = new();
    private const int MaxBonusTexts = 256;

    public static readonly string[] _scoreSuffixes = ["", "K", "M", "B"];

    public bool HasReachedNewScore => _hasReachedNewScore;

    /// <summary>Whether the score display is in its bump.</summary>
    public bool IsBumping => _bumping;

    public SpaceshipSystem? Spaceships
    {
        get => _spaceshipSystem is { IsDestroyed: false } ? _spaceshipSystem : _spaceshipSystem = SpaceshipSystem.InstanceOrNull;
        set => _spaceshipSystem = value;
    }

    /// <summary>The live ship record: the spaceship system's match copy unless one is set.</summary>
    public Player.Spaceships.Spaceship? Ship
    {
        get => _ship ?? Spaceships?.MySpaceship;
        set => _ship = value;
    }

    private Player.Spaceships.Spaceship? _ship;

    /// <summary>The score display; the scene's <see cref="ScoreDisplay"/> unless set.</summary>
    public Text? ScoreText => _scoreText is { IsDestroyed: false } ? _scoreText
        : _scoreText = Runtime.Current.Scene.FindObjectOfType<ScoreDisplay>(includeInactive: true)?.SceneObject.GetComponent<Text>();

    protected override void OnFirstFrame()
    {
        _colorManager ??= ColorManager.Instance;
        _pooler ??= Pooler.InstanceOrNull;
    }

    public void ScoreIncrease(int score, Vector2 objectPosition)
    {
        var ship = Ship;
        if (ship is null)
        {
            Log.Warning("A score came in with no ship in the match.");
            return;
        }
        var colors = _colorManager ??= ColorManager.Instance;
        BeginBump(colors.CurrentGameColor);
        int finalScore = (int)MathF.Truncate(ScoreMultiplier * score);
        // Saturating: a long match must not wrap the score negative.
        int newScore = (int)Math.Clamp((long)ship.score + finalScore, int.MinValue, int.MaxValue);
        ship.score = newScore;
        if (newScore >= 1 && newScore > DataManager.Data.bestScore && !_hasReachedNewScore)
        {
            _hasReachedNewScore = true;
            _gameManager?.PlayGameplayText(colors.CurrentGameColor, NewScoreText, false);
        }
        var pooler = _pooler ??= Pooler.InstanceOrNull;
        var bonus = pooler?.SpawnFromPool(ScoreBonusTag, objectPosition, 0f);
        bonus?.GetComponent<ScoreBonus>()?.Show(BonusText(finalScore));
        var text = ScoreText;
        if (text is not null) text.Value = "SCORE\n" + Wrap(FormatScore(newScore));
        OnScoreChanged?.Invoke(newScore);
    }

    /// <summary>The score in at most four digits: 999, 1.23K, 45.7K, 123K, 1.23M (the current culture's decimal separator).</summary>
    public static string FormatScore(int newScore) => FormatScore(newScore, CultureInfo.CurrentCulture);

    public static string FormatScore(int newScore, IFormatProvider culture)
    {
        if (newScore < 1000) return newScore.ToString(CultureInfo.InvariantCulture);
        int k = Math.Min((int)Math.Floor(Math.Log10(newScore)) / 3, _scoreSuffixes.Length - 1);
        float v = newScore / MathF.Pow(1000f, k);
        string digits = v >= 100f ? v.ToString("F0", culture) : v >= 10f ? v.ToString("F1", culture) : v.ToString("F2", culture);
        return digits + _scoreSuffixes[k];
    }

    private string Wrap(string s) => IsBumping ? "<b>" + s + "</b>" : s;

    private string BonusText(int amount)
    {
        if (_bonusTexts.TryGetValue(amount, out var text)) return text;
        text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        if (_bonusTexts.Count < MaxBonusTexts) _bonusTexts[amount] = text;
        return text;
    }

    /// <summary>Bolds and tints the display until <see cref="BumpSeconds"/> after the latest increase.</summary>
    private void BeginBump(Color color)
    {
        _bumping = true;
        _bumpEnd = Runtime.Current.Time.Time + BumpSeconds;
        _bumpFrame = Time.FrameCount;
        // The caller writes the bold figure next.
        if (ScoreText is { } t) t.Color = color;
    }

    protected override void OnFrame()
    {
        // Like a timed wait: never in the frame it began, then once the scaled deadline has passed.
        if (!_bumping || Time.FrameCount == _bumpFrame || Runtime.Current.Time.Time < _bumpEnd) return;
        _bumping = false;
        if (ScoreText is { } text)
        {
            text.Color = Color.White;
            text.Value = BoldScore(text.Value, false);
        }
    }

    private static string BoldScore(string value, bool bold)
    {
        int nl = value.IndexOf('\n');
        if (nl < 0) return value;
        string head = value[..(nl + 1)], figure = value[(nl + 1)..].Replace("<b>", "", StringComparison.Ordinal).Replace("</b>", "", StringComparison.Ordinal);
        return head + (bold ? "<b>" + figure + "</b>" : figure);
    }
}

/// <summary>Marks the text that shows the match score.</summary>
public sealed class ScoreDisplay : Component
{
}
