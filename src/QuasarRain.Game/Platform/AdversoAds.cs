using System.Collections;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Platform;

/// <summary>The advertisement unit ids of one platform (authored settings of the ads service).</summary>
public sealed record AdUnitIds(string RewardedAdUnitId, string BannerAdUnitId);

/// <summary>The ads service's settings: the application key and the unit ids it issued.</summary>
public sealed record AdversoMediationSettings(string AppKey, AdUnitIds AdUnitIds)
{
    /// <summary>The house advertisements of the desktop build.</summary>
    public static readonly AdversoMediationSettings House = new("quasar-rain-house", new AdUnitIds("house-rewarded", "house-banner"));
}

/// <summary>
/// The advertisement wrapper of the run: it survives scene loads, initializes the ads service with
/// retries (never before the consent handler asks it to), loads and reloads the rewarded and banner
/// units, shows a rewarded advertisement for a placement and raises <see cref="OnRewardedAdReward"/>
/// with that placement when one was watched to the end.
/// </summary>
public sealed class AdversoAds : Singleton<AdversoAds>, IRewardedAds
{
    public const string UnexpectedPlatformAdUnitId = "Unsupported platform for ad unit ID.";

    private IRewardedAdUnit? _rewardedAd;
    private IBannerAdUnit? _bannerAd;
    private string _cachedPlacementName = "";
    private bool _isInitiated;
    private bool _initializing;
    private int _initRetryCount;

    /// <summary>The ads service; the installer hands the run's one over.</summary>
    public IAdsService Service { get; set; } = null!;

    public AdversoMediationSettings AdversoMediationSettings { get; init; } = AdversoMediationSettings.House;

    public bool InitRewardedAds { get; init; } = true;

    public bool InitBannerAds { get; init; } = true;

    public int MaxInitRetries { get; init; } = 10;

    public float DelayBetweenInitRetries { get; init; } = 15f;

    public float DelayBetweenAdLoadRetries { get; init; } = 10f;

    public bool IsInitiated => _isInitiated;

    public int InitRetryCount => _initRetryCount;

    public event Action<string>? OnRewardedAdReward;

    public string GetAppKey() => AdversoMediationSettings.AppKey;

    public string GetRewardedAdUnitId() => AdversoMediationSettings.AdUnitIds.RewardedAdUnitId;

    public string GetBannerAdUnitId() => AdversoMediationSettings.AdUnitIds.BannerAdUnitId;

    public bool IsRewardedAdReady() => _isInitiated && _rewardedAd is not null && _rewardedAd.IsReady();

    public bool TryShowRewardedAd(string placementName)
    {
        _cachedPlacementName = placementName;
        if (!IsRewardedAdReady())
        {
            Log.Warning("Rewarded ad is not available!");
            return false;
        }
        _rewardedAd!.Show(placementName);
        return true;
    }

    public void ShowBannerAd()
    {
        if (!_isInitiated) return;
        if (_bannerAd is null)
        {
            Log.Info("Trying to show banner ad, but it was never instantiated.");
            return;
        }
        _bannerAd.Show();
    }

    public void HideBannerAd()
    {
        if (!_isInitiated) return;
        if (_bannerAd is null)
        {
            Log.Info("Trying to hide banner ad, but it was never instantiated.");
            return;
        }
        _bannerAd.Hide();
    }

    public bool IsBannerShowing => _bannerAd is { IsShowing: true };

    /// <summary>Initializes unless already done (or under way).</summary>
    public void Initiate()
    {
        if (!_isInitiated) TryInitialization();
    }

    /// <summary>One initialization attempt.</summary>
    public void TryInitialization()
    {
        string key = GetAppKey();
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("Cannot init Adverso without AppKey.");
            return;
        }
        if (_initializing) return;
        _initializing = true;
        Service.Initialize(key, OnInitSuccess, OnInitFailure);
    }

    // Integration checks belong to the service's developer tools; the desktop build has none.
    public void TryEnableValidateIntegration() { }

    public void TryLaunchValidateIntegration() { }

    public void TryLaunchTestSuite() { }

    private void OnInitSuccess()
    {
        _initializing = false;
        if (_isInitiated) return;
        _isInitiated = true;
        if (InitRewardedAds) SetUpRewarded();
        if (InitBannerAds) SetUpBanner();
    }

    private void OnInitFailure(string message)
    {
        _initializing = false;
        Log.Warning("Could not initialize Adverso: " + message);
        if (_initRetryCount >= MaxInitRetries)
        {
            Log.Error("Max retry attempts reached.");
            return;
        }
        _initRetryCount++;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Retrying Adverso initialization... Attempt {0} of {1}.", _initRetryCount, MaxInitRetries));
        StartRoutine(After(DelayBetweenInitRetries, TryInitialization));
    }

    private void SetUpRewarded()
    {
        string unit = GetRewardedAdUnitId();
        if (string.IsNullOrEmpty(unit)) return;
        var ad = Service.CreateRewardedAd(unit);
        _rewardedAd = ad;
        ad.Closed += () =>
        {
            if (!ad.IsReady()) ad.Load();
        };
        ad.LoadFailed += _ => StartRoutine(After(DelayBetweenAdLoadRetries, () =>
        {
            if (!ad.IsReady()) ad.Load();
        }));
        ad.DisplayFailed += (name, message) => Log.Warning($"Failed to display rewarded ad \"{name}\": {message}");
        ad.Rewarded += (_, _) => OnRewardedAdReward?.Invoke(_cachedPlacementName);
        ad.Load();
    }

    private void SetUpBanner()
    {
        string unit = GetBannerAdUnitId();
        if (string.IsNullOrEmpty(unit)) return;
        var banner = Service.CreateBannerAd(unit);
        _bannerAd = banner;
        banner.LoadFailed += _ => StartRoutine(After(DelayBetweenAdLoadRetries, banner.Load));
        banner.Load();
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
