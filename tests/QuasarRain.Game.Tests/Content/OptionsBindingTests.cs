/*
 * Tests the link between the options screen, the stored GameOptions record, the options file and
 * the running scene. A change made on a control should reach OptionsManager.Options, the file on
 * disk and the affected system (mixer, post effects, camera or layout), and still be there after
 * WiredScene.Restart. Other tests start from a prepared options file to see how bad, unknown or
 * unshowable values are treated. Controls that are buttons need their page opened first, whereas
 * sliders and toggles are set directly.
 */
using QuasarRain.Combat.Effects;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Progression;
using QuasarRain.Screens;

namespace QuasarRain.Game.Tests.Content;

public class OptionsBindingTests
{
    // The options page each control sits on (0 audio, 1 game, 2 display): buttons only click on the showing page.
    private static readonly Dictionary<string, (int Page, Action<GameScreens> Change, Func<GameOptions, bool> Stored)> Changes = new()
    {
        ["music"] = (0, s => s.MusicSlider.Set(3, true), o => MathF.Abs(o.Music - 0.3f) < 1e-6f),
        ["sound"] = (0, s => s.SoundSlider.Set(0, true), o => o.Sound == 0f),
        ["vibration"] = (0, s => s.VibrationButton.Press(), o => o.Vibration),
        ["sensitivity"] = (1, s => s.SensitivitySlider.Set(6, true), o => o.Sensitivity == 6),
        ["skill layout"] = (1, s => s.SkillLayoutButton.Press(), o => !o.SkillLayoutLeft),
        ["wave jump"] = (1, s => s.WaveJumpToggle.Set(false, true), o => !o.WaveJump),
        ["bloom"] = (2, s => s.BloomToggle.Set(false, true), o => !o.Bloom),
        ["frame rate"] = (2, s => s.FrameRateButton.Press(), o => o.Fps == FPS.Max),
        ["colour theme"] = (2, s => s.ColorThemeButton.Press(), o => o.ColorIndex == 1),
        ["reduce motion"] = (2, s => s.ReduceMotionToggle.Set(true, true), o => o.ReduceMotion),
    };

    /// <summary>
    /// Only the keys become test data, plain strings that a test runner can display and serialise;
    /// the delegates stay in Changes and are looked up by name.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    /// <summary>
    /// Follows each change through three places: the record in memory, the file on disk, and both
    /// record and screen after a restart. For "music", slider position 3 must be stored as 0.3 in
    /// each.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_on_the_screen_is_saved_at_once_and_shown_after_a_restart(string option)
    {
        using var w = new WiredScene();
        var (page, change, stored) = Changes[option];
        // Guards the test itself: if the default already satisfied the predicate, the later checks
        // would pass without any change having been made.
        Assert.False(stored(OptionsManager.Options), "the default already holds the changed value");

        w.OpenOptionsPage(page);
        change(w.Screens);
        Assert.True(stored(OptionsManager.Options), "the record was not written");
        Assert.True(stored(w.OptionsOnDisk()), "the file was not saved");
        // Taken before the restart so that the rebuilt screen can be compared with what the player
        // last saw.
        var shown = w.Screens.CurrentOptions;

        w.Restart();
        Assert.True(stored(OptionsManager.Options), "the reloaded record lost the change");
        Assert.Equal(shown, w.Screens.CurrentOptions);
        Assert.Equal(0, w.Runtime.Log.Errors);
    }

