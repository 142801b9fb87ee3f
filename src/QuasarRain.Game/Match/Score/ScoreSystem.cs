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
    /// <summary>
    /// How much the display grows during a bump: 45 over 40 is below one whole step of the pixel font,
    /// so the bump takes the next whole step, the smallest growth that shows.
    /// </summary>
    public const int BumpFontScale = 2;

    /// <summary>Raised after every increase with the new total.</summary>
    public event Action<int>? OnScoreChanged;

    /// <summary>Factor on every increase; the wave jump sets it before the match.</summary>
    public float ScoreMultiplier { get; set; } = 1f;

    private Text? _scoreText;

    /// <summary>The banner that announces a new best score.</summary>
    public IScoreBanner? Banner { get; private set; }

    /// <summary>Hands over the banner that announces a new best score and the score display.</summary>
    public void Init(IScoreBanner? banner, Text? scoreText)
    {
        Banner = banner;
        _scoreText = scoreText;
    }
    private SpaceshipSystem? _spaceshipSystem;
    private ColorManager? _colorManager;
    private Pooler? _pooler;
    private bool _hasReachedNewScore;
    // The bump is a deadline checked in the frame hook, not a routine per kill.
    private bool _bumping;
    private double _bumpEnd;
    private int _bumpFrame;
    private int _restingFontScale = 1;
    // "+n" texts by value: kills repeat the same few amounts. Kept for the run, the amounts below
    // 1000 made with the display texts.
    private Dictionary<int, string> BonusTexts => (Runtime ?? Engine.Runtime.Current).Statics<DisplayTexts>().Bonuses;
    // The score display changes on every kill; its texts repeat (the same figure bold and plain, and
    // thousands shown to three digits), so they are kept by value up to a bound, for the whole run:
    // the texts up to 999K are made once, while the first scene is built, and none in play.
    private TextCache? _displayTexts;

    private TextCache Texts => _displayTexts ??= (Runtime ?? Engine.Runtime.Current).Statics<DisplayTexts>().Texts;

    private sealed class DisplayTexts
    {
        public readonly TextCache Texts = new(DisplayTextCapacity);
        public readonly Dictionary<int, string> Bonuses = new(MaxBonusTexts);
        public CultureInfo? FilledFor;
    }

    /// <summary>Room for every display text up to 999K, bold and plain, in two cultures.</summary>
    private const int DisplayTextCapacity = 16384;
    private const int MaxBonusTexts = 2048;

    public static readonly string[] ScoreSuffixes = ["", "K", "M", "B"];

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

    /// <summary>The score display handed over by <see cref="Init"/>.</summary>
    public Text? ScoreText => _scoreText is { IsDestroyed: false } ? _scoreText : null;

    protected override void OnFirstFrame()
    {
        _colorManager ??= ColorManager.Instance;
        _pooler ??= Pooler.InstanceOrNull;
        FillDisplayTexts();
    }

    /// <summary>
    /// Makes the display texts of every score below 1000 and of every three-digit figure of the
    /// thousands (1.00K to 999K), bold and plain, once per run and culture.
    /// </summary>
    private void FillDisplayTexts()
    {
        var texts = Runtime!.Statics<DisplayTexts>();
        var culture = CultureInfo.CurrentCulture;
        if (Equals(texts.FilledFor, culture)) return;
        texts.FilledFor = culture;
        for (int v = 0; v < 1000; v++)
        {
            FillDisplayText(v);
            BonusText(v);
        }
        for (int step = 10; step <= 1000; step *= 10)
            for (int m = 100; m < 1000; m++) FillDisplayText(m * step);
    }

    private void FillDisplayText(int score)
    {
        ScoreLine(score, true);
        ScoreLine(score, false);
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
        int newScore = (int)Math.Clamp((long)ship.Score + finalScore, int.MinValue, int.MaxValue);
        ship.Score = newScore;
        if (newScore >= 1 && newScore > DataManager.Data.BestScore && !_hasReachedNewScore)
        {
            _hasReachedNewScore = true;
            Banner?.PlayGameplayText(colors.CurrentGameColor, NewScoreText, false);
        }
        var pooler = _pooler ??= Pooler.InstanceOrNull;
        var bonus = pooler?.SpawnFromPool(ScoreBonusTag, objectPosition, 0f);
        bonus?.GetComponent<ScoreBonus>()?.Show(BonusText(finalScore));
        var text = ScoreText;
        if (text is not null) text.Value = ScoreLine(newScore, IsBumping);
        OnScoreChanged?.Invoke(newScore);
    }

    /// <summary>The score in at most four digits: 999, 1.23K, 45.7K, 123K, 1.23M (the current culture's decimal separator).</summary>
    public static string FormatScore(int newScore) => FormatScore(newScore, CultureInfo.CurrentCulture);

    public static string FormatScore(int newScore, IFormatProvider culture)
    {
        Span<char> buffer = stackalloc char[32];
        return new string(buffer[..FormatScore(newScore, culture, buffer)]);
    }

    /// <summary>The display text for a score: what <see cref="FormatScore(int)"/> and the bold tags give, without garbage once seen.</summary>
    private string ScoreLine(int newScore, bool bold)
    {
        Span<char> buffer = stackalloc char[64];
        const string head = "SCORE\n";
        head.CopyTo(buffer);
        int n = head.Length;
        if (bold) n += Append(buffer[n..], "<b>");
        n += FormatScore(newScore, CultureInfo.CurrentCulture, buffer[n..]);
        if (bold) n += Append(buffer[n..], "</b>");
        return Texts.Get(buffer[..n]);
    }

    /// <summary>The display text without its bold tags (as <see cref="BoldScore"/> with false), from the same cache.</summary>
    private string Unbolded(string value)
    {
        int nl = value.IndexOf('\n');
        if (nl < 0 || value.Length > 64) return BoldScore(value, false);
        Span<char> buffer = stackalloc char[64];
        int n = 0;
        for (int i = 0; i < value.Length; i++)
        {
            var rest = value.AsSpan(i);
            if (i > nl && rest.StartsWith("<b>", StringComparison.Ordinal)) { i += 2; continue; }
            if (i > nl && rest.StartsWith("</b>", StringComparison.Ordinal)) { i += 3; continue; }
            buffer[n++] = value[i];
        }
        return n == value.Length ? value : Texts.Get(buffer[..n]);
    }

    private static int Append(Span<char> into, string s)
    {
        s.CopyTo(into);
        return s.Length;
    }

    /// <summary>As <see cref="FormatScore(int, IFormatProvider)"/>, into <paramref name="into"/>; returns the length.</summary>
    public static int FormatScore(int newScore, IFormatProvider culture, Span<char> into)
    {
        int written;
        if (newScore < 1000)
        {
            newScore.TryFormat(into, out written, default, CultureInfo.InvariantCulture);
            return written;
        }
        int k = Math.Min((int)Math.Floor(Math.Log10(newScore)) / 3, ScoreSuffixes.Length - 1);
        float v = newScore / MathF.Pow(1000f, k);
        v.TryFormat(into, out written, v >= 100f ? "F0" : v >= 10f ? "F1" : "F2", culture);
        return written + Append(into[written..], ScoreSuffixes[k]);
    }

    private string BonusText(int amount)
    {
        var texts = BonusTexts;
        if (texts.TryGetValue(amount, out var text)) return text;
        text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        if (texts.Count < MaxBonusTexts) texts[amount] = text;
        return text;
    }

    /// <summary>Bolds, enlarges and tints the display until <see cref="BumpSeconds"/> after the latest increase.</summary>
    private void BeginBump(Color color)
    {
        if (!_bumping && ScoreText is { } resting) _restingFontScale = resting.FontScale;
        _bumping = true;
        _bumpEnd = Runtime!.Time.Time + BumpSeconds;
        _bumpFrame = Time.FrameCount;
        // The caller writes the bold figure next.
        if (ScoreText is { } t)
        {
            t.Color = color;
            t.FontScale = _restingFontScale * BumpFontScale;
        }
    }

    protected override void OnFrame()
    {
        // Like a timed wait: never in the frame it began, then once the scaled deadline has passed.
        if (!_bumping || Time.FrameCount == _bumpFrame || Runtime!.Time.Time < _bumpEnd) return;
        _bumping = false;
        if (ScoreText is { } text)
        {
            text.Color = Color.White;
            text.FontScale = _restingFontScale;
            text.Value = Unbolded(text.Value);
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
