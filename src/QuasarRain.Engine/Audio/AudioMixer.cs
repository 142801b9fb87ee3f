namespace QuasarRain.Engine;

/// <summary>
/// A group of the mixer: a bus with an optional parent whose exposed parameters (volume in dB, pitch,
/// low-pass cutoff, distortion) shape every source routed into it.
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Exposed parameter holding this group's volume in decibels.</summary>
    public string? VolumeParameter { get; init; }

    /// <summary>Exposed parameter holding this group's pitch factor (1 = unchanged).</summary>
    public string? PitchParameter { get; init; }

    /// <summary>Exposed parameter holding this group's low-pass cutoff in hertz.</summary>
    public string? LowPassParameter { get; init; }

    /// <summary>Exposed parameter holding this group's distortion level (0 = clean, 1 = heavy).</summary>
    public string? DistortionParameter { get; init; }

    /// <summary>Linear gain of this group and its parents.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
                if (g.VolumeParameter is not null) gain *= AudioMixer.DecibelsToGain(Mixer.GetFloat(g.VolumeParameter));
            return gain;
        }
    }

    /// <summary>Pitch factor of this group and its parents.</summary>
    public float Pitch
    {
        get
        {
            float pitch = 1f;
            for (var g = this; g is not null; g = g.Parent)
                if (g.PitchParameter is not null) pitch *= MathF.Max(0f, Mixer.GetFloat(g.PitchParameter));
            return pitch;
        }
    }

    public float LowPassCutoff => LowPassParameter is null ? AudioMixer.OpenCutoff : Mixer.GetFloat(LowPassParameter);
    public float Distortion => DistortionParameter is null ? 0f : Math.Clamp(Mixer.GetFloat(DistortionParameter), 0f, 1f);

    public override string ToString() => Name;
}

/// <summary>
/// The mixing graph: named groups and the exposed parameters that the game sets by name.
/// Setting a parameter that is not exposed fails (returns false) and changes nothing.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>A low-pass cutoff at or above this lets everything through.</summary>
    public const float OpenCutoff = 22000f;

    /// <summary>The quietest level; a ratio of 0 maps here.</summary>
    public const float SilentDecibels = -80f;

    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _defaults = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = new();

    public AudioMixer(string name = "Mixer", string? masterVolumeParameter = "MasterVolume")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null) { VolumeParameter = masterVolumeParameter };
        if (masterVolumeParameter is not null) Expose(masterVolumeParameter, 0f);
        _groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Raised after an exposed parameter changed (name, new value).</summary>
    public event Action<string, float>? ParameterChanged;

    /// <summary>
    /// The game's graph: Master ("MasterVolume") with Music ("MusicVolume", "MusicPitch",
    /// "MusicLowPassCutoff", "MusicDistortion") and Sounds ("SoundsVolume"), and under Sounds the
    /// Interface group ("SoundVolume") that the reusable module's sounds use.
    /// </summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer("Main");
        mixer.AddGroup(new AudioMixerGroup(mixer, "Music", mixer.Master)
        {
            VolumeParameter = "MusicVolume",
            PitchParameter = "MusicPitch",
            LowPassParameter = "MusicLowPassCutoff",
            DistortionParameter = "MusicDistortion",
        });
        var sounds = mixer.AddGroup(new AudioMixerGroup(mixer, "Sounds", mixer.Master) { VolumeParameter = "SoundsVolume" });
        mixer.AddGroup(new AudioMixerGroup(mixer, "Interface", sounds) { VolumeParameter = "SoundVolume" });
        return mixer;
    }

    /// <summary>Adds a group and exposes its parameters at their neutral values.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? volumeParameter = null) =>
        AddGroup(new AudioMixerGroup(this, name, parent ?? Master) { VolumeParameter = volumeParameter });

    private AudioMixerGroup AddGroup(AudioMixerGroup group)
    {
        if (FindGroup(group.Name) is not null) throw new InvalidOperationException($"The mixer already has a group named '{group.Name}'.");
        if (group.VolumeParameter is not null) Expose(group.VolumeParameter, 0f);
        if (group.PitchParameter is not null) Expose(group.PitchParameter, 1f);
        if (group.LowPassParameter is not null) Expose(group.LowPassParameter, OpenCutoff);
        if (group.DistortionParameter is not null) Expose(group.DistortionParameter, 0f);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (g.Name == name) return g;
        return null;
    }

    public void Expose(string name, float defaultValue)
    {
        _defaults[name] = defaultValue;
        _parameters.TryAdd(name, defaultValue);
    }

    public bool IsExposed(string name) => _parameters.ContainsKey(name);

    /// <summary>Sets an exposed parameter; false (and nothing changes) when no such parameter is exposed or the value is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_parameters.ContainsKey(name) || !float.IsFinite(value)) return false;
        _parameters[name] = value;
        ParameterChanged?.Invoke(name, value);
        return true;
    }

    public bool TryGetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);

    /// <summary>The parameter's value, or 0 when it is not exposed.</summary>
    public float GetFloat(string name) => _parameters.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Puts a parameter back to the value it was exposed with.</summary>
    public bool ClearFloat(string name)
    {
        if (!_defaults.TryGetValue(name, out var d)) return false;
        return SetFloat(name, d);
    }

    /// <summary>A 0..1 ratio as decibels: max(20·log10(r), −80); 0 gives −80 dB.</summary>
    public static float RatioToDecibels(float ratio)
    {
        if (!(ratio > 0f)) return SilentDecibels;
        return MathF.Max(20f * MathF.Log10(ratio), SilentDecibels);
    }

    /// <summary>Decibels as a linear gain; −80 dB and below is silence.</summary>
    public static float DecibelsToGain(float decibels) => decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);
}
