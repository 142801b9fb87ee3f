using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuasarRain.Engine;

/// <summary>Writes JSON trees (reports, preferences, options) without the serializer's type metadata.</summary>
public static class JsonText
{
    private static readonly JsonWriterOptions IndentedOptions = new() { Indented = true };

    /// <summary><paramref name="node"/> as indented UTF-8, as the serializer writes it with <c>WriteIndented</c>.</summary>
    public static byte[] Indented(JsonNode node)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, IndentedOptions)) node.WriteTo(writer);
        return buffer.WrittenSpan.ToArray();
    }
}
