using System.Globalization;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Progression.Rewards;

/// <summary>The one-time wishlist reward: the first tap pays its gems and the label thanks the player from then on.</summary>
public sealed class WishlistButton : Behaviour
{
    public Text? ButtonText { get; set; }
    public string WishlistNowText { get; set; } = "Wishlist now";
    public string WishlistedText { get; set; } = "Thank you for the wishlist!";

    /// <summary>The store page opened by the tap; nothing opens when it is empty.</summary>
    public string StorePage { get; set; } = "";

    public int GemsReward { get; set; } = RewardsContent.Current.WishlistGems;

    protected override void OnFirstFrame() => Refresh();

    /// <summary>The tap: pays once, then only refreshes the label. True when it paid.</summary>
    public bool Wishlist()
    {
        var data = DataManager.Data;
        bool paid = false;
        if (StorePage.Length > 0 && !(Runtime ?? QuasarRain.Engine.Runtime.Current).Platform.OpenUrl(StorePage))
            Log.Warning($"The store page '{StorePage}' could not be opened.");
        if (!data.HasWishlistedQzx3)
        {
            var gems = GetService<GemSystem>();
            if (gems is null)
            {
                Log.Error("The wishlist reward cannot pay: there is no gem system in the scene.");
                return false;
            }
            data.HasWishlistedQzx3 = true;
            gems.AddGems(GemsReward);
            GetService<LogManager>()?.LogReward(LogManager.GoldGemSackSprite, string.Format(CultureInfo.InvariantCulture, "x{0} gems!", GemsReward));
            DataManager.Save();
            GameStatsSaveSystem.Save();
            paid = true;
        }
        Refresh();
        return paid;
    }

    public void Refresh()
    {
        if (ButtonText is not null) ButtonText.Value = DataManager.Data.HasWishlistedQzx3 ? WishlistedText : WishlistNowText;
    }
}
