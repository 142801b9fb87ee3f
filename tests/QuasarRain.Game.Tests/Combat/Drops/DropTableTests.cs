/*
 * Checks how drop and pickup JSON turns into usable entries or into errors that name the field at
 * fault. DropTable.Parse runs against a small hand-made TemplateRegistry and returns the kept
 * items and the errors side by side, so one bad entry does not cost the others. Pickup entries are
 * deserialized first and then passed to PickupTemplates.Validate. One test goes through a
 * CombatFixture instead, to set a weight for a key the live table lacks.
 */
using QuasarRain.Combat.Drops;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Drops;

public sealed class DropTableTests
{
    /// <summary>
    /// These four valid entries take items[0] to items[3], so the first extra entry of a test is
    /// items[4]. Without them Parse adds one error per missing key and Assert.Single fails.
    /// </summary>
    private const string Required =
        """{ "key": "BronzeGemBonus", "weight": 1 }, { "key": "SilverGemBonus", "weight": 1 }, { "key": "GoldGemBonus", "weight": 1 }, { "key": "AttackSpeedBonus", "weight": 1 }""";

    private static TemplateRegistry Templates()
    {
        var registry = new TemplateRegistry();
        // HPBonus has to be registered here, while "Nothing" and "Missing" must stay out, because
        // two rows below rely on their lookup failing.
        foreach (var name in new[] { "BronzeGemBonus", "SilverGemBonus", "GoldGemBonus", "AttackSpeedBonus", "HPBonus" })
            registry.Register(new Template(name, () => new SceneObject(name)));
        return registry;
    }

    /// <summary>
    /// The first row adds two entries: the one at index 4 is good and its duplicate at index 5 is
    /// dropped, so 4 + 1 = 5 are kept. The "Nothing" row has no template field, yet the error names
    /// it, because the key then serves as the template name.
    /// </summary>
    [Theory]
    [InlineData("""{ "key": "HPBonus", "weight": 5 }, { "key": "HPBonus", "weight": 7 }""", "items[5].key", "already in the table", 5)]
    [InlineData("""{ "key": "Nothing", "weight": 5 }""", "items[4].template", "no template named \"Nothing\"", 4)]
    [InlineData("""{ "key": "HPBonus", "template": "Missing", "weight": 5 }""", "items[4].template", "no template named \"Missing\"", 4)]
    [InlineData("""{ "key": "HPBonus", "weight": -3 }""", "items[4].weight", "-3 is negative", 4)]
    [InlineData("""{ "weight": 3 }""", "items[4].key", "the key is missing", 4)]
    public void A_bad_entry_is_left_out_with_an_error_naming_file_and_field(string extra, string field, string message, int kept)
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var result = DropTable.Parse("drops.json", $$"""{ "items": [ {{Required}}, {{extra}} ] }""", Templates());
        var error = Assert.Single(result.Errors);
        Assert.Equal("drops.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(message, error.Message);
        Assert.Equal(kept, result.Items.Count);
    }

    [Fact]
    public void A_table_without_the_keys_the_weights_follow_is_reported()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var result = DropTable.Parse("drops.json", """{ "items": [ { "key": "HPBonus", "weight": 5 } ] }""", Templates());
        // One error comes from each of the four required keys. The HPBonus entry is valid and adds
        // none, and the field is plain "items" because a missing entry has no index.
        Assert.Equal(4, result.Errors.Count);
        Assert.All(result.Errors, e => Assert.Equal("items", e.Field));
        Assert.Contains(result.Errors, e => e.Message.Contains("AttackSpeedBonus"));
    }

    [Fact]
    public void A_weight_set_for_a_key_missing_from_the_table_is_logged_not_thrown()
    {
        using var f = new CombatFixture();
        f.Guard.Expect("The drop table has no entry NoSuchBonus; its weight stays unset.");
        f.Drops.SetItemDropRate("NoSuchBonus", 10);
        Assert.True(f.Rt.Log.Contains("NoSuchBonus"));
    }

    [Theory]
    [InlineData("""{ "name": "A", "kind": "NoSuchBonus" }""", "pickups[0].kind")]
    [InlineData("""{ "name": "A", "kind": "GemBonus", "color": "purple-ish" }""", "pickups[0].color")]
    [InlineData("""{ "kind": "GemBonus" }""", "pickups[0].name")]
    public void A_bad_pickup_entry_is_reported_by_field(string entry, string field)
    {
        var file = System.Text.Json.JsonSerializer.Deserialize($$"""{ "pickups": [ {{entry}} ] }""", QuasarRain.Content.GameJson.Default.PickupsFile)!;
        var error = Assert.Single(PickupTemplates.Validate("pickups.json", file));
        Assert.Equal(field, error.Field);
    }
}
