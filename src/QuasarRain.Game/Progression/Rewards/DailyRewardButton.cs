using System.Globalization;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;

namespace QuasarRain.Progression.Rewards;

/// <summary>
/// The daily reward: once per local calendar day. The day of the last claim is kept in the preference
/// store, so a clock moved back pays nothing until that day has passed again, and a clock moved
/// forward pays once.
/// </summary>
public sealed class DailyRewardButton : Behaviour
{
    private IPlatform Platform => (Runtime ?? QuasarRain.Engine.Runtime.Current).Platform;

    public const string LastClaimKey = "LastDailyClaim";
    public const string ClaimFormat = "yyyy-MM-ddTHH:mm:ss";

    private bool _warnedUnreadable;

    /// <summary>Gems per claim (the authored amount unless set).</summary>
    public int RewardAmount { get; set; } = -1;

    private int Amount => RewardAmount >= 0 ? RewardAmount : RewardsContent.Current.DailyGems;

    /// <summary>Raised after each claim, and when the button hides itself.</summary>
    public event Action? OnStateChanged;

    public bool CanClaim()
    {
        var platform = Platform;
        string stored = platform.Preferences.GetString(LastClaimKey);
        if (string.IsNullOrEmpty(stored)) return true;
        if (!DateTime.TryParseExact(stored, ClaimFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var last))
        {
            // Only this entry is lost: it counts as no claim.
            if (!_warnedUnreadable) Log.Warning($"The last daily claim '{stored}' cannot be read; the daily reward is offered again.");
            _warnedUnreadable = true;
            return true;
        }
        return last.Date < platform.Clock.Now.Date;
    }

    protected override void OnFirstFrame()
    {
        if (CanClaim()) return;
        SceneObject.SetActive(false);
        OnStateChanged?.Invoke();
    }

    /// <summary>The tap: pays the day's gems when today's are not taken yet; true when it paid.</summary>
    public bool Claim()
    {
        if (!CanClaim())
        {
            SceneObject.SetActive(false);
            return false;
        }
        var gems = GetService<GemSystem>();
        if (gems is null)
        {
            Log.Error("The daily reward cannot pay: there is no gem system in the scene.");
            return false;
        }
        var platform = Platform;
        // The claim is stored before it pays: a claim that cannot be stored would pay again at every start.
        if (!platform.Preferences.SetString(LastClaimKey, platform.Clock.Now.ToString(ClaimFormat, CultureInfo.InvariantCulture)))
        {
            Log.Warning("Today's daily claim could not be stored, so the reward is not paid.");
            return false;
        }
        int amount = Amount;
        GetService<LogManager>()?.LogReward(LogManager.QuasarixGemSprite, string.Format(CultureInfo.InvariantCulture, "{0} gems!", amount));
        gems.AddGems(amount);
        DataManager.Save();
        SceneObject.SetActive(false);
        OnStateChanged?.Invoke();
        return true;
    }
}
