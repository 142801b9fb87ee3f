namespace QuasarRain.Game.Tests.Platform;

/// <summary>
/// A consent record as the first-start questions leave it, written before a run starts, for tests that
/// drive the title and have no business with those questions.
/// </summary>
internal static class StoredConsent
{
    public const string AdultDeclined = """
        { "UserAge": 30, "HasAcceptedTermsOfService": true, "HasAcceptedPersonalizedAds": false, "HasAcceptedAnalyticsDataCollection": false }
        """;

    /// <summary>Writes <paramref name="json"/> as "Save/Consent.json" of <paramref name="dataFolder"/>.</summary>
    public static void Write(string dataFolder, string json = AdultDeclined)
    {
        var save = Path.Combine(dataFolder, "Save");
        Directory.CreateDirectory(save);
        File.WriteAllText(Path.Combine(save, "Consent.json"), json);
    }
}
