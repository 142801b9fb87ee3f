namespace QuasarRain.Engine;

/// <summary>
/// One oscillator with its envelope and modulation: the parameter set the effects and the music's
/// instruments are written in. Times are seconds, pitches hertz or semitones.
/// </summary>
public sealed class SynthVoice
{
    /// <summary>"square", "pulse", "saw", "triangle", "noise" or "sine".</summary>
    public string wave = "square";
    /// <summary>Pulse width 0..1 of "pulse" (0.5 is a square).</summary>
    public float duty = 0.5f;
    /// <summary>Change of the duty per second (a pulse-width sweep).</summary>
    public float dutySweep;
    /// <summary>Start frequency in hertz (the note's frequency replaces it in music).</summary>
    public float frequency = 440f;
    /// <summary>Pitch slide over <see cref="slideTime"/>, in semitones (negative falls).</summary>
    public float slide;
    /// <summary>Seconds the slide takes; 0 spreads it over the whole sound.</summary>
    public float slideTime;
    public float attack = 0.004f;
    public float decay = 0.05f;
    /// <summary>Sustain level 0..1.</summary>
    public float sustain = 0.6f;
    /// <summary>Seconds held at the sustain level (effects; music holds for the note's length).</summary>
    public float hold = 0.05f;
    public float release = 0.05f;
    /// <summary>Vibrato depth in semitones and rate in hertz.</summary>
    public float vibratoDepth;
    public float vibratoRate = 6f;
    /// <summary>Seconds before the vibrato starts (a delayed vibrato on long notes).</summary>
    public float vibratoDelay;
    /// <summary>Low-pass cutoff in hertz (two one-pole stages); 0 = off.</summary>
    public float lowPass;
    /// <summary>Level of this layer 0..1.</summary>
    public float volume = 1f;
    /// <summary>Seconds before this layer starts (arpeggios built from layers).</summary>
    public float delay;

    internal Waveform Kind => wave switch
    {
        "square" => Waveform.Square,
        "pulse" => Waveform.Pulse,
        "saw" => Waveform.Saw,
        "triangle" => Waveform.Triangle,
        "noise" => Waveform.Noise,
        "sine" => Waveform.Sine,
        _ => throw new FormatException($"unknown wave '{wave}' (square, pulse, saw, triangle, noise or sine)"),
    };

    /// <summary>Seconds from start to silence for an effect: delay + attack + decay + hold + release.</summary>
    public float Duration => delay + attack + decay + hold + release;

    public SynthVoice Clone() => (SynthVoice)MemberwiseClone();
}

internal enum Waveform { Square, Pulse, Saw, Triangle, Noise, Sine }

/// <summary>A sound effect: layers mixed together, then levelled to its peak.</summary>
public sealed class SoundPatch
{
    public SynthVoice[] layers = [];
    /// <summary>Loudness 0..1 relative to the −6 dBFS ceiling.</summary>
    public float volume = 1f;
    /// <summary>Random pitch offset in ± semitones drawn once at render (seeded by the sound's name).</summary>
    public float pitchVariation;
}

/// <summary>The synthesizer: renders voices and patches to mono PCM, never louder than −6 dBFS.</summary>
public static class Synth
{
    /// <summary>−6 dBFS as a linear peak.</summary>
    public const float PeakLimit = 0.5011872f;

    public static AudioClip Render(string name, SoundPatch patch, int sampleRate, uint seed)
        => new(name, RenderSamples(patch, sampleRate, seed), 1, sampleRate);

    /// <summary>
    /// The clip <see cref="Render"/> would give, with its exact length, rendered only when its samples are
    /// first needed. A patch that cannot render fails here, as <see cref="Render"/> would.
    /// </summary>
    public static AudioClip Lazy(string name, SoundPatch patch, int sampleRate, uint seed)
    {
        int frames = FramesOf(patch, sampleRate);
        foreach (var layer in patch.layers) _ = layer.Kind;
        return new AudioClip(name, frames, 1, sampleRate, () => RenderSamples(patch, sampleRate, seed));
    }

    /// <summary>Sample frames of the patch: its longest layer, at least one.</summary>
    public static int FramesOf(SoundPatch patch, int sampleRate)
    {
        if (patch.layers.Length == 0) throw new FormatException("a sound needs at least one layer");
        float duration = 0f;
        foreach (var layer in patch.layers) duration = MathF.Max(duration, layer.Duration);
        return Math.Max(1, (int)MathF.Ceiling(duration * sampleRate));
    }

    private static float[] RenderSamples(SoundPatch patch, int sampleRate, uint seed)
    {
        var data = new float[FramesOf(patch, sampleRate)];
        uint state = seed | 1u;
        float offset = patch.pitchVariation > 0f ? (NextUnit(ref state) * 2f - 1f) * patch.pitchVariation : 0f;
        foreach (var layer in patch.layers)
        {
            int start = (int)(layer.delay * sampleRate);
            float gate = layer.attack + layer.decay + layer.hold;
            RenderNote(data, start, wrap: false, layer, layer.frequency * Semitones(offset), gate, sampleRate, layer.volume, ref state);
        }
        BlockDc(data, sampleRate);
        Level(data, PeakLimit * Math.Clamp(patch.volume, 0f, 1f));
        return data;
    }

