using System.Collections;
using System.Globalization;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Match.GameOver;

/// <summary>
/// The best-score gift: a new best score earns ceiling((new − previous) / 40) + 100 gems, times the
/// game-over gem multiplier, shown on a gift row under the results with a box that opens and closes.
/// </summary>
public sealed class BestScoreReward : Behaviour
{
    public const string PreviousScoreKey = "best_score_previous";
    public const string NewScoreKey = "best_score_new";
    public const string RewardKey = "best_score_reward";
    /// <summary>Results position without the gift row, in the layout's units (y up from the centre).</summary>
    public static readonly Vector2 ResultsAlone = new(0f, 125f);
    /// <summary>Results position above the gift row.</summary>
    public static readonly Vector2 ResultsWithGift = new(0f, 25f);
    /// <summary>Target pixels per layout unit.</summary>
    public const float LayoutScale = 0.4f;
    public const float GiftFrameSeconds = 0.5f;

    public GameOverSystem? GameOverSystem;
    public RectTransform? Results;
    public SceneObject? GiftRow;
    public LocalizedText? PreviousScoreLocalized;
    public LocalizedText? NewScoreLocalized;
    public LocalizedText? RewardLocalized;
    public Image? GiftIcon;
    private string _giftBoxOpen = "GiftBoxOpen";
    private string _giftBoxClosed = "GiftBoxClosed";
    public SceneObject? Heart;

    private Routine? _giftAnimation;
    private WaitForSecondsRealtime? _frame;

    /// <summary>Where the results stand, in layout units.</summary>
    public Vector2 ResultsPosition { get; private set; } = ResultsAlone;

    public bool GiftShown => GiftRow is { ActiveSelf: true };

    public static int HighScoreGemsBeforeMultiplier(int newScore, int previousScore) =>
        (int)MathF.Ceiling((float)(newScore - previousScore) / 40f) + 100;

    public int GetHighScoreReward(int newScore, int previousScore)
    {
        int gems = HighScoreGemsBeforeMultiplier(newScore, previousScore);
        return GameOverSystem is null ? gems : GameOverSystem.GetGemsWithMultipliers(gems);
    }

    /// <summary>Grants the gift for a new best score and shows it; 0 (row hidden) when the score is not a new best.</summary>
    public int TryBestScoreGift(Text? gemsAmountLabel, int newScore, int previousScore)
    {
        if (previousScore >= newScore)
        {
            MoveResults(ResultsAlone);
            GiftRow?.SetActive(false);
            return 0;
        }
        StartGiftAnimation();
        MoveResults(ResultsWithGift);
        GiftRow?.SetActive(true);
        if (PreviousScoreLocalized is not null)
        {
            PreviousScoreLocalized.Set("score", previousScore);
            PreviousScoreLocalized.RefreshString();
        }
        if (NewScoreLocalized is not null)
        {
            NewScoreLocalized.Set("score", newScore);
            NewScoreLocalized.RefreshString();
        }
        int reward = GetHighScoreReward(newScore, previousScore);
        if (RewardLocalized is not null)
        {
            RewardLocalized.Set("gems", reward);
            RewardLocalized.RefreshString();
        }
        if (gemsAmountLabel is not null) gemsAmountLabel.Value = "+" + reward.ToString(CultureInfo.InvariantCulture);
        return reward;
    }

    private void MoveResults(Vector2 position)
    {
        ResultsPosition = position;
        if (Results is not null) Results.AnchoredPosition = new Vector2(position.X, -position.Y) * LayoutScale;
    }

    private void StartGiftAnimation()
    {
        if (_giftAnimation is not null || !SceneObject.ActiveInHierarchy) return;
        _giftAnimation = StartRoutine(GiftAnimation());
    }

    protected override void OnDeactivate() => _giftAnimation = null;

    // Unscaled: the game-over screen runs at time scale 0.
    private IEnumerator GiftAnimation()
    {
        _frame ??= new WaitForSecondsRealtime(GiftFrameSeconds);
        while (true)
        {
            SetGift(_giftBoxClosed, heart: false);
            yield return _frame;
            SetGift(_giftBoxOpen, heart: true);
            yield return _frame;
        }
    }

    private void SetGift(string sprite, bool heart)
    {
        if (GiftIcon is not null)
        {
            GiftIcon.Sprite = null;
            GiftIcon.SpriteName = sprite;
        }
        Heart?.SetActive(heart);
    }
}
