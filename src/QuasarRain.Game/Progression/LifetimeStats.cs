using System.Globalization;
using QuasarRain.Engine;

namespace QuasarRain.Progression;

/// <summary>
/// The lifetime statistics screen's figures. The screen calls <see cref="OnScreenStateChanged"/>
/// from its state event; each opening rewrites the six texts from the save record.
/// </summary>
public sealed class LifetimeStats : Behaviour
{
    public string LifetimeScore = "";
    public string LifetimeGems = "";
    public string LifetimeAliens = "";
    public string LifetimeDays = "";
    public string GamesPlayed = "";
    public string LifetimeWave = "";

    /// <summary>Raised after the texts were rewritten.</summary>
    public event Action<LifetimeStats>? Refreshed;

    public void OnScreenStateChanged(bool isOpen)
    {
        if (isOpen && IsActiveAndEnabled) Refresh();
    }

    public void Refresh()
    {
        var data = DataManager.Data;
        LifetimeScore = Text(data.BestScore);
        LifetimeGems = Text(data.GemsCollectedLifetime);
        LifetimeAliens = Text(data.AliensDefeatedLifetime);
        LifetimeDays = Text(data.DailyLogLifetime);
        GamesPlayed = Text(data.GamesPlayed);
        LifetimeWave = Text(data.BestWave);
        Refreshed?.Invoke(this);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
