/*
 * Feeds small JSON texts to the mastery parser and checks that each failure names the exact field
 * at fault, then loads the authored masteries and checks their number. No runtime is needed,
 * because Parse works on the text it is given.
 */
using QuasarRain.Engine;
using QuasarRain.Progression.Masteries;

namespace QuasarRain.Game.Tests.Masteries;

public class MasteryDefinitionTests
{
    /// <summary>
    /// Each case expects one error path: an entry's field is written as list[index].field, a
    /// missing list by its bare name and an unknown key as $.key. A mastery listed twice is blamed
    /// on the special entry. Some limits depend on the mastery, such as 2 being refused for
    /// LifeUpMastery.
    /// </summary>
    [Theory]
    [InlineData("""{ "stat": [], "special": [{ "mastery": "FlyMastery", "title": "t", "description": "d" }] }""", "special[0].mastery")]
    [InlineData("""{ "stat": [{ "mastery": "DamageMastery", "title": "t", "description": "d" }], "special": [{ "mastery": "DamageMastery", "title": "t", "description": "d" }] }""", "special[0].mastery")]
    [InlineData("""{ "stat": [{ "mastery": "DamageMastery", "title": "", "description": "d" }], "special": [] }""", "stat[0].title")]
    [InlineData("""{ "stat": [{ "mastery": "DamageMastery", "title": "t" }], "special": [] }""", "stat[0].description")]
    [InlineData("""{ "stat": [{ "mastery": "DamageMastery", "title": "t", "description": "d", "basePrice": 0 }], "special": [] }""", "stat[0].basePrice")]
    [InlineData("""{ "stat": [{ "mastery": "DamageMastery", "title": "t", "description": "d", "limit": 0 }], "special": [] }""", "stat[0].limit")]
    [InlineData("""{ "stat": [], "special": [{ "mastery": "LifeUpMastery", "title": "t", "description": "d", "limit": 2 }] }""", "special[0].limit")]
    [InlineData("""{ "stat": [], "special": [{ "mastery": "GemBonusMastery", "title": "t", "description": "d", "limit": 11 }] }""", "special[0].limit")]
    [InlineData("""{ "stat": [{ "mastery": "DebuffDurationMastery", "title": "t", "description": "d", "limit": 25 }], "special": [] }""", "stat[0].limit")]
    [InlineData("""{ "stat": [] }""", "special")]
    [InlineData("""{ "stat": [], "special": [], "extra": 1 }""", "$.extra")]
    public void A_bad_mastery_definition_fails_naming_the_field(string json, string field)
    {
        var e = Assert.Throws<DefinitionException>(() => MasteryDefinitions.Parse("m.json", json));
        // The file name is only a label handed back in the exception; "m.json" is not read.
        Assert.Equal("m.json", e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void The_authored_masteries_load()
    {
        var (stat, special) = MasteryDefinitions.Load();
        // Adding or removing an authored mastery means changing these counts.
        Assert.Equal(12, stat.Count);
        Assert.Equal(11, special.Count);
    }
}
