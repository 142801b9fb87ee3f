using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Roster;

/// <summary>The authored roster order (content/spaceships/roster.json): definition file names, first to last.</summary>
public sealed class RosterFile
{
    public string[]? spaceships { get; set; }
}

/// <summary>
/// Loads the roster: the ordered list of spaceship definitions. A ship's index in it is its persistent
/// identity (the options store the selected index), so entries are only ever appended.
/// </summary>
public static class SpaceshipRoster
{
    public const string RosterPath = SpaceshipLoader.Folder + "/roster.json";

    /// <summary>
    /// Fresh ships for every definition named by the roster file, checked against the ownership table when
    /// the content was read (once per runtime, by <see cref="Content.GameContent"/>).
    /// </summary>
    public static List<Spaceship> Load()
    {
        if (Content.GameContent.Current is { } content)
        {
            var definitions = content.Ships ?? throw content.Failure(RosterPath);
            var fresh = new List<Spaceship>(definitions.Count);
            foreach (var d in definitions) fresh.Add(SpaceshipLoader.Build(d.File, d.Data));
            return fresh;
        }
        return LoadFiles();
    }

    /// <summary>Reads the roster and its definitions from the content folder now (no runtime, tools).</summary>
    public static List<Spaceship> LoadFiles()
    {
        var file = Definitions.Load(RosterPath, Content.GameJson.Default.RosterFile);
        if (file.spaceships is null || file.spaceships.Length == 0)
            throw new DefinitionException(RosterPath, "spaceships", "the roster lists no ship");
        var ships = new List<Spaceship>(file.spaceships.Length);
        var files = new List<string>(file.spaceships.Length);
        for (int i = 0; i < file.spaceships.Length; i++)
        {
            string name = file.spaceships[i];
            if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\', '.']) >= 0)
                throw new DefinitionException(RosterPath, $"spaceships[{i}]", $"\"{name}\" is not a definition name (letters only, no path)");
            ships.Add(SpaceshipLoader.Load(name));
            files.Add($"{SpaceshipLoader.Folder}/{name}.json");
        }
        Check(ships, files);
        return ships;
    }

    /// <summary>
    /// Titles must be unique (ownership is looked up by title) and a ship of the ownership table must be
    /// obtained the way the table says, or the roster would sell or lock the wrong ship.
    /// </summary>
    public static void Check(IReadOnlyList<Spaceship> ships, IReadOnlyList<string> files)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < ships.Count; i++)
        {
            var ship = ships[i];
            if (seen.TryGetValue(ship.Title, out int first))
                throw new DefinitionException(files[i], "title", $"\"{ship.Title}\" is already the title of {files[first]}");
            seen[ship.Title] = i;
            if (RosterTable.TryGetUnlockCase(ship.Title, out var expected))
            {
                if (ship.UnlockCase != expected)
                    throw new DefinitionException(files[i], "unlockCase", $"{ship.Title} is unlocked by {expected} ({(int)expected}), not {ship.UnlockCase}");
            }
            else Runtime.CurrentOrNull?.Log.Warning($"The spaceship {ship.Title} ({files[i]}) is not in the ownership table; it can be used only if its unlock case is None.");
        }
    }
}
