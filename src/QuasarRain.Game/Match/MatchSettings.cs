using QuasarRain.Engine;

namespace QuasarRain.Match;

/// <summary>The match flow's authored settings ("match.json").</summary>
public sealed record MatchSettings
{
    public const string FileName = "match.json";

    /// <summary>The game's page in the store, opened by the rate dialog; empty opens nothing.</summary>
    public string storeUrl { get; set; } = "";

    /// <summary>The content's settings (read once with <see cref="Content.GameContent"/>); a broken file leaves the defaults.</summary>
    public static MatchSettings Load()
    {
        if (Content.GameContent.Current is { } content) return content.Match ?? new MatchSettings();
        MatchSettings settings;
        try
        {
            settings = Definitions.Load(FileName, Content.GameJson.Default.MatchSettings);
        }
        catch (DefinitionException e)
        {
            Log.Warning($"The match settings could not be read ({e.Message}); the store page is not set.");
            return new MatchSettings();
        }
        return Checked(settings, Runtime.Current.Log);
    }

    /// <summary>Keeps the store page only when it is a web address; warns in the current runtime's log.</summary>
    public static MatchSettings Checked(MatchSettings settings) => Checked(settings, Runtime.Current.Log);

    /// <summary>Keeps the store page only when it is a web address (the platform opens nothing else).</summary>
    public static MatchSettings Checked(MatchSettings settings, EngineLog log)
    {
        string url = (settings.storeUrl ?? "").Trim();
        if (url.Length > 0 && !IsWebAddress(url))
        {
            log.Warning($"{FileName}: storeUrl: '{url}' is not an http or https address; the store page is not set.");
            url = "";
        }
        return settings with { storeUrl = url };
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
