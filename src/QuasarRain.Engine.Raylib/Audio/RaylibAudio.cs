using Raylib_cs;

namespace QuasarRain.Engine.Raylib;

/// <summary>
/// Sound through the device: clips are handed to raylib as WAV bytes in memory and decoded back to float
/// (a clip raylib cannot read is refused and stays silent), and everything playing is mixed by the engine into
/// one <see cref="AudioStream"/> that is topped up every frame. The mixer's parameters (group volumes,
/// music pitch, low-pass, distortion) are applied by that mixdown.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    private const int DeviceRate = 44100;
    private const int BufferFrames = 2048;

    private readonly AudioStream _stream;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private bool _disposed;

    private RaylibAudio(AudioStream stream) => _stream = stream;

    public string Name => "raylib";

    /// <summary>
    /// Opens the audio device; null when there is none or the stream cannot be made (the caller then
    /// keeps the null backend). Call from the window host's thread after the window exists.
    /// </summary>
    public static IAudioBackend? TryCreate(Runtime runtime)
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady()) return null;
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib_cs.Raylib.LoadAudioStream(DeviceRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                runtime.Log.Warning("The audio device is open but refused an output stream.");
                Raylib_cs.Raylib.CloseAudioDevice();
                return null;
            }
            Raylib_cs.Raylib.PlayAudioStream(stream);
            return new RaylibAudio(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            runtime.Log.Warning($"The audio library could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes the clip through raylib from memory; an invalid wave is refused.</summary>
    public bool Prepare(AudioClip clip)
    {
        if (_disposed) return false;
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
        if (!Raylib_cs.Raylib.IsWaveValid(wave)) return false;
        try
        {
            // Float samples at the clip's own rate and channels: the mixdown resamples, and a 22 kHz mono
            // tune stays a quarter of the size it would be at the device's rate in stereo.
            Raylib_cs.Raylib.WaveFormat(ref wave, clip.SampleRate, 32, clip.Channels);
            if (!Raylib_cs.Raylib.IsWaveValid(wave) || wave.SampleCount == 0) return false;
            float* samples = Raylib_cs.Raylib.LoadWaveSamples(wave);
            if (samples == null) return false;
            try
            {
                // SampleCount is raylib's frame count (one sample per channel).
                var data = new float[checked((int)wave.SampleCount * clip.Channels)];
                new ReadOnlySpan<float>(samples, data.Length).CopyTo(data);
                clip.ReplaceData(data, clip.Channels, clip.SampleRate);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadWaveSamples(samples);
            }
            return true;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    /// <summary>Tops the stream up with fresh mixdown for every buffer the device has finished.</summary>
    public void Update(AudioEngine engine)
    {
        if (_disposed) return;
        int guard = 0;
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            engine.Mix(_buffer, DeviceRate);
            fixed (float* p = _buffer) Raylib_cs.Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