    /// <summary>The corner of the DC blocker, in hertz: below anything the game plays.</summary>
    public const float DcBlockHz = 30f;

    /// <summary>
    /// Takes the DC out of an effect (a pulse that is not square carries some): a one-pole high-pass that
    /// starts at rest, so a clip that starts in silence still does.
    /// </summary>
    public static void BlockDc(float[] data, int sampleRate = 22050)
    {
        float r = 1f - MathF.Tau * DcBlockHz / Math.Max(1, sampleRate);
        float lastIn = 0f, lastOut = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float x = data[i];
            lastOut = x - lastIn + r * lastOut;
            lastIn = x;
            data[i] = lastOut;
        }
    }

    /// <summary>Takes the DC out of a loop: its mean, which moves every sample alike and so keeps the seam.</summary>
    public static void RemoveMean(float[] data)
    {
        if (data.Length == 0) return;
        double sum = 0;
        foreach (var s in data) sum += s;
        float mean = (float)(sum / data.Length);
        for (int i = 0; i < data.Length; i++) data[i] -= mean;
    }

    /// <summary>Frequency ratio of a pitch offset in semitones.</summary>
    public static float Semitones(float semis) => MathF.Pow(2f, semis / 12f);

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteFrequency(int midi) => 440f * Semitones(midi - 69);

    /// <summary>Scales <paramref name="data"/> so its peak is exactly <paramref name="peak"/> (silence stays silent).</summary>
    public static void Level(float[] data, float peak)
    {
        float max = 0f;
        foreach (var s in data) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }

    /// <summary>
    /// Adds one note of <paramref name="voice"/> into <paramref name="buffer"/> from <paramref name="start"/>:
    /// attack, decay to sustain, held until <paramref name="gate"/> seconds, then the release. With
    /// <paramref name="wrap"/> the part past the end continues at the start (seamless loops).
    /// </summary>
    public static void RenderNote(float[] buffer, int start, bool wrap, SynthVoice voice, float frequency, float gate,
        int sampleRate, float gain, ref uint noiseState)
    {
        var kind = voice.Kind;
        float attack = MathF.Max(voice.attack, 0.001f);
        float decay = MathF.Max(voice.decay, 0f);
        float release = MathF.Max(voice.release, 0.002f);
        float sustain = Math.Clamp(voice.sustain, 0f, 1f);
        gate = MathF.Max(gate, 0f);
        int total = (int)MathF.Ceiling((gate + release) * sampleRate);
        float dt = 1f / sampleRate;
        float phase = 0f, duty = voice.duty, held = 0f;
        float lp1 = 0f, lp2 = 0f;
        float lpA = voice.lowPass > 0f ? Dsp.OnePoleCoefficient(MathF.Min(voice.lowPass, sampleRate * 0.45f), sampleRate) : 1f;
        float slideTime = voice.slideTime > 0f ? voice.slideTime : MathF.Max(gate + release, dt);
        float releaseFrom = -1f;
        float noise = 0f;
        for (int n = 0; n < total; n++)
        {
            float t = n * dt;
            // Envelope
            float env;
            if (t < gate)
            {
                if (t < attack) env = t / attack;
                else if (t < attack + decay) env = 1f - (1f - sustain) * ((t - attack) / decay);
                else env = sustain;
                held = env;
            }
            else
            {
                if (releaseFrom < 0f) releaseFrom = held;
                float r = (t - gate) / release;
                env = releaseFrom * (1f - r) * (1f - r);
            }
            // Pitch
            float semis = voice.slide * MathF.Min(t / slideTime, 1f);
            if (voice.vibratoDepth > 0f && t >= voice.vibratoDelay)
                semis += voice.vibratoDepth * MathF.Sin(2f * MathF.PI * voice.vibratoRate * (t - voice.vibratoDelay));
            float f = frequency * Semitones(semis);
            float prev = phase;
            phase += f * dt;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            float s;
            switch (kind)
            {
                case Waveform.Square: s = phase < 0.5f ? 1f : -1f; break;
                case Waveform.Pulse:
                    float d = Math.Clamp(duty, 0.02f, 0.98f);
                    s = phase < d ? 1f : -1f;
                    duty = voice.duty + voice.dutySweep * t;
                    break;
                case Waveform.Saw: s = 2f * phase - 1f; break;
                case Waveform.Triangle: s = 4f * MathF.Abs(phase - 0.5f) - 1f; break;
                case Waveform.Noise:
                    if (phase < prev || n == 0) noise = NextUnit(ref noiseState) * 2f - 1f;
                    s = noise;
                    break;
                default: s = MathF.Sin(2f * MathF.PI * phase); break;
            }
            lp1 += lpA * (s - lp1);
            lp2 += lpA * (lp1 - lp2);
            float v = lp2 * env * gain;
            int index = start + n;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            buffer[index] += v;
        }
    }

    internal static float NextUnit(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777215f;
    }

    /// <summary>A stable seed from a name (FNV-1a), so a sound renders the same on every run.</summary>
    public static uint SeedOf(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return h == 0 ? 1u : h;
    }
}
