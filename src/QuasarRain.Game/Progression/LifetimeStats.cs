using System.Globalization;
using QuasarRain.Engine;

namespace QuasarRain.Progression;

/// <summary>
/// The lifetime statistics screen's figures: while active it follows its screen's state, and each
/// opening rewrites the six texts from the save record.
/// </summary>
public sealed class LifetimeStats : Behaviour
{
    private bool _subscribed;

    /// <summary>The lifetime statistics screen whose openings refresh the figures.</summary>
    public ScreenFlow.UIScreen? Screen { get; init; }

    public string LifetimeScore = "";
    public string LifetimeGems = "";
    public string LifetimeAliens = "";
    public string LifetimeDays = "";
    public string GamesPlayed = "";
    public string LifetimeWave = "";

    /// <summary>Raised after the texts were rewritten.</summary>
    public event Action<LifetimeStats>? Refreshed;

    protected override void OnActivate()
    {
        if (Screen is null || _subscribed) return;
        Screen.OnStateChanged += OnScreenStateChanged;
        _subscribed = true;
    }

    protected override void OnDeactivate()
    {
        if (!_subscribed) return;
        Screen!.OnStateChanged -= OnScreenStateChanged;
        _subscribed = false;
    }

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
