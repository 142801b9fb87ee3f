using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace QuasarRain.Engine;

/// <summary>
/// Where the authored content lives: "content" beside the program (copied there by the build), else
/// the repository's "content" folder found by walking up from the working directory (tests, tools).
/// </summary>
public static class ContentFolder
{
    private static string? _root;

    /// <summary>The content root; overridable for tests.</summary>
    public static string Root
    {
        get => _root ??= Locate();
        set => _root = value;
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    private static string Locate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "QuasarRain.slnx"))) return candidate;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "QuasarRain.slnx"))) return candidate;
        }
        return beside;
    }
}

/// <summary>An authored definition is wrong; the message names the file and the field.</summary>
public sealed class DefinitionException(string file, string field, string message)
    : Exception($"{file}: {field}: {message}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
}

/// <summary>
/// Reads authored JSON definitions with the project's settings and clear errors. Every read goes through
/// the type's generated metadata (a <see cref="JsonSerializerContext"/> declared with
/// <see cref="ContentJsonOptions"/>'s settings): no member accessor is built at run time, and the
/// ahead-of-time builds precompile the readers.
/// </summary>
public static class Definitions
{
    /// <summary>The reading settings of every content context: comments and trailing commas allowed, public fields read, an unknown member is an error.</summary>
    public static JsonSerializerOptions Options => EngineJson.Default.Options;

    /// <summary>Reads content file <paramref name="relative"/> as T; a parse error names the file and the JSON path.</summary>
    public static T Load<T>(string relative, JsonTypeInfo<T> type) => Load(ContentFolder.Root, relative, type);

    /// <summary>Reads file <paramref name="relative"/> of the content folder <paramref name="root"/> as T.</summary>
    public static T Load<T>(string root, string relative, JsonTypeInfo<T> type)
    {
        string path = Path.Combine(root, relative);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DefinitionException(relative, "(file)", e.Message);
        }
        return Parse(relative, bytes, type);
    }

    /// <summary>Reads JSON <paramref name="bytes"/> as T; <paramref name="fileName"/> is named in the errors.</summary>
    public static T Parse<T>(string fileName, ReadOnlySpan<byte> bytes, JsonTypeInfo<T> type)
    {
        try
        {
            return JsonSerializer.Deserialize(bytes, type) ?? throw new DefinitionException(fileName, "(root)", "the file is empty");
        }
        catch (JsonException e)
        {
            throw new DefinitionException(fileName, e.Path ?? "(root)", e.Message);
        }
    }

    /// <summary>Reads JSON text as T, for definitions given as text (tests, tools); errors as <see cref="Parse{T}(string, ReadOnlySpan{byte}, JsonTypeInfo{T})"/>.</summary>
    public static T Parse<T>(string fileName, string json, JsonTypeInfo<T> type)
    {
        try
        {
            return JsonSerializer.Deserialize(json, type) ?? throw new DefinitionException(fileName, "(root)", "the file is empty");
        }
        catch (JsonException e)
        {
            throw new DefinitionException(fileName, e.Path ?? "(root)", e.Message);
        }
    }
}

/// <summary>
/// The settings every content context is generated with (put on each context as
/// <c>[JsonSourceGenerationOptions(...)]</c> with these values; a test holds them equal).
/// </summary>
public static class ContentJsonOptions
{
    public const JsonCommentHandling Comments = JsonCommentHandling.Skip;
    public const bool TrailingCommas = true;
    public const bool Fields = true;
    public const JsonUnmappedMemberHandling Unmapped = JsonUnmappedMemberHandling.Disallow;

    /// <summary>Readers only: the writers' fast path would encode every member name when the context starts.</summary>
    public const JsonSourceGenerationMode Mode = JsonSourceGenerationMode.Metadata;
}

/// <summary>The engine's own content types.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = ContentJsonOptions.Comments,
    AllowTrailingCommas = ContentJsonOptions.TrailingCommas,
    IncludeFields = ContentJsonOptions.Fields,
    UnmappedMemberHandling = ContentJsonOptions.Unmapped,
    GenerationMode = ContentJsonOptions.Mode)]
[JsonSerializable(typeof(SoundBank))]
[JsonSerializable(typeof(TrackerSong))]
[JsonSerializable(typeof(AnimatorFile))]
public sealed partial class EngineJson : JsonSerializerContext;

/// <summary>The palette file's private shape.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = ContentJsonOptions.Comments,
    AllowTrailingCommas = ContentJsonOptions.TrailingCommas,
    IncludeFields = ContentJsonOptions.Fields,
    UnmappedMemberHandling = ContentJsonOptions.Unmapped,
    GenerationMode = ContentJsonOptions.Mode)]
[JsonSerializable(typeof(Palette.PaletteFile))]
internal sealed partial class PaletteJson : JsonSerializerContext;
