namespace QuasarRain.Common;

/// <summary>Strings looked up by their characters, so formatting into a buffer finds a seen text without allocating.</summary>
public sealed class TextCache(int capacity)
{
    // Sized for the bound at once, so the table does not grow while texts come in mid-match.
    private readonly Dictionary<string, string> _texts = new(capacity, StringComparer.Ordinal);
    private readonly int _capacity = capacity;

    public int Count => _texts.Count;

    /// <summary>The string equal to <paramref name="chars"/>: the kept one, else a new one (kept while under the bound).</summary>
    public string Get(ReadOnlySpan<char> chars)
    {
        var lookup = _texts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(chars, out var text)) return text;
        text = new string(chars);
        if (_texts.Count < _capacity) _texts[text] = text;
        return text;
    }
}
