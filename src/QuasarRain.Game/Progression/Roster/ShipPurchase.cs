using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Roster;

/// <summary>
/// Getting a ship: the status button buys a ship for sale with gems or selects an owned one, and a
/// rewarded advertisement lends the browsed ship for one match.
/// </summary>
public sealed class ShipPurchase(RosterBrowser browser, Func<GemSystem?> findGems)
{
    public const string TemporarySpaceshipPlacementName = "Temporary_Spaceship";
    public const string AdUnavailableTitle = "Ad unavailable";
    public const string AdUnavailableText = "The rewarded ad is not available! Try checking your Internet connection.";

    private IRewardedAds? _ads;
    private GemSystem? _gems;
    private bool _subscribedToAds;

    /// <summary>(title, text) of a popup for the player; the interface's popup panel shows it.</summary>
    public event Action<string, string>? OnPopupRequested;

    /// <summary>The gem balance purchases go through; looked up on first use unless handed over.</summary>
    public GemSystem? Gems
    {
        get => _gems is { IsDestroyed: false } ? _gems : _gems = findGems();
        set => _gems = value;
    }

    /// <summary>The rewarded-advertisement service; none available until one is set.</summary>
    public IRewardedAds Ads
    {
        get => _ads ?? UnavailableRewardedAds.Instance;
        set
        {
            if (_subscribedToAds && _ads is not null) _ads.OnRewardedAdReward -= OnRewardedAdReward;
            _ads = value;
            if (_subscribedToAds) value.OnRewardedAdReward += OnRewardedAdReward;
        }
    }

    /// <summary>Starts listening for advertisement rewards (once).</summary>
    public void Subscribe()
    {
        if (_subscribedToAds) return;
        Ads.OnRewardedAdReward += OnRewardedAdReward;
        _subscribedToAds = true;
    }

    public void Unsubscribe()
    {
        if (_subscribedToAds) Ads.OnRewardedAdReward -= OnRewardedAdReward;
        _subscribedToAds = false;
    }

    /// <summary>The status button: buy a ship for sale, select an owned one.</summary>
    public void UseSpaceship()
    {
        if (!browser.EnsureSelection()) return;
        var watching = browser.WatchBrowsed();
        switch (browser.CurrentWatchingSpaceshipStatus)
        {
            case SpaceshipStatus.Buy:
                Buy(watching);
                browser.UpdateSpaceship();
                break;
            case SpaceshipStatus.Use:
                browser.SelectBrowsed(watching);
                browser.UpdateSpaceship();
                break;
        }
    }

    /// <summary>Asks for the advertisement that lends the browsed ship for one match.</summary>
    public void UnlockOneTimeUseSpaceship()
    {
        if (Ads.TryShowRewardedAd(TemporarySpaceshipPlacementName)) return;
        if (OnPopupRequested is null) Log.Warning($"{AdUnavailableTitle}: {AdUnavailableText}");
        OnPopupRequested?.Invoke(AdUnavailableTitle, AdUnavailableText);
    }

    private void Buy(Spaceship ship)
    {
        if (!RosterTable.IsSoldForGems(ship.Title))
        {
            Log.Warning("This spaceship can't be bought.");
            return;
        }
        var gems = Gems;
        if (gems is null)
        {
            Log.Warning($"The spaceship {ship.Title} cannot be bought: there is no gem system in the scene.");
            return;
        }
        gems.BuyItemWithGems(ship.GemPrice, () =>
        {
            Ownership.Grant(DataManager.Data, ship.Title);
            RewardNotice.Show(ship.Title);
        });
    }

    private void OnRewardedAdReward(string placement)
    {
        if (placement != TemporarySpaceshipPlacementName || !browser.EnsureSelection()) return;
        browser.LendBrowsed();
        browser.UpdateSpaceship();
    }
}
