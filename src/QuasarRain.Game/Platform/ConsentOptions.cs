using QuasarRain.Engine;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Platform;

/// <summary>The options' personalized-advertisements switch: passes the new choice to the ads service and saves it.</summary>
public sealed class PersonalizedAdsOptButton : Behaviour
{
    public SelectableButton Button { get; set; } = null!;

    public GdprConsentSaveSystem GdprConsentSaveSystem { get; set; } = null!;

    public AdversoConsentHandler AdversoConsentHandler { get; set; } = null!;

    public string OptIn { get; set; } = "Allow personalized ads";

    public string OptOut { get; set; } = "Stop personalized ads";

    protected override void OnCreate()
    {
        Button.OnClick += Flip;
        Refresh();
    }

    protected override void OnActivate() => Refresh();

    public void Flip()
    {
        var record = GdprConsentSaveSystem.ConsentSave;
        // A child's record keeps personalized advertisements off.
        if (record.UserAge is > 0 and <= ConsentRules.MaxChildAge && !record.HasAcceptedPersonalizedAds)
        {
            Refresh();
            return;
        }
        AdversoConsentHandler.SetAdsConsent(!record.HasAcceptedPersonalizedAds);
        GdprConsentSaveSystem.Save();
        Refresh();
    }

    public void Refresh() => Button.Tmp!.Value = GdprConsentSaveSystem.ConsentSave.HasAcceptedPersonalizedAds ? OptOut : OptIn;
}

/// <summary>The options' analytics switch: stores the choice and sets the analytics intent at once.</summary>
public sealed class AnalyticsOptOutButton : Behaviour
{
    public SelectableButton Button { get; set; } = null!;

    public GdprConsentSaveSystem GdprConsentSaveSystem { get; set; } = null!;

    public IAnalyticsService Analytics { get; set; } = null!;

    public string StopAnalyticsDataCollection { get; set; } = "Stop analytics";

    public string ResumeAnalyticsDataCollection { get; set; } = "Allow analytics";

    protected override void OnCreate()
    {
        Button.OnClick += Flip;
        Refresh();
    }

    protected override void OnActivate() => Refresh();

    public void Flip()
    {
        var record = GdprConsentSaveSystem.ConsentSave;
        bool allow = !record.HasAcceptedAnalyticsDataCollection;
        // A child's record keeps analytics off.
        if (allow && record.UserAge is > 0 and <= ConsentRules.MaxChildAge)
        {
            Refresh();
            return;
        }
        record.HasAcceptedAnalyticsDataCollection = allow;
        GdprConsentSaveSystem.Save();
        Log.Info(allow ? "Resuming analytics data collection..." : "Opting out of analytics data collection...");
        Analytics.AnalyticsIntent = allow ? ConsentStatus.Granted : ConsentStatus.Denied;
        Refresh();
    }

    public void Refresh()
        => Button.Tmp!.Value = GdprConsentSaveSystem.ConsentSave.HasAcceptedAnalyticsDataCollection ? StopAnalyticsDataCollection : ResumeAnalyticsDataCollection;
}

/// <summary>
/// The options' deletion request: deletes the local event log and says so. It also turns collection off
/// in the record, or the next scene would start writing the log again behind the player's back.
/// </summary>
public sealed class AnalyticsDeleteDataButton : Behaviour
{
    public SelectableButton Button { get; set; } = null!;

    public IAnalyticsService Analytics { get; set; } = null!;

    public GdprConsentSaveSystem? GdprConsentSaveSystem { get; set; }

    /// <summary>The analytics switch, to show the choice the deletion turned off.</summary>
    public AnalyticsOptOutButton? OptOutButton { get; set; }

    public PopupPanel? Popup { get; set; }

    public string AnalyticsDataRemovalRequestTitle { get; set; } = "Analytics data";

    public string AnalyticsDataRemovalRequestDescription { get; set; } = "The analytics log on this computer was deleted.";

    public string AnalyticsDataRemovalFailedDescription { get; set; } = "The analytics log could not be deleted.";

    protected override void OnCreate() => Button.OnClick += Delete;

    public void Delete()
    {
        Log.Info("Requesting data deletion for analytics...");
        Analytics.AnalyticsIntent = ConsentStatus.Denied;
        if (GdprConsentSaveSystem is { } consent && consent.ConsentSave.HasAcceptedAnalyticsDataCollection)
        {
            consent.ConsentSave.HasAcceptedAnalyticsDataCollection = false;
            consent.Save();
        }
        OptOutButton?.Refresh();
        bool deleted = Analytics.RequestDataDeletion();
        Popup?.Open(AnalyticsDataRemovalRequestTitle, deleted ? AnalyticsDataRemovalRequestDescription : AnalyticsDataRemovalFailedDescription);
    }
}

/// <summary>Writes one analytics event per finished match: what the game itself knows, nothing about the player.</summary>
public sealed class MatchEndTracker(Func<IReadOnlyDictionary<string, object?>> figures) : AnalyticsTracker
{
    public const string EventName = "match_end";

    private Match.GameOver.GameOverSystem? _system;

    public Match.GameOver.GameOverSystem? System
    {
        get => _system;
        set => _system = value;
    }

    protected override void BeginTracking()
    {
        if (_system is not null) _system.OnGameOverBegin += Record;
    }

    protected override void EndTracking()
    {
        if (_system is not null) _system.OnGameOverBegin -= Record;
    }

    private void Record() => RecordEvent(EventName, figures());
}
