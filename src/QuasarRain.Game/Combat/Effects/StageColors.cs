using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>
/// The authored stage colours ("colors.json"): one per stage of ten waves, in stage order. Their count is
/// the number of stages the spawner and the drops know.
/// </summary>
public static class StageColors
{
    public const string FileName = "colors.json";

    /// <summary>One entry as written in the file.</summary>
    public sealed class Entry
    {
        public string? name { get; set; }
        public string? hex { get; set; }
    }

    /// <summary>The file's shape: <c>{ "stages": [ { "name", "hex" } ] }</c>.</summary>
    public sealed class File
    {
        public IReadOnlyList<Entry>? stages { get; set; }
    }

    /// <summary>Reads and checks the list; every error names the file and the field.</summary>
    public static Color[] Load(string relative = FileName) => Validate(relative, Definitions.Load(relative, Content.GameJson.Default.StageColorsFile));

    public static Color[] Validate(string fileName, File file)
    {
        if (file.stages is null || file.stages.Count == 0)
            throw new DefinitionException(fileName, "stages", "at least one stage colour is needed");
        var colors = new Color[file.stages.Count];
        for (int i = 0; i < colors.Length; i++)
        {
            var e = file.stages[i];
            if (e?.hex is null || !Color.TryParseHex(e.hex, out colors[i]))
                throw new DefinitionException(fileName, $"stages[{i}].hex", $"\"{e?.hex}\" is not a colour like #5fcde4");
        }
        return colors;
    }

    /// <summary>The content's stage colours (read once per runtime with the content); the fallback list when the file is bad.</summary>
    public static IReadOnlyList<Color> Current
    {
        get
        {
            var cache = Runtime.Current.Statics<Cache>();
            if (cache.Colors is not null) return cache.Colors;
            var content = Content.GameContent.For(Runtime.Current);
            if (content.StageColors is { } colors) cache.Colors = colors;
            else
            {
                Log.Error($"The stage colours cannot be loaded, the built-in ones are used: {content.Failure(FileName).Message}");
                cache.Colors = new Enemies.DefaultStageColors().GameColors;
            }
            return cache.Colors;
        }
    }

    private sealed class Cache
    {
        public IReadOnlyList<Color>? Colors;
    }
}
