using QuasarRain.Engine;

namespace QuasarRain.Platform;

/// <summary>One house advertisement: a card about one of the game's own ships or bosses.</summary>
public sealed record HouseAdCard(string SpriteName, string TitleKey, string TextKey);

/// <summary>Where house advertisements are shown: the scene's overlay.</summary>
public interface IHouseAdPresenter
{
    /// <summary>Whether it can show a card now (it is in a live scene).</summary>
    bool CanPresent { get; }

    /// <summary>Shows <paramref name="card"/>; <paramref name="finished"/> is told whether it was watched to the end.</summary>
    void Present(HouseAdCard card, Action<bool> finished);
}

/// <summary>The banner strip of the menu screens.</summary>
public interface IHouseBannerPresenter
{
    void SetBannerVisible(bool visible);
}

/// <summary>
/// The desktop ads service: its advertisements are our own house cards shown by the scene's overlay,
/// with nothing fetched or sent. Initialization succeeds once a key is given; a rewarded unit is ready
/// while there are cards and an overlay to show them on.
/// </summary>
public sealed class LocalAdsService : IAdsService
{
    private readonly Dictionary<string, string> _metaData = new(StringComparer.Ordinal);
    private readonly IReadOnlyList<HouseAdCard> _cards;
    private bool _initialized;
    private int _nextCard;

    public LocalAdsService(IReadOnlyList<HouseAdCard> cards) => _cards = cards;

    /// <summary>Shows the cards: the scene's overlay, set again by every scene.</summary>
    public IHouseAdPresenter? Presenter { get; set; }

    /// <summary>Shows the banner: the scene's strip, set again by every scene.</summary>
    public IHouseBannerPresenter? BannerPresenter { get; set; }

    public bool IsInitialized => _initialized;

    public int InitializeCalls { get; private set; }

    public bool GdprConsent { get; set; }

    public bool CcpaOptOut { get; set; }

    public bool ChildDirected { get; set; }

    public void Initialize(string appKey, Action onSuccess, Action<string> onFailure)
    {
        InitializeCalls++;
        if (string.IsNullOrEmpty(appKey))
        {
            onFailure("no application key");
            return;
        }
        _initialized = true;
        onSuccess();
    }

    public void SetMetaData(string key, string value) => _metaData[key] = value;

    public string? GetMetaData(string key) => _metaData.TryGetValue(key, out var v) ? v : null;

    public IRewardedAdUnit CreateRewardedAd(string unitId) => new RewardedUnit(this, unitId);

    public IBannerAdUnit CreateBannerAd(string unitId) => new BannerUnit(this, unitId);

    private HouseAdCard NextCard()
    {
        var card = _cards[_nextCard % _cards.Count];
        _nextCard = (_nextCard + 1) % _cards.Count;
        return card;
    }

    private sealed class RewardedUnit(LocalAdsService service, string unitId) : IRewardedAdUnit
    {
        private bool _loaded;
        private bool _showing;

        public string UnitId => unitId;

        public event Action? Closed;
        public event Action<string>? LoadFailed;
        public event Action<string, string>? DisplayFailed;
        public event Action<string, int>? Rewarded;

        public void Load()
        {
            if (!service._initialized) LoadFailed?.Invoke("the ads service is not initialized");
            else if (service._cards.Count == 0) LoadFailed?.Invoke("there is no house advertisement to show");
            else _loaded = true;
        }

        public bool IsReady() => _loaded && !_showing && service.Presenter is { CanPresent: true };

        public void Show(string placement)
        {
            if (!IsReady())
            {
                DisplayFailed?.Invoke(unitId, _showing ? "an advertisement is already showing" : "no advertisement is loaded");
                return;
            }
            _loaded = false;
            _showing = true;
            service.Presenter!.Present(service.NextCard(), watched =>
            {
                _showing = false;
                if (watched) Rewarded?.Invoke(placement, 1);
                Closed?.Invoke();
            });
        }
    }

    private sealed class BannerUnit(LocalAdsService service, string unitId) : IBannerAdUnit
    {
        private bool _loaded;

        public string UnitId => unitId;

        public bool IsShowing { get; private set; }

        public event Action<string>? LoadFailed;

        public void Load()
        {
            if (!service._initialized) LoadFailed?.Invoke("the ads service is not initialized");
            else _loaded = true;
        }

        public void Show()
        {
            if (!_loaded) return;
            IsShowing = true;
            service.BannerPresenter?.SetBannerVisible(true);
        }

        public void Hide()
        {
            IsShowing = false;
            service.BannerPresenter?.SetBannerVisible(false);
        }
    }
}
