namespace QuasarRain.Progression.Save;

/// <summary>
/// A record the binary save system can store: it hands out its fields by name and takes them back.
/// Field values are null, bool, int, long, float, double or string.
/// </summary>
public interface IBinaryRecord
{
    void WriteFields(IDictionary<string, object?> fields);

    /// <summary>Reads what it knows from <paramref name="fields"/>; missing fields keep their defaults.</summary>
    void ReadFields(IReadOnlyDictionary<string, object?> fields);
}
