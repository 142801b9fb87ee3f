using System.Text.Json;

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

/// <summary>Reads authored JSON definitions with the project's settings and clear errors.</summary>
public static class Definitions
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads content file <paramref name="relative"/> as T; a parse error names the file and the JSON path.</summary>
    public static T Load<T>(string relative) => Load<T>(ContentFolder.Root, relative);

    /// <summary>Reads file <paramref name="relative"/> of the content folder <paramref name="root"/> as T.</summary>
    public static T Load<T>(string root, string relative)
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
        return Parse<T>(relative, bytes);
    }

    /// <summary>Reads JSON <paramref name="bytes"/> as T; <paramref name="fileName"/> is named in the errors.</summary>
    public static T Parse<T>(string fileName, ReadOnlySpan<byte> bytes)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(bytes, Options) ?? throw new DefinitionException(fileName, "(root)", "the file is empty");
        }
        catch (JsonException e)
        {
            throw new DefinitionException(fileName, e.Path ?? "(root)", e.Message);
        }
    }
}
