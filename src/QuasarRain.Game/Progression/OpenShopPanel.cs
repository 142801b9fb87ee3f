using QuasarRain.Audio;
using QuasarRain.Common;
using QuasarRain.Engine.UI;
using QuasarRain.Match.GameOver;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Progression;

/// <summary>
/// The shop hint shown when a purchase lacks gems: the error sound, the shop section and a text with
/// the missing amount. A scene singleton; its installer hands it the section and the text.
/// </summary>
public sealed class OpenShopPanel : LazyReference<OpenShopPanel>
{
    /// <summary>The name of the text variable that takes the missing amount.</summary>
    public const string MissingGemsVariable = "missing-gems";
    public const string MissingGemsKey = "shop_missing_gems";

    /// <summary>The error sound's pitch randomisation and volume.</summary>
    public const float ErrorPitchRandomization = 0.05f;
    public const float ErrorVolume = 0.3f;

    /// <summary>Raised with the missing amount each time the hint opens.</summary>
    public event Action<int>? Opened;

    /// <summary>The shop's section screen (none: only the sound and the event).</summary>
    public SectionScreen? ShopPanel { get; set; }

    /// <summary>The text that names the missing gems.</summary>
    public Text? MissingGemsForPurchase { get; set; }

    public string Error { get; set; } = GameClips.Error;

    /// <summary>The missing amount of the last opening (the text's "missing-gems").</summary>
    public int MissingGems { get; private set; }

    /// <summary>The text of the last opening.</summary>
    public string MissingGemsText { get; private set; } = "";

    public int OpenCount { get; private set; }

    public void Open(int resourceAmountMissing)
    {
        MissingGems = resourceAmountMissing;
        OpenCount++;
        AudioManager.InstanceOrNull?.PlaySound(Error, ErrorPitchRandomization, false, ErrorVolume);
        if (ShopPanel is not null) ScreenFlowSystem.Instance?.TryOpenSectionScreen(ShopPanel, true);
        MissingGemsText = Strings.Current.Format(MissingGemsKey, MissingGemsVariable, resourceAmountMissing);
        if (MissingGemsForPurchase is not null) MissingGemsForPurchase.Value = MissingGemsText;
        Opened?.Invoke(resourceAmountMissing);
    }
}
