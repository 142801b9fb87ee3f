namespace QuasarRain.Engine;

/// <summary>
/// A sound held in memory as float PCM (interleaved when stereo), -1..1.
/// Effects and music are synthesized, so every clip is born here rather than decoded from a file. A clip
/// made with a render function knows its exact length at once and renders its samples only when they are
/// first needed (heard, read, or rendered ahead by <see cref="ClipRenderer"/>): no audio device, no rendering.
/// </summary>
public sealed class AudioClip
{
    private readonly Lock _gate = new();
    private Func<float[]>? _render;
    private float[]? _samples;
    // Set last, once the samples (and the device's copy of them) are in place: the mixer reads only then.
    private volatile bool _ready;
    private int _frames;
    private IAudioBackend? _backend;
    private int _queued;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, channels, sampleRate)
    {
        _samples = samples;
        _frames = samples.Length / channels;
        _ready = true;
    }

    /// <summary>A clip of <paramref name="frames"/> sample frames whose samples <paramref name="render"/> makes on first use.</summary>
    public AudioClip(string name, int frames, int channels, int sampleRate, Func<float[]> render)
        : this(name, channels, sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        _render = render ?? throw new ArgumentNullException(nameof(render));
        _frames = frames;
    }

    private AudioClip(string name, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The samples, interleaved by channel (rendered now if they were not yet).</summary>
    public float[] Samples
    {
        get
        {
            if (!_ready) Render();
            return _samples!;
        }
    }

    /// <summary>True once the samples exist; a clip made from samples always is.</summary>
    public bool IsRendered => _ready;

    /// <summary>The device refused the rendered samples (the engine logs it where it is heard).</summary>
    public bool Refused { get; private set; }

    internal bool RefusalLogged { get; set; }

    public int Channels { get; private set; }
    public int SampleRate { get; private set; }

    /// <summary>Sample frames (one sample per channel), known without rendering.</summary>
    public int Frames => _frames;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>The samples if they are rendered, without waiting for them.</summary>
    public bool TryGetSamples(out float[] samples)
    {
        if (_ready)
        {
            samples = _samples!;
            return true;
        }
        samples = [];
        return false;
    }

    /// <summary>Renders the samples now unless they are already (safe from any thread; renders once).</summary>
    public void Render()
    {
        if (_ready) return;
        lock (_gate)
        {
            if (_ready) return;
            var samples = _render!();
            if (samples.Length != _frames * Channels)
                throw new InvalidOperationException($"Clip '{Name}' rendered {samples.Length / Channels} frames where {_frames} were announced.");
            _samples = samples;
            _render = null;
            // The device's copy is made here too, off the frame, when the clip was prepared before it had samples.
            if (_backend is { } backend && !backend.Prepare(this)) Refused = true;
            _backend = null;
            _ready = true;
        }
    }

    /// <summary>Hands the samples to <paramref name="backend"/> once they exist (now, if they already do).</summary>
    internal bool PrepareWith(IAudioBackend backend)
    {
        lock (_gate)
        {
            if (!_ready)
            {
                _backend = backend;
                return true;
            }
        }
        return backend.Prepare(this);
    }

    /// <summary>True the first time it is asked for that queue (1 ahead, 2 urgent): a clip enters each render queue once.</summary>
    internal bool TryMarkQueued(int queue) => (Interlocked.Or(ref _queued, queue) & queue) == 0;

    /// <summary>The highest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            float peak = 0f;
            foreach (var s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    /// <summary>Swaps in the device's decoded copy of the same sound (a backend that converts formats at load).</summary>
    internal void ReplaceData(float[] samples, int channels, int sampleRate)
    {
        _samples = samples;
        _frames = samples.Length / channels;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>The clip as a 16-bit PCM RIFF/WAVE file.</summary>
    public byte[] ToWav()
    {
        // A backend preparing the clip calls this while it is being rendered: the samples exist by then.
        var samples = _samples ?? Samples;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)Channels);
        BitConverter.TryWriteBytes(span[24..], SampleRate);
        BitConverter.TryWriteBytes(span[28..], SampleRate * Channels * 2);
        BitConverter.TryWriteBytes(span[32..], (short)(Channels * 2));
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            short v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
            BitConverter.TryWriteBytes(span[(44 + i * 2)..], v);
        }
        return bytes;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
