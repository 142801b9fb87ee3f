using System.Text.Json;
using QuasarRain.Engine;

namespace QuasarRain.Progression.Masteries;

/// <summary>One authored row of content/masteries/masteries.json.</summary>
public sealed class MasteryFile
{
    public string? mastery;
    public string? title;
    public string? description;
    public int basePrice = Mastery.DefaultBasePrice;
    public int limit = 1;

    /// <summary>Stat masteries: the ship statistic (see <see cref="ShipStats.ByName"/>).</summary>
    public string? stat;

    /// <summary>Stat masteries: "multiply", "reduce" or "add".</summary>
    public string? operation;

    /// <summary>Stat masteries and pickup bonuses: the figure of one level.</summary>
    public float? buffPerLevel;

    /// <summary>Stat masteries: what the shown figure is divided by (default 1).</summary>
    public float? shownDivisor;
}

/// <summary>The two authored lists.</summary>
public sealed class MasteriesFile
{
    /// <summary>Stat masteries: prestige asks for all of them at their limit and resets them.</summary>
    public MasteryFile[]? stat;

    /// <summary>Special and pickup bonus masteries, kept through prestige.</summary>
    public MasteryFile[]? special;
}

/// <summary>
/// The checked mastery table: the screen's two lists and every figure the effects and descriptions use.
/// A bad row is left out with a problem naming the file and the field; the rest load.
/// </summary>
public sealed class MasteryTable
{
    public const string FilePath = "masteries/masteries.json";
    public const int MaxBasePrice = 100_000;
    public const int MaxLimit = 50;
    public const float MaxBuffPerLevel = 100f;

    /// <summary>The top prestige buff: a reducing mastery at its limit and this buff must stay below 100 %.</summary>
    public const float MaxPrestigeBuff = 3f;

    private static readonly Dictionary<string, MasteryOperation> Operations = new(StringComparer.Ordinal)
    {
        ["multiply"] = MasteryOperation.Multiply,
        ["reduce"] = MasteryOperation.Reduce,
        ["add"] = MasteryOperation.Add,
    };

    public static readonly MasteryTable Empty = new([], []);

    public MasteryTable(IReadOnlyList<MasteryRow> stat, IReadOnlyList<MasteryRow> special)
    {
        Stat = stat;
        Special = special;
        var statRows = new List<MasteryRow>();
        foreach (var row in stat) if (row.Kind == MasteryKind.Stat) statRows.Add(row);
        foreach (var row in special) if (row.Kind == MasteryKind.Stat) statRows.Add(row);
        StatRows = statRows;
    }

    /// <summary>The stat list of the screen (prestige resets it).</summary>
    public IReadOnlyList<MasteryRow> Stat { get; }

    /// <summary>The special list of the screen (kept through prestige).</summary>
    public IReadOnlyList<MasteryRow> Special { get; }

    /// <summary>Every row of kind <see cref="MasteryKind.Stat"/>, in table order: the ones the ship applies.</summary>
    public IReadOnlyList<MasteryRow> StatRows { get; }

    /// <summary>The row of mastery <paramref name="mastery"/>, or null.</summary>
    public MasteryRow? Find(string mastery)
    {
        foreach (var row in Stat) if (row.Mastery == mastery) return row;
        foreach (var row in Special) if (row.Mastery == mastery) return row;
        return null;
    }

    /// <summary>Reads the authored table from the content folder.</summary>
    public static (MasteryTable Table, List<DefinitionException> Problems) Load()
    {
        try
        {
            return Build(FilePath, Definitions.Load(FilePath, Content.GameJson.Default.MasteriesFile));
        }
        catch (DefinitionException e)
        {
            return (Empty, [e]);
        }
    }

    /// <summary>Reads a table from <paramref name="json"/>; <paramref name="fileName"/> names it in the problems.</summary>
    public static (MasteryTable Table, List<DefinitionException> Problems) Load(string fileName, string json)
    {
        MasteriesFile? file;
        try
        {
            file = JsonSerializer.Deserialize(json, Content.GameJson.Default.MasteriesFile);
        }
        catch (JsonException e)
        {
            return (Empty, [new DefinitionException(fileName, e.Path ?? "(root)", e.Message)]);
        }
        if (file is null) return (Empty, [new DefinitionException(fileName, "(root)", "the file is empty")]);
        return Build(fileName, file);
    }

    /// <summary>
    /// The authored table of the current runtime: the one the content read at start (its problems were
    /// logged then); empty when the file could not be read at all.
    /// </summary>
    public static MasteryTable Authored => Content.GameContent.For(Runtime.Current).Masteries ?? Empty;

    private static (MasteryTable, List<DefinitionException>) Build(string fileName, MasteriesFile file)
    {
        var problems = new List<DefinitionException>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var stat = List(fileName, "stat", file.stat, seen, problems);
        var special = List(fileName, "special", file.special, seen, problems);
        return (new MasteryTable(stat, special), problems);
    }

    private static List<MasteryRow> List(string fileName, string listName, MasteryFile[]? entries, Dictionary<string, string> seen, List<DefinitionException> problems)
    {
        var result = new List<MasteryRow>();
        if (entries is null)
        {
            problems.Add(new DefinitionException(fileName, listName, "is missing (an empty list is [])"));
            return result;
        }
        for (int i = 0; i < entries.Length; i++)
        {
            try
            {
                result.Add(Row(fileName, $"{listName}[{i}]", entries[i], seen));
            }
            catch (DefinitionException e)
            {
                problems.Add(e);
            }
        }
        return result;
    }

