/*
 * Tests how mastery rows are read from JSON and whether their figures mean the same thing to the
 * ship and to the player. The loading tests expect a bad row to be dropped and reported with its
 * file and field, while the remaining rows stay usable. The effect tests set a level, let the
 * roster system rebuild the match ship from it, and compare the change in the ship's stat with the
 * percentage in the mastery's description. Both sides read BuffPerLevel from the table row, so one
 * figure governs them together.
 */
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Progression.Roster;
using QuasarRain.Progression.Masteries;

namespace QuasarRain.Game.Tests.Progression.Masteries;

public class MasteryTableTests
{
    /// <summary>
    /// The three fragments hold the inside of a row without its braces, so a case can append
    /// fields. Appending a field that the fragment already has repeats the key, and such cases
    /// expect the later value to be the one judged.
    /// </summary>
    private const string Damage = """ "mastery": "DamageMastery", "title": "t", "description": "d", "stat": "damage", "operation": "multiply", "buffPerLevel": 0.02 """;
    private const string Debuff = """ "mastery": "DebuffDurationMastery", "title": "t", "description": "d", "stat": "debuffDuration", "operation": "reduce", "buffPerLevel": 0.015 """;
    /// <summary>
    /// At 0.1 per level, ten levels already make a chance of 1, which is why the case with a limit
    /// of 11 is refused.
    /// </summary>
    private const string Gem = """ "mastery": "GemBonusMastery", "title": "t", "description": "d", "buffPerLevel": 0.1 """;

    /// <summary>
    /// Each case has one mistake and the path it must be reported under: list, zero-based index and
    /// field. A missing list is named on its own, and an unknown key at the top is named with the
    /// prefix $.
    /// </summary>
    [Theory]
    [InlineData("""{ "stat": [], "special": [{ "mastery": "FlyMastery", "title": "t", "description": "d" }] }""", "special[0].mastery")]
    [InlineData("""{ "stat": [{""" + Damage + """}], "special": [{""" + Damage + """}] }""", "special[0].mastery")]
    [InlineData("""{ "stat": [{ "mastery": "DamageMastery", "title": "", "description": "d" }], "special": [] }""", "stat[0].title")]
    [InlineData("""{ "stat": [{ "mastery": "DamageMastery", "title": "t" }], "special": [] }""", "stat[0].description")]
    [InlineData("""{ "stat": [{""" + Damage + """, "basePrice": 0 }], "special": [] }""", "stat[0].basePrice")]
    [InlineData("""{ "stat": [{""" + Damage + """, "limit": 0 }], "special": [] }""", "stat[0].limit")]
    [InlineData("""{ "stat": [], "special": [{ "mastery": "LifeUpMastery", "title": "t", "description": "d", "limit": 2 }] }""", "special[0].limit")]
    [InlineData("""{ "stat": [], "special": [{""" + Gem + """, "limit": 11 }] }""", "special[0].limit")]
    [InlineData("""{ "stat": [{""" + Debuff + """, "limit": 25 }], "special": [] }""", "stat[0].limit")]
    [InlineData("""{ "stat": [] }""", "special")]
    [InlineData("""{ "stat": [], "special": [], "extra": 1 }""", "$.extra")]
    // The figures of the table.
    [InlineData("""{ "stat": [{""" + Damage + """, "stat": "armour" }], "special": [] }""", "stat[0].stat")]
    [InlineData("""{ "stat": [{ "mastery": "DamageMastery", "title": "t", "description": "d", "stat": "damage", "buffPerLevel": 0.02 }], "special": [] }""", "stat[0].operation")]
    [InlineData("""{ "stat": [{ "mastery": "DamageMastery", "title": "t", "description": "d", "stat": "damage", "operation": "multiply" }], "special": [] }""", "stat[0].buffPerLevel")]
    [InlineData("""{ "stat": [{""" + Damage + """, "buffPerLevel": -0.02 }], "special": [] }""", "stat[0].buffPerLevel")]
    [InlineData("""{ "stat": [{""" + Damage + """, "shownDivisor": 0 }], "special": [] }""", "stat[0].shownDivisor")]
    [InlineData("""{ "stat": [], "special": [{ "mastery": "GemBonusMastery", "title": "t", "description": "d" }] }""", "special[0].buffPerLevel")]
    [InlineData("""{ "stat": [], "special": [{""" + Gem + """, "stat": "damage" }] }""", "special[0].stat")]
    [InlineData("""{ "stat": [], "special": [{ "mastery": "LastChanceMastery", "title": "t", "description": "d", "buffPerLevel": 1 }] }""", "special[0].buffPerLevel")]
    public void A_bad_mastery_row_is_named_by_file_and_field(string json, string field)
    {
        var (_, problems) = MasteryTable.Load("m.json", json);
        // One mistake must give exactly one problem, with no follow-up reports from the same row.
        var problem = Assert.Single(problems);
        Assert.Equal("m.json", problem.File);
        Assert.Equal(field, problem.Field);
    }

