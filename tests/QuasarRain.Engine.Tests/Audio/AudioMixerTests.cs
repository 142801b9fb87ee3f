/*
 * Checks the mixer in two ways: by its numbers, then by the sound it makes. The first tests use a
 * default mixer alone and cover ratio-to-decibel conversion, which parameter names are accepted,
 * and how gain passes from parent to child groups. The last test goes through MixSquare, which
 * plays a looping square wave through the Music group of a fresh runtime and returns a mixed
 * block, and Rms, which reduces that block to one loudness figure to compare with the dry run.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The mapping is 20·log10(ratio): 0.5 gives -6.0206, and 0.0001 gives exactly -80, where the
    /// floor begins. Zero and negative ratios have no finite logarithm, so they land on the floor
    /// too.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(-1f, -80f)]
    public void Ratios_map_to_decibels_floored_at_minus_80(float ratio, float decibels)
    {
        Assert.Equal(decibels, AudioMixer.RatioToDecibels(ratio), 3);
    }

    [Fact]
    public void Only_exposed_parameters_can_be_set()
    {
        var mixer = AudioMixer.CreateDefault();
        foreach (var name in new[] { "MasterVolume", "MusicVolume", "SoundsVolume", "SoundVolume", "MusicPitch", "MusicDistortion", "MusicLowPassCutoff" })
            Assert.True(mixer.SetFloat(name, 0.5f), name);
        Assert.False(mixer.SetFloat("Nope", 1f));
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        Assert.Equal(0.5f, mixer.GetFloat("MusicVolume"));
    }

    [Fact]
    public void Group_gain_multiplies_down_the_graph()
    {
        var mixer = AudioMixer.CreateDefault();
        mixer.SetFloat("MasterVolume", AudioMixer.RatioToDecibels(0.5f));
        mixer.SetFloat("SoundsVolume", AudioMixer.RatioToDecibels(0.5f));
        Assert.Equal(0.25f, mixer.FindGroup("Interface")!.Gain, 4);
        Assert.Equal(0.5f, mixer.FindGroup("Music")!.Gain, 4);
        mixer.SetFloat("MusicVolume", -80f);
        // At -80 dB the gain is exactly zero, not the 0.0001 that the formula alone would give.
        Assert.Equal(0f, mixer.FindGroup("Music")!.Gain);
    }

    private static float[] MixSquare(Action<AudioMixer> configure, bool mute = false)
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var engine = AudioEngine.Of(rt);
        configure(engine.Mixer);
        var data = new float[22050];
        for (int i = 0; i < data.Length; i++) data[i] = (i / 5) % 2 == 0 ? 0.5f : -0.5f; // ~2.2 kHz square
        var obj = new SceneObject("m");
        var s = obj.AddComponent<AudioSource>();
        rt.Scene.Add(obj);
        s.Clip = new AudioClip("sq", data, 1, 22050);
        s.OutputGroup = engine.Mixer.FindGroup("Music");
        s.Mute = mute;
        s.Loop = true;
        s.Play();
        var output = new float[4096 * 2];
        engine.Mix(output, 22050);
        engine.Mix(output, 22050);
        return output;
    }

    private static float Rms(float[] x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return (float)Math.Sqrt(sum / x.Length);
    }

    [Fact]
    public void The_mixdown_applies_volume_low_pass_distortion_and_mute()
    {
        float dry = Rms(MixSquare(_ => { }));
        Assert.Equal(0.5f, dry, 2);
        Assert.Equal(0.25f, Rms(MixSquare(m => m.SetFloat("MusicVolume", AudioMixer.RatioToDecibels(0.5f)))), 2);
        Assert.True(Rms(MixSquare(m => m.SetFloat("MusicLowPassCutoff", 300f))) < dry * 0.3f);
        Assert.Equal(0f, Rms(MixSquare(_ => { }, mute: true)));
        // Volume alone would bring the square down to 0.5 × 0.2 = 0.1 RMS, so passing 0.5 has to
        // come from the distortion.
        var distorted = MixSquare(m => { m.SetFloat("MusicVolume", AudioMixer.RatioToDecibels(0.2f)); m.SetFloat("MusicDistortion", 1f); });
        Assert.True(Rms(distorted) > 0.5f, "distortion drives a quiet signal up");
    }
}
