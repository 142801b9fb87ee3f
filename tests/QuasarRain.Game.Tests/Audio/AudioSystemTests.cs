/*
 * Checks AudioSystem, the audio module reached through its static Instance, on a headless runtime
 * stepped at 0.1 seconds. The module keeps separate pools for music, one-shot and looping sounds
 * under one object that outlives scene loads. Tests play sounds by definition or by name, then
 * read the returned player, the pools, the log or the mixer.
 */
using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly HeadlessHost _host;
    private readonly AudioSystem _module;

    public AudioSystemTests()
    {
        _rt = new Runtime(seed: 3).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        _host = new HeadlessHost(_rt, 0.1f);
        // Read only after MakeCurrent, so that the module belongs to this test's runtime.
        _module = AudioSystem.Instance!;
    }

    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    [Fact]
    public void Builds_its_pools_once_on_an_object_that_survives_scene_loads()
    {
        Assert.Same(_module, AudioSystem.Instance);
        Assert.Equal(10, _module.MusicSources.Count);
        Assert.Equal(50, _module.OneShotSources.Count);
        Assert.Equal(10, _module.LoopingSources.Count);
        // The players sit on child objects, so the flag for surviving scene loads is looked up on
        // their parent.
        var root = _module.MusicSources[0].SceneObject.Parent!;
        Assert.Equal("Audio System", root.Name);
        Assert.True(root.SurvivesSceneLoads);
        Assert.All(_module.OneShotSources, s => Assert.Equal(AudioSystem.SoundPriority, s.Priority));
        Assert.All(_module.OneShotSources, s => Assert.Equal("Interface", s.OutputGroup?.Name));
        Assert.Equal(0, _rt.Log.Errors);
    }

    [Fact]
    public void Looping_and_one_shot_sounds_use_their_own_pools_and_positional_play_is_fully_spatial()
    {
        var defs = AudioDefinitions.Current;
        var once = _module.Play(defs.Sound("UiSelect"))!;
        Assert.Contains(once, _module.OneShotSources);
        Assert.Equal(0f, once.SpatialBlend);
        Assert.InRange(once.Pitch, 0.95f, 1.05f);
        Assert.Equal(0.4f, once.Volume);

        // Passing a position makes the sound fully spatial and places the player there; the call
        // above without one leaves the blend at 0.
        var loop = _module.Play(defs.Sound("Alert"), new Vector2(2f, -1f))!;
        Assert.Contains(loop, _module.LoopingSources);
        Assert.True(loop.Loop);
        Assert.Equal(1f, loop.SpatialBlend);
        Assert.Equal(new Vector2(2f, -1f), loop.Transform.Position);

        _module.PauseAllLoopingSounds();
        Assert.False(loop.IsPlaying);
        _module.ResumeAllLoopingSounds();
        Assert.True(loop.IsPlaying);
        _module.StopAllLoopingSounds();
        Assert.False(loop.IsPlaying);
        // The one-shot sound plays on, which shows that the looping calls touch only their own
        // pool.
        Assert.True(once.IsPlaying);
    }

    [Fact]
    public void Null_sounds_and_missing_clips_warn()
    {
        // The null sound causes the first warning. The unknown name causes the other two: one from
        // the lookup, one from the play call that got no clip.
        _guard.Expect("Sound is null!");
        _guard.Expect("There is no sound or music named 'no_such_clip'.");
        _guard.Expect("Clip from no_such_clip is null!");
        Assert.Null(_module.Play((Sound?)null));
        Assert.True(_rt.Log.Contains("Sound is null!", LogLevel.Warning));
        _module.Play(Sound.Of("no_such_clip"));
        Assert.True(_rt.Log.Contains("Clip from no_such_clip is null!", LogLevel.Warning));
    }

    [Fact]
    public void Changing_music_fades_the_old_tune_out_in_unscaled_time_and_the_new_one_in_in_scaled_time()
    {
        var menu = Music.Of("menu", 0.6f);
        var old = _module.Play(menu, 0f, 0f, true)!;
        Assert.Same(old, _module.CurrentMusicPlaying);
        Assert.True(old.IsPlaying);

        _rt.Time.TimeScale = 0f;
        var next = _module.Play(Music.Of("boss", 0.7f), 0.5f, 1f, true)!;
        // 0.6 unscaled seconds finish the 0.5 second fade-out, while the new tune's fade-in waits
        // at 0 for the stopped clock.
        _host.Run(6);
        Assert.False(old.IsPlaying);
        Assert.Equal(0f, next.Volume);
        _rt.Time.TimeScale = 1f;
        // 1.1 scaled seconds overrun the one-second fade-in, so the volume rests exactly on 0.7.
        _host.Run(11);
        Assert.Equal(0.7f, next.Volume);
        Assert.Same(next, _module.CurrentMusicPlaying);
    }

    [Fact]
    public void Mixer_controls_set_their_exposed_parameters_and_mute_covers_both_pools()
    {
        _module.ModifyMasterVolume(0.5f);
        // Written to SoundVolume, a different mixer parameter from the SoundsVolume that
        // AudioManager sets. Power values become decibels, with 0 giving -80, while pitch, cutoff
        // and distortion go through unchanged.
        _module.ModifySoundPower(0f);
        _module.ModifyMusicPitch(0.8f);
        _module.ModifyMusicLowPassCutoff(900f);
        _module.ModifyMusicDistortion(0.3f);
        var mixer = AudioEngine.Current.Mixer;
        Assert.Equal(-6.0206f, mixer.GetFloat("MasterVolume"), 3);
        Assert.Equal(-80f, mixer.GetFloat("SoundVolume"));
        Assert.Equal(0.8f, mixer.GetFloat("MusicPitch"));
        Assert.Equal(900f, mixer.GetFloat("MusicLowPassCutoff"));
        Assert.Equal(0.3f, mixer.GetFloat("MusicDistortion"));

        _module.MuteSounds();
        Assert.All(_module.OneShotSources, s => Assert.True(s.Mute));
        Assert.All(_module.LoopingSources, s => Assert.True(s.Mute));
        _module.UnmuteSounds();
        Assert.All(_module.LoopingSources, s => Assert.False(s.Mute));
    }
}
