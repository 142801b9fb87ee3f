namespace QuasarRain.Engine;

/// <summary>One state of a layer: a clip played at a speed, and where to go when a non-looping clip ends.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip)
{
    public string Name { get; } = name;

    public int Hash { get; } = Animator.StringToHash(name);

    public AnimationClip? Clip { get; } = clip;

    private float _speed = 1f;

    /// <summary>Multiplies the animator's speed in this state (negative or non-finite is taken as 0).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>State entered when the clip ends (non-looping clips); null holds the last frame.</summary>
    public string? Next { get; set; }
}

/// <summary>A trigger transition: from a state (or any state when <see cref="From"/> is null) to another.</summary>
public sealed record AnimatorTransition(string? From, string Trigger, string To)
{
    public int TriggerHash { get; } = Animator.StringToHash(Trigger);
}

/// <summary>A state machine: states, the default one, and trigger transitions.</summary>
public sealed class AnimatorLayer(string name)
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();

    public string Name { get; } = name;

    /// <summary>The state entered at start and on reset; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState AddState(string name, AnimationClip? clip, string? next = null, float speed = 1f)
    {
        if (Find(name) is not null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, clip) { Next = next, Speed = speed };
        _states.Add(s);
        DefaultState ??= name;
        return s;
    }

    /// <summary>On <paramref name="trigger"/>, go from <paramref name="from"/> (null: from any state) to <paramref name="to"/>.</summary>
    public AnimatorLayer AddTransition(string? from, string trigger, string to)
    {
        _transitions.Add(new AnimatorTransition(from, trigger, to));
        return this;
    }

    public AnimatorState? Find(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }
}

/// <summary>The authored graph an <see cref="Animator"/> plays: one or more layers. Shared between animators.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> _layers = new();

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public AnimatorLayer AddLayer(string name = "Base")
    {
        var l = new AnimatorLayer(name);
        _layers.Add(l);
        return l;
    }

    /// <summary>Checks that every transition and next state names a state of its layer; returns the problems.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        foreach (var l in _layers)
        {
            if (l.DefaultState is { } d && l.Find(d) is null) problems.Add($"layer '{l.Name}': default state '{d}' does not exist");
            foreach (var s in l.States)
                if (s.Next is { } n && l.Find(n) is null) problems.Add($"layer '{l.Name}': state '{s.Name}' goes on to unknown '{n}'");
            foreach (var t in l.Transitions)
            {
                if (t.From is { } f && l.Find(f) is null) problems.Add($"layer '{l.Name}': transition from unknown state '{f}'");
                if (l.Find(t.To) is null) problems.Add($"layer '{l.Name}': transition on '{t.Trigger}' to unknown state '{t.To}'");
            }
        }
        return problems;
    }
}
