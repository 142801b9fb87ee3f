using System.Numerics;
using System.Text.Json.Serialization;
using QuasarRain.Engine;

namespace QuasarRain.Audio;

/// <summary>A piecewise-linear curve over 0..1 (distance roll-off, spatial blend).</summary>
public sealed class AudioCurve
{
    /// <summary>Keys as [time, value] pairs, in rising time.</summary>
    public float[][] keys { get; set; } = [];

    public AudioCurve() { }

    public AudioCurve(params (float time, float value)[] points)
    {
        keys = new float[points.Length][];
        for (int i = 0; i < points.Length; i++) keys[i] = [points[i].time, points[i].value];
    }

    public static AudioCurve Constant(float value) => new((0f, value), (1f, value));

    private Func<float, float>? _evaluator;

    /// <summary><see cref="Evaluate"/> as a delegate made once, for players that hold a roll-off function.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Func<float, float> Evaluator => _evaluator ??= Evaluate;

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 1f;
        if (t <= keys[0][0]) return keys[0][1];
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i][0]) continue;
            float t0 = keys[i - 1][0], t1 = keys[i][0];
            float k = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return keys[i - 1][1] + (keys[i][1] - keys[i - 1][1]) * k;
        }
        return keys[^1][1];
    }
}

/// <summary>A sound effect as data: which clip, how loud, how much its pitch may vary, looping, roll-off.</summary>
public sealed class Sound
{
    [JsonInclude, JsonPropertyName("clip")] internal string? _clip;
    [JsonInclude, JsonPropertyName("volume")] internal float _volume = 0.5f;
    [JsonInclude, JsonPropertyName("pitchRandomVariation")] internal float[] _pitchRandomVariation = [-0.05f, 0.05f];
    [JsonInclude, JsonPropertyName("loop")] internal bool _loop;
    [JsonInclude, JsonPropertyName("customRolloff")] internal bool _customRolloff;
    [JsonInclude, JsonPropertyName("distanceCurveNormalized")] internal AudioCurve? _distanceCurveNormalized;

    [JsonIgnore] public string Name { get; internal set; } = "";
    [JsonIgnore] public string? ClipName => _clip;
    [JsonIgnore] public AudioClip? Clip => AudioLibrary.Current.Get(_clip);
    [JsonIgnore] public float Volume => _volume;
    [JsonIgnore] public bool Loop => _loop;
    [JsonIgnore] public bool CustomRolloff => _customRolloff;
    [JsonIgnore] public AudioCurve? DistanceCurveNormalized => _distanceCurveNormalized;
    [JsonIgnore] public Vector2 PitchRandomVariation => _pitchRandomVariation.Length >= 2 ? new(_pitchRandomVariation[0], _pitchRandomVariation[1]) : Vector2.Zero;

    public static Sound Of(string clip, float volume = 0.5f, bool loop = false, float pitchVariation = 0.05f) =>
        new() { _clip = clip, _volume = volume, _loop = loop, _pitchRandomVariation = [-pitchVariation, pitchVariation], Name = clip };

    /// <summary>Gives a player this sound: clip, volume, pitch 1 + uniform(variation), loop.</summary>
    public void Setup(AudioSource player)
    {
        player.Clip = Clip;
        player.Volume = _volume;
        var v = PitchRandomVariation;
        player.Pitch = 1f + GameRandom.Range(v.X, v.Y);
        player.Loop = _loop;
    }
}

/// <summary>A tune as data: which clip, how loud, looping.</summary>
public sealed class Music
{
    [JsonInclude, JsonPropertyName("clip")] internal string? _clip;
    [JsonInclude, JsonPropertyName("volume")] internal float _volume = 0.5f;
    [JsonInclude, JsonPropertyName("loop")] internal bool _loop;

    [JsonIgnore] public string Name { get; internal set; } = "";
    [JsonIgnore] public string? ClipName => _clip;
    [JsonIgnore] public AudioClip? Clip => AudioLibrary.Current.Get(_clip);
    [JsonIgnore] public float Volume => _volume;
    [JsonIgnore] public bool Loop => _loop;

    public static Music Of(string clip, float volume = 0.5f, bool loop = true) => new() { _clip = clip, _volume = volume, _loop = loop, Name = clip };

    public void Setup(AudioSource player)
    {
        player.Clip = Clip;
        player.Volume = _volume;
        player.Loop = _loop;
    }
}

/// <summary>The authored <see cref="Sound"/> and <see cref="Music"/> assets: "audio/definitions.json", by name.</summary>
public sealed class AudioDefinitions
{
    public const string File = "audio/definitions.json";

    public IReadOnlyDictionary<string, Sound> sounds { get; set; } = new Dictionary<string, Sound>();
    public IReadOnlyDictionary<string, Music> music { get; set; } = new Dictionary<string, Music>();

    /// <summary>The content's definitions, read once per runtime with <see cref="Content.GameContent"/>; empty when the file failed.</summary>
    public static AudioDefinitions Current => Runtime.Current.Statics<AudioDefinitionsHolder>().Get();

    /// <summary>Gives each definition its name (the key it is filed under); returns <paramref name="definitions"/>.</summary>
    public static AudioDefinitions Named(AudioDefinitions definitions)
    {
        foreach (var (name, s) in definitions.sounds) s.Name = name;
        foreach (var (name, m) in definitions.music) m.Name = name;
        return definitions;
    }

    public Sound? Sound(string name)
    {
        if (sounds.TryGetValue(name, out var s)) return s;
        Log.Warning($"There is no sound definition named '{name}'.");
        return null;
    }

    public Music? Tune(string name)
    {
        if (music.TryGetValue(name, out var m)) return m;
        Log.Warning($"There is no music definition named '{name}'.");
        return null;
    }
}

internal sealed class AudioDefinitionsHolder
{
    private AudioDefinitions? _value;

    public AudioDefinitions Get() => _value ??= Content.GameContent.For(Runtime.Current).Audio ?? new AudioDefinitions();
}
