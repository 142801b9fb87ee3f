using System.Text.Json;
using QuasarRain.Engine;

namespace QuasarRain.Progression.Masteries;

/// <summary>One authored mastery of the mastery screen.</summary>
public sealed class MasteryFile
{
    public string? mastery;
    public string? title;
    public string? description;
    public int basePrice = Mastery.DefaultBasePrice;
    public int limit = 1;
}

/// <summary>The mastery screen's two authored lists (content/masteries/masteries.json).</summary>
public sealed class MasteriesFile
{
    /// <summary>Stat masteries: prestige asks for all of them at their limit and resets them.</summary>
    public MasteryFile[]? stat;

    /// <summary>Special and pickup bonus masteries, kept through prestige.</summary>
    public MasteryFile[]? special;
}

/// <summary>A checked mastery definition.</summary>
public sealed record MasteryDefinition(string Mastery, string Title, string Description, int BasePrice, int Limit);

/// <summary>Reads and checks the mastery definitions; errors name the file and field.</summary>
public static class MasteryDefinitions
{
    public const string FilePath = "masteries/masteries.json";
    public const int MaxBasePrice = 100_000;
    public const int MaxLimit = 50;

    /// <summary>
    /// The debuff duration mastery lowers the duration by 1.5 % per level times the prestige buff
    /// (at most 3); past 20 levels the top prestige would make debuffs last no time at all or less.
    /// </summary>
    public const int MaxDebuffDurationLimit = 20;

    public static (List<MasteryDefinition> Stat, List<MasteryDefinition> Special) Load()
        => Build(FilePath, Definitions.Load<MasteriesFile>(FilePath));

    public static (List<MasteryDefinition> Stat, List<MasteryDefinition> Special) Parse(string fileName, string json)
    {
        MasteriesFile? file;
        try
        {
            file = JsonSerializer.Deserialize<MasteriesFile>(json, Definitions.Options);
        }
        catch (JsonException e)
        {
            throw new DefinitionException(fileName, e.Path ?? "(root)", e.Message);
        }
        if (file is null) throw new DefinitionException(fileName, "(root)", "the file is empty");
        return Build(fileName, file);
    }

    private static (List<MasteryDefinition>, List<MasteryDefinition>) Build(string fileName, MasteriesFile file)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var stat = List(fileName, "stat", file.stat, seen);
        var special = List(fileName, "special", file.special, seen);
        return (stat, special);
    }

    private static List<MasteryDefinition> List(string fileName, string listName, MasteryFile[]? entries, Dictionary<string, string> seen)
    {
        if (entries is null) throw new DefinitionException(fileName, listName, "is missing (an empty list is [])");
        var result = new List<MasteryDefinition>(entries.Length);
        for (int i = 0; i < entries.Length; i++)
        {
            string at = $"{listName}[{i}]";
            var e = entries[i] ?? throw new DefinitionException(fileName, at, "is missing");
            if (string.IsNullOrWhiteSpace(e.mastery) || !MasteryCatalogue.Contains(e.mastery))
                throw new DefinitionException(fileName, at + ".mastery", $"\"{e.mastery}\" is not a mastery ({string.Join(", ", MasteryCatalogue.Names)})");
            if (seen.TryGetValue(e.mastery, out var first))
                throw new DefinitionException(fileName, at + ".mastery", $"{e.mastery} is already defined at {first}");
            seen[e.mastery] = at;
            if (string.IsNullOrWhiteSpace(e.title)) throw new DefinitionException(fileName, at + ".title", "is missing or empty");
            if (string.IsNullOrWhiteSpace(e.description)) throw new DefinitionException(fileName, at + ".description", "is missing or empty");
            if (e.basePrice < 1 || e.basePrice > MaxBasePrice)
                throw new DefinitionException(fileName, at + ".basePrice", $"{e.basePrice} is outside 1…{MaxBasePrice}");
            if (e.limit < 1 || e.limit > MaxLimit)
                throw new DefinitionException(fileName, at + ".limit", $"{e.limit} is outside 1…{MaxLimit}");
            // These work only at exactly level 1: a second level would switch the ability off again.
            if (e.mastery is nameof(LifeUpMastery) or nameof(LastChanceMastery) && e.limit != 1)
                throw new DefinitionException(fileName, at + ".limit", $"{e.mastery} has one level (limit 1)");
            if (MasteryCatalogue.Create(e.mastery) is PickupBonusMastery && PickupBonusMastery.ChanceAt(e.limit) > 1.0001f)
                throw new DefinitionException(fileName, at + ".limit", $"{e.limit} levels pass a certain chance; at most {(int)MathF.Round(1f / PickupBonusMastery.BuffPerLevel)}");
            if (e.mastery == nameof(DebuffDurationMastery) && e.limit > MaxDebuffDurationLimit)
                throw new DefinitionException(fileName, at + ".limit", $"at most {MaxDebuffDurationLimit}, or top prestige would end debuffs before they start");
            result.Add(new MasteryDefinition(e.mastery, e.title, e.description, e.basePrice, e.limit));
        }
        return result;
    }
}
