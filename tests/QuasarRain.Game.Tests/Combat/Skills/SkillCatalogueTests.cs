/*
 * Checks how authored JSON is laid over the built-in skill definitions, and that bad input is
 * logged without spoiling the rest. Load writes the given text into a temporary folder, reads it
 * into a new catalogue and returns that with the log, so a test can compare the resulting values
 * with the errors reported. The last test loads the shipped file through the game scene instead.
 */
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Skills.Advanced;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Skills;

public sealed class SkillCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every case has its own folder,
    /// deleted again in Dispose.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("qr-skills-");

    public void Dispose() => _root.Delete(recursive: true);

    private (SkillCatalogue Catalogue, EngineLog Log) Load(string json)
    {
        Directory.CreateDirectory(Path.Combine(_root.FullName, "spaceships"));
        File.WriteAllText(Path.Combine(_root.FullName, SkillCatalogue.FileName), json);
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        // The tests feed in broken files on purpose, so log messages that name this file are
        // allowed.
        guard.Allow("spaceships/skills.json");
        var catalogue = new SkillCatalogue();
        // The definitions exist before any file is read, which is why a rejected entry can fall
        // back to its defaults.
        Assert.NotNull(catalogue.Definition("TimeSlack"));
        catalogue.LoadAuthored(_root.FullName, rt.Log);
        return (catalogue, rt.Log);
    }

    [Fact]
    public void A_bad_entry_costs_only_its_own_skill_and_names_the_file_and_the_field()
    {
        var (catalogue, log) = Load("""
            { "skills": {
              "TimeSlack": { "seconds": 9 },
              "MaximumOverdrive": { "seconds": "thirty" },
              "BombMayhem": { "skillRecharge": 20, "radius": 3 },
              "Teleport": { "seconds": 1 }
            } }
            """);
        Assert.Equal(9f, Assert.IsType<TimeSlack>(catalogue.Definition("TimeSlack")).Seconds);
        Assert.Equal(30f, Assert.IsType<MaximumOverdrive>(catalogue.Definition("MaximumOverdrive")).Seconds);
        // The recharge of 20 is a usable value, but the radius beside it makes the whole entry
        // fail, so the default 15 stays. With the wrong type in MaximumOverdrive and the unknown
        // name Teleport, that makes the three errors.
        Assert.Equal(15f, Assert.IsType<BombMayhem>(catalogue.Definition("BombMayhem")).SkillRecharge);
        Assert.True(log.Contains("spaceships/skills.json: skills.MaximumOverdrive.seconds"));
        Assert.True(log.Contains("spaceships/skills.json: skills.BombMayhem"));
        Assert.True(log.Contains("\"Teleport\" is not an advanced skill"));
        Assert.Equal(3, log.Errors);
    }

    /// <summary>
    /// The first row pairs a null sound with a valid 9 seconds: the entry is refused as a whole, so
    /// the seconds stay at 6. The other rows cover a null position and sword counts above and below
    /// the allowed range.
    /// </summary>
    [Theory]
    [InlineData("""{ "TimeSlack": { "seconds": 9, "sound": null }, "Enigma": {} }""", "skills.TimeSlack.sound: must not be null")]
    [InlineData("""{ "Spawn": { "position": null } }""", "skills.Spawn.position: must not be null")]
    [InlineData("""{ "AionSwords": { "minSwords": 100000000, "maxSwords": 100000000 } }""", "skills.AionSwords.minSwords: 100000000 is not within")]
    [InlineData("""{ "AionSwords": { "maxSwords": -1 } }""", "skills.AionSwords.maxSwords: -1 is not within")]
    public void A_value_that_would_break_the_skill_keeps_its_defaults(string skills, string message)
    {
        // In this raw string single braces are literal JSON, and just the double ones insert the
        // row's text.
        var (catalogue, log) = Load($$"""{ "skills": {{skills}} }""");
        Assert.True(log.Contains(message));
        Assert.Equal(1, log.Errors);
        Assert.Equal(6f, Assert.IsType<TimeSlack>(catalogue.Definition("TimeSlack")).Seconds);
        Assert.NotNull(Assert.IsType<TimeSlack>(catalogue.Definition("TimeSlack")).Sound);
        Assert.Equal([0f, 1.8f], Assert.IsType<SpawnSkill>(catalogue.Definition("Spawn")).Position);
        Assert.Equal(3, Assert.IsType<AionSwords>(catalogue.Definition("AionSwords")).MinSwords);
    }

    [Fact]
    public void A_file_that_is_not_json_leaves_every_skill_its_defaults()
    {
        var (catalogue, log) = Load("{ [ not json");
        // The text cannot be parsed at all, so one error is logged for the file rather than one
        // per skill.
        Assert.Equal(6f, Assert.IsType<TimeSlack>(catalogue.Definition("TimeSlack")).Seconds);
        Assert.Equal(1, log.Errors);
    }

    [Fact]
    public void The_shipped_skill_file_loads_clean_and_names_only_what_exists()
    {
        using var scene = new QuasarRain.Game.Tests.Content.LoadedGameScene();
        Assert.Equal(0, scene.Runtime.Log.Errors);
        // Equal counts mean that the shipped file neither added a skill to the catalogue nor lost
        // one from the known names.
        Assert.Equal(QuasarRain.Player.Spaceships.AdvancedSkillCatalogue.Names.Count, SkillCatalogue.Current.All.Count);
    }
}
