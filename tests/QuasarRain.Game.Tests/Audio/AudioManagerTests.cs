/*
 * Checks AudioManager's effect players, music players, fades, pitch-down, pausing and volume
 * settings on a headless runtime. The constructor builds a fresh runtime for each test case, adds
 * one manager to its scene and registers it as a service. The host advances 0.1 seconds a step, so
 * a step count divided by ten is the time that passes. Tests start sounds through the manager,
 * step the host and read the players back; those that stop the clock with TimeScale tell scaled
 * from unscaled timing.
 */
using QuasarRain.Audio;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly HeadlessHost _host;
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        _rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        _host = new HeadlessHost(_rt, 0.1f);
        var obj = new SceneObject("AudioManager");
        _audio = obj.AddComponent<AudioManager>();
        // Set before the object joins the scene; the pool test expects exactly this many effect
        // players.
        _audio.SoundsPool = 3;
        _rt.Scene.Add(obj);
        _rt.Scene.Services.Register(_audio);
    }

    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    /// <summary>
    /// A silent clip with 100 samples for each second: the default 20 seconds give 2000 samples,
    /// long enough to outlast the tests' stepping, and 0.5 seconds give 50.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 20f) => new(name, new float[(int)(seconds * 100)], 1, 100);

    [Fact]
    public void Builds_ten_music_players_and_the_authored_number_of_effect_players_on_their_groups()
    {
        Assert.Equal(10, _audio.MusicSources.Count);
        Assert.Equal(3, _audio.SoundSources.Count);
        Assert.All(_audio.MusicSources, s => Assert.Equal("Music", s.OutputGroup?.Name));
        Assert.All(_audio.MusicSources, s => Assert.Equal(0, s.Priority));
        Assert.All(_audio.SoundSources, s => Assert.Equal("Sounds", s.OutputGroup?.Name));
        Assert.Same(_audio, AudioManager.Instance);
    }

    /// <summary>
    /// With three players the first three sounds each get their own, and the fourth wraps round to
    /// the first. That player must take over the new clip, loop flag and volume, with nothing left
    /// from its earlier sound.
    /// </summary>
    [Fact]
    public void Effects_take_the_players_in_turn_and_the_oldest_is_cut_when_all_are_busy()
    {
        var a = _audio.PlaySound(Clip("a"), 0f, false, 0.3f)!;
        var b = _audio.PlaySound(Clip("b"))!;
        var c = _audio.PlaySound(Clip("c"))!;
        Assert.Equal(3, new HashSet<AudioSource> { a, b, c }.Count);
        var d = _audio.PlaySound(Clip("d"), 0f, true, 0.7f)!;
        Assert.Same(a, d);
        Assert.Equal("d", d.Clip!.Name);
        Assert.True(d.Loop);
        Assert.Equal(0.7f, d.Volume);
        Assert.True(d.IsPlaying);
    }

    [Fact]
    public void Pitch_jitter_stays_inside_its_band_and_a_missing_clip_only_warns()
    {
        // The warning is provoked on purpose, so the guard is told of it before it is logged.
        _guard.Expect("Missing clip!");
        // The jitter is random, so one draw proves little; twenty draws with a variation of 0.05
        // must all land within 1 - 0.05 and 1 + 0.05.
        for (int i = 0; i < 20; i++)
            Assert.InRange(_audio.PlaySound(Clip("a"), 0.05f)!.Pitch, 0.95f, 1.05f);
        Assert.Null(_audio.PlaySound((AudioClip?)null));
        Assert.True(_rt.Log.Contains("Missing clip!", LogLevel.Warning));
        Assert.NotNull(_audio.PlayBulletSound());
    }

    [Fact]
    public void Fade_out_runs_in_unscaled_time_so_it_finishes_while_the_game_is_paused()
    {
        var first = Clip("first");
        // After the clip come the fade-out of the music already playing, the new tune's fade-in,
        // its loop flag, whether it joins the playing list, and its volume.
        _audio.PlayMusic(first, -1f, 0f, true, true, 0.8f);
        // Kept now because the next PlayMusic moves CurrentMusicSource to another player, while
        // the fade goes on in this one.
        var player = _audio.CurrentMusicSource;
        _rt.Time.TimeScale = 0f;
        _audio.PlayMusic(Clip("second"), 1f, 0f, true, true, 0.5f);

        // Half of the one-second fade from 0.8 leaves about 0.4. A step changes the volume by
        // 0.08, so the band tolerates one step either way.
        _host.Run(5);
        Assert.InRange(player.Volume, 0.3f, 0.5f);
        Assert.True(player.IsPlaying);
        // Eleven steps in all make 1.1 seconds, just past the end of the fade, where the player
        // must be stopped and not merely silent.
        _host.Run(6);
        Assert.False(player.IsPlaying);
        Assert.False(_audio.isPlayingMusic(first));
        Assert.True(_audio.CurrentMusicSource.IsPlaying);
    }

    [Fact]
    public void Fade_in_runs_in_scaled_time_and_waits_while_the_clock_is_stopped()
    {
        _rt.Time.TimeScale = 0f;
        _audio.PlayMusic(Clip("m"), -1f, 1f, true, true, 0.6f);
        var player = _audio.CurrentMusicSource;
        // A full second of steps would complete the fade if it ran in unscaled time. The volume
        // stays at 0 although the player has already started.
        _host.Run(10);
        Assert.Equal(0f, player.Volume);
        Assert.True(player.IsPlaying);
        _rt.Time.TimeScale = 1f;
        // Half a second of scaled time brings the volume to about half of 0.6, hence the band
        // around 0.3.
        _host.Run(5);
        Assert.InRange(player.Volume, 0.25f, 0.35f);
        // Fifteen scaled steps overrun the one-second fade, so the volume must stop exactly at its
        // target and not go beyond it.
        _host.Run(10);
        Assert.Equal(0.6f, player.Volume);
    }

    /// <summary>
    /// Minus one means no fade-out at all, so old and new play together; zero is a fade of no
    /// length, which stops the old player within the call, before any step.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0f, false)]
    public void Fade_out_minus_one_leaves_the_music_alone_and_zero_stops_it_at_once(float fadeOut, bool stillPlaying)
    {
        _audio.PlayMusic(Clip("old"), -1f, 0f, true, true, 1f);
        var old = _audio.CurrentMusicSource;
        _audio.PlayMusic(Clip("new"), fadeOut, 0f, true, true, 1f);
        Assert.Equal(stillPlaying, old.IsPlaying);
        Assert.NotSame(old, _audio.CurrentMusicSource);
    }

    [Fact]
    public void A_looping_tune_outside_the_playing_list_plays_once_with_a_warning()
    {
        _guard.Expect("Setting an audio to loop but not adding it in the music list means it will never stop playing! Setting loop to false...");
        _audio.PlayMusic(Clip("once", 0.5f), -1f, 0f, true, false, 1f);
        var player = _audio.CurrentMusicSource;
        Assert.False(player.Loop);
        Assert.Empty(_audio.MusicPlayingSources);
        Assert.True(_rt.Log.Contains("Setting loop to false", LogLevel.Warning));
        // Six steps cover 0.6 seconds, more than the 0.5 second clip, so a player that still
        // looped would be playing here.
        _host.Run(6);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Pitch_down_halts_everything_but_the_exception_over_two_unscaled_seconds()
    {
        var keep = Clip("keep");
        _audio.PlayMusic(Clip("music"), -1f, 0f, true, true, 1f);
        var music = _audio.CurrentMusicSource;
        var effect = _audio.PlaySound(Clip("boom"), 0f, true)!;
        var kept = _audio.PlaySound(keep, 0f, true)!;
        _rt.Time.TimeScale = 0f;

        _audio.PitchDownPlayingAudio(keep);
        // One second into the two-second fall: the pitch has left 1 but has not reached 0. The
        // clock is stopped, so only unscaled time can have moved it.
        _host.Run(10);
        Assert.InRange(music.Pitch, 0.0001f, 0.9f);
        _host.Run(12);
        Assert.Equal(0f, music.Pitch);
        Assert.Equal(0f, effect.Pitch);
        Assert.Equal(1f, kept.Pitch);
        // At pitch 0 the play position stands still while IsPlaying stays true, so a halted player
        // still counts as busy.
        float held = effect.Time;
        _host.Run(5);
        Assert.Equal(held, effect.Time);
        Assert.True(effect.IsPlaying);

        // The next tune is not left at pitch 0 by the player it lands on.
        _audio.PlayMusic(Clip("after"), 0f, 0f, true, true, 1f);
        Assert.Equal(1f, _audio.CurrentMusicSource.Pitch);
    }

    [Fact]
    public void A_game_overs_pitch_down_allocates_nothing_once_a_first_one_ran()
    {
        var keep = Clip("keep");
        _audio.PlayMusic(Clip("music"), -1f, 0f, true, true, 1f);
        _audio.PlaySound(Clip("boom"), 0f, true);
        _audio.PlaySound(keep, 0f, true);

        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _audio.PitchDownPlayingAudio(keep);
            // Past the two seconds of the fall.
            _host.Run(25);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first round's figure is thrown away, since one-time costs such as compiling the
        // methods fall into it.
        Round();
        // As in the steady scenes: a cost of the pitch-down's own shows in every round, so the least of a few is the figure.
        long cost = Round();
        for (int i = 0; i < 3 && cost != 0; i++) cost = Math.Min(cost, Round());
        Assert.Equal(0, cost);
        Assert.Equal(0f, _audio.CurrentMusicSource.Pitch);
    }

    [Fact]
    public void Pause_all_holds_the_playing_effects_and_unpause_all_resumes_only_those()
    {
        var a = _audio.PlaySound(Clip("a"))!;
        var b = _audio.PlaySound(Clip("b"))!;
        // Stopped before the pause, so that UnpauseAllSounds can be caught restarting a player
        // that was not playing when the pause came.
        b.Stop();
        _audio.PlayMusic(Clip("m"), -1f, 0f, true, true, 1f);
        _host.Run(2);

        _audio.PauseAllSounds();
        _audio.PauseCurrentMusic();
        float t = a.Time;
        _host.Run(3);
        Assert.False(a.IsPlaying);
        Assert.Equal(t, a.Time);
        Assert.False(_audio.CurrentMusicSource.IsPlaying);

        _audio.UnpauseAllSounds();
        _audio.UnpauseCurrentMusic();
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.True(_audio.CurrentMusicSource.IsPlaying);
        // One step after resuming adds exactly 0.1 to the position held at the pause, so the three
        // paused steps added nothing.
        _host.Step();
        Assert.Equal(t + 0.1f, a.Time, 3);
    }

    /// <summary>
    /// Keeps the settings in memory and counts the saves, so the test can check storing and saving
    /// separately.
    /// </summary>
    private sealed class FakeOptions : IVolumeOptions
    {
        public float Music { get; set; } = 1f;
        public float Sound { get; set; } = 1f;
        public int Saves;
        public void Save() => Saves++;
    }

    /// <summary>
    /// The level is 20 * log10(value): 0.5 gives -6.0206 and 1 gives 0. The logarithm has no finite
    /// value at 0, where -80 is expected instead.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    public void Volume_settings_set_the_mixer_in_decibels_store_save_and_notify(float value, float decibels)
    {
        var options = new FakeOptions();
        _audio.Options = options;
        // Minus one lies outside the tested values, so a handler that is never called cannot pass
        // for one that received 0.
        float musicHeard = -1f, soundHeard = -1f;
        _audio.OnMusicPowerChanged += v => musicHeard = v;
        _audio.OnSoundPowerChanged += v => soundHeard = v;

        _audio.ModifyMusicPower(value);
        _audio.ModifySoundPower(value);

        var mixer = AudioEngine.Current.Mixer;
        Assert.Equal(decibels, mixer.GetFloat("MusicVolume"), 3);
        Assert.Equal(decibels, mixer.GetFloat("SoundsVolume"), 3);
        Assert.Equal(value, options.Music);
        Assert.Equal(value, options.Sound);
        // One save for the music change and one for the sound change.
        Assert.Equal(2, options.Saves);
        Assert.Equal(value, musicHeard);
        Assert.Equal(value, soundHeard);
    }
}
