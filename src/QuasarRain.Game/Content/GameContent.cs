using System.Text.Json.Serialization.Metadata;
using QuasarRain.Audio;
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Effects;
using QuasarRain.Combat.Status;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Content;

/// <summary>
/// Every authored file of a content folder, read once per runtime before the first scene is built and
/// checked together: each file's fields, then the references between files. The subsystems read their
/// values from here instead of opening files. A file that fails keeps its kind empty (its loader's entry
/// point rethrows the problem, so each subsystem falls back as it always did); every problem names its
/// file and field and is logged once, when the content is loaded.
/// </summary>
public sealed partial class GameContent
{
    public const string StringsFile = "strings/en.json";

    private readonly List<DefinitionException> _problems = new();
    private readonly Dictionary<string, DefinitionException> _failed = new(StringComparer.Ordinal);

    private readonly EngineLog _log;

    private GameContent(string root, EngineLog log)
    {
        Root = root;
        _log = log;
    }

    /// <summary>The content folder this was read from.</summary>
    public string Root { get; }

    /// <summary>Everything found wrong, in the order the files were read; empty for good content.</summary>
    public IReadOnlyList<DefinitionException> Problems => _problems;

    public PoolList.File? Pools { get; private set; }
    public MatchSettings? Match { get; private set; }
    public IReadOnlyList<Color>? StageColors { get; private set; }
    public StatusDefinitions.File? Statuses { get; private set; }
    public DropTable.File? Drops { get; private set; }
    public PickupTemplates.File? Pickups { get; private set; }
    public EnemyBook? Enemies { get; private set; }
    public WaveBook? Waves { get; private set; }
    public IReadOnlyList<SpaceshipDefinition>? Ships { get; private set; }
    public AudioDefinitions? Audio { get; private set; }
    public SoundBank? SoundBank { get; private set; }
    /// <summary>The tunes that loaded, by name (the file name without ".json").</summary>
    public IReadOnlyDictionary<string, TrackerSong> Music { get; private set; } = new Dictionary<string, TrackerSong>();
    public IReadOnlySet<string> MusicNames { get; private set; } = new HashSet<string>();
    public AudioSystemSettings? AudioSystem { get; private set; }
    public EaseLibrary? Ease { get; private set; }
    public StringTable? Strings { get; private set; }
    public IReadOnlySet<string> SpriteNames { get; private set; } = new HashSet<string>();
    public MasteryTable? Masteries { get; private set; }

    /// <summary>One roster entry: the file it came from, the file's values and the checked ship built from them.</summary>
    public sealed record SpaceshipDefinition(string File, SpaceshipFile Data, Spaceship Checked);

    /// <summary>The problem that kept <paramref name="file"/> from loading, or null when it loaded.</summary>
    public DefinitionException? FailureOf(string file) => _failed.GetValueOrDefault(file);

    /// <summary>The problem of <paramref name="file"/>, for loaders that rethrow it; a file never read is named as such.</summary>
    internal DefinitionException Failure(string file) =>
        FailureOf(file) ?? new DefinitionException(file, "(file)", "was not loaded");

    /// <summary>A per-build pool check without the problems this content already reported at load.</summary>
    internal PoolList.Result NotReported(PoolList.Result result) => result with { Errors = Unreported(result.Errors) };

    internal DropTable.Result NotReported(DropTable.Result result) => result with { Errors = Unreported(result.Errors) };

