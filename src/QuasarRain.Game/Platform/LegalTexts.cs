/*
 * Reads the terms and privacy texts from the content folder into one object that cannot change
 * afterwards. Current loads them on first use and registers the result, so a text that failed to
 * load keeps its replacement sentence for the rest of the run. Read logs such a failure instead of
 * throwing it, so callers get text to show either way.
 */
using QuasarRain.Engine;

namespace QuasarRain.Platform;

/// <summary>The terms and privacy texts, authored under "content/legal", read once per run.</summary>
public sealed class LegalTexts
{
    public const string TermsFile = "legal/terms.txt";
    public const string PrivacyFile = "legal/privacy.txt";
    public const long MaxBytes = 16 * 1024;

    private LegalTexts(string terms, string privacy)
    {
        Terms = terms;
        Privacy = privacy;
    }

    public string Terms { get; }

    public string Privacy { get; }

    public static LegalTexts Current
        => Runtime.Current.Services.Get<LegalTexts>() ?? Runtime.Current.Services.Register(Load(ContentFolder.Root, Runtime.Current.Log));

    public static LegalTexts Load(string root, EngineLog log) => new(Read(root, TermsFile, log), Read(root, PrivacyFile, log));

    private static string Read(string root, string relative, EngineLog log)
    {
        try
        {
            var bytes = AtomicFile.ReadAllBytes(Path.Combine(root, relative), MaxBytes);
            // Line ends become "\n" and outer blanks go: "A\r\nB\r\n" is returned as "A\nB".
            return System.Text.Encoding.UTF8.GetString(bytes).Replace("\r\n", "\n", StringComparison.Ordinal).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Error($"{relative}: the text cannot be read ({e.Message}); the screen says so instead.");
            return $"This text could not be loaded ({relative}). Everything the game stores stays in its data folder on this computer.";
        }
    }
}
