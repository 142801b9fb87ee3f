/*
 * Checks that analytics events reach the disk only while consent is granted, from the bare service
 * up to a whole autoplay run. The first test drives LocalAnalyticsService directly, the next two
 * go through a WiredScene whose stored consent decides the starting intent, and the last runs the
 * Launcher in a temporary folder. Nearly all of them judge the outcome by whether the log exists
 * at LogPath, so the service's own state is not taken on trust.
 */
using QuasarRain.Desktop;
using QuasarRain.Game.Tests.Content;
using QuasarRain.Game.Tests.Progression;
using QuasarRain.Platform;

namespace QuasarRain.Game.Tests.Platform;

public class AnalyticsTests
{
    [Fact]
    public void Events_are_written_only_while_collection_is_granted_and_the_deletion_removes_them()
    {
        using var f = new SaveFixture();
        var service = new LocalAnalyticsService(f.Folder, f.Clock);
        // Recorded before any intent is set, then again below after a refusal. Neither may create
        // the log or be held back for later: after the grant exactly two lines are expected, not
        // four.
        service.RecordEvent("match_end");
        service.AnalyticsIntent = ConsentStatus.Denied;
        service.RecordEvent("match_end");
        Assert.False(File.Exists(service.LogPath));
        service.AnalyticsIntent = ConsentStatus.Granted;
        service.RecordEvent("match_end", new Dictionary<string, object?> { ["score"] = 120 });
        service.RecordEvent("match_end", new Dictionary<string, object?> { ["score"] = 80 });
        var lines = File.ReadAllLines(service.LogPath);
        Assert.Equal(2, lines.Length);
        // Each event takes one line in the order recorded, so the score of 120 must be in the
        // first.
        Assert.Contains("\"score\":120", lines[0], StringComparison.Ordinal);
        Assert.True(service.RequestDataDeletion());
        Assert.False(File.Exists(service.LogPath));
    }

    [Fact]
    public void The_deletion_button_stops_collection_deletes_the_log_and_says_so()
    {
        // Consent is already stored as granted, so the scene starts with collection on and there
        // is a log for the button to delete.
        using var w = new WiredScene(consentJson: """{ "UserAge": 30, "HasAcceptedTermsOfService": true, "HasAcceptedAnalyticsDataCollection": true }""");
        var analytics = w.Runtime.Services.Require<IAnalyticsService>();
        Assert.Equal(ConsentStatus.Granted, analytics.AnalyticsIntent);
        analytics.RecordEvent("match_end");
        var path = ((LocalAnalyticsService)analytics).LogPath;
        Assert.True(File.Exists(path));
        w.OpenOptionsPage(1);
        w.Screens.OptionsForm.DeleteAnalytics.Press();
        w.Host.Run(20);
        Assert.False(File.Exists(path));
        Assert.Equal(ConsentStatus.Denied, analytics.AnalyticsIntent);
        Assert.True(w.Screens.PopupScreen.IsOpen);
        Assert.Equal(w.Screens.Kit.Text("analytics_delete_done"), w.Screens.Popup.Description!.Value);
        // Collection stays off in the record too, so the next scene does not start the log again.
        Assert.False(new GdprConsentSaveSystem().ConsentSave.HasAcceptedAnalyticsDataCollection);
        Assert.Equal(w.Screens.Kit.Text("options_analytics_allow"), w.Screens.OptionsForm.Analytics.Tmp!.Value);
        // The restart builds the scene again from the saved record, so the service is looked up
        // afresh below. The check only rules out Granted, leaving open which other status a
        // refusal loads as.
        w.Restart();
        Assert.NotEqual(ConsentStatus.Granted, w.Runtime.Services.Require<IAnalyticsService>().AnalyticsIntent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_match_is_logged_only_with_the_players_consent(bool allowed)
    {
        // In a $$ raw string single braces are plain JSON and only double braces interpolate. The
        // bool is spelled out by hand because C# would print True, which JSON does not accept.
        using var w = new WiredScene(consentJson: $$"""{ "UserAge": 30, "HasAcceptedTermsOfService": true, "HasAcceptedAnalyticsDataCollection": {{(allowed ? "true" : "false")}} }""");
        var path = ((LocalAnalyticsService)w.Runtime.Services.Require<IAnalyticsService>()).LogPath;
        QuasarRain.Match.GameOver.GameOverSystem.Instance.BeginGameOver();
        w.Host.Run(5);
        Assert.Equal(allowed, File.Exists(path));
        if (allowed) Assert.Contains($"\"event\":\"{MatchEndTracker.EventName}\"", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_headless_autoplay_answers_as_an_adult_who_declines_and_writes_no_analytics()
    {
        var dir = Directory.CreateTempSubdirectory("qr-consent-");
        try
        {
            string data = Path.Combine(dir.FullName, "data");
            string report = Path.Combine(dir.FullName, "report.json");
            var options = new LaunchOptions { Headless = true, Autoplay = true, Seconds = 20, Seed = 1, SeedGiven = true, DataDir = data, ReportFile = report };
            Assert.Equal(0, Launcher.Run(options));
            RuntimeGuard.CheckReport(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!);
            var stored = System.Text.Json.JsonSerializer.Deserialize(File.ReadAllText(Path.Combine(data, "Save", "Consent.json")), QuasarRain.Content.SaveJson.Default.GdprConsentSave)!;
            Assert.True(stored.UserAge > ConsentRules.MaxChildAge);
            Assert.Equal((true, false, false), (stored.HasAcceptedTermsOfService, stored.HasAcceptedPersonalizedAds, stored.HasAcceptedAnalyticsDataCollection));
            // The folder itself must be missing, which is stricter than an empty log: the service
            // may not even prepare a place to write without consent.
            Assert.False(Directory.Exists(Path.Combine(data, LocalAnalyticsService.FolderName)));
            var matches = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!["matches"]!.GetValue<int>();
            // At least one match was played, so the missing folder above is not explained by a run
            // that had nothing to record.
            Assert.True(matches >= 1);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
