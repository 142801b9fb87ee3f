namespace QuasarRain.Progression.Roster;

/// <summary>
/// The rewarded-advertisement contract the roster relies on: ask for an advertisement by placement
/// and hear, later, that one was watched to the end and its reward is due.
/// </summary>
public interface IRewardedAds
{
    /// <summary>Shows an advertisement for <paramref name="placement"/>; false when none is available.</summary>
    bool TryShowRewardedAd(string placement);

    /// <summary>Raised with the placement once an advertisement has been watched to the end.</summary>
    event Action<string>? OnRewardedAdReward;
}

/// <summary>The stand-in until the advertisement service exists: nothing is ever available.</summary>
public sealed class UnavailableRewardedAds : IRewardedAds
{
    public static readonly UnavailableRewardedAds Instance = new();

    public bool TryShowRewardedAd(string placement) => false;

    public event Action<string>? OnRewardedAdReward
    {
        add { }
        remove { }
    }
}
