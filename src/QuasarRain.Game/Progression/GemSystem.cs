using QuasarRain.Common;

namespace QuasarRain.Progression;

/// <summary>
/// The gem balance: every change goes through <see cref="TotalGems"/> or <see cref="AddGems"/> (counters
/// refresh, the lifetime total grows) and every purchase through <see cref="BuyItemWithGems"/>. A scene singleton
/// (<c>GemSystem.Instance</c>), registered by its installer.
/// </summary>
public sealed class GemSystem : LazyReference<GemSystem>
{
    private OpenShopPanel? _openShopPanel;

    /// <summary>(the change just made, the new balance).</summary>
    public event Action<int, int>? OnTotalGemsUpdated;

    /// <summary>Hands over the shop hint (the installer does, right after creating both).</summary>
    public void Init(OpenShopPanel shopPanel) => _openShopPanel = shopPanel;

    /// <summary>The shop hint opened when the player is short; the scene's registered one unless handed over.</summary>
    public OpenShopPanel ShopPanel
        => _openShopPanel is { IsDestroyed: false } ? _openShopPanel : _openShopPanel = OpenShopPanel.Instance;

    /// <summary>The balance. Writing does not save; the caller does.</summary>
    public int TotalGems
    {
        get => DataManager.Data.TotalGems;
        set => Change(value, (long)value - DataManager.Data.TotalGems);
    }

    /// <summary>Adds gems won (does not save). The balance stops at the largest integer instead of
    /// wrapping round to a negative one, and the lifetime total still counts every gem won.</summary>
    public void AddGems(int amount) => Change(DataManager.SaturatingAdd(TotalGems, amount), amount);

    private void Change(int value, long won)
    {
        var data = DataManager.Data;
        int old = data.TotalGems;
        data.TotalGems = value;
        long difference = (long)value - old;
        OnTotalGemsUpdated?.Invoke((int)Math.Clamp(difference, int.MinValue, int.MaxValue), value);
        if (won <= 0) return;
        data.GemsCollectedLifetime = (int)Math.Min((long)data.GemsCollectedLifetime + won, int.MaxValue);
        if (data.GemsCollectedLifetime >= 100000 && !data.HavePlutus)
        {
            data.HavePlutus = true;
            RewardNotice.Show("Plutus");
        }
    }

    /// <summary>Spends <paramref name="itemPrice"/> gems and grants <paramref name="reward"/>, then saves;
    /// when the balance is short, opens the shop hint with the missing amount and does nothing else.</summary>
    public bool BuyItemWithGems(int itemPrice, Action reward)
    {
        int balance = TotalGems;
        if (balance < itemPrice)
        {
            int missing = (int)Math.Min((long)itemPrice - balance, int.MaxValue);
            ShopPanel.Open(missing);
            return false;
        }
        TotalGems = balance - itemPrice;
        reward();
        DataManager.Save();
        return true;
    }
}
