using System.Text.Json;

namespace QuasarRain.Engine;

/// <summary>
/// One language's texts: a flat JSON object of key → text, read from
/// <c>content/strings/&lt;lang&gt;.json</c>. Values that are not strings are refused with an error naming the key.
/// </summary>
public sealed class StringTable
{
    private const long MaxBytes = 4 << 20;
    private readonly Dictionary<string, string> _texts;

    public StringTable(string language, Dictionary<string, string> texts)
    {
        Language = language;
        _texts = texts;
    }

    public string Language { get; }

    public int Count => _texts.Count;

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    /// <summary>Reads a table from a JSON file; a malformed file throws <see cref="DefinitionException"/>.</summary>
    public static StringTable Load(string language, string path)
    {
        string file = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = AtomicFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new DefinitionException(file, "", $"cannot be read: {e.Message}");
        }
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new DefinitionException(file, "", "must hold one JSON object of key → text");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new DefinitionException(file, p.Name, "must be a text");
                texts[p.Name] = p.Value.GetString()!;
            }
        }
        catch (JsonException e)
        {
            throw new DefinitionException(file, "", $"is not valid JSON: {e.Message}");
        }
        return new StringTable(language, texts);
    }
}
