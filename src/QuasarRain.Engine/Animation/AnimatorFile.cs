using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// An animator graph and its clips as authored data (JSON): layers of states and trigger transitions, and
/// clips of key-frame tracks and named events. Event names are bound through an <see cref="IClipEventTable"/>
/// when the graph is built. The file is untrusted: <see cref="Build"/> reports every problem naming the file
/// and field, and a bad clip costs only that clip (its states play nothing and go on to their next state).
/// </summary>
public sealed class AnimatorFile
{
    /// <summary>Bounds that keep a hostile file from costing more than a real one.</summary>
    public const int MaxClips = 256, MaxKeys = 4096, MaxEvents = 1024, MaxStates = 256, MaxLayers = 8, MaxTracks = 64, MaxTransitions = 256;

    /// <summary>Longest clip, in seconds.</summary>
    public const float MaxLength = 600f;

    /// <summary>The name of the behaviour whose event table the clips call (checked by the loader's caller).</summary>
    public string? target;
    public List<LayerEntry?>? layers;
    public Dictionary<string, ClipEntry?>? clips;

    public sealed class LayerEntry
    {
        public string? name;
        public string? @default;
        public List<StateEntry?>? states;
        public List<TransitionEntry?>? transitions;
    }

    public sealed class StateEntry
    {
        public string? name;
        public string? clip;
        public string? next;
        public float speed = 1f;
    }

    public sealed class TransitionEntry
    {
        /// <summary>The state it leaves; absent for a transition from any state.</summary>
        public string? from;
        public string? trigger;
        public string? to;
    }

    public sealed class ClipEntry
    {
        /// <summary>Seconds of one play; absent: the time of the last key or event.</summary>
        public float? length;
        public bool loop;
        public List<TrackEntry?>? tracks;
        public List<EventEntry?>? events;
    }

    public sealed class TrackEntry
    {
        /// <summary>The animated object below the animator ("" or absent: the animator's own).</summary>
        public string? path;
        /// <summary>"sprite", "position", "rotation", "scale" or "color".</summary>
        public string? property;
        public List<KeyEntry?>? keys;
        /// <summary>Sprite tracks only: frames shown one after another, <see cref="frameTime"/> seconds each, from time 0.</summary>
        public List<string?>? frames;
        public float frameTime;
    }

    public sealed class KeyEntry
    {
        public float t;
        /// <summary>The value: x y (position, scale), degrees (rotation), r g b a from 0 to 1 (color).</summary>
        public float[]? v;
        /// <summary>The sprite's name (sprite tracks).</summary>
        public string? sprite;
    }

    public sealed class EventEntry
    {
        public float t;
        public string? call;
        public int? arg;
    }

    /// <summary>
    /// Builds the graph. Problems go to <paramref name="problems"/>, each naming <paramref name="file"/> and
    /// the field; a broken graph (layers, states, transitions) gives null, a broken clip only loses that clip.
    /// <paramref name="sprite"/> finds a sprite by name (null when there is none).
    /// </summary>
    public AnimatorController? Build(string file, Func<string, Sprite?> sprite, IClipEventTable events, List<DefinitionException> problems)
    {
        void Problem(string field, string message) => problems.Add(new DefinitionException(file, field, message));

        var built = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (clips is { Count: > MaxClips }) Problem("clips", $"{clips.Count} clips; at most {MaxClips}");
        else if (clips is not null)
            foreach (var (name, entry) in clips)
            {
                var clip = BuildClip(file, "clips." + name, name, entry, sprite, events, problems);
                if (clip is not null) built[name] = clip;
            }
        int clipProblems = problems.Count;

        if (layers is not { Count: > 0 }) Problem("layers", "the graph has no layer");
        else if (layers.Count > MaxLayers) Problem("layers", $"{layers.Count} layers; at most {MaxLayers}");
        else
        {
            var controller = new AnimatorController();
            for (int i = 0; i < layers.Count; i++) BuildLayer(controller, $"layers[{i}]", layers[i], built, Problem);
            if (problems.Count == clipProblems)
            {
                foreach (var p in controller.Validate()) Problem("layers", p);
                if (problems.Count == clipProblems) return controller;
            }
        }
        return null;
    }

