/*
 * Checks how GameContent.Load reads the clip graphs and how far one mistake reaches. The shipped
 * content must load without problems; the other tests load a temporary copy in which ContentCopy
 * has replaced one piece of text. Loading reports mistakes in Problems, with file and field. A
 * fault inside a clip leaves its graph usable, while a fault in the graph itself removes that
 * graph and leaves the other one.
 */
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies.Bosses.Blitheness;

/// <summary>The clip graphs of the clip-driven bosses as the content reads them.</summary>
public class BossClipContentTests
{
    /// <summary>
    /// Relative to the content root. It serves both as the file to rewrite and as the name a
    /// reported problem must carry, so it keeps the forward slash.
    /// </summary>
    private const string File = "clips/QuasarixBlitheness.json";

    [Fact]
    public void The_shipped_graphs_load_clean_and_build_with_the_atlas()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var content = GameContent.Load(ContentFolder.Root, rt.Log);
        Assert.Empty(content.Problems);
        // Sorted first, so the check does not depend on the order in which the graphs were loaded.
        Assert.Equal(["QuasarixBlitheness", "QuasarixIncarnation"], content.ClipGraphNames.Order());
        foreach (var name in content.ClipGraphNames)
        {
            var graph = content.Clips(name)!;
            Assert.Empty(graph.Validate());
            Assert.NotNull(graph.Layers[0].Find("Death")!.Clip);
        }
    }

    /// <summary>
    /// The cases are an unknown event method, a missing integer argument and an unknown sprite.
    /// Indexes in the expected field count from zero, so events[1] is the clip's second event.
    /// </summary>
    [Theory]
    [InlineData("\"call\": \"IdleMove\"", "\"call\": \"Dance\"", "clips.idle.events[0].call", "QuasarixBlitheness has no event method \"Dance\"")]
    [InlineData("\"call\": \"NormalAttackMove\", \"arg\": 1", "\"call\": \"NormalAttackMove\"", "clips.normalAttack.events[1].call", "takes an integer argument")]
    [InlineData("\"QuasarixBlitheness_Focus\"", "\"QuasarixBlitheness_Yawn\"", "clips.focusAttack.tracks[0].keys[0].sprite", "no sprite named")]
    public void A_bad_clip_is_named_and_costs_only_that_clip(string from, string to, string field, string message)
    {
        using var dir = new ContentCopy(File, s => First(s, from, to));
        using var rt = new Runtime(seed: 1).MakeCurrent();
        // Using declarations are disposed in reverse order: the guard before the runtime it was
        // given, and the copied folder last.
        using var guard = new RuntimeGuard(rt);
        var content = GameContent.Load(dir.Path, rt.Log);
        // One replaced text must give exactly one problem, with no follow-up errors from the same
        // clip.
        var p = Assert.Single(content.Problems);
        Assert.Equal((File, field), (p.File, p.Field));
        Assert.Contains(message, p.Message, StringComparison.Ordinal);
        // The graph still loads: the boss keeps its other clips.
        Assert.Contains("QuasarixBlitheness", content.ClipGraphNames);
        Assert.True(content.Bosses.ContainsKey("QuasarixBlitheness"));
    }

    /// <summary>
    /// The cases are a target that is no known boss, a transition to a state that does not exist,
    /// and a number where a layer object belongs.
    /// </summary>
    [Theory]
    [InlineData("\"target\": \"QuasarixBlitheness\"", "\"target\": \"Nobody\"", "target")]
    [InlineData("{ \"trigger\": \"Death\", \"to\": \"Death\" }", "{ \"trigger\": \"Death\", \"to\": \"Gone\" }", "layers")]
    [InlineData("\"layers\": [{", "\"layers\": [ 7, {", "")]
    public void A_bad_graph_costs_its_file(string from, string to, string field)
    {
        using var dir = new ContentCopy(File, s => First(s, from, to));
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var content = GameContent.Load(dir.Path, rt.Log);
        // Unlike a bad clip, a bad graph may report several problems, but they must all belong to
        // this file.
        Assert.NotEmpty(content.Problems);
        Assert.All(content.Problems, p => Assert.Equal(File, p.File));
        Assert.Contains(field, content.FailureOf(File)!.Field, StringComparison.Ordinal);
        Assert.DoesNotContain("QuasarixBlitheness", content.ClipGraphNames);
        // Asking for the dropped graph gives null instead of throwing.
        Assert.Null(content.Clips("QuasarixBlitheness"));
        Assert.Contains("QuasarixIncarnation", content.ClipGraphNames);
    }

    /// <summary>
    /// Replaces only the first match, compared ordinally, so a text that occurs in several clips
    /// spoils just one. Without a match the text comes back unchanged, which ContentCopy turns into
    /// a failure.
    /// </summary>
    private static string First(string s, string from, string to)
    {
        int i = s.IndexOf(from, StringComparison.Ordinal);
        return i < 0 ? s : string.Concat(s.AsSpan(0, i), to, s.AsSpan(i + from.Length));
    }

    /// <summary>A copy of the shipped content with one file rewritten.</summary>
    private sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// Inside this class the name hides System.IO.Path, and the outer File constant hides
        /// System.IO.File, hence the full names below.
        /// </summary>
        public string Path { get; }

        public ContentCopy(string file, Func<string, string> change)
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qr-clips-" + Guid.NewGuid().ToString("N"));
            foreach (var source in Directory.GetFiles(ContentFolder.Root, "*", SearchOption.AllDirectories))
            {
                string target = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(ContentFolder.Root, source));
                // File.Copy does not create folders, so the target's folder is made first;
                // creating one that exists does nothing.
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                System.IO.File.Copy(source, target);
            }
            string at = System.IO.Path.Combine(Path, file);
            string before = System.IO.File.ReadAllText(at);
            string after = change(before);
            // Stops the test if the text to replace is no longer in the shipped file; otherwise it
            // would run on unspoiled content.
            Assert.NotEqual(before, after);
            System.IO.File.WriteAllText(at, after);
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
