/*
 * Tests how the consent record is loaded from and saved to Save/Consent.json. A table of stored
 * texts, from missing and broken to contradictory, is written into a temporary save folder and
 * loaded through GdprConsentSaveSystem, then compared with the values the rules permit. A second
 * test goes the other way: it fills a record through ConsentRules, saves it, and checks both the
 * text on disk and a fresh load.
 */
using QuasarRain.Game.Tests.Progression;
using QuasarRain.Platform;

namespace QuasarRain.Game.Tests.Platform;

public class ConsentRecordTests
{
    /// <summary>
    /// One row: the text on disk, or null for no file, then the record expected from it. KeptAside
    /// says whether the text counts as unreadable and is moved to a .corrupt copy.
    /// </summary>
    public sealed record Stored(string Name, string? Json, int Age, bool Terms, bool Ads, bool Analytics, bool KeptAside)
    {
        /// <summary>
        /// Gives the row its short name wherever it is printed, instead of the record's full list
        /// of values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// An age of -1 stands for unanswered, and is what missing or unreadable records load as.
    /// Readable ones are corrected rather than rejected: the child of 12 has no terms key yet loads
    /// with terms accepted and both choices off, and 400 comes down to MaxUserAge.
    /// </summary>
    public static TheoryData<Stored> Files => new()
    {
        new("missing", null, -1, false, false, false, false),
        new("not JSON", "{ \"UserAge\": 3", -1, false, false, false, true),
        new("a value of the wrong kind", """{ "UserAge": "thirty" }""", -1, false, false, false, true),
        new("unknown keys beside known ones", """{ "UserAge": 30, "HasAcceptedTermsOfService": true, "Theme": "dark", "HasAcceptedPersonalizedAds": true }""",
            30, true, true, false, false),
        new("an adult who accepted everything", """{ "UserAge": 40, "HasAcceptedTermsOfService": true, "HasAcceptedPersonalizedAds": true, "HasAcceptedAnalyticsDataCollection": true }""",
            40, true, true, true, false),
        // Edited by hand: choices a child cannot make, or made before the terms, are read as off.
        new("a child claiming the choices", """{ "UserAge": 12, "HasAcceptedPersonalizedAds": true, "HasAcceptedAnalyticsDataCollection": true }""",
            12, true, false, false, false),
        new("choices without the terms", """{ "UserAge": 30, "HasAcceptedPersonalizedAds": true, "HasAcceptedAnalyticsDataCollection": true }""",
            30, false, false, false, false),
        new("an age out of range", """{ "UserAge": 400, "HasAcceptedTermsOfService": true }""", GdprConsentSaveSystem.MaxUserAge, true, false, false, false),
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_record_loads_what_the_file_allows_and_keeps_an_unreadable_one_aside(Stored stored)
    {
        using var f = new SaveFixture();
        string path = f.PathOf(Path.Combine("Save", "Consent.json"));
        if (stored.Json is not null) StoredConsent.Write(f.Folder, stored.Json);
        // Announced before the load, because constructing the save system below is what reads the
        // text and logs the failure.
        if (stored.KeptAside) f.Guard.Expect("Failure in JSON deserialization!");

        var record = new GdprConsentSaveSystem().ConsentSave;

        Assert.Equal((stored.Age, stored.Terms, stored.Ads, stored.Analytics),
            (record.UserAge, record.HasAcceptedTermsOfService, record.HasAcceptedPersonalizedAds, record.HasAcceptedAnalyticsDataCollection));
        Assert.Equal(stored.KeptAside, File.Exists(path + ".corrupt"));
        // The bad text is moved, not copied, so the normal path is free again for the next save.
        if (stored.KeptAside) Assert.False(File.Exists(path));
    }

    [Fact]
    public void The_record_is_saved_with_the_four_keys_in_order_and_read_back()
    {
        using var f = new SaveFixture();
        var system = new GdprConsentSaveSystem();
        // Creating the system and reading defaults must not write anything; only Save does.
        Assert.False(system.HasSave());
        ConsentRules.ConfirmAge(system.ConsentSave, 25);
        ConsentRules.AcceptTerms(system.ConsentSave, personalizedAds: false, analytics: true);
        Assert.True(system.Save());

        string text = File.ReadAllText(f.PathOf(Path.Combine("Save", "Consent.json")));
        int[] at = [.. new[] { "UserAge", "HasAcceptedTermsOfService", "HasAcceptedPersonalizedAds", "HasAcceptedAnalyticsDataCollection" }
            .Select(k => text.IndexOf($"\"{k}\"", StringComparison.Ordinal))];
        // IndexOf gives -1 for an absent key, and a leading -1 would still pass the order check
        // below, so presence is checked first.
        Assert.All(at, i => Assert.True(i >= 0));
        Assert.Equal(at.Order(), at);
        // A new instance has to load from disk, so this compares what was stored and not the
        // object just edited.
        var again = new GdprConsentSaveSystem().ConsentSave;
        Assert.Equal((25, true, false, true), (again.UserAge, again.HasAcceptedTermsOfService, again.HasAcceptedPersonalizedAds, again.HasAcceptedAnalyticsDataCollection));
    }
}
