/*
 * Holds ease animations as plain data and builds them by name from JSON. LoadFolder hands back the
 * library registered with the runtime when there is one, and otherwise reads the files; each JSON
 * entry checks itself in ToAnimation and ToTransition and stops the load with a
 * DefinitionException that names the place. Chains are linked in a second pass, once the
 * animations of the load are in the dictionary. Parse takes the same two steps for a single text.
 */
using System.Numerics;
using System.Text.Json;
using QuasarRain.Engine;

namespace QuasarRain.ScreenFlow;

/// <summary>
/// A sequence of transitions towards target scales and colours, each with its curve, duration and
/// delay, optionally looped (ping-pong or loop-back) or chained to another animation. Authored as
/// JSON under content/ease/.
/// </summary>
public sealed class EaseAnimation
{
    /// <summary>
    /// The "loop" text of a file is matched against these member names, case included, so renaming
    /// one breaks the files that use it.
    /// </summary>
    public enum Loop
    {
        None = 0,
        PingPong = 1,
        LoopBack = 2,
    }

    public sealed class EaseTransitionState
    {
        public Vector3 Scale { get; init; } = Vector3.One;
        public Color Color { get; init; } = Color.White;
    }

    public sealed class EaseTransition
    {
        public EaseTransitionState EaseTransitionState { get; init; } = new();
        public Easing.Ease Ease { get; init; }
        public float Duration { get; init; } = 1f;
        public float Delay { get; init; }
    }

    public string Name { get; init; } = "";
    public bool Fade { get; init; } = true;
    public bool UsePreviousStateAsDefault { get; init; }
    public Loop LoopBehaviour { get; init; }
    public bool AnimateColor { get; init; } = true;
    public bool AnimateRGB { get; init; } = true;
    public bool AnimateAlpha { get; init; } = true;
    public bool AnimateScale { get; init; } = true;
    public List<EaseTransition> Sequence { get; init; } = new();
    /// <summary>
    /// True as soon as the file names a chained animation; ChainedAnimation itself stays null until
    /// the library's second pass links it.
    /// </summary>
    public bool ChainAnimation { get; init; }

    /// <summary>The animation played next; a library resolves it once, after reading every file (names may point ahead).</summary>
    public EaseAnimation? ChainedAnimation { get => _chained; init => _chained = value; }

    private EaseAnimation? _chained;

    /// <summary>
    /// Writes the field because the init-only property cannot be set after construction. Callers
    /// check only that the target exists, so chains may run in a circle (A to B to A), and code
    /// that follows them must not count on reaching an end.
    /// </summary>
    internal void ResolveChain(EaseAnimation target) => _chained = target;

    public bool WithMaxRepetitions { get; init; }
    public int repetitions { get; init; } = 5;
    public int MaxRepetitions => repetitions;

    public override string ToString() => Name;
}

