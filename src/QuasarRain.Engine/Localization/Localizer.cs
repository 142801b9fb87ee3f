using System.Globalization;
using SmartFormat;
using SmartFormat.Core.Formatting;
using SmartFormat.Core.Parsing;
using SmartFormat.Core.Settings;

namespace QuasarRain.Engine;

/// <summary>
/// Looks texts up by key in the current language and fills named variables ("Wave {wave}") through
/// SmartFormat. A missing key logs one warning and returns the key itself, so a gap shows on screen
/// rather than breaking it; a text whose variables cannot be filled logs a warning and is shown as written.
/// </summary>
public sealed class Localizer
{
    private readonly SmartFormatter _formatter;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _args = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;

    public Localizer(StringTable table, EngineLog? log = null)
    {
        Table = table;
        _log = log;
        _formatter = Smart.CreateDefaultSmartFormat(new SmartSettings
        {
            Formatter = new FormatterSettings { ErrorAction = FormatErrorAction.ThrowError },
            Parser = new ParserSettings { ErrorAction = ParseErrorAction.ThrowError },
        });
    }

    public StringTable Table { get; private set; }

    public string Language => Table.Language;

    /// <summary>Reads <c>content/strings/&lt;language&gt;.json</c>.</summary>
    /// <exception cref="DefinitionException">The file is missing or malformed.</exception>
    public static Localizer Load(string language, EngineLog? log = null)
    {
        if (language.Length == 0 || language.Length > 16 || !IsPlainName(language))
            throw new DefinitionException("strings", "language", $"'{language}' is not a language name");
        return new Localizer(StringTable.Load(language, ContentFolder.PathOf(Path.Combine("strings", language + ".json"))), log);
    }

    private static bool IsPlainName(string s)
    {
        // The name becomes a file name: letters, digits and '-' only, so it cannot walk out of the folder.
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-') return false;
        return true;
    }

    /// <summary>Switches to another table (a language change); warnings about missing keys start afresh.</summary>
    public void Use(StringTable table)
    {
        Table = table;
        _warned.Clear();
    }

    public bool Has(string key) => Table.TryGet(key, out _);

    /// <summary>The text for <paramref name="key"/>, or the key when the table lacks it.</summary>
    public string Get(string key)
    {
        if (Table.TryGet(key, out var text)) return text;
        WarnMissing(key);
        return key;
    }

    /// <summary>The text for <paramref name="key"/> with its named variables filled from <paramref name="variables"/>.</summary>
    public string Format(string key, IReadOnlyDictionary<string, object?> variables)
    {
        if (!Table.TryGet(key, out var text))
        {
            WarnMissing(key);
            return key;
        }
        try
        {
            // Figures in texts follow the player's own number format, as the formatter's default did.
            return _formatter.Format(CultureInfo.CurrentCulture, text, variables);
        }
        catch (Exception e) when (e is FormattingException or ParsingErrors or ArgumentException)
        {
            WarnOnce("format:" + key, $"Text '{key}' of language '{Language}' could not be filled: {e.Message}");
            return text;
        }
    }

    /// <summary>One named variable.</summary>
    public string Format(string key, string name, object? value)
    {
        _args.Clear();
        _args[name] = value;
        return Format(key, _args);
    }

    /// <summary>Two named variables.</summary>
    public string Format(string key, string name1, object? value1, string name2, object? value2)
    {
        _args.Clear();
        _args[name1] = value1;
        _args[name2] = value2;
        return Format(key, _args);
    }

    private void WarnMissing(string key) => WarnOnce(key, $"No text '{key}' in language '{Language}'.");

    private void WarnOnce(string id, string message)
    {
        if (!_warned.Add(id)) return;
        (_log ?? Runtime.CurrentOrNull?.Log)?.Warning(message);
    }
}
