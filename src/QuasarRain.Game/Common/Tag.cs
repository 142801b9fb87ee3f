using System.Text.Json.Serialization;

namespace QuasarRain.Common;

/// <summary>A definition asset holding one integer identifier.</summary>
public sealed class Tag
{
    [JsonInclude, JsonPropertyName("id")]
    internal int _id;

    public Tag() { }

    public Tag(int id) => _id = id;

    public int Id => _id;
}
