/*
 * Checks that the ship loader keeps the authored values and refuses bad definitions with an error
 * that names file and field. One valid JSON text is the base for all tests; the failure tests
 * parse a fresh copy, change a single value and parse the result with the loader. Since the base
 * is known to load, the error must come from that one change.
 */
using System.Text.Json.Nodes;
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Game.Tests.Player.Spaceships;

public class SpaceshipLoaderTests
{
    /// <summary>
    /// The text leaves out baseAttackSpeed, so the test of the valid definition also covers its
    /// default of 1. It has three poses, which makes 2 the highest index a phase may use.
    /// </summary>
    private const string Valid = """
    {
      "title": "Tester", "unlockCase": 2, "gemPrice": 900, "lore": "A test hull.", "maxHp": 3,
      "baseDamage": 1.5, "critChance": 4, "specialEffect": 3, "piercing": true,
      "advancedSkill": "Shield", "advancedSkillTitle": "Shield", "advSkillText": "Blocks.", "advSkillSprite": "SkillIconShield",
      "bulletSprite": "BulletStandard", "bulletColor": "#ff0000",
      "attackPhases": { "bulletsPoses": [[0, 0.3, 0], [-0.1, 0.2, 8], [0.1, 0.2, -8]], "phases": [[0], [1, 2], [0, 1, 2]] },
      "sprite": "ShipTester", "coreColor": "#00ff00", "skillColor": "#0000ff", "fireSprite": "FlameSingle",
      "firePosition": [0, -0.2], "fireGradient": [{ "time": 0, "color": "#ffffff" }, { "time": 1, "color": "#ffffff00" }]
    }
    """;

    [Fact]
    public void A_valid_definition_keeps_every_authored_value()
    {
        var ship = SpaceshipLoader.Parse("tester.json", Valid);
        Assert.Equal("Tester", ship.Title);
        Assert.Equal(UnlockCase.Gems, ship.UnlockCase);
        Assert.Equal(900, ship.GemPrice);
        Assert.Equal(3, ship.MaxHp);
        Assert.Equal(1.5f, ship.BaseDamage);
        Assert.Equal(1f, ship.BaseAttackSpeed);
        Assert.Equal(4f, ship.CritChance);
        Assert.True(ship.Piercing);
        Assert.Equal(PlayerSpecialEffect.OnlyXMovement, ship.SpecialEffect);
        Assert.Equal(new Color(1, 0, 0, 1), ship.BulletColor);
        Assert.Equal(3, ship.AttackPhaseConfiguration.BulletsPoses.Count);
        Assert.Equal(new System.Numerics.Vector3(-0.1f, 0.2f, 8f), ship.AttackPhaseConfiguration.BulletsPoses[1]);
        Assert.Equal([1, 2], ship.AttackPhaseConfiguration.BulletsPosesIndexPerAttackPhase[1].Indexes);
        Assert.Equal(new System.Numerics.Vector2(0, -0.2f), ship.FirePosition);
        // The gradient fades from opaque white at time 0 to alpha 00 at time 1, so half way the
        // alpha must be 0.5.
        Assert.Equal(0.5f, ship.FireGradient.Evaluate(0.5f).A, 3);
    }

    /// <summary>
    /// Values are JSON text, so a string carries its own escaped quotes. Most rows break a rule of
    /// the loader and expect the plain field path, with an index where one entry is at fault:
    /// phases [0], [1, 3], [0] names phases[1], because pose 3 does not exist. An unknown field or
    /// a wrong JSON type is reported with a path starting with "$." instead.
    /// </summary>
    public static TheoryData<string, string?, string> BadDefinitions => new()
    {
        // JSON path to change, new value (null removes it), the field the error must name
        { "title", null, "title" },
        { "title", "\"  \"", "title" },
        { "unlockCase", "7", "unlockCase" },
        { "gemPrice", "0", "gemPrice" },
        { "maxHp", "0", "maxHp" },
        { "maxHp", "5", "maxHp" },
        { "maxHp", null, "maxHp" },
        { "baseDamage", "0", "baseDamage" },
        { "baseAttackSpeed", "-1", "baseAttackSpeed" },
        { "critChance", "101", "critChance" },
        { "hpLeechAmount", "-0.5", "hpLeechAmount" },
        { "specialEffect", "1", "specialEffect" },
        { "advancedSkill", "\"Teleport\"", "advancedSkill" },
        { "bulletColor", "\"red\"", "bulletColor" },
        { "attackPhases", null, "attackPhases" },
        { "attackPhases.bulletsPoses", "[]", "attackPhases.bulletsPoses" },
        { "attackPhases.bulletsPoses", "[[0, 0.3]]", "attackPhases.bulletsPoses[0]" },
        { "attackPhases.bulletsPoses", "[[0, 0.3, 270]]", "attackPhases.bulletsPoses[0]" },
        { "attackPhases.phases", "[[0], [1]]", "attackPhases.phases" },
        { "attackPhases.phases", "[[0], [1, 3], [0]]", "attackPhases.phases[1]" },
        { "attackPhases.phases", "[[0], [], [0]]", "attackPhases.phases[1]" },
        { "fireFrames", "6", "fireFrames" },
        { "firePosition", "[0]", "firePosition" },
        { "fireGradient", "[{ \"time\": 0, \"color\": \"#ffffff\" }]", "fireGradient" },
        { "fireGradient", "[{ \"time\": 0.5, \"color\": \"#ffffff\" }, { \"time\": 0.2, \"color\": \"#ffffff\" }]", "fireGradient[1].time" },
        { "sprite", null, "sprite" },
        { "speed", "3", "$.speed" },
        { "maxHp", "\"three\"", "$.maxHp" },
    };

    [Theory]
    [MemberData(nameof(BadDefinitions))]
    public void A_bad_definition_fails_naming_the_file_and_the_field(string path, string? value, string field)
    {
        var root = JsonNode.Parse(Valid)!.AsObject();
        var parts = path.Split('.');
        var owner = root;
        // The walk stops at the parent of the last name. For attackPhases.phases, owner becomes
        // the attackPhases object and "phases" is replaced in it; a path without a dot leaves
        // owner at the root.
        for (int i = 0; i < parts.Length - 1; i++) owner = owner[parts[i]]!.AsObject();
        // A C# null removes the field, which tests a missing value. Assigning a name that is not
        // there yet adds it, and the "speed" row uses this to create an unknown field.
        if (value is null) owner.Remove(parts[^1]);
        else owner[parts[^1]] = JsonNode.Parse(value);

        var e = Assert.Throws<DefinitionException>(() => SpaceshipLoader.Parse("tester.json", root.ToJsonString()));
        Assert.Equal("tester.json", e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void Only_gem_ships_may_carry_a_price()
    {
        var root = JsonNode.Parse(Valid)!.AsObject();
        // The base keeps its price of 900, so changing the unlock case alone creates the conflict.
        // It is the reverse of the table row that gives a gem ship a price of 0.
        root["unlockCase"] = 1;
        var e = Assert.Throws<DefinitionException>(() => SpaceshipLoader.Parse("tester.json", root.ToJsonString()));
        Assert.Equal("gemPrice", e.Field);
    }
}
