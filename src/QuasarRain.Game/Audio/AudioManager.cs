using System.Collections;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Audio;

/// <summary>Where the two volume settings are kept (the game's options record); the audio manager writes and saves through it.</summary>
public interface IVolumeOptions
{
    float Music { get; set; }
    float Sound { get; set; }
    void Save();
}

/// <summary>
/// The game's players: a round-robin pool of effect players, a pool of music players with
/// cross-fades, pause and resume of everything, the game-over pitch-down, and the two volume settings.
/// </summary>
public sealed class AudioManager : LazyReference<AudioManager>, Player.IPlayerSounds
{
    public const int MusicPoolSize = 10;
    public const float PitchDownSeconds = 2f;
    /// <summary>The match tunes sit a little under the effects.</summary>
    public const float MatchMusicVolume = 0.8f;

    public event Action<float>? OnMusicPowerChanged;
    public event Action<float>? OnSoundPowerChanged;

    /// <summary>Number of effect players (authored).</summary>
    public int SoundsPool = 50;
    private AudioMixer? _audioMixer;
    private AudioMixerGroup? _musicAudioMixerGroup;
    private AudioMixerGroup? _soundAudioMixerGroup;
    /// <summary>The common bullet sound (authored; "shot" when left empty).</summary>
    private AudioClip? _projectileClip;

    /// <summary>Where <see cref="ModifyMusicPower"/> and <see cref="ModifySoundPower"/> store the settings (the game options by default); null keeps them in the mixer only.</summary>
    public IVolumeOptions? Options { get; set; } = new GameOptionsVolume();

    private readonly List<AudioSource> _soundSources = new();
    private int _soundIndex = -1;
    private readonly List<AudioSource> _musicSources = new(MusicPoolSize);
    private int _musicIndex;
    private readonly List<AudioSource> _musicPlayingSources = new();
    private readonly FadeTracker _fades = new();
    private readonly List<AudioSource> _pitchTargets = new();
    // Kept: a game over's pitch-down allocates nothing.
    private readonly AudioClip?[] _oneException = new AudioClip?[1];
    private PitchDownRun? _pitchDown;
    // Kept from creation: sounds by name are asked for on every shot and hit.
    private AudioLibrary? _library;

    public IReadOnlyList<AudioSource> SoundSources => _soundSources;
    public IReadOnlyList<AudioSource> MusicSources => _musicSources;
    public IReadOnlyList<AudioSource> MusicPlayingSources => _musicPlayingSources;
    public AudioSource CurrentMusicSource => _musicSources[_musicIndex];

    protected override void OnCreate()
    {
        base.OnCreate();
        var engine = AudioEngine.Current;
        _audioMixer ??= engine.Mixer;
        _musicAudioMixerGroup ??= _audioMixer.FindGroup("Music");
        _soundAudioMixerGroup ??= _audioMixer.FindGroup("Sounds");
        _library = AudioLibrary.Current;
        _projectileClip ??= _library.Get("shot");

        ReserveRoutines(MusicPoolSize + 1);
        var music = SceneObject.AddChild(new SceneObject("MusicSources"));
        for (int i = 0; i < MusicPoolSize; i++)
        {
            var s = music.AddComponent<AudioSource>();
            s.OutputGroup = _musicAudioMixerGroup;
            s.Priority = 0;
            _musicSources.Add(s);
            _fades.Prepare(s);
        }
        var sounds = SceneObject.AddChild(new SceneObject("SoundSources"));
        int pool = Math.Max(1, SoundsPool);
        for (int i = 0; i < pool; i++)
        {
            var s = sounds.AddComponent<AudioSource>();
            s.OutputGroup = _soundAudioMixerGroup;
            s.Priority = 128;
            _soundSources.Add(s);
        }
        // Made with the scene: a game over's pitch-down is mid-match.
        _pitchTargets.EnsureCapacity(_musicSources.Count + _soundSources.Count);
        _pitchDown = new PitchDownRun(this);
    }

