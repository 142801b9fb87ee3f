/*
 * Checks how the game's content folder is loaded: the shipped data must load clean, be read once
 * per runtime and feed the audio code, while damaged data must yield problems naming the file and
 * field. The failure tests copy the whole shipped folder to a temp directory through BrokenCopy,
 * spoil one file there, run GameContent.Load on the copy and inspect Problems and the loaded
 * kinds. Each test makes its own seeded Runtime current before loading anything. The using
 * declarations unwind in reverse, so the guard goes first, then the runtime, then the temp folder.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using QuasarRain.Audio;
using QuasarRain.Content;
using QuasarRain.Desktop;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using Xunit;

namespace QuasarRain.Game.Tests.Content;

public sealed class GameContentTests
{
    [Fact]
    public void The_shipped_content_loads_with_no_problem_and_fills_every_kind()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var content = GameContent.Load(ContentFolder.Root, rt.Log);

        // Projected to the messages so that a failing assertion prints the problem texts
        // themselves.
        Assert.Empty(content.Problems.Select(p => p.Message));
        Assert.NotNull(content.Pools);
        Assert.NotNull(content.Match);
        Assert.NotNull(content.StageColors);
        Assert.NotNull(content.Statuses);
        Assert.NotNull(content.Drops);
        Assert.NotNull(content.Pickups);
        Assert.NotNull(content.Enemies);
        Assert.NotNull(content.Waves);
        Assert.NotEmpty(content.Ships!);
        Assert.NotNull(content.Audio);
        Assert.NotNull(content.SoundBank);
        Assert.NotEmpty(content.MusicNames);
        Assert.NotNull(content.Ease);
        Assert.NotNull(content.Strings);
        Assert.NotNull(content.Masteries);
        // The loader is also handed the log, so an empty Problems list is not enough: the counters
        // show that nothing was logged on the side.
        Assert.Equal(0, rt.Log.Errors);
        Assert.Equal(0, rt.Log.Warnings);
    }

    [Fact]
    public void Content_is_read_once_per_run_however_often_scene_0_is_rebuilt()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        // Has to run before the service lookup and the scene load below: it supplies both the
        // GameContent service and scene 0, neither of which the test registers itself.
        GameInstaller.Install(rt);
        var content = rt.Services.Get<GameContent>();
        Assert.NotNull(content);
        rt.LoadSceneNow(0);
        host.Step();
        // Kept as reference instances; after the reloads the same objects must come back, which a
        // second parse could not give.
        var waves = WaveBook.Load(rt.Log);
        var enemies = EnemyBook.Load();

        for (int i = 0; i < 3; i++)
        {
            // LoadScene only requests the load. The first step swaps the scenes and the second
            // runs the new scene's first frame, so both the building and the first-frame hooks get
            // a chance to read content again.
            rt.LoadScene(0);
            host.Step();
            host.Step();
        }

        // One load in total, counting the installation, the first scene and the three rebuilds.
        Assert.Equal(1, GameContent.LoadsIn(rt));
        Assert.Same(content, rt.Services.Get<GameContent>());
        Assert.Same(waves, WaveBook.Load(rt.Log));
        Assert.Same(enemies, EnemyBook.Load());
        Assert.Equal(0, rt.Log.Errors);
    }

    [Fact]
    public void The_audio_module_and_the_clip_library_use_what_the_content_read_and_open_no_file()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        GameInstaller.Install(rt);
        var content = rt.Services.Get<GameContent>()!;
        rt.LoadSceneNow(0);
        host.Step();
        var library = AudioLibrary.Current;
        // Done before FilesRead is checked, so that any clip missing from the content's sound bank
        // would have to be fetched, and counted, by then.
        library.PreloadEffects();

        Assert.Same(content.AudioSystem, AudioSystem.Instance!.Settings);
        Assert.Same(content.SoundBank, library.Bank);
        Assert.NotNull(library.Get(GameClips.MenuSoundtrack));
        // The name doubles as the failure message, so a missing track is identified in the test
        // output.
        Assert.All(content.MusicNames, name => Assert.True(library.Has(name), name));
        // Must stay after the preload and the lookups above, since it covers whatever they caused
        // to be read.
        Assert.Equal(0, library.FilesRead);
        Assert.Equal(0, rt.Log.Errors);
    }

    /// <summary>
    /// Null spoils the whole file, while "\"lots\"" is JSON text for a string put where a number
    /// belongs. Both must end in the same state: one problem, no settings object, a working module.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("\"lots\"")]
    public void A_broken_audio_module_file_is_reported_once_and_the_module_runs_on_its_defaults(string? musicPoolSize)
    {
        using var dir = musicPoolSize is null ? BrokenCopy(AudioSystem.File) : BrokenCopy(AudioSystem.File, ("musicPoolSize", musicPoolSize));
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var content = GameContent.Load(dir.Path, rt.Log);
        // No installer runs in this test, so the content is put in the services by hand, before
        // AudioSystem.Instance is first asked for.
        rt.Services.Register(content);

        var problem = Assert.Single(content.Problems);
        Assert.Equal(AudioSystem.File, problem.File);
        Assert.Null(content.AudioSystem);
        var module = AudioSystem.Instance!;
        // Compared with a fresh settings object instead of a literal, so the test follows the
        // default if that number changes.
        Assert.Equal(new AudioSystemSettings().MusicPoolSize, module.MusicSources.Count);
        Assert.Equal("Music", module.Settings.MusicGroup);
        // The fault is carried by Problems alone; neither loading nor starting the module on
        // defaults logs an error.
        Assert.Equal(0, rt.Log.Errors);
    }

    [Fact]
    public void A_broken_file_costs_only_its_own_kind()
    {
        // With no changes given, the whole file is replaced by text that does not parse.
        using var dir = BrokenCopy("enemies/enemies.json");
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var content = GameContent.Load(dir.Path, rt.Log);

        Assert.Null(content.Enemies);
        Assert.NotNull(content.FailureOf("enemies/enemies.json"));
        Assert.NotNull(content.Waves);
        Assert.NotNull(content.Ships);
        // Exactly one problem: the missing enemies must not set off follow-on reports from kinds
        // that loaded.
        Assert.Single(content.Problems);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        // The two faults sit in different branches of one file, so a loader that stopped at the
        // first would miss the rock's radius.
        using var dir = BrokenCopy("enemies/enemies.json", ("aliens.Alien0.baseHP", "-1"), ("rocks.AsteroidSmall.radius", "0"));
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var content = GameContent.Load(dir.Path, rt.Log);

        Assert.Equal(["aliens.Alien0.baseHP", "rocks.AsteroidSmall.radius"], content.Problems.Select(p => p.Field));
        // With several problems in one file, FailureOf gives the first of them.
        Assert.Same(content.Problems[0], content.FailureOf("enemies/enemies.json"));
    }

    [Fact]
    public void Every_problem_of_a_ship_is_reported_and_the_roster_is_left_empty()
    {
        using var dir = BrokenCopy("spaceships/ares.json", ("maxHp", "9"), ("coreColor", "\"teal\""), ("attackPhases.phases", "[[0]]"));
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var content = GameContent.Load(dir.Path, rt.Log);

        // The expected order differs from the order of the edits above (maxHp, coreColor,
        // attackPhases.phases), so this pins the order in which the loader reports ship fields.
        Assert.Equal(["maxHp", "attackPhases.phases", "coreColor"], content.Problems.Select(p => p.Field));
        Assert.All(content.Problems, p => Assert.Equal("spaceships/ares.json", p.File));
        // One bad ship costs the whole roster, and the property is then null, not an empty
        // collection.
        Assert.Null(content.Ships);
        // Asking about the roster file leads to the ship problem that brought it down, although
        // that problem names ares.json.
        Assert.Same(content.Problems[0], content.FailureOf("spaceships/roster.json"));
    }

    /// <summary>One file kind, the JSON path of the value to change ("a.b.0.c") and its new JSON (null: the file is not JSON), the field the problem must name.</summary>
    public static TheoryData<string, string, string?, string> Broken() => new()
    {
        // Malformed files, one per kind.
        { "pools.json", "", null, "" },
        { "match.json", "", null, "" },
        { "colors.json", "", null, "" },
        { "status/statuses.json", "", null, "" },
        { "drops/drops.json", "", null, "" },
        { "drops/pickups.json", "", null, "" },
        { "enemies/enemies.json", "", null, "" },
        { "waves/waves.json", "", null, "" },
        { "spaceships/roster.json", "", null, "" },
        { "spaceships/ares.json", "", null, "" },
        { "audio/definitions.json", "", null, "" },
        { "audio/sounds.json", "", null, "" },
        { "audio/music/menu.json", "", null, "" },
        { "audio/AudioSystem.json", "", null, "" },
        { "ease/panels.json", "", null, "" },
        { "strings/en.json", "", null, "" },
        { "masteries/masteries.json", "", null, "" },
        { "palette.json", "", null, "" },
        // A value of the wrong type.
        { "pools.json", "pools.0.minSize", "\"many\"", "minSize" },
        { "enemies/enemies.json", "aliens.Alien0.baseHP", "\"tough\"", "baseHP" },
        { "spaceships/ares.json", "maxHp", "\"four\"", "maxHp" },
        { "drops/drops.json", "items.0.weight", "[1]", "weight" },
        { "status/statuses.json", "statuses.0.key", "7", "key" },
        { "colors.json", "stages.0.hex", "\"not a colour\"", "stages[0].hex" },
        { "strings/en.json", "$first", "5", "$first" },
        // A reference to nothing.
        { "waves/waves.json", "aliens.0", "\"NoSuchPool\"", "aliens[0]" },
        { "spaceships/ares.json", "bulletString", "\"NoSuchPool\"", "bulletString" },
        { "spaceships/ares.json", "sprite", "\"NoSuchSprite\"", "sprite" },
        { "spaceships/ares.json", "advancedSkill", "\"NoSuchSkill\"", "advancedSkill" },
        { "drops/pickups.json", "pickups.0.sprite", "\"NoSuchSprite\"", "pickups[0].sprite" },
        { "drops/pickups.json", "pickups.0.sound", "\"no_such_sound\"", "pickups[0].sound" },
        { "drops/pickups.json", "pickups.0.buffed", "\"NoSuchPickup\"", "pickups[0].buffed" },
        { "drops/drops.json", "items.0.template", "\"NoSuchPickup\"", "items[0].template" },
        { "audio/definitions.json", "sounds.UiSelect.clip", "\"no_such_clip\"", "sounds.UiSelect.clip" },
        { "spaceships/roster.json", "spaceships.0", "\"nosuchship\"", "spaceships[0]" },
        { "status/statuses.json", "statuses.0.key", "\"hq\"", "statuses" },
    };

    /// <summary>
    /// Runs once per row of Broken. A row with an empty path spoils the whole file and has a null
    /// value; a row with a path must supply a value, because the null-forgiving operator below
    /// hides a missing one from the compiler.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_copy_names_its_file_and_field(string file, string path, string? value, string field)
    {
        using var dir = path.Length == 0 ? BrokenCopy(file) : BrokenCopy(file, (path, value!));
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var content = GameContent.Load(dir.Path, rt.Log);

        var expectedFile = file;
        // The placeholder stands for whichever key comes first in the file, so the real name is
        // looked up in the copy. Only that key's value was replaced, so the key is still there to
        // be found.
        if (path == "$first") field = FirstKey(dir.Path, file);
        // Counts only problems of the damaged file; the row may cause further ones in other files
        // without failing.
        var problem = Assert.Single(content.Problems, p => p.File == expectedFile);
        // Contains, not Equal, because some rows give only the tail of the field: the one that
        // changes aliens.Alien0.baseHP expects just "baseHP". Rows without a value skip this
        // check.
        if (value is not null) Assert.Contains(field, problem.Field);
        Assert.StartsWith($"{expectedFile}: ", problem.Message);
    }

    // ---- fixture: a copy of the shipped content with one value changed ----

    private sealed class TempContent(string path) : IDisposable
    {
        /// <summary>
        /// Owns the folder at this path: disposing deletes it with everything inside, so it must
        /// only ever wrap a temporary copy.
        /// </summary>
        public string Path { get; } = path;
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>
    /// Copies the shipped content to a new temp folder and damages one file of it, given relative
    /// to the content root. Without changes the file becomes unparsable; otherwise each change puts
    /// new JSON at a dotted path. The caller disposes the result to delete the copy.
    /// </summary>
    private static TempContent BrokenCopy(string file, params (string Path, string Json)[] changes)
    {
        // The GUID gives each call its own folder, so tests running side by side do not meet.
        string root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qr-content-" + Guid.NewGuid().ToString("N"));
        foreach (var source in Directory.GetFiles(ContentFolder.Root, "*", SearchOption.AllDirectories))
        {
            string target = System.IO.Path.Combine(root, System.IO.Path.GetRelativePath(ContentFolder.Root, source));
            // File.Copy does not create missing folders, so enemies/enemies.json needs its enemies
            // folder first.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        string at = System.IO.Path.Combine(root, file);
        if (changes.Length == 0)
        {
            File.WriteAllText(at, "{ [ this is not JSON");
            return new TempContent(root);
        }
        // JsonNode.Parse rejects comments and trailing commas by default; these options let a
        // content file containing them be edited too.
        var node = JsonNode.Parse(File.ReadAllText(at), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // All changes go into one tree before the single write. Each value is parsed as JSON, so a
        // string needs its own quotes: "9" gives a number, "\"teal\"" a string.
        foreach (var c in changes) Change(node, c.Path, JsonNode.Parse(c.Json));
        File.WriteAllText(at, node.ToJsonString());
        return new TempContent(root);
    }

    /// <summary>
    /// Walks to the parent of the last path part and assigns there. For "items.0.weight" it steps
    /// into items, then element 0, then sets weight. On an object, a misspelt last part adds a new
    /// member instead of failing, so such a change would damage nothing.
    /// </summary>
    private static void Change(JsonNode node, string path, JsonNode? newValue)
    {
        if (path == "$first")
        {
            var obj = node.AsObject();
            obj[obj.First().Key] = newValue;
            return;
        }
        var parts = path.Split('.');
        var parent = node;
        for (int i = 0; i < parts.Length - 1; i++) parent = Step(parent, parts[i]);
        if (parent is JsonArray array) array[int.Parse(parts[^1], System.Globalization.CultureInfo.InvariantCulture)] = newValue;
        else parent.AsObject()[parts[^1]] = newValue;
    }

    /// <summary>
    /// The node's type decides how a part is read: "0" is an index in an array but a key in an
    /// object. A missing member comes back as null despite the operator, and the next access to it
    /// throws.
    /// </summary>
    private static JsonNode Step(JsonNode node, string part) =>
        node is JsonArray array ? array[int.Parse(part, System.Globalization.CultureInfo.InvariantCulture)]! : node[part]!;

    /// <summary>
    /// Parses without the comment options, which is enough here: the copy was already written back
    /// by ToJsonString, which leaves no comments or trailing commas.
    /// </summary>
    private static string FirstKey(string root, string file) =>
        JsonNode.Parse(File.ReadAllText(System.IO.Path.Combine(root, file)))!.AsObject().First().Key;
}
