namespace QuasarRain.Engine;

/// <summary>
/// What turns the engine's sources into sound. The engine owns the state machine (play, pause,
/// time, looping, stops at the end); a backend only prepares clips and renders the playing ones.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>Prepares a clip for playback (decode, convert); false when the device cannot use it.</summary>
    bool Prepare(AudioClip clip);

    /// <summary>Called once per frame after the sources have advanced.</summary>
    void Update(AudioEngine engine);
}

/// <summary>No device: every clip is accepted and nothing is heard; the state machine runs as usual.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public string Name => "null";
    public bool Prepare(AudioClip clip) => true;
    public void Update(AudioEngine engine) { }
    public void Dispose() { }
}