    [Fact]
    public void Changes_take_effect_in_the_running_scene()
    {
        using var w = new WiredScene();
        var s = w.Screens;
        var post = PostEffects.Of(w.Runtime);
        // Baseline: bloom must start switched on, or the zero below would prove nothing.
        Assert.Equal(BloomButton.BloomOnIntensity, post.BloomIntensity);
        s.BloomToggle.Set(false, true);
        Assert.Equal(0f, post.BloomIntensity);

        s.MusicSlider.Set(3, true);
        // Position 3 means a ratio of 0.3. The expected level comes from the mixer's own
        // conversion, so the test holds the wiring, not the decibel formula.
        Assert.Equal(AudioMixer.RatioToDecibels(0.3f), AudioEngine.Of(w.Runtime).Mixer.GetFloat("MusicVolume"), 3);
        s.SoundSlider.Set(0, true);
        Assert.Equal(AudioMixer.RatioToDecibels(0f), AudioEngine.Of(w.Runtime).Mixer.GetFloat("SoundsVolume"), 3);

        s.SensitivitySlider.Set(6, true);
        // Position 6 maps to 6 * 0.25 + 1 = 2.5.
        Assert.Equal(6 * 0.25f + 1f, GameManager.Instance.Sensitivity);

        Assert.False(UtilityManager.VibrationAllowed!());
        // The switch is a button: it answers only on its showing page.
        w.OpenOptionsPage(0);
        s.VibrationButton.Press();
        Assert.True(UtilityManager.VibrationAllowed!());

        Assert.True(UtilityManager.MainCam!.ShakeEnabled);
        s.ReduceMotionToggle.Set(true, true);
        Assert.False(UtilityManager.MainCam!.ShakeEnabled);
        // Asks for a shake and then runs a frame, so an offset would have time to show if the
        // switch were ignored.
        UtilityManager.MainCam.Shake(0.5f, 0.3f);
        w.Host.Step();
        Assert.Equal(System.Numerics.Vector2.Zero, UtilityManager.MainCam.ShakeOffset);
    }

    [Fact]
    public void Clicking_through_the_menus_to_the_bloom_switch_saves_it()
    {
        using var w = new WiredScene();
        // Takes the whole route by clicks on scene objects, so a control that is not reachable
        // from the title fails here even if setting it directly works.
        w.Click(w.Screens.OptionsButton.SceneObject);
        Assert.True(w.Screens.Options.IsOpen);
        // Tab 2 is the display page, which holds the bloom toggle.
        w.Click(w.Screens.OptionsTabs.TabNavigationButtons[2].SceneObject);
        w.Click(w.Screens.BloomToggle.SceneObject);
        Assert.False(w.Screens.BloomToggle.IsOn);
        Assert.False(w.OptionsOnDisk().Bloom);
        Assert.Equal(0f, PostEffects.Of(w.Runtime).BloomIntensity);
    }

    [Fact]
    public void Under_reduce_motion_the_debuff_effects_neither_shake_nor_roll()
    {
        using var w = new WiredScene();
        w.Screens.ReduceMotionToggle.Set(true, true);
        var effects = QuasarRain.Combat.Effects.CameraEffects.Instance;
        // Requested while reduced motion is on, and not requested again later: the last assertion
        // relies on these same requests still being in force.
        effects.ShakeCamera(0.4f);
        effects.VerticalJump(0.8f);
        effects.Jitter(0.9f);
        // Several frames, so that the effects could reach the camera and the material before both
        // are read.
        w.Host.Run(5);
        Assert.Equal(System.Numerics.Vector2.Zero, UtilityManager.MainCam!.Transform.LocalPosition);
        Assert.Equal(0f, effects.Material!.GetVector(PostEffects.VerticalJump).X);
        Assert.Equal(0f, effects.Material!.GetVector(PostEffects.ScanLineJitter).X);

        // Switching it back off lets the same effects move the picture.
        w.Screens.ReduceMotionToggle.Set(false, true);
        w.Host.Run(5);
        Assert.NotEqual(0f, effects.Material!.GetVector(PostEffects.VerticalJump).X);
    }

    [Fact]
    public void Malformed_and_unknown_keys_cost_only_their_own_setting()
    {
        // The file mixes usable values (music, bloom, sensitivity), two unusable ones (text for
        // reduceMotion, 99 for _fps) and an unknown key with nested data.
        using var w = new WiredScene("""
            { "music": 0.25, "reduceMotion": "yes", "bloom": false, "someday": { "nested": [1, 2] }, "_fps": 99, "sensitivity": 4 }
            """);
        // Names only the two unusable settings; the unknown key "someday" is passed over without a
        // report.
        w.Guard.Expect("The options file 'options.json' has unusable values for reduceMotion, _fps; those settings use their defaults.");
        var o = OptionsManager.Options;
        Assert.Equal(0.25f, o.Music);
        Assert.False(o.Bloom);
        Assert.Equal(4, o.Sensitivity);
        // The two rejected settings fall back to their defaults, while their neighbours above keep
        // what the file gave them.
        Assert.False(o.ReduceMotion);
        Assert.Equal(FPS.Sixty, o.Fps);
        Assert.True(w.Runtime.Log.Contains("reduceMotion"));
        // Bad values are reported, but below error level.
        Assert.Equal(0, w.Runtime.Log.Errors);
        // The screen shows what was read, and the scene follows it.
        Assert.Equal(0.25f, w.Screens.CurrentOptions.Music);
        Assert.False(w.Screens.BloomToggle.IsOn);
        Assert.Equal(0f, PostEffects.Of(w.Runtime).BloomIntensity);
    }

