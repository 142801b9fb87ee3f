using QuasarRain.Engine;
using QuasarRain.Progression.Save;

namespace QuasarRain.Platform;

/// <summary>
/// The consent record: the age the player gave and the three choices. Its JSON keys are the property
/// names, in this order. Every default keeps everything off and the age unasked.
/// </summary>
public sealed class GdprConsentSave
{
    /// <summary>The age the player entered; 0 or less means not asked yet.</summary>
    public int UserAge { get; set; } = -1;

    public bool HasAcceptedTermsOfService { get; set; }

    public bool HasAcceptedPersonalizedAds { get; set; }

    public bool HasAcceptedAnalyticsDataCollection { get; set; }
}

/// <summary>
/// Loads the consent record once per run and saves it as "Save/Consent.json" (atomic write; an unreadable
/// file is kept aside as ".corrupt" and the defaults take over, so the age is asked again).
/// </summary>
public sealed class GdprConsentSaveSystem
{
    public const string FileName = "Consent";

    /// <summary>The oldest age the gate offers; a stored age above it is read as this one.</summary>
    public const int MaxUserAge = 99;

    public GdprConsentSaveSystem() => ConsentSave = Load();

    public GdprConsentSave ConsentSave { get; private set; }

    /// <summary>The run's record, loaded on first use and kept across scene loads.</summary>
    public static GdprConsentSaveSystem Current
        => Runtime.Current.Services.Get<GdprConsentSaveSystem>() ?? Runtime.Current.Services.Register(new GdprConsentSaveSystem());

    public bool HasSave() => JsonSaveSystem.HasFile(FileName);

    public bool Save() => JsonSaveSystem.Save(FileName, ConsentSave, Content.SaveJson.Default.GdprConsentSave);

    /// <summary>Reads the file again (a test or a restore changed it).</summary>
    public void Reload() => ConsentSave = Load();

    private static GdprConsentSave Load()
    {
        var record = JsonSaveSystem.Load(FileName, Content.SaveJson.Default.GdprConsentSave);
        // The file is the player's to edit: an age out of range or a child's record that claims choices
        // a child cannot make is read as what the gate would have stored.
        if (record.UserAge > MaxUserAge) record.UserAge = MaxUserAge;
        if (record.UserAge <= 0)
        {
            record.UserAge = -1;
            record.HasAcceptedTermsOfService = false;
            record.HasAcceptedPersonalizedAds = false;
            record.HasAcceptedAnalyticsDataCollection = false;
        }
        else if (record.UserAge <= ConsentRules.MaxChildAge)
        {
            record.HasAcceptedTermsOfService = true;
            record.HasAcceptedPersonalizedAds = false;
            record.HasAcceptedAnalyticsDataCollection = false;
        }
        else if (!record.HasAcceptedTermsOfService)
        {
            record.HasAcceptedPersonalizedAds = false;
            record.HasAcceptedAnalyticsDataCollection = false;
        }
        return record;
    }
}

/// <summary>What the age and the terms decide.</summary>
public static class ConsentRules
{
    /// <summary>Players of this age or younger skip the terms: accepted for them, with both choices off.</summary>
    public const int MaxChildAge = 16;

    /// <summary>The confirmed age: a child's record is complete at once; an adult's waits for the terms.</summary>
    public static void ConfirmAge(GdprConsentSave record, int age)
    {
        record.UserAge = age;
        if (age > MaxChildAge) return;
        record.HasAcceptedAnalyticsDataCollection = false;
        record.HasAcceptedTermsOfService = true;
        record.HasAcceptedPersonalizedAds = false;
    }

    /// <summary>The terms accepted with the two choices of the terms screen.</summary>
    public static void AcceptTerms(GdprConsentSave record, bool personalizedAds, bool analytics)
    {
        record.HasAcceptedPersonalizedAds = personalizedAds;
        record.HasAcceptedTermsOfService = true;
        record.HasAcceptedAnalyticsDataCollection = analytics;
    }

    /// <summary>The terms screen is due: an adult who has not accepted them yet.</summary>
    public static bool NeedsTerms(GdprConsentSave record) => record.UserAge > MaxChildAge && !record.HasAcceptedTermsOfService;

    /// <summary>The age screen is due.</summary>
    public static bool NeedsAge(GdprConsentSave record) => record.UserAge <= 0;
}
