using System.Globalization;
using QuasarRain.Audio;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;

namespace QuasarRain.Progression.Rewards;

/// <summary>
/// Redeems the gift codes typed on the Rewards screen: the first coupon whose key matches ignoring
/// letter case pays its gems once per save; the message log says what happened.
/// </summary>
public sealed class GiftCodeManager : Behaviour
{
    public const string WrongCode = "Wrong code.";
    public const string AlreadyRedeemed = "This coupon has already been redeemed!";
    public const string EmptyCode = "Type a code first.";
    public const string GemsAdded = " gems have been added!\n";
    public const float CouponRedeemedVolume = 0.5f;

    private IReadOnlyList<GiftCoupon>? _giftCodes;

    /// <summary>The coupons (the authored ones unless set).</summary>
    public IReadOnlyList<GiftCoupon> GiftCodes
    {
        get => _giftCodes ??= RewardsContent.Current.Coupons;
        set => _giftCodes = value;
    }

    public string CouponRedeemed { get; set; } = GameClips.CouponRedeemed;

    /// <summary>(text, positive) of every answer, after it went to the message log.</summary>
    public event Action<string, bool>? OnLogText;

    /// <summary>Redeems <paramref name="code"/>; true when it paid.</summary>
    public bool ConfirmGiftCode(string? code)
    {
        code = code?.Trim() ?? "";
        if (code.Length == 0)
        {
            LogText(EmptyCode, false);
            return false;
        }
        GiftCoupon? coupon = null;
        foreach (var c in GiftCodes)
        {
            if (!string.Equals(c.Key, code, StringComparison.OrdinalIgnoreCase)) continue;
            coupon = c;
            break;
        }
        if (coupon is null)
        {
            LogText(WrongCode, false);
            return false;
        }
        var data = DataManager.Data;
        if (data.RedeemedGiftCodes.Contains(coupon.Key))
        {
            LogText(AlreadyRedeemed, false);
            return false;
        }
        var gems = GetService<GemSystem>();
        if (gems is null)
        {
            Log.Error("A gift code cannot pay: there is no gem system in the scene.");
            return false;
        }
        gems.AddGems(coupon.Gems);
        data.RedeemedGiftCodes.Add(coupon.Key);
        DataManager.Save();
        LogText(coupon.Gems.ToString(CultureInfo.InvariantCulture) + GemsAdded + coupon.Message, true);
        AudioManager.InstanceOrNull?.PlaySound(CouponRedeemed, 0f, false, CouponRedeemedVolume);
        return true;
    }

    private void LogText(string text, bool positive)
    {
        if (GetService<LogManager>() is { IsDestroyed: false } log) log.LogText(text, positive);
        OnLogText?.Invoke(text, positive);
    }
}
