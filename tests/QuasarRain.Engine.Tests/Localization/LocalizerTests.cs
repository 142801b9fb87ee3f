/*
 * Checks text lookup in a language table, the filling of named variables, and the errors for
 * malformed tables and language names. Table writes JSON into a temporary folder that belongs to
 * one test and is deleted after it, then loads it as language xx. Missing or unfillable texts only
 * warn and still give something to show, while a broken table or a bad language name throws
 * DefinitionException.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Localization;

public sealed class LocalizerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qr-strings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private StringTable Table(string json)
    {
        string path = Path.Combine(_dir, "xx.json");
        File.WriteAllText(path, json);
        return StringTable.Load("xx", path);
    }

    [Fact]
    public void TheShippedEnglishTableHasTheTitle()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var l = Localizer.Load("en");
        Assert.Equal("Quasar Rain", l.Get("title"));
        Assert.Equal("Press start", l.Get("press_start"));
        // The first argument is the key, then come name and value pairs; here the variable is
        // called wave too.
        Assert.Equal("Wave 12", l.Format("wave", "wave", 12));
    }

    [Fact]
    public void NamedVariablesAreFilledAndAMissingKeyWarnsOnceAndShowsTheKey()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        guard.Expect("No text 'missing.key' in language 'xx'.");
        guard.Expect("Text 'bad' of language 'xx' could not be filled");
        guard.Expect("Text 'gift' of language 'xx' could not be filled");
        rt.Log.Echo = false;
        var l = new Localizer(Table("""{ "gift": "{name} sent you {gems} gems", "bad": "Hello {who" }"""));
        Assert.Equal("Ada sent you 30 gems", l.Format("gift", "name", "Ada", "gems", 30));
        Assert.Equal("missing.key", l.Get("missing.key"));
        // Get has already warned about this key, so the count stays at 1.
        Assert.Equal("missing.key", l.Format("missing.key", "x", 1));
        Assert.Equal(1, rt.Log.Warnings);
        // A text whose variables cannot be filled is shown as written, with a warning.
        Assert.Equal("Hello {who", l.Format("bad", "who", "you"));
        // No value is given for name or gems, so the whole text comes back unfilled.
        Assert.Equal("{name} sent you {gems} gems", l.Format("gift", "other", 1));
        Assert.Equal(3, rt.Log.Warnings);
    }

    /// <summary>
    /// A wrong value is blamed on its key. When the root is no object or the JSON breaks off, no
    /// key is named and the field is empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "a": 1 }""", "a")]
    [InlineData("""[ "a" ]""", "")]
    [InlineData("""{ "a": "b" """, "")]
    public void AMalformedTableNamesTheFileAndTheKey(string json, string field)
    {
        var e = Assert.Throws<DefinitionException>(() => Table(json));
        Assert.Equal("xx.json", e.File);
        Assert.Equal(field, e.Field);
    }

    [Theory]
    [InlineData("../en")]
    [InlineData("")]
    [InlineData("en/../../x")]
    public void ALanguageNameCannotLeaveTheStringsFolder(string language)
        => Assert.Throws<DefinitionException>(() => Localizer.Load(language));
}
