using System.Text.Json;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Drops;

/// <summary>
/// The authored drop table ("drops/drops.json"): the entries in roll order, each naming its pickup
/// template and weight, and the two tuning factors of the drop chance. Checked at load against the
/// registered templates.
/// </summary>
public static class DropTable
{
    public const string FileName = "drops/drops.json";

    /// <summary>The keys the drop system changes at run time; the table must hold them.</summary>
    public static readonly string[] RequiredKeys =
        [DropSystem.BronzeGemKey, DropSystem.SilverGemKey, DropSystem.GoldGemKey, DropSystem.AttackSpeedKey];

    /// <summary>One entry as written in the file.</summary>
    public sealed class Entry
    {
        public string? key { get; set; }
        public string? template { get; set; }
        public int weight { get; set; }
    }

    /// <summary>The file's shape.</summary>
    public sealed class File
    {
        public int baseGemWeight { get; set; } = 1000;
        public float earlyGameDropRateMult { get; set; } = 1.5f;
        public IReadOnlyList<Entry>? items { get; set; }
    }

    /// <summary>What a load produced: the items in table order, the factors and the errors found.</summary>
    public sealed record Result(List<DropSystem.Item> Items, int BaseGemWeight, float EarlyGameDropRateMult, List<DefinitionException> Errors);

    /// <summary>
    /// The drop table checked against <paramref name="templates"/>; the game's own table comes from
    /// <see cref="GameContent"/> (read once), whose load reported its other errors.
    /// </summary>
    public static Result Load(TemplateRegistry templates, string relative = FileName)
    {
        if (relative == FileName && GameContent.Current is { } content)
        {
            if (content.Drops is null) return new Result(new List<DropSystem.Item>(), 1000, 1.5f, new List<DefinitionException>());
            return content.NotReported(Validate(FileName, content.Drops, templates));
        }
        try
        {
            return Validate(relative, Definitions.Load(relative, Content.GameJson.Default.DropsFile), templates);
        }
        catch (DefinitionException e)
        {
            return new Result(new List<DropSystem.Item>(), 1000, 1.5f, new List<DefinitionException> { e });
        }
    }

    public static Result Parse(string fileName, string json, TemplateRegistry templates)
    {
        File? file;
        try
        {
            file = JsonSerializer.Deserialize(json, Content.GameJson.Default.DropsFile);
        }
        catch (JsonException e)
        {
            return new Result(new List<DropSystem.Item>(), 1000, 1.5f, new List<DefinitionException> { new(fileName, e.Path ?? "(root)", e.Message) });
        }
        if (file is null)
            return new Result(new List<DropSystem.Item>(), 1000, 1.5f, new List<DefinitionException> { new(fileName, "(root)", "the file is empty") });
        return Validate(fileName, file, templates);
    }

    /// <summary>
    /// Keeps the valid entries in order. An entry without a key, with a repeated key, an unknown template
    /// or a negative weight is left out; a missing required key is reported. Without <paramref name="templates"/>
    /// only the file's own values are checked and no item is built.
    /// </summary>
    public static Result Validate(string fileName, File file, TemplateRegistry? templates)
    {
        var items = new List<DropSystem.Item>();
        var errors = new List<DefinitionException>();
        if (file.items is null) errors.Add(new DefinitionException(fileName, "items", "the list is missing"));
        if (file.baseGemWeight < 0) errors.Add(new DefinitionException(fileName, "baseGemWeight", $"{file.baseGemWeight} is negative"));
        if (!(file.earlyGameDropRateMult >= 0)) errors.Add(new DefinitionException(fileName, "earlyGameDropRateMult", $"{file.earlyGameDropRateMult} is not a factor"));
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var list = file.items ?? [];
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            string at = $"items[{i}]";
            if (e is null || string.IsNullOrWhiteSpace(e.key))
            {
                errors.Add(new DefinitionException(fileName, at + ".key", "the key is missing"));
                continue;
            }
            if (!keys.Add(e.key))
            {
                errors.Add(new DefinitionException(fileName, at + ".key", $"the key \"{e.key}\" is already in the table"));
                continue;
            }
            string templateName = string.IsNullOrWhiteSpace(e.template) ? e.key : e.template;
            Template? template = null;
            if (templates is not null && !templates.TryGet(templateName, out template))
            {
                errors.Add(new DefinitionException(fileName, at + ".template", $"there is no template named \"{templateName}\""));
                continue;
            }
            if (e.weight < 0)
            {
                errors.Add(new DefinitionException(fileName, at + ".weight", $"{e.weight} is negative"));
                continue;
            }
            if (template is not null) items.Add(new DropSystem.Item(e.key, template, e.weight));
        }
        foreach (var key in RequiredKeys)
            if (!keys.Contains(key)) errors.Add(new DefinitionException(fileName, "items", $"the key \"{key}\" is missing; its weight cannot follow the match"));
        return new Result(items, Math.Max(0, file.baseGemWeight), file.earlyGameDropRateMult >= 0 ? file.earlyGameDropRateMult : 1.5f, errors);
    }
}
