/*
 * Checks how boss files are validated while the content loads and what becomes of a boss whose
 * file is rejected. BossContentCopy writes chosen JSON over a temporary copy of the shipped
 * content, which GameContent.Load then reads inside a current Runtime. A rejected file must be
 * reported with its path and field and leave the other bosses intact. One test goes on to the
 * templates, where such a boss is replaced by an UnbuildableBoss that bows out when spawned.
 */
using QuasarRain.Content;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies.Bosses;

public class BossContentTests
{
    /// <summary>
    /// A valid file with values the tests can recognise: 900, 700, 2 and 3 are compared after
    /// loading, to show that this text was read and not the shipped file.
    /// </summary>
    private const string Good = """
        { "baseHP": 900, "baseScore": 700, "energy": 25, "soundtrack": "boss", "art": "Avatar",
          "drops": ["QuasarixGemBonus"], "clips": { "entry": 2 }, "values": { "spin": 3 } }
        """;

    /// <summary>
    /// Pairs of a file's text and the field its problem must name. Each text may cause only one
    /// problem, even the one whose baseHP is a word and which has no soundtrack or art. The long
    /// drops list is built from BossInfo.MaxDrops plus one, so it stays one over the limit if the
    /// limit changes; that fault names the whole list, an unknown pickup its index.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "baseHP": -5, "soundtrack": "boss", "art": "Avatar" }""", "baseHP" },
        { """{ "soundtrack": "no_such_tune", "art": "Avatar" }""", "soundtrack" },
        { """{ "soundtrack": "boss", "art": "NoSuchArt" }""", "art" },
        { """{ "soundtrack": "boss", "art": "Avatar", "drops": ["NoSuchPickup"] }""", "drops[0]" },
        { $$"""{ "soundtrack": "boss", "art": "Avatar", "drops": [{{string.Join(", ", Enumerable.Repeat("\"QuasarixGemBonus\"", BossInfo.MaxDrops + 1))}}] }""", "drops" },
        { """{ "soundtrack": "boss", "art": "Avatar", "clips": { "entry": 0 } }""", "clips.entry" },
        { """{ "soundtrack": "boss", "art": "Avatar", "soundtrackVolume": 4 }""", "soundtrackVolume" },
        { """{ "soundtrack": "boss", "art": "Avatar", "title": "no_such_text" }""", "title" },
        { """{ "baseHP": "lots" }""", "baseHP" },
        { "{ [ not json", "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_boss_file_costs_only_that_boss_and_names_its_field(string json, string field)
    {
        // The bad file is loaded beside a good one for another boss, which must come through with
        // all its values.
        using var dir = new BossContentCopy(("QuasarixInvader", json), ("QuasarixMadness", Good));
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var content = GameContent.Load(dir.Path, rt.Log);

        var problem = Assert.Single(content.Problems);
        Assert.Equal("bosses/QuasarixInvader.json", problem.File);
        Assert.Contains(field, problem.Field);
        Assert.False(content.Bosses.ContainsKey("QuasarixInvader"));
        var madness = content.Bosses["QuasarixMadness"];
        Assert.Equal((900f, 700, 2f, 3f), (madness.baseHP, madness.baseScore, madness.Clip("entry"), madness.Value("spin", 0)));
        // The rest of the content is still read after the bad boss file.
        Assert.NotNull(content.Pools);
    }

    [Fact]
    public void A_boss_whose_file_is_bad_cannot_be_built_and_the_others_are()
    {
        // Zero is refused as base health just as a negative value is. Here the clips are missing
        // too, so several problems are expected.
        using var dir = new BossContentCopy(("QuasarixAvatar", """{ "baseHP": 0, "soundtrack": "boss_avatar", "art": "Avatar" }"""));
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var content = GameContent.Load(dir.Path, rt.Log);
        // The clips the Avatar times are required too: each missing one is named.
        Assert.All(content.Problems, p => Assert.Equal("bosses/QuasarixAvatar.json", p.File));
        Assert.Contains(content.Problems, p => p.Field == "baseHP");
        Assert.Contains(content.Problems, p => p.Field == "clips.mouthAttack3");
        // Register below is handed only the template registry, so the content has to be reachable
        // through the services before the templates are made.
        rt.Services.Register(content);

        var templates = new TemplateRegistry();
        BossTemplates.Register(templates);
        var avatar = templates.Get(BossTemplates.Avatar)!.Instantiate();
        // The tag keeps a template, but its object carries the substitute component and no Boss,
        // so a wave that asks for the tag still gets an object.
        Assert.NotNull(avatar.GetComponent<UnbuildableBoss>());
        Assert.Null(avatar.GetComponent<Boss>());
        // Met in a wave, it says so and leaves without joining, so the wave goes on.
        guard.Expect("The boss QuasarixAvatar cannot be built (see the content errors above); its wave goes on without it.");
        // Called by hand because the object comes straight from the template and not from a pool.
        // The guard must already expect the message, as it is logged during this call.
        avatar.GetComponent<UnbuildableBoss>()!.OnPoolSpawn();
        Assert.False(avatar.ActiveSelf);
        // The shared health bar template is registered even though one boss was refused.
        Assert.True(templates.Contains(BossHealthBar.PoolTag));
    }

    [Fact]
    public void A_file_for_no_boss_is_reported()
    {
        // The text itself is valid, so the unknown tag in the file name is the only thing to
        // report.
        using var dir = new BossContentCopy(("QuasarixNobody", Good));
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var content = GameContent.Load(dir.Path, rt.Log);
        var problem = Assert.Single(content.Problems);
        Assert.Equal("bosses/QuasarixNobody.json", problem.File);
        Assert.Contains("no boss is tagged", problem.Message);
    }

    [Fact]
    public void The_shipped_bosses_load_clean()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var content = GameContent.Load(ContentFolder.Root, rt.Log);
        Assert.Empty(content.Problems);
        // Runs over the registered kinds, so a boss added there without a content file fails here,
        // with its tag as the message.
        foreach (var tag in BossTemplates.Kinds.Keys) Assert.True(content.Bosses.ContainsKey(tag), tag);
    }

    /// <summary>A copy of the shipped content with some boss files written over.</summary>
    private sealed class BossContentCopy : IDisposable
    {
        /// <summary>
        /// Hides System.IO.Path inside this class, hence the full names below.
        /// </summary>
        public string Path { get; }

        public BossContentCopy(params (string Tag, string Json)[] files)
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qr-bosses-" + Guid.NewGuid().ToString("N"));
            foreach (var source in Directory.GetFiles(ContentFolder.Root, "*", SearchOption.AllDirectories))
            {
                string target = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(ContentFolder.Root, source));
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                File.Copy(source, target);
            }
            // Makes sure the boss folder is there before writing; if the copy already made it,
            // this does nothing.
            Directory.CreateDirectory(System.IO.Path.Combine(Path, BossInfo.Folder));
            // Replaces the shipped file of a known tag, or adds a new file, as for QuasarixNobody.
            foreach (var (tag, json) in files) File.WriteAllText(System.IO.Path.Combine(Path, BossInfo.FileOf(tag)), json);
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
