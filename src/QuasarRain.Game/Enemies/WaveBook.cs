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

    public string[] asteroids { get; init; } = [];
    public string[] aliens { get; init; } = [];
    public string[] minibosses { get; init; } = [];
    public string[] bosses { get; init; } = [];
    public WaveGroup[] groups { get; init; } = [];

    /// <summary>The content's waves, read and checked once with <see cref="Content.GameContent"/>; null when the file failed.</summary>
    public static WaveBook? Current => Content.GameContent.Current?.Waves;

    /// <summary>Reads and checks the wave content; a broken file names its field. The game's own file is read once.</summary>
    public static WaveBook Load(EngineLog log, string relative = File)
    {
        if (relative == File && Content.GameContent.Current is { } content)
            return content.Waves ?? throw content.Failure(File);
        var book = Definitions.Load<WaveBook>(relative);
        book.Check(relative, log);
        return book;
    }

    /// <summary>Fails on what would stop the waves; repairs and warns about the custom arrays.</summary>
    public void Check(string file, EngineLog log)
    {
        RequireTags(file, nameof(asteroids), asteroids);
        RequireTags(file, nameof(aliens), aliens);
        RequireTags(file, nameof(minibosses), minibosses);
        RequireTags(file, nameof(bosses), bosses);
        if (groups.Length != GroupCount)
            throw new DefinitionException(file, nameof(groups), $"needs {GroupCount} groups (waves ending in 2 to 9), found {groups.Length}");
        for (int g = 0; g < groups.Length; g++)
        {
            var group = groups[g];
            if (group?.waves is null || group.waves.Length == 0)
                throw new DefinitionException(file, $"groups[{g}].waves", "a group needs at least one wave");
            for (int w = 0; w < group.waves.Length; w++)
            {
                var wave = group.waves[w];
                string field = $"groups[{g}].waves[{w}]";
                if (wave is null) throw new DefinitionException(file, field, "empty wave");
                if (wave.alienRow is null || wave.alienRow.Length == 0)
                    throw new DefinitionException(file, field + ".alienRow", "a wave needs at least one row");
                for (int r = 0; r < wave.alienRow.Length; r++)
                {
                    var row = wave.alienRow[r];
                    if (row is null || row.aliensInTheRow < 0)
                        throw new DefinitionException(file, $"{field}.alienRow[{r}].aliensInTheRow", "must be 0 or more");
                    if (!Enum.IsDefined(row.alienType))
                        throw new DefinitionException(file, $"{field}.alienRow[{r}].alienType", $"unknown type {(int)row.alienType}");
                }
                if (string.IsNullOrEmpty(wave.name)) wave.name = $"{group.name} {w}";
                wave.customDistanceX ??= [];
                wave.customDistanceY ??= [];
                wave.Validate(log);
                WarnIfOutOfReach(wave, log);
            }
        }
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

    private static void RequireTags(string file, string field, string[]? tags)
    {
        if (tags is null || tags.Length == 0) throw new DefinitionException(file, field, "needs at least one pool tag");
        for (int i = 0; i < tags.Length; i++)
            if (string.IsNullOrWhiteSpace(tags[i])) throw new DefinitionException(file, $"{field}[{i}]", "empty pool tag");
    }
}
