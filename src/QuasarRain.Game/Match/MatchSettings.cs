using QuasarRain.Engine;

namespace QuasarRain.Match;

/// <summary>The match flow's authored settings ("match.json").</summary>
public sealed class MatchSettings
{
    public const string FileName = "match.json";

    /// <summary>The game's page in the store, opened by the rate dialog; empty opens nothing.</summary>
    public string storeUrl = "";

    /// <summary>Reads the settings; a missing or broken file is logged and leaves the defaults.</summary>
    public static MatchSettings Load()
    {
        MatchSettings settings;
        try
        {
            settings = Definitions.Load<MatchSettings>(FileName);
        }
        catch (DefinitionException e)
        {
            Log.Warning($"The match settings could not be read ({e.Message}); the store page is not set.");
            return new MatchSettings();
        }
        return Checked(settings);
    }

    /// <summary>Keeps the store page only when it is a web address (the platform opens nothing else).</summary>
    public static MatchSettings Checked(MatchSettings settings)
    {
        settings.storeUrl = (settings.storeUrl ?? "").Trim();
        if (settings.storeUrl.Length > 0 && !IsWebAddress(settings.storeUrl))
        {
            Log.Warning($"{FileName}: storeUrl: '{settings.storeUrl}' is not an http or https address; the store page is not set.");
            settings.storeUrl = "";
        }
        return settings;
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
