using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// A player of one clip at a time. Playback time advances with unscaled time × pitch (the group's
/// pitch included), so pausing the game's clock does not freeze sound; a non-looping source stops
/// at the clip's end. Deactivating the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _time;
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioClip? _clip;

    internal double MixCursor;
    internal int SeekVersion;
    internal int MixedSeekVersion = -1;
    internal bool Registered;
    internal float SmoothedGain = -1f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (IsPlaying || IsPaused) Stop();
            _clip = value;
            _time = 0f;
            SeekVersion++;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>Playback speed; 0 holds the sound still while it stays "playing".</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 3f); }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>0 = highest priority (music), 255 = lowest.</summary>
    public int Priority { get; set; } = 128;

    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>0 = plain 2D, 1 = fully positional.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Distance (world units) at which positional attenuation reaches the end of <see cref="Rolloff"/>.</summary>
    public float MaxDistance { get; set; } = 20f;

    /// <summary>Volume by normalized distance 0..1 (distance ÷ <see cref="MaxDistance"/>); null is a linear fall to 0.</summary>
    public Func<float, float>? Rolloff { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds; setting it seeks.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float length = _clip?.Length ?? 0f;
            _time = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, length);
            SeekVersion++;
        }
    }

    /// <summary>Plays the clip from the start (restarting it when already playing).</summary>
    public void Play()
    {
        var rt = SceneObject?.Runtime ?? Runtime.CurrentOrNull;
        if (rt is null) return;
        if (SceneObject is null || !SceneObject.ActiveInHierarchy || SceneObject.IsDestroyed)
        {
            rt.Log.Warning($"Cannot play a disabled audio source ('{SceneObject?.Name}').");
            return;
        }
        if (_clip is null) return;
        _time = 0f;
        SeekVersion++;
        IsPlaying = true;
        IsPaused = false;
        SmoothedGain = -1f;
        AudioEngine.Of(rt).Register(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _time = 0f;
        SeekVersion++;
    }

    /// <summary>Holds a playing source where it is.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Resumes a paused source; does nothing to a stopped one.</summary>
    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
    }

    /// <summary>World position used by positional playback.</summary>
    public Vector2 Position => SceneObject is null ? Vector2.Zero : Transform.Position;

    /// <summary>Advances the state machine by one frame; false once the source has stopped.</summary>
    internal bool Advance(float unscaledDelta)
    {
        if (!IsPlaying) return IsPaused;
        if (_clip is null || _clip.Frames == 0)
        {
            Stop();
            return false;
        }
        float pitch = _pitch * (OutputGroup?.Pitch ?? 1f);
        _time += unscaledDelta * pitch;
        float length = _clip.Length;
        if (_time >= length)
        {
            if (Loop && length > 0f) _time %= length;
            else
            {
                Stop();
                return false;
            }
        }
        return true;
    }

    internal override void Detach()
    {
        if (IsPlaying || IsPaused) Stop();
    }
}

/// <summary>Where positional sounds are heard from; the first active one in the scene is used.</summary>
public sealed class AudioListener : Component
{
}
