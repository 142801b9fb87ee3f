/*
 * Checks that a clip can report its length before its samples exist, and when those samples are
 * made. Authored clips are compared with an eager render of the same definition. Preloading is
 * tried without a device, where nothing may render, and with RecordingBackend, where a worker
 * renders every effect and hands each to the backend once. The last test holds a render back with
 * a gate to see what the mixer does meanwhile. Since rendering happens on another thread, tests
 * wait on IsRendered with a time limit instead of assuming an order.
 */
using System.Collections.Concurrent;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Audio;

/// <summary>Clips know their length at once and render only when their samples are needed.</summary>
public class LazyClipTests
{
    /// <summary>
    /// Lists the keys of the sound bank, then the names of the music files without their extension,
    /// so newly authored content is covered without editing the test. The ordinal sort keeps the
    /// case order the same on every file system.
    /// </summary>
    public static TheoryData<string> AuthoredClips()
    {
        var names = new TheoryData<string>();
        foreach (var name in Definitions.Load(AudioLibrary.SoundsFile, EngineJson.Default.SoundBank).sounds.Keys) names.Add(name);
        foreach (var file in Directory.GetFiles(ContentFolder.PathOf(AudioLibrary.MusicFolder), "*.json").Order(StringComparer.Ordinal))
            names.Add(Path.GetFileNameWithoutExtension(file));
        return names;
    }

    [Theory]
    [MemberData(nameof(AuthoredClips))]
    public void An_authored_clip_has_its_exact_length_before_rendering_and_the_same_samples_after(string name)
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var library = AudioLibrary.Current;
        var clip = library.Get(name)!;
        Assert.False(clip.IsRendered);
        int frames = clip.Frames;
        float length = clip.Length;

        // A name found in the bank is a sound effect, rendered with the seed derived from its
        // name; any other name has to be a tune file. Using the same seed and sample rate as the
        // library is what makes an exact sample comparison possible.
        AudioClip eager = library.Bank.sounds.TryGetValue(name, out var patch)
            ? Synth.Render(name, patch, library.Bank.sampleRate, Synth.SeedOf(name))
            : TrackerRenderer.Render(Definitions.Load($"{AudioLibrary.MusicFolder}/{name}.json", EngineJson.Default.TrackerSong), AudioLibrary.MusicSampleRate);

        Assert.False(clip.IsRendered);
        Assert.Equal(eager.Frames, frames);
        // Reading Samples is what forces the lazy render, so IsRendered may turn true only from
        // here on.
        Assert.Equal(eager.Samples, clip.Samples);
        Assert.True(clip.IsRendered);
        Assert.Equal(length, clip.Length);
    }

    [Fact]
    public void Without_an_audio_device_preloading_renders_nothing()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var library = AudioLibrary.Current;
        library.Preload("menu");
        library.PreloadEffects();
        // Gives a worker some time in which a wrongly queued render would show.
        Thread.Sleep(50);
        Assert.NotEmpty(library.Clips);
        Assert.All(library.Clips, clip => Assert.False(clip.IsRendered, clip.Name));
    }

    [Fact]
    public void With_a_device_preloading_renders_every_clip_on_the_worker_and_prepares_each_once_with_its_samples()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var backend = new RecordingBackend();
        AudioEngine.Of(rt).UseBackend(backend);
        var library = AudioLibrary.Current;
        library.PreloadEffects();
        var clips = library.Clips.ToList();

        Assert.True(SpinWait.SpinUntil(() => clips.All(c => c.IsRendered), TimeSpan.FromSeconds(20)), "the worker did not render every effect");
        Assert.Equal(clips.Select(c => c.Name).Order(), backend.Prepared.Keys.Order());
        Assert.All(backend.Prepared, p => Assert.Equal(1, p.Value));
        Assert.Empty(backend.WithoutSamples);
    }

    [Fact]
    public void A_playing_clip_that_is_not_rendered_yet_is_silent_then_joins_at_its_own_time()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var engine = AudioEngine.Of(rt);
        using var gate = new ManualResetEventSlim();
        var clip = new AudioClip("slow", 2000, 1, 1000, () =>
        {
            gate.Wait();
            var ramp = new float[2000];
            for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 4000f;
            return ramp;
        });
        var obj = new SceneObject("s");
        var source = obj.AddComponent<AudioSource>();
        rt.Scene.Add(obj);
        source.Clip = clip;
        source.Play();
        var output = new float[2];

        // This mix finds no samples, writes silence and requests the render, which then blocks on
        // the gate.
        engine.Mix(output, 1000);
        Assert.Equal([0f, 0f], output);
        engine.Advance(0.5f);
        Assert.Equal(0.5f, source.Time, 4);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => clip.IsRendered, TimeSpan.FromSeconds(10)), "the mixer did not ask for the clip");
        engine.Mix(output, 1000);
        // Sample 500 of the ramp: where the source's clock is, not the clip's start.
        Assert.Equal(500 / 4000f, output[0], 3);
    }

    /// <summary>
    /// Counts Prepare calls per clip name. Its collections are concurrent because Prepare can be
    /// called from the render worker.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public ConcurrentDictionary<string, int> Prepared { get; } = new();
        public ConcurrentBag<string> WithoutSamples { get; } = [];
        public string Name => "recording";

        public bool Prepare(AudioClip clip)
        {
            Prepared.AddOrUpdate(clip.Name, 1, (_, n) => n + 1);
            // A 16-bit WAV is a 44-byte header plus two bytes per sample, so any other length
            // means the clip arrived without its full data.
            if (clip.ToWav().Length != 44 + clip.Frames * clip.Channels * 2) WithoutSamples.Add(clip.Name);
            return true;
        }

        public void Update(AudioEngine engine) { }
        public void Dispose() { }
    }
}