    /// <summary>Plays an effect on the oldest-used player (cutting what it played); null and a warning for a missing clip.</summary>
    public AudioSource? PlaySound(AudioClip? clip, float pitchRandomizeFactor = 0f, bool loop = false, float volume = 1f)
    {
        if (clip is null)
        {
            Log.Warning("Missing clip!");
            return null;
        }
        _soundIndex = (_soundIndex + 1) % _soundSources.Count;
        var s = _soundSources[_soundIndex];
        s.Clip = clip;
        s.Volume = volume;
        s.Pitch = 1f + GameRandom.Range(-pitchRandomizeFactor, pitchRandomizeFactor);
        s.Loop = loop;
        s.Play();
        return s;
    }

    /// <summary>Plays an effect from the clip library by name.</summary>
    public AudioSource? PlaySound(string clipName, float pitchRandomizeFactor = 0f, bool loop = false, float volume = 1f) =>
        PlaySound((_library ?? AudioLibrary.Current).Get(clipName), pitchRandomizeFactor, loop, volume);

    public AudioSource? PlayBulletSound() => PlaySound(_projectileClip, 0.05f, false, 0.35f);

    void Player.IPlayerSounds.PlaySound(string clip, float pitchRandomisation, bool loop, float volume)
        => PlaySound(clip, pitchRandomisation, loop, volume);

    void Player.IPlayerSounds.PlayBulletSound() => PlayBulletSound();

    /// <summary>
    /// Starts a tune on the next music player. A negative <paramref name="fadeOutPrevious"/> leaves the playing
    /// music alone, 0 stops it, more fades it out (unscaled time). The fade-in runs in scaled time.
    /// </summary>
    public void PlayMusic(AudioClip? clip, float fadeOutPrevious = 1f, float fadeInNext = 0f, bool loop = true,
        bool addToPlayingMusicList = true, float volume = 1f)
    {
        if (clip is null)
        {
            Log.Warning("Missing clip!");
            return;
        }
        if (fadeOutPrevious >= 0f) FadeOutPlayingMusic(fadeOutPrevious);

        _musicIndex = (_musicIndex + 1) % _musicSources.Count;
        var s = _musicSources[_musicIndex];
        _fades.Cancel(s);
        if (addToPlayingMusicList)
        {
            if (!_musicPlayingSources.Contains(s)) _musicPlayingSources.Add(s);
        }
        else if (loop)
        {
            Log.Warning("Setting an audio to loop but not adding it in the music list means it will never stop playing! Setting loop to false...");
            loop = false;
        }
        s.Clip = clip;
        s.Volume = volume;
        s.Loop = loop;
        // A player left at pitch 0 by a pitch-down would otherwise play the next tune silently.
        s.Pitch = 1f;
        s.Play();
        s.Time = 0f;
        if (fadeInNext > 0f) _fades.FadeIn(this, s, volume, fadeInNext, scaledTime: true);
    }

    public void PlayMusic(string clipName, float fadeOutPrevious = 1f, float fadeInNext = 0f, bool loop = true,
        bool addToPlayingMusicList = true, float volume = 1f) =>
        PlayMusic((_library ?? AudioLibrary.Current).Get(clipName), fadeOutPrevious, fadeInNext, loop, addToPlayingMusicList, volume);

    /// <summary>Fades out (t &gt; 0, unscaled time) or stops every tune in the playing list, and forgets them.</summary>
    public void FadeOutPlayingMusic(float fadeOutTime)
    {
        for (int i = _musicPlayingSources.Count - 1; i >= 0; i--)
        {
            var s = _musicPlayingSources[i];
            if (fadeOutTime > 0f) _fades.FadeOutAndStop(this, s, fadeOutTime);
            else
            {
                _fades.Cancel(s);
                s.Stop();
            }
            _musicPlayingSources.RemoveAt(i);
        }
    }

    public void PauseCurrentMusic() => _musicSources[_musicIndex].Pause();
    public void UnpauseCurrentMusic() => _musicSources[_musicIndex].UnPause();

    public bool isPlayingMusic(AudioClip? clip)
    {
        foreach (var s in _musicPlayingSources)
            if (ReferenceEquals(s.Clip, clip)) return true;
        return false;
    }

    public void PauseAllSounds()
    {
        foreach (var s in _soundSources)
            if (s.IsPlaying) s.Pause();
    }