    private static MasteryRow Row(string fileName, string at, MasteryFile? e, Dictionary<string, string> seen)
    {
        DefinitionException Bad(string field, string message) => new(fileName, at + field, message);

        if (e is null) throw new DefinitionException(fileName, at, "is missing");
        if (string.IsNullOrWhiteSpace(e.mastery) || !MasteryCatalogue.TryGet(e.mastery, out var entry))
            throw Bad(".mastery", $"\"{e.mastery}\" is not a mastery ({string.Join(", ", MasteryCatalogue.Names)})");
        if (seen.TryGetValue(e.mastery, out var first))
            throw Bad(".mastery", $"{e.mastery} is already defined at {first}");
        if (string.IsNullOrWhiteSpace(e.title)) throw Bad(".title", "is missing or empty");
        if (string.IsNullOrWhiteSpace(e.description)) throw Bad(".description", "is missing or empty");
        if (e.basePrice < 1 || e.basePrice > MaxBasePrice) throw Bad(".basePrice", $"{e.basePrice} is outside 1…{MaxBasePrice}");
        if (e.limit < 1 || e.limit > MaxLimit) throw Bad(".limit", $"{e.limit} is outside 1…{MaxLimit}");

        var row = entry.Kind switch
        {
            MasteryKind.Stat => StatRow(e, entry.Kind, Bad),
            MasteryKind.PickupBonus => PickupRow(e, entry.Kind, Bad),
            _ => SpecialRow(e, entry.Kind, Bad),
        };
        // Marked as seen only once the row is good: a later, good row of the same mastery may stand in.
        seen[e.mastery] = at;
        return row;
    }

    private static MasteryRow StatRow(MasteryFile e, MasteryKind kind, Func<string, string, DefinitionException> bad)
    {
        if (e.stat is null || !ShipStats.ByName.TryGetValue(e.stat, out var stat))
            throw bad(".stat", $"\"{e.stat}\" is not a ship statistic ({string.Join(", ", ShipStats.ByName.Keys)})");
        if (e.operation is null || !Operations.TryGetValue(e.operation, out var operation))
            throw bad(".operation", $"\"{e.operation}\" is not an operation ({string.Join(", ", Operations.Keys)})");
        float buff = Buff(e, bad);
        float divisor = e.shownDivisor ?? 1f;
        if (!float.IsFinite(divisor) || divisor <= 0f) throw bad(".shownDivisor", $"{divisor} is not above 0");
        // Reducing by 100 % or more would leave the statistic at nothing or below.
        if (operation == MasteryOperation.Reduce && e.limit * buff * MaxPrestigeBuff >= 1f)
            throw bad(".limit", $"{e.limit} levels of {buff} at the top prestige buff {MaxPrestigeBuff} take away all of the statistic; at most {MaxReduceLimit(buff)}");
        return new MasteryRow(e.mastery!, kind, e.title!, e.description!, e.basePrice, e.limit, stat, operation, buff, divisor);
    }

    private static MasteryRow PickupRow(MasteryFile e, MasteryKind kind, Func<string, string, DefinitionException> bad)
    {
        NoStatFields(e, bad, keepsBuff: true);
        float buff = Buff(e, bad);
        if (MasteryEffects.PickupChance(buff, e.limit) > 1.0001f)
            throw bad(".limit", $"{e.limit} levels pass a certain chance; at most {(int)MathF.Round(1f / buff)}");
        return new MasteryRow(e.mastery!, kind, e.title!, e.description!, e.basePrice, e.limit, BuffPerLevel: buff);
    }

    private static MasteryRow SpecialRow(MasteryFile e, MasteryKind kind, Func<string, string, DefinitionException> bad)
    {
        NoStatFields(e, bad, keepsBuff: false);
        // These work only at exactly level 1: a second level would switch the ability off again.
        if (e.mastery is "LifeUpMastery" or "LastChanceMastery" && e.limit != 1)
            throw bad(".limit", $"{e.mastery} has one level (limit 1)");
        return new MasteryRow(e.mastery!, kind, e.title!, e.description!, e.basePrice, e.limit);
    }

    private static float Buff(MasteryFile e, Func<string, string, DefinitionException> bad)
    {
        if (e.buffPerLevel is not { } buff) throw bad(".buffPerLevel", "is missing");
        if (!float.IsFinite(buff) || buff <= 0f || buff > MaxBuffPerLevel) throw bad(".buffPerLevel", $"{buff} is outside (0, {MaxBuffPerLevel}]");
        return buff;
    }

    private static void NoStatFields(MasteryFile e, Func<string, string, DefinitionException> bad, bool keepsBuff)
    {
        string what = $"{e.mastery} changes no ship statistic";
        if (e.stat is not null) throw bad(".stat", what);
        if (e.operation is not null) throw bad(".operation", what);
        if (e.shownDivisor is not null) throw bad(".shownDivisor", what);
        if (!keepsBuff && e.buffPerLevel is not null) throw bad(".buffPerLevel", $"{e.mastery} has no figure per level");
    }

    private static int MaxReduceLimit(float buff)
    {
        int limit = (int)(1f / (buff * MaxPrestigeBuff));
        while (limit > 0 && limit * buff * MaxPrestigeBuff >= 1f) limit--;
        return limit;
    }
}