    private void BuildLayer(AnimatorController controller, string at, LayerEntry? entry, Dictionary<string, AnimationClip> built, Action<string, string> problem)
    {
        if (entry is null || string.IsNullOrWhiteSpace(entry.name))
        {
            problem(at + ".name", "a layer needs a name");
            return;
        }
        var layer = controller.AddLayer(entry.name);
        if (entry.states is not { Count: > 0 } states)
        {
            problem(at + ".states", "a layer needs at least one state");
            return;
        }
        if (states.Count > MaxStates)
        {
            problem(at + ".states", $"{states.Count} states; at most {MaxStates}");
            return;
        }
        for (int i = 0; i < states.Count; i++)
        {
            string sat = $"{at}.states[{i}]";
            var s = states[i];
            if (s is null || string.IsNullOrWhiteSpace(s.name))
            {
                problem(sat + ".name", "a state needs a name");
                continue;
            }
            if (layer.Find(s.name) is not null)
            {
                problem(sat + ".name", $"the state \"{s.name}\" is authored twice");
                continue;
            }
            if (!float.IsFinite(s.speed) || s.speed < 0f || s.speed > 100f)
            {
                problem(sat + ".speed", $"{s.speed} is not a speed from 0 to 100");
                continue;
            }
            AnimationClip? clip = null;
            if (s.clip is not null)
            {
                // A clip that failed its own checks was reported already; the state plays nothing instead.
                if (built.TryGetValue(s.clip, out var c)) clip = c;
                else if (clips?.ContainsKey(s.clip) != true) problem(sat + ".clip", $"there is no clip named \"{s.clip}\"");
                else clip = new AnimationClip(s.clip) { Length = 0f };
            }
            layer.AddState(s.name, clip, s.next, s.speed);
        }
        if (entry.@default is not null) layer.DefaultState = entry.@default;
        var transitions = entry.transitions ?? [];
        if (transitions.Count > MaxTransitions)
        {
            problem(at + ".transitions", $"{transitions.Count} transitions; at most {MaxTransitions}");
            return;
        }
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            string tat = $"{at}.transitions[{i}]";
            if (t is null || string.IsNullOrWhiteSpace(t.trigger) || string.IsNullOrWhiteSpace(t.to))
            {
                problem(tat, "a transition needs a trigger and a state to go to");
                continue;
            }
            layer.AddTransition(t.from, t.trigger, t.to);
        }
    }

    private static AnimationClip? BuildClip(string file, string at, string name, ClipEntry? entry, Func<string, Sprite?> sprite,
        IClipEventTable events, List<DefinitionException> problems)
    {
        int before = problems.Count;
        void Problem(string field, string message) => problems.Add(new DefinitionException(file, field, message));
        if (entry is null)
        {
            Problem(at, "the clip is empty");
            return null;
        }
        var clip = new AnimationClip(name, entry.loop);
        float limit = MaxLength;
        if (entry.length is { } length)
        {
            if (!float.IsFinite(length) || length < 0f || length > MaxLength) Problem(at + ".length", $"{length} is not a length from 0 to {MaxLength} s");
            else
            {
                clip.Length = length;
                limit = length;
            }
        }
        bool TimeOk(string field, float t)
        {
            if (float.IsFinite(t) && t >= 0f && t <= limit) return true;
            Problem(field, $"{t} is not a time from 0 to {limit} s");
            return false;
        }

        // Every track is written each frame the clip plays: their number is bounded like the keys.
        var tracks = entry.tracks ?? [];
        if (tracks.Count > MaxTracks)
        {
            Problem(at + ".tracks", $"{tracks.Count} tracks; at most {MaxTracks}");
            return null;
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            string tat = $"{at}.tracks[{i}]";
            var track = tracks[i];
            if (track is null)
            {
                Problem(tat, "the track is empty");
                continue;
            }
            string path = track.path ?? "";
            AnimatedProperty? property = track.property switch
            {
                "sprite" => AnimatedProperty.Sprite,
                "position" => AnimatedProperty.LocalPosition,
                "rotation" => AnimatedProperty.LocalRotation,
                "scale" => AnimatedProperty.LocalScale,
                "color" => AnimatedProperty.Color,
                _ => null,
            };
            if (property is not { } prop)
            {
                Problem(tat + ".property", $"\"{track.property}\" is not one of sprite, position, rotation, scale, color");
                continue;
            }
            int keyCount = (track.keys?.Count ?? 0) + (track.frames?.Count ?? 0);
            if (keyCount == 0 || keyCount > MaxKeys)
            {
                Problem(tat + ".keys", $"{keyCount} keys; a track has 1 to {MaxKeys}");
                continue;
            }
            if (track.frames is { Count: > 0 } frames)
            {
                if (prop != AnimatedProperty.Sprite) Problem(tat + ".frames", "only sprite tracks take frames");
                else if (!float.IsFinite(track.frameTime) || track.frameTime <= 0f || track.frameTime * frames.Count > MaxLength)
                    Problem(tat + ".frameTime", $"{track.frameTime} is not a frame time above 0");
                else
                    for (int f = 0; f < frames.Count; f++)
                    {
                        var s = FindSprite(tat + $".frames[{f}]", frames[f]);
                        if (s is not null && TimeOk(tat + $".frames[{f}]", f * track.frameTime)) clip.Sprite(f * track.frameTime, s, path);
                    }
            }
            var keys = track.keys ?? [];
            for (int k = 0; k < keys.Count; k++)
            {
                string kat = $"{tat}.keys[{k}]";
                var key = keys[k];
                if (key is null)
                {
                    Problem(kat, "the key is empty");
                    continue;
                }
                if (!TimeOk(kat + ".t", key.t)) continue;
                if (prop == AnimatedProperty.Sprite)
                {
                    if (FindSprite(kat + ".sprite", key.sprite) is { } s) clip.Sprite(key.t, s, path);
                    continue;
                }
                int want = prop switch { AnimatedProperty.LocalRotation => 1, AnimatedProperty.Color => 4, _ => 2 };
                var v = key.v;
                if (v is null || v.Length != want || !Array.TrueForAll(v, float.IsFinite))
                {
                    Problem(kat + ".v", $"a {track.property} key takes {want} finite number{(want == 1 ? "" : "s")}");
                    continue;
                }
                if (prop == AnimatedProperty.Color && !Array.TrueForAll(v, x => x is >= 0f and <= 1f))
                {
                    Problem(kat + ".v", "colour parts go from 0 to 1");
                    continue;
                }
                switch (prop)
                {
                    case AnimatedProperty.LocalPosition: clip.Position(key.t, new Vector2(v[0], v[1]), path); break;
                    case AnimatedProperty.LocalRotation: clip.Rotation(key.t, v[0], path); break;
                    case AnimatedProperty.LocalScale: clip.Scale(key.t, new Vector2(v[0], v[1]), path); break;
                    default: clip.Tint(key.t, new Color(v[0], v[1], v[2], v[3]), path); break;
                }
            }
        }

        var list = entry.events ?? [];
        if (list.Count > MaxEvents) Problem(at + ".events", $"{list.Count} events; at most {MaxEvents}");
        else
            for (int i = 0; i < list.Count; i++)
            {
                string eat = $"{at}.events[{i}]";
                var e = list[i];
                if (e is null || string.IsNullOrWhiteSpace(e.call))
                {
                    Problem(eat + ".call", "an event needs the name of the method it calls");
                    continue;
                }
                if (!TimeOk(eat + ".t", e.t)) continue;
                if (events.Bind(e.call, e.arg, out string why) is { } call) clip.Event(e.t, call);
                else Problem(eat + ".call", why);
            }
        return problems.Count == before ? clip : null;

        Sprite? FindSprite(string field, string? spriteName)
        {
            if (!string.IsNullOrEmpty(spriteName) && sprite(spriteName) is { } s) return s;
            Problem(field, $"there is no sprite named \"{spriteName}\"");
            return null;
        }
    }
}