    /// <summary>Resumes every effect player that is not playing (stopped ones stay stopped: there is nothing to resume).</summary>
    public void UnpauseAllSounds()
    {
        foreach (var s in _soundSources)
            if (!s.IsPlaying) s.UnPause();
    }

    /// <summary>Over 2 s of unscaled time, slows every playing tune and effect to a halt, except those holding one of <paramref name="exceptions"/>.</summary>
    public void PitchDownPlayingAudio(params AudioClip?[] exceptions)
    {
        _pitchTargets.Clear();
        _pitchTargets.EnsureCapacity(_musicSources.Count + _soundSources.Count);
        Collect(_musicSources, exceptions);
        Collect(_soundSources, exceptions);
        RestartRoutine((_pitchDown ??= new PitchDownRun(this)).Begin());
    }

    /// <summary>As the general one, sparing one clip, with no array made for it.</summary>
    public void PitchDownPlayingAudio(AudioClip? exception)
    {
        _oneException[0] = exception;
        PitchDownPlayingAudio(_oneException);
        _oneException[0] = null;
    }

    private void Collect(List<AudioSource> sources, AudioClip?[] exceptions)
    {
        foreach (var s in sources)
        {
            if (!(s.IsPlaying || s.IsPaused) || s.Clip is null) continue;
            if (Holds(exceptions, s.Clip) || Holds(_pitchTargets, s)) continue;
            _pitchTargets.Add(s);
        }
    }

    // By reference, as the default comparer would (neither type has an equality of its own), without
    // making that comparer at the first game over.
    private static bool Holds<T>(IReadOnlyList<T> items, T item) where T : class?
    {
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], item)) return true;
        return false;
    }

    /// <summary>The targets' pitch falls to nothing over <see cref="PitchDownSeconds"/> of unscaled time.</summary>
    private sealed class PitchDownRun(AudioManager audio) : IEnumerator
    {
        private Countdown _fall;
        private bool _started;

        public object? Current => null;

        public PitchDownRun Begin()
        {
            _fall = new Countdown(PitchDownSeconds);
            _started = false;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var targets = audio._pitchTargets;
            // After each frame's wait the fall moves on, then the loop's test, as the loop it replaces.
            if (_started) _fall.Step(Time.UnscaledDeltaTime);
            _started = true;
            if (_fall.Remaining > 0)
            {
                float k = _fall.Fraction;
                foreach (var s in targets) s.Pitch = Math.Clamp(s.Pitch + (0f - s.Pitch) * k, 0f, 1f);
                return true;
            }
            foreach (var s in targets) s.Pitch = 0f;
            return false;
        }
    }

    /// <summary>Sets the music volume from a 0..1 setting, stores and saves it, and tells the listeners.</summary>
    public void ModifyMusicPower(float newValue)
    {
        newValue = Math.Clamp(newValue, 0f, 1f);
        SetParameter("MusicVolume", newValue);
        if (Options is not null)
        {
            Options.Music = newValue;
            Options.Save();
        }
        OnMusicPowerChanged?.Invoke(newValue);
    }

    /// <summary>Sets the effects volume from a 0..1 setting, stores and saves it, and tells the listeners.</summary>
    public void ModifySoundPower(float newValue)
    {
        newValue = Math.Clamp(newValue, 0f, 1f);
        SetParameter("SoundsVolume", newValue);
        if (Options is not null)
        {
            Options.Sound = newValue;
            Options.Save();
        }
        OnSoundPowerChanged?.Invoke(newValue);
    }

    /// <summary>Applies stored settings to the mixer without saving (start-up).</summary>
    public void ApplyVolumes(float music, float sound)
    {
        SetParameter("MusicVolume", Math.Clamp(music, 0f, 1f));
        SetParameter("SoundsVolume", Math.Clamp(sound, 0f, 1f));
    }

    private void SetParameter(string name, float ratio)
    {
        var mixer = _audioMixer ?? AudioEngine.Current.Mixer;
        if (!mixer.SetFloat(name, AudioMixer.RatioToDecibels(ratio)))
            Log.Warning($"The mixer has no exposed parameter '{name}'.");
    }
}
