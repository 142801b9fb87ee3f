/*
 * Checks that the options widgets and the stored settings stay in step. The music slider is
 * followed both ways, from the stored value to the mixer and back from a change made through
 * AudioManager. The vibration button is checked against the in-memory platform, which counts
 * vibrations.
 */
using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Audio;

public sealed class OptionWidgetTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly HeadlessHost _host;

    public OptionWidgetTests()
    {
        _rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        _host = new HeadlessHost(_rt);
    }

    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    [Fact]
    public void The_music_slider_starts_at_the_stored_setting_drives_the_mixer_and_follows_other_changes()
    {
        // Set before the slider is built, because the widget takes its starting value from it: 0.3
        // on a scale of 0 to 10 is 3.
        OptionsManager.Options.Music = 0.3f;
        var audio = new SceneObject("AudioManager").AddComponent<AudioManager>();
        _rt.Scene.Add(audio.SceneObject);
        _rt.Scene.Services.Register(audio);
        var obj = new SceneObject("MusicSlider");
        var slider = obj.AddComponent(new Slider { MinValue = 0, MaxValue = 10 });
        obj.AddComponent<MusicSlider>();
        _rt.Scene.Add(obj);
        Assert.Equal(3f, slider.Value, 3);
        _host.Step();
        // The stored setting reaches the mixer on the first frame, and nothing is written for it: it is saved already.
        Assert.Equal(20f * MathF.Log10(0.3f), AudioEngine.Current.Mixer.GetFloat("MusicVolume"), 3);
        Assert.False(File.Exists(OptionsManager.GetFilePath()));

        slider.Value = 5f;
        Assert.Equal(-6.0206f, AudioEngine.Current.Mixer.GetFloat("MusicVolume"), 3);
        Assert.Equal(0.5f, OptionsManager.Options.Music);

        // This change bypasses the slider, which must follow it to 10, the top of its scale.
        audio.ModifyMusicPower(1f);
        Assert.Equal(10f, slider.Value, 3);
    }

    [Fact]
    public void Turning_vibration_on_vibrates_once_and_turning_it_off_does_not()
    {
        var platform = (MemoryPlatform)_rt.Platform;
        // Starting from off makes the first click the one that vibrates; the count must still be 1
        // after the second.
        OptionsManager.Options.Vibration = false;
        var obj = new SceneObject("Vibration");
        obj.AddComponent<Button>();
        var toggle = obj.AddComponent<VibrationOptionButton>();
        _rt.Scene.Add(obj);
        _host.Step();

        toggle.Click();
        Assert.True(OptionsManager.Options.Vibration);
        Assert.Equal(1, platform.VibrateCount);
        toggle.Click();
        Assert.False(OptionsManager.Options.Vibration);
        Assert.Equal(1, platform.VibrateCount);
    }
}
