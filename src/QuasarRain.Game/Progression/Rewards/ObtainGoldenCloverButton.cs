using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Progression.Rewards;

/// <summary>
/// The golden clover for sharing the game: the tap opens the game's page (http or https only, through
/// the platform's opener) and grants the clover the first time, whatever the player does there. Its
/// effect (+5 % drop rate) is applied when a match builds the ship.
/// </summary>
public sealed class ObtainGoldenCloverButton : Behaviour
{
    public const string RewardName = "Golden Clover";

    public Text? Price { get; set; }
    public string ActiveText { get; set; } = "Active";
    public string ShareText { get; set; } = "Share the game";

    /// <summary>The page shared; nothing opens when it is empty.</summary>
    public string SharePage { get; set; } = "";

    protected override void OnFirstFrame() => Refresh();

    /// <summary>The tap; true when it granted the clover.</summary>
    public bool Share()
    {
        if (SharePage.Length > 0 && !(Runtime ?? QuasarRain.Engine.Runtime.Current).Platform.OpenUrl(SharePage))
            Log.Warning($"The game's page '{SharePage}' could not be opened to share it.");
        var data = DataManager.Data;
        bool granted = false;
        if (!data.GoldenClover)
        {
            data.GoldenClover = true;
            RewardNotice.Show(RewardName);
            granted = true;
        }
        DataManager.Save();
        Refresh();
        return granted;
    }

    public void Refresh()
    {
        if (Price is not null) Price.Value = DataManager.Data.GoldenClover ? ActiveText : ShareText;
    }
}
