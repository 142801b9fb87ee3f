/*
 * Checks how PoolList.Parse turns pool JSON into a list of pools plus a list of errors. The tests
 * build JSON text, mostly with Entry, parse it against the registry from Templates and compare
 * both lists. Three outcomes are kept apart: a bad entry is dropped and the rest kept, a repeated
 * tag ends the list at that point, and a malformed file gives no pools at all.
 */
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Common;

namespace QuasarRain.Game.Tests.Content;

public class PoolListTests
{
    /// <summary>
    /// Shot is the one template registered here, so a case that asks for "Missing" fails at the
    /// lookup.
    /// </summary>
    private static TemplateRegistry Templates()
    {
        var registry = new TemplateRegistry();
        registry.Register(PoolFixture.Shot);
        return registry;
    }

    /// <summary>
    /// The defaults make a valid entry, so a test spells out just the values it is about.
    /// </summary>
    private static string Entry(string tag, string template = "Shot", int min = 1, int max = 2)
        => $"{{ \"tag\": \"{tag}\", \"template\": \"{template}\", \"minSize\": {min}, \"maxSize\": {max} }}";

    [Fact]
    public void A_valid_list_gives_its_pools_in_order()
    {
        var result = PoolList.Parse("pools.json", $"{{ \"pools\": [ {Entry("A", min: 0, max: 3)}, {Entry("B", min: 2, max: 2)} ] }}", Templates());
        Assert.Empty(result.Errors);
        // A minSize of 0 is accepted while maxSize is at least 1, and equal sizes such as 2 and 2
        // are accepted too.
        Assert.Collection(result.Pools,
            p => { Assert.Equal("A", p.Tag); Assert.Same(PoolFixture.Shot, p.Template); Assert.Equal(0, p.MinSize); Assert.Equal(3, p.MaxSize); },
            p => Assert.Equal("B", p.Tag));
    }

    [Theory]
    [InlineData("{ \"tag\": \"A\", \"template\": \"Missing\", \"minSize\": 1, \"maxSize\": 2 }", "pools[0].template", "Missing")]
    [InlineData("{ \"tag\": \"A\", \"template\": \"Shot\", \"minSize\": 3, \"maxSize\": 2 }", "pools[0].minSize", "greater than maxSize")]
    [InlineData("{ \"tag\": \"A\", \"template\": \"Shot\", \"minSize\": -1, \"maxSize\": 2 }", "pools[0].minSize", "negative")]
    [InlineData("{ \"tag\": \"A\", \"template\": \"Shot\", \"minSize\": 0, \"maxSize\": 0 }", "pools[0].maxSize", "at least 1")]
    [InlineData("{ \"tag\": \"\", \"template\": \"Shot\", \"minSize\": 1, \"maxSize\": 2 }", "pools[0].tag", "missing")]
    [InlineData("{ \"template\": \"Shot\", \"minSize\": 1, \"maxSize\": 2 }", "pools[0].tag", "missing")]
    [InlineData("{ \"tag\": \"A\", \"minSize\": 1, \"maxSize\": 2 }", "pools[0].template", "missing")]
    public void A_bad_entry_is_an_error_naming_the_file_and_field_and_is_left_out(string entry, string field, string words)
    {
        // The bad entry stands at index 0, hence pools[0] in the field names, and the good B after
        // it shows that parsing goes on.
        var result = PoolList.Parse("pools.json", $"{{ \"pools\": [ {entry}, {Entry("B")} ] }}", Templates());
        var error = Assert.Single(result.Errors);
        Assert.Equal("pools.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(words, error.Message);
        Assert.StartsWith("pools.json: " + field, error.Message);
        Assert.Equal("B", Assert.Single(result.Pools).Tag);
    }

    [Fact]
    public void A_repeated_tag_stops_the_list_there()
    {
        // The second A is at index 2. C is valid but comes after it, so its absence from the
        // result shows that nothing past the repeat is read.
        var result = PoolList.Parse("pools.json",
            $"{{ \"pools\": [ {Entry("A")}, {Entry("B")}, {Entry("A")}, {Entry("C")} ] }}", Templates());
        var error = Assert.Single(result.Errors);
        Assert.Equal("pools[2].tag", error.Field);
        Assert.Equal(new[] { "A", "B" }, result.Pools.ConvertAll(p => p.Tag));
    }

    [Theory]
    [InlineData("{ \"pools\": [ { \"tag\": \"A\", \"size\": 3 } ] }", "$.pools[0].size")]
    [InlineData("{ \"pools\": [ { \"tag\": \"A\", \"minSize\": \"many\" } ] }", "$.pools[0].minSize")]
    [InlineData("{ }", "pools")]
    public void Malformed_files_are_errors_naming_the_field(string json, string field)
    {
        var result = PoolList.Parse("pools.json", json, Templates());
        var error = Assert.Single(result.Errors);
        Assert.Equal(field, error.Field);
        Assert.Empty(result.Pools);
    }
}
