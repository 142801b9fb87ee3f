using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: per layer one current state whose clip is
/// sampled every frame on scaled time × <see cref="Speed"/>, trigger transitions, clip events. Runs in the
/// animation stage (after routines, before after-frame hooks). Deactivating the object and activating it
/// again starts from the default states.
/// </summary>
public sealed class Animator : Component
{
    private LayerState[] _layers = [];
    private readonly List<int> _triggers = new(4);
    private readonly HashSet<int> _knownTriggers = new();
    private readonly Dictionary<(string Path, AnimatedProperty Property), Binding> _bindings = new();
    private AnimatorController? _controller;
    private bool _bound;
    internal int Slot = -1;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bound = false;
            _bindings.Clear();
            _knownTriggers.Clear();
            if (value is not null)
                foreach (var l in value.Layers)
                    foreach (var t in l.Transitions) _knownTriggers.Add(t.TriggerHash);
            if (!Live) return;
            Bind();
            EnterDefaults();
        }
    }

    private float _speed = 1f;

    /// <summary>
    /// Playback speed (1 normal, 0 frozen). Kept across <see cref="ResetToDefaults"/>. A negative or non-finite
    /// value is taken as 0: playing backwards would fire the clip's events again.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// The behaviour the clips' named events call (see <see cref="ClipEventTable{T}"/>); set by the behaviour
    /// that owns the animator, usually when it is created.
    /// </summary>
    public object? EventTarget { get; set; }

    public int LayerCount => _layers.Length;

    /// <summary>The stable hash of a state or trigger name (FNV-1a), for code that keeps keys.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);

    public void SetTrigger(int hash) => SetTrigger(hash, null);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash) => _triggers.Remove(hash);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(StringToHash(name));

    /// <summary>The current state's name on a layer ("" when there is none).</summary>
    public string GetCurrentStateName(int layer = 0)
        => (uint)layer < (uint)_layers.Length && _layers[layer].State is { } s ? s.Name : "";

    public bool IsInState(string name, int layer = 0) => GetCurrentStateName(layer) == name;

    /// <summary>Seconds into the current state's clip.</summary>
    public float GetStateTime(int layer = 0) => (uint)layer < (uint)_layers.Length ? _layers[layer].Time : 0f;

    /// <summary>Progress through the current clip (0…1; looping clips count whole loops too).</summary>
    public float GetNormalizedTime(int layer = 0)
    {
        if ((uint)layer >= (uint)_layers.Length) return 0f;
        ref var l = ref _layers[layer];
        float len = l.State?.Clip?.Length ?? 0f;
        return len > 0f ? (l.Loops * len + l.Time) / len : 1f;
    }

    /// <summary>The current state's clip on a layer, or null.</summary>
    public AnimationClip? GetCurrentClip(int layer = 0) => (uint)layer < (uint)_layers.Length ? _layers[layer].State?.Clip : null;

    /// <summary>Jumps to a state now (no trigger needed).</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (!_bound) Bind();
        if ((uint)layer >= (uint)_layers.Length) return;
        var s = _layers[layer].Definition.Find(state);
        if (s is null)
        {
            Runtime.CurrentOrNull?.Log.Warning($"Animator on '{Name}' has no state '{state}' on layer {layer}.");
            return;
        }
        Enter(layer, s, normalizedTime * (s.Clip?.Length ?? 0f));
    }

    /// <summary>
    /// Back to the start: default states at time 0, triggers cleared, and every animated property restored to
    /// the value it had when the animator first bound (so a pooled object starts clean).
    /// </summary>
    public void ResetToDefaults()
    {
        _triggers.Clear();
        foreach (var b in _bindings.Values) b.Restore();
        if (_bound) EnterDefaults();
    }

    internal override void Attach()
    {
        SceneObject.Runtime?.Statics<AnimatorSystem>().Add(SceneObject.Runtime, this);
        Bind();
        EnterDefaults();
    }

    internal override void Detach()
    {
        SceneObject.Runtime?.Statics<AnimatorSystem>().Remove(this);
        _triggers.Clear();
    }

    private void SetTrigger(int hash, string? name)
    {
        if (_controller is not null && !_knownTriggers.Contains(hash))
        {
            Runtime.CurrentOrNull?.Log.Warning($"Animator on '{Name}' has no trigger '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'.");
            return;
        }
        if (!_triggers.Contains(hash)) _triggers.Add(hash);
    }

    private void Bind()
    {
        if (_bound || _controller is null || SceneObject is null) return;
        _bound = true;
        _layers = new LayerState[_controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i].Definition = _controller.Layers[i];
        foreach (var layer in _controller.Layers)
            foreach (var state in layer.States)
            {
                if (state.Clip is null) continue;
                foreach (var track in state.Clip.Tracks)
                {
                    var key = (track.Path, track.Property);
                    if (_bindings.ContainsKey(key)) continue;
                    var target = track.Path.Length == 0 ? SceneObject : SceneObject.Find(track.Path);
                    if (target is null)
                        Runtime.CurrentOrNull?.Log.Warning($"Animator on '{Name}': clip '{state.Clip.Name}' animates missing object '{track.Path}'.");
                    _bindings[key] = new Binding(target, track.Property);
                }
            }
    }

    private void EnterDefaults()
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            var def = _layers[i].Definition;
            var s = def.DefaultState is { } d ? def.Find(d) : null;
            if (s is not null) Enter(i, s, 0f);
            else _layers[i].State = null;
        }
    }

    private void Enter(int layer, AnimatorState state, float time)
    {
        ref var l = ref _layers[layer];
        l.State = state;
        l.Time = time;
        l.Loops = 0;
        l.Version++;
        // Events at the very start of the clip fire on entry.
        l.EventFrom = time - 1e-6f;
        Apply(state, time);
    }

    /// <summary>Advances every layer by <paramref name="dt"/> scaled seconds.</summary>
    internal void Advance(float dt)
    {
        if (!_bound) return;
        for (int i = 0; i < _layers.Length && Live; i++) AdvanceLayer(i, dt);
    }

    /// <summary>How many one-shot clips one frame may run through; a loop of empty states cannot hang the frame.</summary>
    private const int MaxHopsPerFrame = 8;

    private void AdvanceLayer(int index, float dt)
    {
        CheckTransitions(index);
        // Animator seconds still to play this frame; a one-shot clip that ends mid-step hands the rest to the
        // state it goes on to, so a chain of clips keeps its events on time.
        float left = dt * Speed;
        for (int hop = 0; hop < MaxHopsPerFrame; hop++)
        {
            ref var l = ref _layers[index];
            if (l.State is not { } state) return;
            var clip = state.Clip;
            if (clip is null) return;
            float len = clip.Length;
            int version = l.Version;
            float from = l.EventFrom;
            float to = l.Time + left * state.Speed;
            if (len <= 0f)
            {
                if (!FireEvents(clip, from, 0f, index, version)) return;
                if (!FinishOnce(index, state)) return;
                continue;
            }
            // Loop wraps fire the tail's events, then the head's; a cap keeps a huge step bounded.
            bool ended = false;
            for (int wraps = 0; to >= len && wraps < 8; wraps++)
            {
                if (!FireEvents(clip, from, len, index, version)) return;
                if (!clip.Loop)
                {
                    ended = true;
                    break;
                }
                to -= len;
                from = -1e-6f;
                _layers[index].Loops++;
            }
            if (ended)
            {
                ref var done = ref _layers[index];
                float over = to - len;
                done.Time = len;
                done.EventFrom = len;
                Apply(state, len);
                if (!FinishOnce(index, state)) return;
                left = state.Speed > 0f ? over / state.Speed : 0f;
                continue;
            }
            if (to >= len) to %= len;
            if (!FireEvents(clip, from, to, index, version)) return;
            ref var cur = ref _layers[index];
            cur.Time = to;
            cur.EventFrom = to;
            Apply(state, to);
            return;
        }
    }

    /// <summary>Enters the state a finished one-shot clip goes on to; false when it holds its last frame.</summary>
    private bool FinishOnce(int index, AnimatorState state)
    {
        if (!Live || state.Next is not { } next || _layers[index].Definition.Find(next) is not { } n) return false;
        Enter(index, n, 0f);
        return true;
    }

    /// <summary>Fires events in (from, to]; false if a callback changed the state (or stopped the animator).</summary>
    private bool FireEvents(AnimationClip clip, float from, float to, int layer, int version)
    {
        var events = clip.Events;
        for (int e = 0; e < events.Count; e++)
        {
            float t = events[e].Time;
            if (t <= from || t > to) continue;
            try
            {
                events[e].Callback(this);
            }
            catch (Exception ex)
            {
                Runtime.CurrentOrNull?.Log.Error($"Animation event of '{clip.Name}' at {t:0.###} s on '{Name}' failed: {ex}");
            }
            if (!Live || _layers[layer].Version != version) return false;
            _layers[layer].EventFrom = t;
        }
        return true;
    }

    private void CheckTransitions(int index)
    {
        if (_triggers.Count == 0) return;
        ref var l = ref _layers[index];
        var transitions = l.Definition.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var tr = transitions[i];
            if (tr.From is not null && (l.State is null || tr.From != l.State.Name)) continue;
            int at = _triggers.IndexOf(tr.TriggerHash);
            if (at < 0) continue;
            var to = l.Definition.Find(tr.To);
            if (to is null) continue;
            _triggers.RemoveAt(at);
            Enter(index, to, 0f);
            return;
        }
    }

    private void Apply(AnimatorState state, float t)
    {
        var clip = state.Clip;
        if (clip is null) return;
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.KeyCount == 0 || !_bindings.TryGetValue((track.Path, track.Property), out var b)) continue;
            b.Write(track, t);
        }
    }

    private struct LayerState
    {
        public AnimatorLayer Definition;
        public AnimatorState? State;
        public float Time;
        public float EventFrom;
        public int Loops;
        public int Version;
    }

    /// <summary>One animated property of one object, with the value it had at bind time.</summary>
    private sealed class Binding
    {
        private readonly SceneObject? _target;
        private readonly AnimatedProperty _property;
        private readonly SpriteRenderer? _sprite;
        private readonly TextRenderer? _text;
        private readonly Vector4 _default;
        private readonly Sprite? _defaultSprite;

        public Binding(SceneObject? target, AnimatedProperty property)
        {
            _target = target;
            _property = property;
            if (target is null) return;
            _sprite = target.GetComponent<SpriteRenderer>();
            _text = _sprite is null ? target.GetComponent<TextRenderer>() : null;
            var tr = target.Transform;
            _default = property switch
            {
                AnimatedProperty.LocalPosition => new Vector4(tr.LocalPosition, 0, 0),
                AnimatedProperty.LocalRotation => new Vector4(tr.LocalRotation, 0, 0, 0),
                AnimatedProperty.LocalScale => new Vector4(tr.LocalScale, 0, 0),
                AnimatedProperty.Color => (_sprite?.Color ?? _text?.Color ?? Color.White).ToVector4(),
                _ => default,
            };
            _defaultSprite = _sprite?.Sprite;
        }

        public void Write(AnimationTrack track, float t)
        {
            if (_target is null) return;
            if (_property == AnimatedProperty.Sprite)
            {
                if (_sprite is not null) _sprite.Sprite = track.SampleSprite(t);
                return;
            }
            Set(track.SampleValue(t));
        }

        public void Restore()
        {
            if (_target is null) return;
            if (_property == AnimatedProperty.Sprite)
            {
                if (_sprite is not null) _sprite.Sprite = _defaultSprite;
                return;
            }
            Set(_default);
        }

        private void Set(Vector4 v)
        {
            var tr = _target!.Transform;
            switch (_property)
            {
                case AnimatedProperty.LocalPosition:
                    tr.LocalPosition = new Vector2(v.X, v.Y);
                    break;
                case AnimatedProperty.LocalRotation:
                    tr.LocalRotation = v.X;
                    break;
                case AnimatedProperty.LocalScale:
                    tr.LocalScale = new Vector2(v.X, v.Y);
                    break;
                case AnimatedProperty.Color:
                    var c = new Color(v.X, v.Y, v.Z, v.W);
                    if (_sprite is not null) _sprite.Color = c;
                    else if (_text is not null) _text.Color = c;
                    break;
            }
        }
    }
}

/// <summary>The live animators of a runtime, advanced in its animation stage.</summary>
internal sealed class AnimatorSystem
{
    // Room for a busy wave's animators: growing in play would allocate.
    private readonly List<Animator> _live = new(128);
    private readonly List<Animator> _batch = new(128);
    private Runtime? _runtime;

    public void Add(Runtime rt, Animator a)
    {
        if (_runtime is null)
        {
            _runtime = rt;
            rt.AnimationStage += Run;
        }
        if (a.Slot >= 0) return;
        a.Slot = 0;
        _live.Add(a);
    }

    public void Remove(Animator a)
    {
        if (a.Slot < 0) return;
        a.Slot = -1;
        _live.Remove(a);
    }

    private void Run()
    {
        float dt = _runtime!.Time.DeltaTime;
        _batch.AddRange(_live);
        foreach (var a in _batch)
            if (a.Slot >= 0) a.Advance(dt);
        _batch.Clear();
    }
}
