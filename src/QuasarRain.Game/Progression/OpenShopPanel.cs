using QuasarRain.Common;

namespace QuasarRain.Progression;

/// <summary>
/// The shop hint shown when a purchase lacks gems: the error sound, the shop section and a text with
/// the missing amount. The interface and audio bind to <see cref="Opened"/>. A scene singleton.
/// </summary>
public sealed class OpenShopPanel : LazyReference<OpenShopPanel>
{
    /// <summary>The name of the text variable that takes the missing amount.</summary>
    public const string MissingGemsVariable = "missing-gems";

    /// <summary>The error sound's pitch randomisation and volume.</summary>
    public const float ErrorPitchRandomization = 0.05f;
    public const float ErrorVolume = 0.3f;

    /// <summary>Raised with the missing amount each time the hint opens.</summary>
    public event Action<int>? Opened;

    /// <summary>The missing amount of the last opening (the text's "missing-gems").</summary>
    public int MissingGems { get; private set; }

    public int OpenCount { get; private set; }

    public void Open(int resourceAmountMissing)
    {
        MissingGems = resourceAmountMissing;
        OpenCount++;
        Opened?.Invoke(resourceAmountMissing);
    }
}