/// <summary>Names an animation on animators (its identity is what counts, the name is for people).</summary>
public sealed class EaseAnimationIdentifier(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

/// <summary>
/// The ease animations and identifiers of content/ease/*.json, by name. Identifiers named in the
/// files (or asked for by code) are one object per name, so animators and the flow system agree.
/// </summary>
public sealed class EaseLibrary
{
    /// <summary>
    /// Ordinal keys make names case-sensitive: "Pop" and "pop" are two animations. Identifiers live
    /// in a dictionary of their own, so one name may stand for both an animation and an identifier.
    /// </summary>
    private readonly Dictionary<string, EaseAnimation> _animations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EaseAnimationIdentifier> _identifiers = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, EaseAnimation> Animations => _animations;

    /// <summary>The identifier called <paramref name="name"/> (made on first use).</summary>
    public EaseAnimationIdentifier Identifier(string name)
    {
        // EaseAnimationIdentifier has no equality of its own, so two objects with the same name
        // differ. Storing the first one made is what lets later callers get an equal identifier.
        if (!_identifiers.TryGetValue(name, out var id)) _identifiers[name] = id = new EaseAnimationIdentifier(name);
        return id;
    }

    public EaseAnimation? Get(string name) => _animations.GetValueOrDefault(name);

    /// <summary>
    /// Replaces an animation already stored under that name, whereas reading a folder throws on a
    /// second definition.
    /// </summary>
    public void Add(EaseAnimation animation) => _animations[animation.Name] = animation;

    public const string Folder = "ease";

    /// <summary>
    /// The animations of a content folder (relative to the content root). The game's own folder is the
    /// library the content loader read once and registered with the runtime, when there is one.
    /// </summary>
    public static EaseLibrary LoadFolder(string relativeFolder = Folder)
    {
        // Any other folder, or a run without a registered library, is read from disk into a new
        // library, whose identifiers are not the same objects as those of the registered one.
        if (relativeFolder == Folder && Runtime.CurrentOrNull?.Services.Get<EaseLibrary>() is { } loaded) return loaded;
        return LoadFolder(ContentFolder.Root, relativeFolder);
    }

    /// <summary>Reads every animation file of <paramref name="relativeFolder"/> under the content folder <paramref name="root"/>.</summary>
    public static EaseLibrary LoadFolder(string root, string relativeFolder)
    {
        var lib = new EaseLibrary();
        var dir = Path.Combine(root, relativeFolder);
        // A missing folder is an error, but a folder without JSON files gives an empty library.
        if (!Directory.Exists(dir)) throw new DefinitionException(relativeFolder, "(folder)", "the folder does not exist");
        var files = Directory.GetFiles(dir, "*.json");
        // GetFiles promises no order. Sorting fixes which file is blamed for a duplicate: with the
        // same name in a.json and b.json, it is b.json.
        Array.Sort(files, StringComparer.Ordinal);
        // Holds the animation, the name of its target and the file that asked for it, which the
        // error message needs later.
        var pendingChains = new List<(EaseAnimation, string, string)>();
        foreach (var path in files)
        {
            string rel = relativeFolder + "/" + Path.GetFileName(path);
            var file = Definitions.Load(root, rel, EaseJson.Default.EaseFile);
            // Runs before the check for animations, so a file may list identifiers alone. A name
            // repeated across files yields the same object.
            foreach (var name in file.identifiers ?? []) lib.Identifier(name);
            if (file.animations is null) continue;
            for (int i = 0; i < file.animations.Count; i++)
            {
                var anim = file.animations[i].ToAnimation(rel, $"animations[{i}]");
                // The dictionary spans the files read so far, so this catches duplicates between
                // files as well as within one.
                if (lib._animations.ContainsKey(anim.Name))
                    throw new DefinitionException(rel, $"animations[{i}].name", $"the animation '{anim.Name}' is defined twice");
                lib._animations[anim.Name] = anim;
                if (file.animations[i].chainedAnimation is { } chain) pendingChains.Add((anim, chain, rel));
            }
        }
        foreach (var (anim, chain, rel) in pendingChains)
        {
            if (!lib._animations.TryGetValue(chain, out var target))
                throw new DefinitionException(rel, $"{anim.Name}.chainedAnimation", $"there is no animation '{chain}'");
            anim.ResolveChain(target);
        }
        return lib;
    }

    // ---- file shapes ----

    internal sealed class EaseFile
    {
        public List<string>? identifiers;
        public List<AnimationEntry>? animations;
    }

    /// <summary>
    /// The initial values stand in for keys a file leaves out.
    /// </summary>
    internal sealed class AnimationEntry
    {
        public string? name;
        public bool fade = true;
        public bool usePreviousStateAsDefault;
        public string loop = "None";
        public bool animateColor = true;
        public bool animateRGB = true;
        public bool animateAlpha = true;
        public bool animateScale = true;
        public List<TransitionEntry>? sequence;
        public string? chainedAnimation;
        public int? maxRepetitions;

        public EaseAnimation ToAnimation(string file, string at)
        {
            // Errors point to the entry by its index until the name is known to be usable; from
            // here on they use the name.
            if (string.IsNullOrWhiteSpace(name)) throw new DefinitionException(file, at + ".name", "a name is required");
            // TryParse also accepts numbers without a matching member, such as "7"; IsDefined
            // turns those away.
            if (!Enum.TryParse<EaseAnimation.Loop>(loop, out var loopKind) || !Enum.IsDefined(loopKind))
                throw new DefinitionException(file, $"{name}.loop", $"'{loop}' is not None, PingPong or LoopBack");
            // A null compares false here, so leaving the limit out is allowed. A limit of 3 gives
            // WithMaxRepetitions true and 3 repetitions; without one the flag is false and the
            // count is 5.
            if (maxRepetitions is < 1) throw new DefinitionException(file, $"{name}.maxRepetitions", "must be at least 1");
            var anim = new EaseAnimation
            {
                Name = name, Fade = fade, UsePreviousStateAsDefault = usePreviousStateAsDefault, LoopBehaviour = loopKind,
                AnimateColor = animateColor, AnimateRGB = animateRGB, AnimateAlpha = animateAlpha, AnimateScale = animateScale,
                ChainAnimation = chainedAnimation is not null,
                WithMaxRepetitions = maxRepetitions is not null, repetitions = maxRepetitions ?? 5,
            };
            if (sequence is null || sequence.Count == 0) throw new DefinitionException(file, $"{name}.sequence", "needs at least one transition");
            for (int i = 0; i < sequence.Count; i++) anim.Sequence.Add(sequence[i].ToTransition(file, $"{name}.sequence[{i}]"));
            return anim;
        }
    }

    internal sealed class TransitionEntry
    {
        public float[]? scale;
        public string color = "#ffffffff";
        public string ease = "Linear";
        public float duration = 1f;
        public float delay;

        public EaseAnimation.EaseTransition ToTransition(string file, string at)
        {
            // A number that matches a member would pass the first two tests, so int.TryParse
            // rejects numeric text and curves must be given by name.
            if (!Enum.TryParse<Easing.Ease>(ease, out var e) || !Enum.IsDefined(e) || int.TryParse(ease, out _))
                throw new DefinitionException(file, at + ".ease", $"'{ease}' is not an easing curve");
            if (!Color.TryParseHex(color, out var c)) throw new DefinitionException(file, at + ".color", $"'{color}' is not #rrggbb or #rrggbbaa");
            var s = Vector3.One;
            if (scale is not null)
            {
                if (scale.Length is < 2 or > 3) throw new DefinitionException(file, at + ".scale", "needs two or three numbers");
                // [2, 0.5] becomes (2, 0.5, 1), and no scale at all leaves (1, 1, 1).
                s = new Vector3(scale[0], scale[1], scale.Length == 3 ? scale[2] : 1f);
            }
            // NaN is not below zero in a comparison, so the finite check is needed to refuse it,
            // along with infinity.
            if (!float.IsFinite(duration) || duration < 0) throw new DefinitionException(file, at + ".duration", "must be zero or more");
            if (!float.IsFinite(delay) || delay < 0) throw new DefinitionException(file, at + ".delay", "must be zero or more");
            return new EaseAnimation.EaseTransition
            {
                Duration = duration, Delay = delay, Ease = e,
                EaseTransitionState = new EaseAnimation.EaseTransitionState { Color = c, Scale = s },
            };
        }
    }

    /// <summary>Parses one animation file's text (tests and tools).</summary>
    public static EaseLibrary Parse(string json, string fileName = "inline.json")
    {
        var lib = new EaseLibrary();
        EaseFile? file;
        try
        {
            file = JsonSerializer.Deserialize(json, EaseJson.Default.EaseFile);
        }
        catch (JsonException e)
        {
            // Turns the JSON error into the exception type the other checks throw, so callers
            // handle bad text and bad values alike.
            throw new DefinitionException(fileName, e.Path ?? "(root)", e.Message);
        }
        // The text "null" deserializes to null and lands here too, giving an empty library.
        if (file?.animations is null) return lib;
        for (int i = 0; i < file.animations.Count; i++) lib.Add(file.animations[i].ToAnimation(fileName, $"animations[{i}]"));
        // Needs the loop above to be finished: it stored the possible targets, and ToAnimation
        // refused blank names, which is why name! holds.
        for (int i = 0; i < file.animations.Count; i++)
            if (file.animations[i].chainedAnimation is { } chain)
                lib._animations[file.animations[i].name!].ResolveChain(lib.Get(chain)
                    ?? throw new DefinitionException(fileName, $"{file.animations[i].name}.chainedAnimation", $"there is no animation '{chain}'"));
        return lib;
    }
}
