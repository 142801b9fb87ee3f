/*
 * Drives an audio source through a headless host with 0.1 s frames and checks its clock and
 * playing state. Setup builds a current runtime, registers it with the guard and puts one source
 * in the scene; each test that calls it then owns the runtime and disposes it. The guard belongs
 * to the test class, so it outlives that runtime and is disposed last. Expected times are frames ×
 * 0.1 × pitch, which is why the cases need no real audio device.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly RuntimeGuard _guard = new();

    public void Dispose() => _guard.Dispose();

    private static AudioClip Clip(float seconds, string name = "c", float value = 0.25f)
    {
        // At 1000 samples per second a clip has one frame per millisecond, so 0.35 s is about 350
        // samples.
        var data = new float[(int)(seconds * 1000)];
        Array.Fill(data, value);
        return new AudioClip(name, data, 1, 1000);
    }

    private (Runtime rt, HeadlessHost host, AudioSource source) Setup(AudioClip clip)
    {
        var rt = new Runtime(1).MakeCurrent();
        _guard.Watch(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt, 0.1f);
        var obj = new SceneObject("player");
        var source = obj.AddComponent<AudioSource>();
        rt.Scene.Add(obj);
        source.Clip = clip;
        return (rt, host, source);
    }

    [Theory]
    [InlineData(1f, 1f, 5, 0.5f)]
    [InlineData(2f, 1f, 3, 0.6f)]
    [InlineData(0.5f, 0f, 4, 0.2f)]
    [InlineData(1f, 0f, 5, 0.5f)]
    public void Time_advances_by_unscaled_delta_times_pitch_whatever_the_time_scale(float pitch, float timeScale, int frames, float expected)
    {
        var (rt, host, source) = Setup(Clip(10f));
        using var _ = rt;
        rt.Time.TimeScale = timeScale;
        source.Pitch = pitch;
        source.Play();
        host.Run(frames);
        Assert.True(source.IsPlaying);
        Assert.Equal(expected, source.Time, 3);
    }

    [Fact]
    public void A_non_looping_source_stops_at_the_end_and_a_looping_one_wraps()
    {
        var (rt, host, source) = Setup(Clip(0.35f));
        using var _ = rt;
        source.Play();
        // Three frames reach 0.3 s, still inside the 0.35 s clip; the fourth passes its end.
        host.Run(3);
        Assert.True(source.IsPlaying);
        host.Run(1);
        Assert.False(source.IsPlaying);
        Assert.Empty(AudioEngine.Current.ActiveSources);

        source.Loop = true;
        source.Play();
        // Play after the natural end starts again from zero, and four frames make 0.4 s, which
        // wraps to 0.4 - 0.35 = 0.05.
        host.Run(4);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.05f, source.Time, 3);
    }

    [Fact]
    public void Paused_sources_hold_their_time_and_resume_from_it_stopped_ones_do_not_resume()
    {
        var (rt, host, source) = Setup(Clip(10f));
        using var _ = rt;
        source.Play();
        host.Run(2);
        source.Pause();
        host.Run(5);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);
        source.UnPause();
        host.Run(1);
        Assert.Equal(0.3f, source.Time, 3);

        // Stop, unlike Pause, rewinds to zero and leaves nothing for UnPause to resume.
        source.Stop();
        source.UnPause();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void The_music_groups_pitch_parameter_speeds_its_sources()
    {
        var (rt, host, source) = Setup(Clip(10f));
        using var _ = rt;
        var mixer = AudioEngine.Current.Mixer;
        source.OutputGroup = mixer.FindGroup("Music");
        Assert.True(mixer.SetFloat("MusicPitch", 0.5f));
        source.Play();
        host.Run(4);
        // The group's pitch multiplies into the source's own: 4 × 0.1 × 0.5 = 0.2 s.
        Assert.Equal(0.2f, source.Time, 3);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_source_and_an_inactive_one_cannot_play()
    {
        _guard.Expect("Cannot play a disabled audio source ('player').");
        var (rt, host, source) = Setup(Clip(10f));
        using var _ = rt;
        source.Play();
        host.Step();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(rt.Log.Contains("disabled audio source", LogLevel.Warning));
    }

    [Fact]
    public void No_device_falls_back_to_the_null_backend_with_one_line()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var engine = AudioEngine.Of(rt);
        // A null backend stands for a missing device: the engine switches to the shared silent
        // instance and logs a single line about audio.
        engine.UseBackend(null);
        Assert.Same(NullAudioBackend.Instance, engine.Backend);
        Assert.Single(rt.Log.Entries, e => e.Message.Contains("audio", StringComparison.OrdinalIgnoreCase));
    }
}
