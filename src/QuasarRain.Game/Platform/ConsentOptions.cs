using QuasarRain.Engine;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Platform;

/// <summary>
/// An options switch for one consent choice: a tap turns the choice over, except that a child's record
/// never turns one on; the label shows what the next tap does.
/// </summary>
public abstract class ConsentSwitch : Behaviour
{
    public SelectableButton Button { get; set; } = null!;

    public GdprConsentSaveSystem GdprConsentSaveSystem { get; set; } = null!;

    protected abstract bool IsAllowed(GdprConsentSave record);

    /// <summary>Stores the new choice, saves the record and passes the choice on.</summary>
    protected abstract void Apply(GdprConsentSave record, bool allow);

    protected abstract string Label(bool allowed);

    protected override void OnCreate()
    {
        Button.OnClick += Flip;
        Refresh();
    }

    protected override void OnActivate() => Refresh();

    public void Flip()
    {
        var record = GdprConsentSaveSystem.ConsentSave;
        bool allow = !IsAllowed(record);
        if (!allow || record.UserAge is not (> 0 and <= ConsentRules.MaxChildAge)) Apply(record, allow);
        Refresh();
    }

    public void Refresh() => Button.Tmp!.Value = Label(IsAllowed(GdprConsentSaveSystem.ConsentSave));
}

/// <summary>The options' personalized-advertisements switch: passes the new choice to the ads service, which saves it.</summary>
public sealed class PersonalizedAdsOptButton : ConsentSwitch
{
    public AdversoConsentHandler AdversoConsentHandler { get; set; } = null!;

    public string OptIn { get; set; } = "Allow personalized ads";

    public string OptOut { get; set; } = "Stop personalized ads";

    protected override bool IsAllowed(GdprConsentSave record) => record.HasAcceptedPersonalizedAds;

    protected override void Apply(GdprConsentSave record, bool allow) => AdversoConsentHandler.SetAdsConsent(allow);

    protected override string Label(bool allowed) => allowed ? OptOut : OptIn;
}

/// <summary>The options' analytics switch: stores the choice and sets the analytics intent at once.</summary>
public sealed class AnalyticsOptOutButton : ConsentSwitch
{
    public IAnalyticsService Analytics { get; set; } = null!;

    public string StopAnalyticsDataCollection { get; set; } = "Stop analytics";

    public string ResumeAnalyticsDataCollection { get; set; } = "Allow analytics";

    protected override bool IsAllowed(GdprConsentSave record) => record.HasAcceptedAnalyticsDataCollection;

    protected override void Apply(GdprConsentSave record, bool allow)
    {
        record.HasAcceptedAnalyticsDataCollection = allow;
        GdprConsentSaveSystem.Save();
        Log.Info(allow ? "Resuming analytics data collection..." : "Opting out of analytics data collection...");
        Analytics.AnalyticsIntent = allow ? ConsentStatus.Granted : ConsentStatus.Denied;
    }

    protected override string Label(bool allowed) => allowed ? StopAnalyticsDataCollection : ResumeAnalyticsDataCollection;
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
