namespace QuasarRain.Platform;

/// <summary>A rewarded advertisement unit of the ads service.</summary>
public interface IRewardedAdUnit
{
    string UnitId { get; }

    void Load();

    bool IsReady();

    /// <summary>Shows the loaded advertisement for <paramref name="placement"/>.</summary>
    void Show(string placement);

    event Action? Closed;

    event Action<string>? LoadFailed;

    /// <summary>(unit name, message) when a loaded advertisement could not be shown.</summary>
    event Action<string, string>? DisplayFailed;

    /// <summary>The advertisement was watched to the end: (placement, reward amount).</summary>
    event Action<string, int>? Rewarded;
}

/// <summary>A banner unit of the ads service.</summary>
public interface IBannerAdUnit
{
    string UnitId { get; }

    void Load();

    void Show();

    void Hide();

    bool IsShowing { get; }

    event Action<string>? LoadFailed;
}

/// <summary>The ads service the game calls: initialization, privacy flags and metadata, and the units.</summary>
public interface IAdsService
{
    /// <summary>Starts initialization; exactly one of the callbacks answers, possibly at once.</summary>
    void Initialize(string appKey, Action onSuccess, Action<string> onFailure);

    bool GdprConsent { get; set; }

    bool CcpaOptOut { get; set; }

    bool ChildDirected { get; set; }

    void SetMetaData(string key, string value);

    string? GetMetaData(string key);

    IRewardedAdUnit CreateRewardedAd(string unitId);

    IBannerAdUnit CreateBannerAd(string unitId);
}
