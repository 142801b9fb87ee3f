/*
 * Checks that the texts on the screens come from the string table, using three tables: a marked
 * copy of the shipped one, the shipped one itself and an empty one. The marked copy exposes texts
 * written in code, the shipped one pins exact wording, and the empty one shows what happens when a
 * key is missing. Each test builds the screens on its own runtime and reads the text components
 * directly, without running frames.
 */
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Screens;

namespace QuasarRain.Game.Tests.Screens;

public class ScreenTextsTests
{
    private static StringTable Shipped() => StringTable.Load("en", ContentFolder.PathOf(Path.Combine("strings", "en.json")));

    // Every shipped text marked with a leading '#', variables kept, so a text that did not come from the table stands out.
    private static Localizer Marked()
    {
        var shipped = Shipped();
        // The raw file is parsed only for its key names; the texts come from the loaded table, so
        // a key that the loader dropped fails the assertion below.
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(ContentFolder.PathOf(Path.Combine("strings", "en.json"))));
        var marked = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in json.RootElement.EnumerateObject())
        {
            Assert.True(shipped.TryGet(p.Name, out var text));
            marked[p.Name] = "#" + text;
        }
        return new Localizer(new StringTable("en", marked));
    }

    [Fact]
    public void EveryTextTheScreensShowComesFromTheStringTable()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var screens = GameScreens.Build(rt, strings: Marked());
        // The skill layout and frame rate differ from what freshly built screens show, so their
        // labels must be put together again from the table.
        screens.SetOptions(new OptionValues(SkillLayout: 1, FrameRate: FrameRateCap.Max, ColorTheme: 2));
        QuasarRain.Content.MatchScreens.Build(rt, screens);

        // The parts other folders build into these screens carry their own texts.
        var others = new List<SceneObject>
        {
            screens.StatsPanel.SceneObject, screens.StatsPanel.Panel!.SceneObject, screens.RewardLog.SceneObject,
            screens.GameOverView.Results!.SceneObject, screens.GameOverView.Gift!.GiftRow!,
        };
        var texts = new List<Text>();
        // Hidden objects are included, so texts on closed panels are checked as well.
        screens.Flow.Screens.GetComponentsInChildren(texts, includeInactive: true);
        var literal = new List<string>();
        foreach (var t in texts)
        {
            // Empty texts show nothing and pass. The mark is only looked for at the start, so a
            // literal placed after a marked text is not reported by this scan.
            if (t.Value.Length == 0 || t.Value.StartsWith('#')) continue;
            if (others.Exists(o => IsWithin(t.SceneObject, o))) continue;
            // Keeps the object name with the text, so a failure lists where each literal sits.
            literal.Add($"{t.SceneObject.Name}: {t.Value}");
        }
        Assert.Empty(literal);
        // Two marks show that the label and its value are separate table entries joined by the
        // screen.
        Assert.Equal("#Skills: #Left handed", screens.SkillLayoutButton.Tmp!.Value);
        Assert.Equal("#Frame rate: #Max", screens.FrameRateButton.Tmp!.Value);
        Assert.Equal("#Interface colour", screens.ColorThemeButton.Tmp!.Value);
        Assert.Equal(0, rt.Log.Warnings);
    }

    /// <summary>
    /// Walks up the parents until it meets root or runs out; an object counts as being within
    /// itself.
    /// </summary>
    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    [Fact]
    public void TheShippedTableHoldsEveryTextWordForWord()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var screens = GameScreens.Build(rt, strings: new Localizer(Shipped(), rt.Log));
        // A missing key logs a warning, so zero warnings means that no lookup failed while the
        // screens were built.
        Assert.Equal(0, rt.Log.Warnings);
        Assert.Equal("Skills: Right handed", screens.SkillLayoutButton.Tmp!.Value);
        Assert.Equal("Frame rate: 60", screens.FrameRateButton.Tmp!.Value);
        Assert.Equal("Interface colour", screens.ColorThemeButton.Tmp!.Value);
        Assert.Equal("SCORE\n0", screens.ScoreText.Value);
        Assert.Equal("<b><color=#5fcde4>QUASAR</color>\n<color=#ff6fc0>RAIN</color></b>", screens.TitleParts.Logo.Value);
        Assert.Equal("Waves without end", screens.TitleParts.Tagline.Value);
    }

    [Fact]
    public void AMissingTextShowsItsKeyAndWarnsOnce()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        // The table is empty, so lookups fail by design; the guard is told of these warnings
        // before the build produces them.
        guard.Allow("No text '");
        rt.Log.Echo = false;
        var screens = GameScreens.Build(rt, strings: new Localizer(new StringTable("en", new Dictionary<string, string>()), rt.Log));
        Assert.Equal("title_start", screens.StartButton.Tmp!.Value);
        Assert.Equal("options_skills", screens.SkillLayoutButton.Tmp!.Value);
        Assert.Equal(0, rt.Log.Errors);
        Assert.True(rt.Log.Contains("No text 'back'", LogLevel.Warning));
        // Single fails on two entries as well as on none, so a key that is looked up again must
        // not be logged again.
        Assert.Single(rt.Log.Entries, e => e.Message.Contains("'back'", StringComparison.Ordinal));
    }
}