    [Fact]
    public void A_bad_row_costs_only_that_row()
    {
        // The first stat row has an unknown operation, while the second stat row and the special
        // row are sound and must both survive.
        string json = """{ "stat": [{""" + Damage + """, "operation": "double" }, {""" + Debuff + """}], "special": [{""" + Gem + """}] }""";
        var (table, problems) = MasteryTable.Load("m.json", json);
        Assert.Equal("stat[0].operation", Assert.Single(problems).Field);
        Assert.Equal(["DebuffDurationMastery"], table.Stat.Select(r => r.Mastery));
        Assert.Equal(["GemBonusMastery"], table.Special.Select(r => r.Mastery));
        // A dropped row cannot be found by its id either, so callers have to expect null.
        Assert.Null(table.Find("DamageMastery"));
    }

    [Fact]
    public void The_authored_masteries_load()
    {
        var (table, problems) = MasteryTable.Load();
        Assert.Empty(problems);
        Assert.Equal(12, table.Stat.Count);
        Assert.Equal(11, table.Special.Count);
    }

    /// <summary>
    /// Takes the cases from the authored table, so a stat mastery added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> StatMasteries()
    {
        var data = new TheoryData<string>();
        foreach (var row in MasteryTable.Load().Table.StatRows) data.Add(row.Mastery);
        return data;
    }

    [Theory]
    [MemberData(nameof(StatMasteries))]
    public void The_description_shows_what_the_match_ship_gets(string id)
    {
        using var f = new RosterFixture();
        var row = f.System.Masteries.Find(id)!;
        // The description is reduced to the placeholder, so DescribeLevel returns nothing but the
        // figure to compare.
        var mastery = new Mastery(row with { Description = "{value}" });
        // A prestige buff other than 1 shows that the ship and the description both take it into
        // account.
        f.System.PrestigeBuff = () => 1.2f;
        // Setting the level writes it to the save record. InitializeStats must come afterwards,
        // because it builds the match ship from the levels found there.
        mastery.Level = 3;
        f.System.InitializeStats();

        var definition = f.System.SpaceshipUsing;
        float before = ShipStats.Get(definition, row.Stat), after = ShipStats.Get(f.System.MySpaceship, row.Stat);
        // The attack speed of a fresh match copy is twice the definition's before the mastery.
        if (row.Stat == ShipStat.AttackSpeed) before *= 2f;
        // Turns the stat's change back into a fraction that the description can be compared with.
        // A multiplied stat with a ratio of 1.072 and a reduced one with a ratio of 0.928 both
        // give 0.072; an added stat is just the difference.
        float effect = row.Operation switch
        {
            MasteryOperation.Multiply => after / before - 1f,
            MasteryOperation.Reduce => 1f - after / before,
            _ => after - before,
        };
        // Without this check, a mastery that is applied nowhere and described as zero would pass.
        Assert.True(effect > 0f, $"{id} changes nothing");
        // The description shows the effect divided by ShownDivisor, so the measured effect is
        // divided the same way before formatting.
        Assert.Equal(FormatUtility.Percentage(effect / row.ShownDivisor, 2), mastery.DescribeLevel(3));
    }

    [Fact]
    public void A_changed_figure_changes_the_effect_and_the_description_alike()
    {
        using var f = new RosterFixture();
        var damage = f.System.Masteries.Find("DamageMastery")! with { BuffPerLevel = 0.1f, Description = "{value}" };
        var pickup = f.System.Masteries.Find("GemBonusMastery")! with { BuffPerLevel = 0.25f, Description = "{chance}" };
        // The system and the Mastery objects below get the same altered rows; with different rows
        // the two sides could not agree.
        f.System.Init(masteries: new MasteryTable([damage], [pickup]));
        var mastery = new Mastery(damage);
        mastery.Level = 2;
        f.System.InitializeStats();
        // Two levels of 0.1 raise the damage by a fifth, which the description gives as 20%.
        Assert.Equal(f.System.SpaceshipUsing.BaseDamage * 1.2f, f.System.MySpaceship.BaseDamage, 5);
        Assert.Equal("20%", mastery.DescribeLevel(2));
        // A pickup bonus describes its chance instead: two levels of 0.25 make 50%.
        Assert.Equal("50%", new Mastery(pickup).DescribeLevel(2));
    }
}
