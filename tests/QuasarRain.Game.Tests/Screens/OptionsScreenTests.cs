/*
 * Drives the options pages of a fully wired scene through clicks and slider values, then checks
 * that a change reaches the saved options, the widgets that show it and the listeners of the
 * managers. Each test builds its own WiredScene and reads the static Instance managers only after
 * that. A page is opened before its controls are used: page 0 for sound and vibration, page 2 for
 * the colour row.
 */
using QuasarRain.Audio;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Game.Tests.Content;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Screens;

public class OptionsScreenTests
{
    private static Text HeaderOf(SceneObject screen) => screen.Find("Header")!.GetComponent<Text>()!;

    [Fact]
    public void The_colour_row_walks_the_whole_authored_list_and_everything_that_follows_it_shows_each_colour()
    {
        using var w = new WiredScene();
        var colors = ColorManager.Instance.GameColors;
        Assert.True(colors.Count > 3, "the test needs more colours than the old three themes");
        var s = w.Screens;
        // The ships and masteries screens are not opened in this test, yet their headers must take
        // the new colour too.
        var followers = new Graphic[]
        {
            s.OptionsForm.ColorSwatch, HeaderOf(s.Options.SceneObject), HeaderOf(s.Ships.SceneObject),
            HeaderOf(s.Masteries.SceneObject), s.TitleParts.Tagline,
        };
        w.OpenOptionsPage(2);
        // The loop runs once per colour, so the last click has to wrap: with ten colours, steps 1
        // to 9 expect the same index and step 10 expects 0.
        for (int step = 1; step <= colors.Count; step++)
        {
            w.Click(s.ColorThemeButton.SceneObject);
            int expected = step % colors.Count;
            // The same index is checked in three places: the live options, the saved options and
            // the values the screens hold.
            Assert.Equal(expected, OptionsManager.Options.ColorIndex);
            Assert.Equal(expected, w.OptionsOnDisk().ColorIndex);
            Assert.Equal(expected, s.CurrentOptions.ColorTheme);
            var shown = ColorManager.UiTone(colors[expected], 1f, 1f);
            foreach (var g in followers) Assert.Equal(shown, g.Color);
        }
        Assert.Equal(0, w.Runtime.Log.Errors);
    }

    [Theory]
    [InlineData(4, 5)]
    [InlineData(9, 0)]
    [InlineData(40, 0)] // a stored index past the list stands for the last colour, so the next is the first
    public void The_colour_row_steps_from_the_stored_colour(int stored, int next)
    {
        using var w = new WiredScene($$"""{ "colorIndex": {{stored}} }""");
        var colors = ColorManager.Instance.GameColors;
        // The swatch must already show the clamped colour before any press: with ten colours, a
        // stored 40 shows index 9, and the next step from 9 wraps to 0.
        Assert.Equal(ColorManager.UiTone(colors[Math.Min(stored, colors.Count - 1)], 1f, 1f), w.Screens.OptionsForm.ColorSwatch.Color);
        w.OpenOptionsPage(2);
        w.Screens.ColorThemeButton.Press();
        w.Host.Step();
        Assert.Equal(next, w.OptionsOnDisk().ColorIndex);
        Assert.Equal(ColorManager.UiTone(colors[next], 1f, 1f), w.Screens.OptionsForm.ColorSwatch.Color);
    }

    [Fact]
    public void The_audio_page_uses_the_audio_widgets_and_their_events_reach_the_other_listeners()
    {
        using var w = new WiredScene();
        var s = w.Screens;
        Assert.NotNull(s.MusicSlider.SceneObject.GetComponent<MusicSlider>());
        Assert.NotNull(s.SoundSlider.SceneObject.GetComponent<SoundSlider>());
        Assert.NotNull(s.VibrationButton.SceneObject.GetComponent<VibrationOptionButton>());
        var audio = AudioManager.Instance;
        // Null means the event has not been raised, so a listener that was never called fails
        // below instead of passing as a power of zero.
        float? music = null, sound = null;
        audio.OnMusicPowerChanged += v => music = v;
        audio.OnSoundPowerChanged += v => sound = v;

        w.OpenOptionsPage(0);
        // Sliders count in tenths of the power: 4 is stored and announced as 0.4, and 7 as 0.7.
        s.MusicSlider.Set(4, true);
        s.SoundSlider.Set(7, true);
        Assert.Equal(0.4f, music!.Value, 5);
        Assert.Equal(0.7f, sound!.Value, 5);
        Assert.Equal(0.4f, w.OptionsOnDisk().Music, 5);
        Assert.Equal(0.7f, w.OptionsOnDisk().Sound, 5);

        // A change made elsewhere moves the slider.
        audio.ModifyMusicPower(0.9f);
        Assert.Equal(9f, s.MusicSlider.Value, 3);
        Assert.Equal(0, w.Runtime.Log.Errors);
    }

    [Fact]
    public void The_vibration_switch_shows_vibrates_once_when_turned_on_and_saves()
    {
        using var w = new WiredScene();
        var platform = (MemoryPlatform)w.Runtime.Platform;
        var check = w.Screens.VibrationButton.SceneObject.Find("Check")!.GetComponent<Image>()!;
        // The switch must start off, otherwise the first click below would turn it off.
        Assert.False(check.Enabled);
        w.OpenOptionsPage(0);

        w.Click(w.Screens.VibrationButton.SceneObject);
        Assert.True(w.OptionsOnDisk().Vibration);
        Assert.True(check.Enabled);
        Assert.True(w.Screens.CurrentOptions.Vibration);
        Assert.Equal(1, platform.VibrateCount);

        w.Click(w.Screens.VibrationButton.SceneObject);
        Assert.False(w.OptionsOnDisk().Vibration);
        Assert.False(check.Enabled);
        // The count stays at 1, so turning the switch off must not vibrate.
        Assert.Equal(1, platform.VibrateCount);
    }
}
