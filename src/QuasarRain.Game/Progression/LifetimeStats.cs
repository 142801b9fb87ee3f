using System.Globalization;
using QuasarRain.Engine;

namespace QuasarRain.Progression;

/// <summary>
/// The lifetime statistics screen's figures. The screen calls <see cref="OnScreenStateChanged"/>
/// from its state event; each opening rewrites the six texts from the save record.
/// </summary>
public sealed class LifetimeStats : Behaviour
{
    public string lifetimeScore = "";
    public string lifetimeGems = "";
    public string lifetimeAliens = "";
    public string lifetimeDays = "";
    public string gamesPlayed = "";
    public string lifetimeWave = "";

    /// <summary>Raised after the texts were rewritten.</summary>
    public event Action<LifetimeStats>? Refreshed;

    public void OnScreenStateChanged(bool isOpen)
    {
        if (isOpen && IsActiveAndEnabled) Refresh();
    }

    public void Refresh()
    {
        var data = DataManager.Data;
        lifetimeScore = Text(data.bestScore);
        lifetimeGems = Text(data.gemsCollectedLifetime);
        lifetimeAliens = Text(data.aliensDefeatedLifetime);
        lifetimeDays = Text(data.dailyLogLifetime);
        gamesPlayed = Text(data.gamesPlayed);
        lifetimeWave = Text(data.bestWave);
        Refreshed?.Invoke(this);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