    private List<DefinitionException> Unreported(List<DefinitionException> errors)
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in _problems) known.Add(p.Message);
        return errors.FindAll(e => !known.Contains(e.Message));
    }

    /// <summary>The string table; throws its file's problem when it did not load.</summary>
    public StringTable RequireStrings() => Strings ?? throw Failure(StringsFile);

    // ---- per runtime ----

    /// <summary>How many times content was read for a runtime (once per run, however often scene 0 reloads).</summary>
    private sealed class LoadCounter
    {
        public int Count;
    }

    public static int LoadsIn(Runtime runtime) => runtime.Statics<LoadCounter>().Count;

    /// <summary>
    /// The runtime's content: read, checked, logged and registered in <see cref="Runtime.Services"/> on the
    /// first call, the same object afterwards.
    /// </summary>
    public static GameContent For(Runtime runtime)
    {
        var content = runtime.Services.Get<GameContent>();
        if (content is not null) return content;
        content = Load(ContentFolder.Root, runtime.Log);
        runtime.Statics<LoadCounter>().Count++;
        foreach (var problem in content.Problems) runtime.Log.Error(problem.Message);
        // The screen library knows no game content: it finds its authored animations by their own type.
        if (content.Ease is { } ease) runtime.Services.Register(ease);
        // The engine's clip library renders from what was read here; a bank that failed leaves it empty.
        runtime.Statics<AudioLibrary>().Supply(content.SoundBank ?? new SoundBank(), content.Music);
        return runtime.Services.Register(content);
    }

    /// <summary>The current runtime's content, or null outside a runtime (tools, plain unit tests).</summary>
    public static GameContent? Current => Runtime.CurrentOrNull is { } rt ? For(rt) : null;

    // ---- reading ----

    /// <summary>
    /// Reads and checks every file of the content folder <paramref name="root"/>; never throws on bad files.
    /// Warnings (values repaired on the way) go to <paramref name="log"/>; problems are kept in <see cref="Problems"/>.
    /// </summary>
    public static GameContent Load(string root, EngineLog log)
    {
        var c = new GameContent(root, log);
        c.Read();
        c.CheckReferences();
        return c;
    }

    private void Read()
    {
        Pools = Try(PoolList.FileName, f => Parse(f, GameJson.Default.PoolsFile));
        if (Pools is not null) _problems.AddRange(PoolList.Validate(PoolList.FileName, Pools, templates: null).Errors);

        Match = Try(MatchSettings.FileName, f => MatchSettings.Checked(Parse(f, GameJson.Default.MatchSettings), _log));
        StageColors = Try(Combat.Effects.StageColors.FileName, f => Combat.Effects.StageColors.Validate(f, Parse(f, GameJson.Default.StageColorsFile)));
        Statuses = Checked(StatusDefinitions.FileName, f => Parse(f, GameJson.Default.StatusFile), (f, file) => StatusDefinitions.Problems(f, file));
        Drops = Try(DropTable.FileName, f => Parse(f, GameJson.Default.DropsFile));
        if (Drops is not null) _problems.AddRange(DropTable.Validate(DropTable.FileName, Drops, templates: null).Errors);
        Pickups = Try(PickupTemplates.FileName, f => Parse(f, GameJson.Default.PickupsFile));
        if (Pickups is not null) _problems.AddRange(PickupTemplates.Validate(PickupTemplates.FileName, Pickups));
        Enemies = Checked(EnemyBook.File, f => Parse(f, GameJson.Default.EnemyBook), (f, book) => book.Problems(f));
        Waves = Checked(WaveBook.File, f => Parse(f, GameJson.Default.WaveBook), (f, book) => book.Problems(f, _log));
        ReadShips();
        Audio = Try(AudioDefinitions.File, f => AudioDefinitions.Named(Parse(f, GameJson.Default.AudioDefinitions)));
        SoundBank = Try(AudioLibrary.SoundsFile, f => Parse(f, EngineJson.Default.SoundBank));
        ReadMusic();
        AudioSystem = Try(QuasarRain.Audio.AudioSystem.File, f => Parse(f, GameJson.Default.AudioSystemSettings));
        Ease = Try(EaseLibrary.Folder, f => EaseLibrary.LoadFolder(Root, f));
        Strings = Try(StringsFile, f =>
        {
            try
            {
                return StringTable.Load("en", Path.Combine(Root, f));
            }
            catch (DefinitionException e) when (e.File != f)
            {
                // The table names only its file's own name; the problem names it from the content root.
                string field = e.Field.Length == 0 ? "(root)" : e.Field;
                throw new DefinitionException(f, field, e.Message[(e.File.Length + e.Field.Length + 4)..]);
            }
        });
        // The atlas reads the palette and the sheets itself (and reports a bad sheet by line); here the
        // palette is checked and the sheets give the sprite names the other files may refer to.
        Try(Palette.RelativePath, f => Palette.Parse(f, System.IO.File.ReadAllText(Path.Combine(Root, f))));
        ReadSprites();
        ReadClips();
        // A bad mastery row costs only that row: the table keeps the others and names the row's field.
        Masteries = Try(MasteryTable.FilePath, f =>
        {
            var (table, problems) = MasteryTable.Load(f, System.IO.File.ReadAllText(Path.Combine(Root, f)));
            _problems.AddRange(problems);
            return table;
        });
        ReadBosses();
    }

    private T Parse<T>(string relative, JsonTypeInfo<T> type) => Definitions.Load(Root, relative, type);

    /// <summary>
    /// Reads one file and checks all of it: every problem is reported, the first is the file's failure and
    /// the kind stays empty (as its loader, which stops at the first, would leave it).
    /// </summary>
    private T? Checked<T>(string file, Func<string, T> read, Func<string, T, List<DefinitionException>> problems) where T : class
    {
        var value = Try(file, read);
        if (value is null) return null;
        var found = problems(file, value);
        if (found.Count == 0) return value;
        _failed.TryAdd(file, found[0]);
        _problems.AddRange(found);
        return null;
    }

    /// <summary>Runs one file's read; its problem is kept under the file's name and the kind stays empty.</summary>
    private T? Try<T>(string file, Func<string, T> read) where T : class
    {
        try
        {
            return read(file);
        }
        catch (DefinitionException e)
        {
            Fail(file, e);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(file, new DefinitionException(file, "(file)", e.Message));
            return null;
        }
    }

    private sealed record Box<T>(T Value);

    private void Fail(string file, DefinitionException e)
    {
        _failed.TryAdd(file, e);
        _problems.Add(e);
    }

    private void ReadShips()
    {
        var roster = Try(SpaceshipRoster.RosterPath, f => Parse(f, GameJson.Default.RosterFile));
        if (roster is null) return;
        if (roster.spaceships is null || roster.spaceships.Length == 0)
        {
            Fail(SpaceshipRoster.RosterPath, new DefinitionException(SpaceshipRoster.RosterPath, "spaceships", "the roster lists no ship"));
            return;
        }
        var ships = new List<SpaceshipDefinition>(roster.spaceships.Length);
        bool complete = true;
        for (int i = 0; i < roster.spaceships.Length; i++)
        {
            string name = roster.spaceships[i];
            if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\', '.']) >= 0)
            {
                Fail(SpaceshipRoster.RosterPath, new DefinitionException(SpaceshipRoster.RosterPath, $"spaceships[{i}]",
                    $"\"{name}\" is not a definition name (letters only, no path)"));
                complete = false;
                continue;
            }
            string file = $"{SpaceshipLoader.Folder}/{name}.json";
            if (!System.IO.File.Exists(Path.Combine(Root, file)))
            {
                Fail(SpaceshipRoster.RosterPath, new DefinitionException(SpaceshipRoster.RosterPath, $"spaceships[{i}]", $"there is no definition file {file}"));
                complete = false;
                continue;
            }
            var data = Try(file, f => Parse(f, GameJson.Default.SpaceshipFile));
            SpaceshipDefinition? ship = null;
            if (data is not null)
            {
                var found = SpaceshipLoader.TryBuild(file, data, out var built);
                if (built is not null) ship = new SpaceshipDefinition(file, data, built);
                else
                {
                    _failed.TryAdd(file, found[0]);
                    _problems.AddRange(found);
                }
            }
            if (ship is null)
            {
                // The roster fails with its first broken ship, as the roster's own loader does.
                _failed.TryAdd(SpaceshipRoster.RosterPath, FailureOf(file)!);
                complete = false;
                continue;
            }
            ships.Add(ship);
        }
        if (!complete) return;
        try
        {
            SpaceshipRoster.Check(ships.ConvertAll(s => s.Checked), ships.ConvertAll(s => s.File));
        }
        catch (DefinitionException e)
        {
            Fail(SpaceshipRoster.RosterPath, e);
            return;
        }
        Ships = ships;
    }

    private void ReadMusic()
    {
        var songs = new Dictionary<string, TrackerSong>(StringComparer.Ordinal);
        var dir = Path.Combine(Root, AudioLibrary.MusicFolder);
        if (!Directory.Exists(dir)) return;
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            string rel = AudioLibrary.MusicFolder + "/" + Path.GetFileName(path);
            if (Try(rel, f => Parse(f, EngineJson.Default.TrackerSong)) is { } song) songs[Path.GetFileNameWithoutExtension(path)] = song;
        }
        Music = songs;
        MusicNames = new HashSet<string>(songs.Keys, StringComparer.Ordinal);
    }

    /// <summary>The sprite names the sheets declare ("sprite Name …" and "generate Name …" lines).</summary>
    private void ReadSprites()
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { SpriteAtlas.WhitePixelName, SpriteAtlas.MissingName };
        var dir = Path.Combine(Root, "sprites");
        if (Directory.Exists(dir))
        {
            var files = Directory.GetFiles(dir, "*.txt");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var path in files)
            {
                string[] lines;
                try
                {
                    lines = System.IO.File.ReadAllLines(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Fail("sprites/" + Path.GetFileName(path), new DefinitionException("sprites/" + Path.GetFileName(path), "(file)", e.Message));
                    continue;
                }
                foreach (var line in lines)
                {
                    if (!line.StartsWith("sprite ", StringComparison.Ordinal) && !line.StartsWith("generate ", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2) names.Add(parts[1]);
                }
            }
        }
        SpriteNames = names;
    }
}
