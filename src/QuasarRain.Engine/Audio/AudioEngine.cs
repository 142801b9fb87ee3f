using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// The runtime's audio: the mixer, the playing sources, the listener and the backend.
/// Reached as <see cref="Of"/>(runtime) (or <see cref="Current"/>); the first use hooks its per-frame
/// update into the runtime's animation stage, after routines have changed volumes and pitches.
/// Also holds the software mixdown that a device backend streams, so what is heard is testable headless.
/// </summary>
public sealed class AudioEngine
{
    private readonly List<AudioSource> _active = new(128);
    private readonly Dictionary<AudioMixerGroup, Bus> _buses = new();
    private readonly List<Bus> _busList = new();
    private Runtime? _runtime;
    private AudioListener? _listener;
    private IAudioBackend _backend = NullAudioBackend.Instance;
    private AudioMixer _mixer = AudioMixer.CreateDefault();

    public static AudioEngine Of(Runtime runtime)
    {
        var engine = runtime.Statics<AudioEngine>();
        if (engine._runtime is null)
        {
            engine._runtime = runtime;
            runtime.AnimationStage += engine.Update;
        }
        return engine;
    }

    public static AudioEngine Current => Of(Runtime.Current);

    public IAudioBackend Backend => _backend;

    public AudioMixer Mixer
    {
        get => _mixer;
        set => _mixer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Sources playing or paused.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => _active;

    /// <summary>
    /// Sets the device backend; null means there is no device, which is logged once and is not an error.
    /// </summary>
    public void UseBackend(IAudioBackend? backend)
    {
        if (!ReferenceEquals(_backend, NullAudioBackend.Instance)) _backend.Dispose();
        if (backend is null)
        {
            _backend = NullAudioBackend.Instance;
            _runtime?.Log.Info("No audio device: sound is off, the game goes on (null audio backend).");
            return;
        }
        _backend = backend;
        _runtime?.Log.Info($"Audio: {backend.Name} backend.");
    }

    /// <summary>Lets the backend prepare a clip; a clip it refuses is logged and stays silent.</summary>
    public bool Prepare(AudioClip clip)
    {
        // Nothing is heard without a device, so nothing needs its samples.
        if (_backend is NullAudioBackend) return true;
        if (clip.PrepareWith(_backend)) return true;
        _runtime?.Log.Warning($"The audio device could not load clip '{clip.Name}'.");
        return false;
    }

    internal void Register(AudioSource source)
    {
        if (source.Registered) return;
        source.Registered = true;
        _active.Add(source);
    }

    /// <summary>Advances every source by the frame's unscaled time, then lets the backend render.</summary>
    public void Update()
    {
        float dt = _runtime?.Time.UnscaledDeltaTime ?? 0f;
        Advance(dt);
        RefreshListener();
        try
        {
            _backend.Update(this);
        }
        catch (Exception e)
        {
            _runtime?.Log.Error($"Audio backend {_backend.Name} failed, switching to no sound: {e.Message}");
            _backend = NullAudioBackend.Instance;
        }
    }

    internal void Advance(float dt)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            if (s.IsDestroyed || !s.Advance(dt))
            {
                s.Registered = false;
                _active.RemoveAt(i);
            }
        }
    }

    /// <summary>Where positional sounds are heard from: the listener, else the origin.</summary>
    public Vector2 ListenerPosition => _listener is null || _listener.IsDestroyed ? Vector2.Zero : _listener.Transform.Position;

    // Looked up once a frame at most, and only while something positional plays: a scene search is not free.
    private void RefreshListener()
    {
        if (_listener is not null && !_listener.IsDestroyed) return;
        _listener = null;
        for (int i = 0; i < _active.Count; i++)
        {
            if (_active[i].SpatialBlend <= 0f) continue;
            _listener = _runtime?.Scene.FindObjectOfType<AudioListener>(includeInactive: true);
            return;
        }
    }

    /// <summary>The linear gain a source is heard at: its volume, its groups and its distance.</summary>
    public float GainOf(AudioSource s)
    {
        if (s.Mute) return 0f;
        float gain = s.Volume * (s.OutputGroup?.Gain ?? _mixer.Master.Gain);
        if (s.SpatialBlend > 0f)
        {
            float max = MathF.Max(s.MaxDistance, 0.001f);
            float d = Math.Clamp(Vector2.Distance(s.Position, ListenerPosition) / max, 0f, 1f);
            float roll = Math.Clamp(s.Rolloff?.Invoke(d) ?? 1f - d, 0f, 1f);
            gain *= 1f + (roll - 1f) * Math.Clamp(s.SpatialBlend, 0f, 1f);
        }
        return gain;
    }

    /// <summary>Left/right balance −1..1 of a positional source.</summary>
    public float PanOf(AudioSource s)
    {
        if (s.SpatialBlend <= 0f) return 0f;
        float max = MathF.Max(s.MaxDistance, 0.001f);
        return Math.Clamp((s.Position.X - ListenerPosition.X) / max, -1f, 1f) * Math.Clamp(s.SpatialBlend, 0f, 1f) * 0.8f;
    }

    /// <summary>
    /// Renders the playing sources into <paramref name="stereo"/> (interleaved L/R) at <paramref name="outputRate"/>.
    /// Each group's low-pass and distortion run on its own bus; gains move smoothly across the block.
    /// </summary>
    public void Mix(Span<float> stereo, int outputRate)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        foreach (var bus in _busList) bus.Used = false;

        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            var clip = s.Clip;
            if (!s.IsPlaying || clip is null || clip.Frames == 0) continue;
            if (!clip.TryGetSamples(out var data))
            {
                // Silent until the worker has it: the source's clock runs on regardless, so the sound joins in time.
                ClipRenderer.Hurry(clip);
                continue;
            }
            if (clip.Refused && !clip.RefusalLogged)
            {
                clip.RefusalLogged = true;
                _runtime?.Log.Warning($"The audio device could not load clip '{clip.Name}'.");
            }
            var group = s.OutputGroup ?? _mixer.Master;
            var bus = BusFor(group, stereo.Length);
            if (s.MixedSeekVersion != s.SeekVersion)
            {
                s.MixCursor = (double)s.Time * clip.SampleRate;
                s.MixedSeekVersion = s.SeekVersion;
            }
            float target = GainOf(s);
            float start = s.SmoothedGain < 0f ? target : s.SmoothedGain;
            s.SmoothedGain = target;
            float pan = PanOf(s);
            float leftPan = MathF.Min(1f, 1f - pan), rightPan = MathF.Min(1f, 1f + pan);
            double step = (double)clip.SampleRate / outputRate * s.Pitch * group.Pitch;
            MixSource(bus.Buffer.AsSpan(0, stereo.Length), data, clip, ref s.MixCursor, step, s.Loop, start, target, leftPan, rightPan, frames);
        }

        foreach (var bus in _busList)
        {
            if (!bus.Used) continue;
            var buffer = bus.Buffer.AsSpan(0, stereo.Length);
            bus.Process(buffer, outputRate);
            for (int i = 0; i < buffer.Length; i++) stereo[i] += buffer[i];
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private static void MixSource(Span<float> bus, float[] data, AudioClip clip, ref double cursor, double step, bool loop,
        float gainFrom, float gainTo, float leftPan, float rightPan, int frames)
    {
        int channels = clip.Channels;
        int clipFrames = clip.Frames;
        float gainStep = (gainTo - gainFrom) / frames;
        float gain = gainFrom;
        for (int f = 0; f < frames; f++, gain += gainStep)
        {
            if (cursor >= clipFrames)
            {
                if (!loop) break;
                cursor %= clipFrames;
            }
            int i0 = (int)cursor;
            int i1 = i0 + 1;
            if (i1 >= clipFrames) i1 = loop ? 0 : i0;
            float t = (float)(cursor - i0);
            float l, r;
            if (channels == 1)
            {
                l = r = data[i0] + (data[i1] - data[i0]) * t;
            }
            else
            {
                l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * t;
                r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t;
            }
            bus[f * 2] += l * gain * leftPan;
            bus[f * 2 + 1] += r * gain * rightPan;
            cursor += step;
        }
    }

    private Bus BusFor(AudioMixerGroup group, int length)
    {
        if (!_buses.TryGetValue(group, out var bus))
        {
            bus = new Bus(group);
            _buses[group] = bus;
            _busList.Add(bus);
        }
        if (bus.Buffer.Length < length) bus.Buffer = new float[length];
        if (!bus.Used)
        {
            bus.Buffer.AsSpan(0, length).Clear();
            bus.Used = true;
        }
        return bus;
    }

    /// <summary>One group's bus with its filter state.</summary>
    private sealed class Bus(AudioMixerGroup group)
    {
        public float[] Buffer = Array.Empty<float>();
        public bool Used;
        private float _lowL, _lowR;

        public void Process(Span<float> buffer, int rate)
        {
            float cutoff = group.LowPassCutoff;
            if (cutoff < AudioMixer.OpenCutoff && cutoff < rate * 0.5f)
            {
                float a = Dsp.OnePoleCoefficient(MathF.Max(cutoff, 10f), rate);
                for (int i = 0; i < buffer.Length; i += 2)
                {
                    _lowL += a * (buffer[i] - _lowL);
                    _lowR += a * (buffer[i + 1] - _lowR);
                    buffer[i] = _lowL;
                    buffer[i + 1] = _lowR;
                }
            }
            else
            {
                _lowL = buffer.Length > 1 ? buffer[^2] : 0f;
                _lowR = buffer.Length > 1 ? buffer[^1] : 0f;
            }
            float distortion = group.Distortion;
            if (distortion > 0f)
                for (int i = 0; i < buffer.Length; i++) buffer[i] = Dsp.Distort(buffer[i], distortion);
        }
    }
}

/// <summary>Small signal helpers shared by the mixer and the synthesizer.</summary>
public static class Dsp
{
    /// <summary>Coefficient of y += a·(x − y) for a one-pole low-pass at <paramref name="cutoff"/> Hz.</summary>
    public static float OnePoleCoefficient(float cutoff, int rate) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);

    /// <summary>A soft clipper whose drive grows with <paramref name="level"/> (0..1); the output keeps its peak level.</summary>
    public static float Distort(float x, float level)
    {
        float drive = 1f + 24f * level;
        float y = MathF.Tanh(x * drive) / MathF.Tanh(drive);
        // Keep some of the dry signal at low levels so a slight amount stays musical.
        return y * level + x * (1f - level);
    }
}