    [Fact]
    public void Reduce_motion_survives_saves_made_by_other_options_and_restarts()
    {
        using var w = new WiredScene();
        w.Screens.ReduceMotionToggle.Set(true, true);
        w.Restart();
        Assert.True(w.Screens.ReduceMotionToggle.IsOn);
        Assert.False(UtilityManager.MainCam!.ShakeEnabled);

        // Another option saves the whole record again.
        w.Screens.WaveJumpToggle.Set(false, true);
        // The save made by the wave jump toggle must carry reduceMotion along; a record rebuilt
        // from defaults would lose it here.
        w.Restart();
        Assert.True(OptionsManager.Options.ReduceMotion);
        Assert.False(OptionsManager.Options.WaveJump);
        Assert.True(w.Screens.ReduceMotionToggle.IsOn);
    }

    [Fact]
    public void Stored_values_the_screen_cannot_show_survive_changes_to_other_options()
    {
        // A colour past the screen's themes and a volume between its tenths.
        using var w = new WiredScene("""{ "colorIndex": 7, "music": 0.73 }""");
        // Changing one option writes the whole record. The other values must come from the stored
        // record, not from the controls: a volume taken from the slider's tenths would turn 0.73
        // into 0.7.
        w.Screens.BloomToggle.Set(false, true);
        var disk = w.OptionsOnDisk();
        Assert.Equal(7, disk.ColorIndex);
        // Four decimals are fine enough to tell 0.73 from a rounded 0.7.
        Assert.Equal(0.73f, disk.Music, 4);
        Assert.False(disk.Bloom);
    }
    [Fact]
    public void The_status_icons_move_to_the_side_of_the_skill_layout_when_it_changes()
    {
        using var w = new WiredScene();
        var bar = QuasarRain.Combat.Status.StatusEffectManager.Instance.BonusesLayout!.GetComponent<QuasarRain.Engine.UI.RectTransform>()!;
        Assert.True(OptionsManager.Options.SkillLayoutLeft);
        // Baseline for the left layout: an anchor X of 0 is the left edge, 1 the right.
        Assert.Equal(0f, bar.AnchorMin.X);
        w.OpenOptionsPage(1);
        // Remembered because switching sides may move the bar only horizontally.
        float top = bar.AnchoredPosition.Y;

        // Right handed, then left handed again: the bar hugs the same edge as the skill buttons.
        foreach (var (left, edgeX) in new[] { (false, 1f), (true, 0f) })
        {
            // The first press goes to the right layout, the second back to the left, so both
            // directions are covered and no state is left over from the first.
            w.Screens.SkillLayoutButton.Press();
            Assert.Equal(left, OptionsManager.Options.SkillLayoutLeft);
            // Both anchors share one point on the edge, so the bar is pinned there and does not
            // stretch with its parent.
            Assert.Equal(new System.Numerics.Vector2(edgeX, bar.AnchorMin.Y), bar.AnchorMax);
            Assert.Equal(edgeX, bar.AnchorMin.X);
            Assert.Equal(edgeX, bar.Pivot.X);
            // The gap is 4 units inwards on either side, hence +4 from the left edge and -4 from
            // the right.
            Assert.Equal(left ? 4f : -4f, bar.AnchoredPosition.X);
            Assert.Equal(top, bar.AnchoredPosition.Y);
            var skill = w.Screens.SkillButtons[0].SceneObject.GetComponent<QuasarRain.Engine.UI.RectTransform>()!;
            // Ties the bar to the skill buttons themselves: moving only one of the two would fail
            // here.
            Assert.Equal(edgeX, skill.AnchorMin.X);
        }
    }
}
