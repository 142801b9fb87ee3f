/*
 * Sounds and tunes play on fixed pools of players that Initialize builds once, under a single
 * scene object, and that are then reused in turn. A sound goes through Prepare, which picks the
 * next one-shot or looping player and configures it, and the Play overload then sets 2D or
 * positional blend and starts it. A tune change first empties the playing list, then takes the
 * next music player, with volume ramps handed to the shared FadeTracker and run on the
 * AudioSystemRunner component. Volume, pitch and filter controls bypass the players and write
 * named mixer parameters through Set.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Audio;

/// <summary>
/// The reusable audio module, one per run: pools of music, one-shot and looping players on a scene object
/// that survives scene loads, optional positional playback, and the mixer controls (master volume,
/// music volume, sound volume, music pitch, low-pass cutoff, distortion). Built over its authored
/// <see cref="AudioSystemSettings"/>.
/// </summary>
public sealed class AudioSystem : DefinitionAssetSingleton<AudioSystem>
{
    public const string File = "audio/AudioSystem.json";
    public const int MusicPriority = 0;
    public const int SoundPriority = 255;


    /// <summary>
    /// Both curves are flat, so evaluating them at 0f gives the blend itself: 0 for plain 2D, 1 for
    /// fully positional.
    /// </summary>
    private static readonly AudioCurve _spatialBlendDisabledCurve = AudioCurve.Constant(0f);
    private static readonly AudioCurve _spatialBlendEnabledCurve = AudioCurve.Constant(1f);

    private AudioMixer? _audioMixer;
    private AudioMixerGroup? _musicAudioMixerGroup;
    private AudioMixerGroup? _soundAudioMixerGroup;
    private AudioListener? _audioListener;
    private AudioSource[] _soundSources = [];
    /// <summary>
    /// Starts at -1 because the index advances before use: (-1 + 1) % 50 picks slot 0 first, and
    /// after slot 49 it wraps to 0. The other two indexes work the same way.
    /// </summary>
    private int _soundIndex = -1;
    private AudioSource[] _loopingSoundSources = [];
    private int _loopingSoundIndex = -1;
    private AudioSource[] _musicSources = [];
    private int _musicIndex = -1;
    /// <summary>
    /// Holds the tunes the next change will fade out or stop, oldest first, so the last entry is
    /// the current one.
    /// </summary>
    private readonly List<AudioSource> _musicPlayingSources = new();
    private AudioSource? _musicFadeIn;
    private readonly FadeTracker _fades = new();
    private SceneObject? _tr;
    /// <summary>
    /// Owner passed to every fade started here. It is null until Initialize has run, hence the
    /// null-forgiving marks where it is used.
    /// </summary>
    private AudioSystemRunner? _mono;

    public AudioSystem(AudioSystemSettings settings) => Settings = settings;

    /// <summary>The authored settings this module was built over.</summary>
    public AudioSystemSettings Settings { get; }

    /// <summary>
    /// The module of this run: one registered beforehand, else one over the settings the run's content
    /// read (the defaults when that file failed; the content load has logged why).
    /// </summary>
    public static new AudioSystem? Instance
    {
        get
        {
            var assets = DefinitionAssets.Current;
            // The fallback is registered only when the module is neither loaded already nor
            // resolvable, and it has to be in place before the base Instance is read below.
            // Missing content settings give a module with the default pool sizes and groups.
            if (!assets.TryGetLoaded(nameof(AudioSystem), out _) && assets.Resolve<AudioSystem>(nameof(AudioSystem)) is null)
                DefinitionAssets.Register(nameof(AudioSystem), new AudioSystem(Content.GameContent.For(Runtime.Current).AudioSystem ?? new AudioSystemSettings()));
            return DefinitionAssetSingleton<AudioSystem>.Instance;
        }
    }

    public IReadOnlyList<AudioSource> OneShotSources => _soundSources;
    public IReadOnlyList<AudioSource> LoopingSources => _loopingSoundSources;
    public IReadOnlyList<AudioSource> MusicSources => _musicSources;

    /// <summary>The music added last to the playing list, or null.</summary>
    public AudioSource? CurrentMusicPlaying => _musicPlayingSources.Count > 0 ? _musicPlayingSources[^1] : null;

    /// <summary>
    /// Must run before anything is played: until then the pools are empty arrays, and the index
    /// modulo would divide by zero. A mixer group that isn't found only logs a warning, and its
    /// players are built with a null output group.
    /// </summary>
    protected override void Initialize()
    {
        _audioMixer = AudioEngine.Current.Mixer;
        _musicAudioMixerGroup = _audioMixer.FindGroup(Settings.MusicGroup);
        _soundAudioMixerGroup = _audioMixer.FindGroup(Settings.SoundGroup);
        if (_musicAudioMixerGroup is null) Log.Warning($"The mixer has no group '{Settings.MusicGroup}'.");
        if (_soundAudioMixerGroup is null) Log.Warning($"The mixer has no group '{Settings.SoundGroup}'.");

        _tr = new SceneObject("Audio System") { SurvivesSceneLoads = true };
        _mono = _tr.AddComponent<AudioSystemRunner>();
        Runtime.Current.Scene.Add(_tr);

        var music = _tr.AddChild(new SceneObject("MusicSources"));
        // At least one player is made even for a size of zero or less, which keeps the modulo in
        // Play valid. The two sound pools below do the same.
        _musicSources = new AudioSource[Math.Max(1, Settings.MusicPoolSize)];
        for (int i = 0; i < _musicSources.Length; i++)
        {
            var s = music.AddComponent<AudioSource>();
            s.OutputGroup = _musicAudioMixerGroup;
            s.Priority = MusicPriority;
            _musicSources[i] = s;
            _fades.Prepare(s);
        }

        var sounds = _tr.AddChild(new SceneObject("SoundSources"));
        _soundSources = new AudioSource[Math.Max(1, Settings.OneShotSoundPoolSize)];
        _loopingSoundSources = new AudioSource[Math.Max(1, Settings.LoopingSoundPoolSize)];
        for (int i = 0; i < _soundSources.Length + _loopingSoundSources.Length; i++)
        {
            // Each sound player gets its own child object because positional Play moves the
            // player's transform; the music players are never moved and share one.
            var go = sounds.AddChild(new SceneObject("SoundGO"));
            var s = go.AddComponent<AudioSource>();
            s.OutputGroup = _soundAudioMixerGroup;
            s.Priority = SoundPriority;
            s.MaxDistance = Settings.MaxDistance;
            // One loop fills both pools: with sizes 50 and 10, i from 0 to 49 fills the one-shot
            // pool, and i = 50 lands in looping slot 0.
            if (i < _soundSources.Length) _soundSources[i] = s;
            else _loopingSoundSources[i - _soundSources.Length] = s;
        }
        _musicPlayingSources.Clear();
    }

    /// <summary>Plays a sound as plain 2D.</summary>
    public AudioSource? Play(Sound? sound)
    {
        var player = Prepare(sound);
        if (player is null) return null;
        player.SpatialBlend = _spatialBlendDisabledCurve.Evaluate(0f);
        player.Play();
        return player;
    }

    /// <summary>Plays a sound fully positional at <paramref name="position"/>.</summary>
    public AudioSource? Play(Sound? sound, Vector2 position)
    {
        var player = Prepare(sound);
        if (player is null) return null;
        // Read only for the getter's side effect, which looks the listener up again if none is
        // cached or the cached one was destroyed.
        _ = Listener;
        player.Transform.Position = position;
        player.SpatialBlend = _spatialBlendEnabledCurve.Evaluate(0f);
        player.Play();
        return player;
    }

    /// <summary>
    /// Configures a player without starting it, so callers can set position and blend before Play.
    /// Null comes back only for a null sound; a null clip is logged, yet still takes a turn in the
    /// pool. The next slot is taken without checking whether it is still playing.
    /// </summary>
    private AudioSource? Prepare(Sound? sound)
    {
        if (sound is null)
        {
            Log.Warning("Sound is null!");
            return null;
        }
        if (sound.Clip is null) Log.Warning($"Clip from {sound.Name} is null!");
        AudioSource player;
        if (sound.Loop)
        {
            _loopingSoundIndex = (_loopingSoundIndex + 1) % _loopingSoundSources.Length;
            player = _loopingSoundSources[_loopingSoundIndex];
        }
        else
        {
            _soundIndex = (_soundIndex + 1) % _soundSources.Length;
            player = _soundSources[_soundIndex];
        }
        sound.Setup(player);
        // The sound's own curve is used only when its flag is set and a curve exists; otherwise
        // the module's default applies. It is assigned after Setup, so this choice is the one that
        // stands.
        var curve = sound.CustomRolloff && sound.DistanceCurveNormalized is not null ? sound.DistanceCurveNormalized : Settings.DistanceVolumeNorm;
        player.Rolloff = curve.Evaluator;
        return player;
    }

    /// <summary>The listener registered in the scene, if there is one.</summary>
    public AudioListener? Listener
    {
        get
        {
            // While no listener is found, each read searches again, so one registered later is
            // picked up. Without a current runtime the result is null.
            if (_audioListener is null || _audioListener.IsDestroyed)
                _audioListener = Runtime.CurrentOrNull?.Scene.Services.Get<AudioListener>();
            return _audioListener;
        }
    }

    /// <summary>
    /// Changes the tune: fades out (unscaled time) or stops every playing tune, then starts this one on the
    /// next music player, faded in over <paramref name="fadeInNextTime"/> of scaled time when that is above 0.
    /// </summary>
    public AudioSource? Play(Music? music, float fadeOutPreviousTime, float fadeInNextTime, bool addToPlayingMusicList)
    {
        if (music is null)
        {
            Log.Warning("Music is null!");
            return null;
        }
        // Runs backwards because RemoveAt shifts later entries down; the list is empty afterwards.
        for (int i = _musicPlayingSources.Count - 1; i >= 0; i--)
        {
            var playing = _musicPlayingSources[i];
            // Zero and negative times both stop the tune at once, unlike AudioManager.PlayMusic,
            // where a negative time leaves the old music playing.
            if (fadeOutPreviousTime > 0f) _fades.FadeOutAndStop(_mono!, playing, fadeOutPreviousTime);
            else
            {
                _fades.Cancel(playing);
                playing.Stop();
            }
            _musicPlayingSources.RemoveAt(i);
        }
        _musicIndex = (_musicIndex + 1) % _musicSources.Length;
        var s = _musicSources[_musicIndex];
        // The player taken may still be fading out, and that fade would end by stopping the new
        // tune. With a pool of one, it is the very player the loop above just handled.
        _fades.Cancel(s);
        // No duplicate check is needed, since the loop above emptied the list. A tune left off it
        // is not touched by later changes and plays on beneath them until it ends or its player
        // comes round again.
        if (addToPlayingMusicList) _musicPlayingSources.Add(s);
        else if (music.Loop) Log.Warning("Setting an audio to loop but not adding it in the music list means it will never stop playing!");
        music.Setup(s);
        // Comes after Setup so that the tune starts at normal pitch whatever was left on the
        // player.
        s.Pitch = 1f;
        if (fadeInNextTime > 0f)
        {
            if (_musicFadeIn is not null) _fades.Cancel(_musicFadeIn);
            _musicFadeIn = s;
            // The tune's own volume is the fade's target: halfway through, a volume of 0.8 stands
            // at 0.4, and the last step sets exactly 0.8.
            _fades.FadeIn(_mono!, s, music.Volume, fadeInNextTime, scaledTime: true);
        }
        s.Play();
        return s;
    }

    public void ModifyMasterVolume(float volumeRatio) => Set("MasterVolume", AudioMixer.RatioToDecibels(Math.Clamp(volumeRatio, 0f, 1f)));
    public void ModifyMusicPower(float value) => Set("MusicVolume", AudioMixer.RatioToDecibels(Math.Clamp(value, 0f, 1f)));
    public void ModifySoundPower(float newValue) => Set("SoundVolume", AudioMixer.RatioToDecibels(Math.Clamp(newValue, 0f, 1f)));
    /// <summary>
    /// Pitch, distortion and cutoff go to the mixer as given, with neither the 0 to 1 clamp nor the
    /// decibel conversion of the volume setters.
    /// </summary>
    public void ModifyMusicPitch(float pitch) => Set("MusicPitch", pitch);
    public void ModifyMusicDistortion(float distortionLevel) => Set("MusicDistortion", distortionLevel);
    public void ModifyMusicLowPassCutoff(float cutoffFrequencyHertz) => Set("MusicLowPassCutoff", cutoffFrequencyHertz);

    private void Set(string name, float value)
    {
        // Falls back to the engine's mixer so that the controls also work before Initialize.
        var mixer = _audioMixer ?? AudioEngine.Current.Mixer;
        if (!mixer.SetFloat(name, value)) Log.Warning($"The mixer has no exposed parameter '{name}'.");
    }

    public void MuteSounds() => SetMute(true);
    public void UnmuteSounds() => SetMute(false);

    /// <summary>
    /// Covers one-shot and looping players alike, idle ones included; music is left alone.
    /// </summary>
    private void SetMute(bool mute)
    {
        foreach (var s in _soundSources) s.Mute = mute;
        foreach (var s in _loopingSoundSources) s.Mute = mute;
    }

    public void StopAllLoopingSounds()
    {
        foreach (var s in _loopingSoundSources) s.Stop();
    }

    public void PauseAllLoopingSounds()
    {
        foreach (var s in _loopingSoundSources)
            if (s.IsPlaying) s.Pause();
    }

    /// <summary>
    /// Keeps no record of who paused what, so a looping player paused individually elsewhere is
    /// resumed too.
    /// </summary>
    public void ResumeAllLoopingSounds()
    {
        foreach (var s in _loopingSoundSources)
            if (!s.IsPlaying) s.UnPause();
    }
}

/// <summary>The module's blank component: its routines (fades) run here.</summary>
public sealed class AudioSystemRunner : Behaviour
{
}
