using QuasarRain.Enemies.Bosses;
using QuasarRain.Enemies.Bosses.Blitheness;
using QuasarRain.Enemies.Bosses.Incarnation;
using QuasarRain.Engine;

namespace QuasarRain.Content;

/// <summary>
/// The animator graphs under clips/: one file per animated behaviour, its events bound to the behaviour's
/// event table. Checked when the content is read (sprites by name, event names and arguments, the graph);
/// a bad clip costs only that clip, a bad graph only its file.
/// </summary>
public sealed partial class GameContent
{
    public const string ClipsFolder = "clips";

    /// <summary>The behaviours clips may call, by the name a file gives in "target".</summary>
    private static readonly Dictionary<string, IClipEventTable> ClipTargets = new(StringComparer.Ordinal)
    {
        [BossTemplates.Blitheness] = QuasarixBlitheness.ClipEvents,
        [BossTemplates.Incarnation] = QuasarixIncarnation.ClipEvents,
    };

    private readonly Dictionary<string, (string File, AnimatorFile Data, IClipEventTable Table)> _clipFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController?> _controllers = new(StringComparer.Ordinal);

    /// <summary>The names of the graphs that loaded (file names without ".json").</summary>
    public IEnumerable<string> ClipGraphNames => _clipFiles.Keys;

    /// <summary>
    /// The graph of clips/<paramref name="name"/>.json with the current atlas's sprites, built on first use;
    /// null when the file is missing or its graph is broken (the problem was logged when it was read).
    /// </summary>
    public AnimatorController? Clips(string name)
    {
        if (_controllers.TryGetValue(name, out var built)) return built;
        AnimatorController? controller = null;
        if (_clipFiles.TryGetValue(name, out var entry))
        {
            var atlas = SpriteAtlas.Current;
            // The problems are the ones reported when the file was read.
            controller = entry.Data.Build(entry.File, atlas.Find, entry.Table, []);
        }
        _controllers[name] = controller;
        return controller;
    }

    private void ReadClips()
    {
        var dir = Path.Combine(Root, ClipsFolder);
        if (!Directory.Exists(dir)) return;
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        // Only the sprites' names are known before the atlas is packed; one stand-in checks them all.
        var standIn = new Sprite("check", 0, new PixelRect(0, 0, 1, 1));
        Sprite? Named(string n) => SpriteNames.Contains(n) ? standIn : null;
        foreach (var path in files)
        {
            string rel = ClipsFolder + "/" + Path.GetFileName(path);
            var data = Try(rel, f => Parse(f, EngineJson.Default.AnimatorFile));
            if (data is null) continue;
            if (data.target is null || !ClipTargets.TryGetValue(data.target, out var table))
            {
                Fail(rel, new DefinitionException(rel, "target", $"\"{data.target}\" is not a behaviour that clips call"));
                continue;
            }
            var problems = new List<DefinitionException>();
            var controller = data.Build(rel, Named, table, problems);
            _problems.AddRange(problems);
            if (controller is null)
            {
                _failed.TryAdd(rel, problems.Count > 0 ? problems[0] : new DefinitionException(rel, "layers", "the graph did not build"));
                continue;
            }
            _clipFiles[Path.GetFileNameWithoutExtension(path)] = (rel, data, table);
        }
    }
}
