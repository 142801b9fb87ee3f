using System.Text.Json;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Content;

/// <summary>
/// The authored pool list ("pools.json"): for each pooled kind its tag, the name of its template and
/// its sizes. Checked at load against the registered templates.
/// </summary>
public static class PoolList
{
    public const string FileName = "pools.json";

    /// <summary>One authored entry as it is written in the file.</summary>
    public sealed class Entry
    {
        public string? tag { get; set; }
        public string? template { get; set; }
        public int minSize { get; set; }
        public int maxSize { get; set; }
    }

    /// <summary>The file's shape: <c>{ "pools": [ { "tag", "template", "minSize", "maxSize" } ] }</c>.</summary>
    public sealed class File
    {
        public IReadOnlyList<Entry>? pools { get; set; }
    }

    /// <summary>What a load produced: the pools to build and the errors found (each names file and field).</summary>
    public sealed record Result(List<Pool> Pools, List<DefinitionException> Errors);

    /// <summary>
    /// The pool list of the content folder, checked against <paramref name="templates"/>. The game's own list
    /// comes from <see cref="GameContent"/> (read once); its errors other than the templates were reported there.
    /// </summary>
    public static Result Load(TemplateRegistry templates, string relative = FileName)
    {
        if (relative == FileName && GameContent.Current is { } content)
        {
            if (content.Pools is null) return new Result(new List<Pool>(), new List<DefinitionException>());
            return content.NotReported(Validate(FileName, content.Pools, templates));
        }
        File file;
        try
        {
            file = Definitions.Load(relative, GameJson.Default.PoolsFile);
        }
        catch (DefinitionException e)
        {
            return new Result(new List<Pool>(), new List<DefinitionException> { e });
        }
        return Validate(relative, file, templates);
    }

    /// <summary>Reads a pool list from text (the file name is used in the errors).</summary>
    public static Result Parse(string fileName, string json, TemplateRegistry templates)
    {
        File? file;
        try
        {
            file = JsonSerializer.Deserialize(json, GameJson.Default.PoolsFile);
        }
        catch (JsonException e)
        {
            return new Result(new List<Pool>(), new List<DefinitionException> { new(fileName, e.Path ?? "(root)", e.Message) });
        }
        if (file is null)
            return new Result(new List<Pool>(), new List<DefinitionException> { new(fileName, "(root)", "the file is empty") });
        return Validate(fileName, file, templates);
    }

    /// <summary>
    /// Keeps the valid entries in order. An entry with a missing tag, an unknown template or bad sizes is
    /// left out; a repeated tag stops the list there, as it stops the building of the pools. Without
    /// <paramref name="templates"/> only the file's own values are checked and no pool is built.
    /// </summary>
    public static Result Validate(string fileName, File file, TemplateRegistry? templates)
    {
        var pools = new List<Pool>();
        var errors = new List<DefinitionException>();
        if (file.pools is null)
        {
            errors.Add(new DefinitionException(fileName, "pools", "the list is missing"));
            return new Result(pools, errors);
        }
        var tags = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < file.pools.Count; i++)
        {
            var e = file.pools[i];
            string at = $"pools[{i}]";
            if (e is null)
            {
                errors.Add(new DefinitionException(fileName, at, "the entry is empty"));
                continue;
            }
            if (string.IsNullOrWhiteSpace(e.tag))
            {
                errors.Add(new DefinitionException(fileName, at + ".tag", "the tag is missing"));
                continue;
            }
            if (!tags.Add(e.tag))
            {
                errors.Add(new DefinitionException(fileName, at + ".tag",
                    $"the tag \"{e.tag}\" is already used; the pools from here on are not built"));
                break;
            }
            if (string.IsNullOrWhiteSpace(e.template))
            {
                errors.Add(new DefinitionException(fileName, at + ".template", "the template is missing"));
                continue;
            }
            Template? template = null;
            if (templates is not null && !templates.TryGet(e.template, out template))
            {
                errors.Add(new DefinitionException(fileName, at + ".template", $"there is no template named \"{e.template}\""));
                continue;
            }
            if (e.minSize < 0)
            {
                errors.Add(new DefinitionException(fileName, at + ".minSize", $"{e.minSize} is negative"));
                continue;
            }
            if (e.maxSize < 1)
            {
                errors.Add(new DefinitionException(fileName, at + ".maxSize", $"{e.maxSize} must be at least 1"));
                continue;
            }
            if (e.minSize > e.maxSize)
            {
                errors.Add(new DefinitionException(fileName, at + ".minSize",
                    $"minSize {e.minSize} is greater than maxSize {e.maxSize}"));
                continue;
            }
            if (template is not null) pools.Add(new Pool(e.tag, template, e.minSize, e.maxSize));
        }
        return new Result(pools, errors);
    }
}
