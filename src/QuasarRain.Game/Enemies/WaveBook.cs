using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// The authored wave content: the pool tags of the rock, alien, miniboss and boss kinds (each list
/// from weakest to strongest) and the eight formation groups of the waves ending in 2 to 9.
/// </summary>
public sealed class WaveBook
{
    public const string File = "waves/waves.json";
    public const int GroupCount = 8;

    public string[] asteroids { get; set; } = [];
    public string[] aliens { get; set; } = [];
    public string[] minibosses { get; set; } = [];
    public string[] bosses { get; set; } = [];
    public WaveGroup[] groups { get; set; } = [];

    /// <summary>The content's waves, read and checked once with <see cref="Content.GameContent"/>; null when the file failed.</summary>
    public static WaveBook? Current => Content.GameContent.Current?.Waves;

    /// <summary>Reads and checks the wave content; a broken file names its field. The game's own file is read once.</summary>
    public static WaveBook Load(EngineLog log, string relative = File)
    {
        if (relative == File && Content.GameContent.Current is { } content)
            return content.Waves ?? throw content.Failure(File);
        var book = Definitions.Load(relative, Content.GameJson.Default.WaveBook);
        book.Check(relative, log);
        return book;
    }

    /// <summary>Fails on what would stop the waves (the first problem); repairs and warns about the custom arrays.</summary>
    public void Check(string file, EngineLog log)
    {
        var problems = Problems(file, log);
        if (problems.Count > 0) throw problems[0];
    }

    /// <summary>
    /// Every problem that would stop the waves, each naming its field; the waves without one get their
    /// custom arrays repaired (with a warning in <paramref name="log"/>).
    /// </summary>
    public List<DefinitionException> Problems(string file, EngineLog log)
    {
        var problems = new List<DefinitionException>();
        void Bad(string field, string message) => problems.Add(new DefinitionException(file, field, message));
        RequireTags(nameof(asteroids), asteroids, Bad);
        RequireTags(nameof(aliens), aliens, Bad);
        RequireTags(nameof(minibosses), minibosses, Bad);
        RequireTags(nameof(bosses), bosses, Bad);
        if (groups is null || groups.Length != GroupCount)
        {
            Bad(nameof(groups), $"needs {GroupCount} groups (waves ending in 2 to 9), found {groups?.Length ?? 0}");
            if (groups is null) return problems;
        }
        for (int g = 0; g < groups.Length; g++)
        {
            var group = groups[g];
            if (group?.waves is null || group.waves.Length == 0)
            {
                Bad($"groups[{g}].waves", "a group needs at least one wave");
                continue;
            }
            for (int w = 0; w < group.waves.Length; w++)
            {
                var wave = group.waves[w];
                string field = $"groups[{g}].waves[{w}]";
                if (wave is null)
                {
                    Bad(field, "empty wave");
                    continue;
                }
                if (wave.alienRow is null || wave.alienRow.Length == 0)
                {
                    Bad(field + ".alienRow", "a wave needs at least one row");
                    continue;
                }
                int before = problems.Count;
                for (int r = 0; r < wave.alienRow.Length; r++)
                {
                    var row = wave.alienRow[r];
                    if (row is null || row.aliensInTheRow < 0)
                    {
                        Bad($"{field}.alienRow[{r}].aliensInTheRow", "must be 0 or more");
                        continue;
                    }
                    if (!Enum.IsDefined(row.alienType)) Bad($"{field}.alienRow[{r}].alienType", $"unknown type {(int)row.alienType}");
                }
                if (problems.Count > before) continue;
                if (string.IsNullOrEmpty(wave.name)) wave.name = $"{group.name} {w}";
                wave.customDistanceX ??= [];
                wave.customDistanceY ??= [];
                wave.Validate(log);
                WarnIfOutOfReach(wave, log);
            }
        }
        return problems;
    }

    /// <summary>The highest an alien may settle: above it the ship could never hit it and its wave would never end.</summary>
    public const float HighestPlace = 4.75f;
    public const float WidestPlace = 2.6f;

    private static void WarnIfOutOfReach(Wave wave, EngineLog log)
    {
        int k = 0;
        for (int i = 0; i < wave.alienRow.Length; i++)
        {
            for (int j = 0; j < wave.alienRow[i].aliensInTheRow; j++, k++)
            {
                var p = wave.Position(i, j, k);
                float y = p.Y - EnemySpawner.AlienFallDistance;
                if (y <= HighestPlace && MathF.Abs(p.X) <= WidestPlace) continue;
                log.Warning($"Wave \"{wave.name}\" places alien {k} at ({p.X}, {y}), outside the ship's reach.");
                return;
            }
        }
    }

    private static void RequireTags(string field, string[]? tags, Action<string, string> bad)
    {
        if (tags is null || tags.Length == 0)
        {
            bad(field, "needs at least one pool tag");
            return;
        }
        for (int i = 0; i < tags.Length; i++)
            if (string.IsNullOrWhiteSpace(tags[i])) bad($"{field}[{i}]", "empty pool tag");
    }
}
