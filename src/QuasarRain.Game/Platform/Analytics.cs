using System.Text;
using System.Text.Json;
using QuasarRain.Engine;

namespace QuasarRain.Platform;

/// <summary>An intent of the analytics consent state.</summary>
public enum ConsentStatus
{
    Unspecified = 0,
    Granted = 1,
    Denied = 2,
}

/// <summary>The analytics service: a consent state, events, and the deletion of what was collected.</summary>
public interface IAnalyticsService
{
    ConsentStatus AdsIntent { get; set; }

    ConsentStatus AnalyticsIntent { get; set; }

    /// <summary>Records one event; ignored unless the analytics intent is granted.</summary>
    void RecordEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);

    /// <summary>Deletes every event collected on this device; false when the log could not be removed.</summary>
    bool RequestDataDeletion();
}

/// <summary>
/// The desktop analytics service: events are lines of JSON in "Analytics/events.jsonl" under the data
/// folder, written only while the player allows collection, and never sent anywhere.
/// </summary>
public sealed class LocalAnalyticsService(string dataFolder, IClock clock) : IAnalyticsService
{
    public const string FolderName = "Analytics";
    public const string LogFileName = "events.jsonl";

    /// <summary>The log stops growing past this size; the player can delete it from the options.</summary>
    public const long MaxLogBytes = 1 << 20;

    public string LogPath => Path.Join(dataFolder, FolderName, LogFileName);

    public ConsentStatus AdsIntent { get; set; }

    public ConsentStatus AnalyticsIntent { get; set; }

    /// <summary>The run's service, kept across scene loads.</summary>
    public static IAnalyticsService Current
    {
        get
        {
            var services = Runtime.Current.Services;
            return services.Get<IAnalyticsService>()
                ?? services.Register<IAnalyticsService>(new LocalAnalyticsService(Runtime.Current.Platform.DataFolder, Runtime.Current.Platform.Clock));
        }
    }

    public void RecordEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        if (AnalyticsIntent != ConsentStatus.Granted || string.IsNullOrEmpty(name)) return;
        var line = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["event"] = name,
            ["time"] = clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
        };
        if (parameters is not null)
            foreach (var (key, value) in parameters) line[key] = value;
        try
        {
            var info = new FileInfo(LogPath);
            if (info.Exists && info.Length > MaxLogBytes) return;
            Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
            // One appended line per event: a crash can cut only the last line, which the reader skips.
            File.AppendAllText(LogPath, JsonSerializer.Serialize(line, Content.AnalyticsJson.Default.DictionaryStringObject) + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The analytics event '{name}' could not be written: {e.Message}");
        }
    }

    public bool RequestDataDeletion()
    {
        try
        {
            if (File.Exists(LogPath)) File.Delete(LogPath);
            return !File.Exists(LogPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The analytics log could not be deleted: {e.Message}");
            return false;
        }
    }
}

/// <summary>Something that records events while analytics runs.</summary>
public abstract class AnalyticsTracker
{
    protected Analytics? Analytics { get; private set; }

    protected virtual void BeginTracking() { }

    protected virtual void EndTracking() { }

    public void Begin(Analytics analytics)
    {
        Analytics = analytics;
        BeginTracking();
    }

    public void End() => EndTracking();

    public void RecordEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => Analytics?.RecordEvent(name, parameters);
}

/// <summary>
/// Starts analytics once the terms are accepted: the analytics intent follows the stored choice, then
/// every tracker begins. Destroying the component ends them.
/// </summary>
public sealed class Analytics : Behaviour
{
    private bool _began;

    public GdprConsentSaveSystem? GdprConsentSaveSystem { get; set; }

    public IAnalyticsService? Service { get; set; }

    public List<AnalyticsTracker> Trackers { get; } = new();

    public bool HasBegun => _began;

    protected override void OnFirstFrame()
    {
        if (GdprConsentSaveSystem is null) return;
        StartRoutine(Start());
    }

    private System.Collections.IEnumerator Start()
    {
        var consent = GdprConsentSaveSystem!;
        while (!consent.ConsentSave.HasAcceptedTermsOfService) yield return null;
        var service = Service ??= LocalAnalyticsService.Current;
        if (consent.ConsentSave.HasAcceptedAnalyticsDataCollection) service.AnalyticsIntent = ConsentStatus.Granted;
        _began = true;
        foreach (var tracker in Trackers) tracker.Begin(this);
    }

    public void RecordEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => Service?.RecordEvent(name, parameters);

    protected override void OnDestroyed()
    {
        if (!_began) return;
        foreach (var tracker in Trackers) tracker.End();
    }
}
