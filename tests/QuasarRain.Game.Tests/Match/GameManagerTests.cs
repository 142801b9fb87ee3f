/*
 * Drives the match life cycle frame by frame through a headless host: launch, pause, time scale,
 * death, revival, wave jump, rate prompt and sensitivity. The GameManagerTests build a
 * MatchFixture, whose recording parts show what the manager asked of them, while SensitivityTests
 * builds a smaller scene with just a slider, a label and the manager. Time scale, physics step and
 * options are reached through static members that act on the current runtime, so a runtime must be
 * made current before they are touched. Waits are measured on the runtime's clocks, with about a
 * frame of tolerance where a routine can only react at the next frame.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Match;

public class GameManagerTests
{
    /// <summary>
    /// Long frames are included because a step may reach past the end of the rise. The final
    /// position is compared exactly, so the last step has to land on EndPosition and not overshoot
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    [InlineData(0.1f)]
    public void The_rise_ends_exactly_on_the_end_position_and_then_the_match_begins(float frameDelta)
    {
        using var f = new MatchFixture(frameDelta);
        f.Gm.StartGameplay();
        Assert.True(f.Ship.ActiveSelf);
        Assert.False(f.Movement.Enabled);
        Assert.False(f.Shooting.Enabled);
        // The routine runs at once up to its first wait, so the first step of the rise is already taken.
        float firstStep = (GameManager.EndPosition.Y - GameManager.StartPosition.Y) * frameDelta / GameManager.RiseSeconds;
        // The lower bound allows a rise that has not moved yet, the upper one a single step plus
        // rounding error.
        Assert.InRange(f.Ship.Transform.Position.Y, GameManager.StartPosition.Y, GameManager.StartPosition.Y + firstStep + 1e-4f);
        double pressed = f.Rt.Time.Time;
        float lastY = f.Ship.Transform.Position.Y;
        while (!f.Gm.HasMatchStarted)
        {
            f.Host.Step();
            var p = f.Ship.Transform.Position;
            Assert.Equal(0f, p.X);
            Assert.True(p.Y >= lastY, "the ship only rises");
            lastY = p.Y;
            // Bounds the loop: if the rise never ended, the test would otherwise hang and not
            // fail.
            Assert.True(f.Rt.Time.Time - pressed < 3, "the rise did not end");
        }
        Assert.Equal(GameManager.EndPosition, f.Ship.Transform.Position);
        Assert.True(f.Gm.TimeMatchStart - pressed >= GameManager.RiseSeconds - 1e-4);
        Assert.True(f.Movement.Enabled);
        Assert.True(f.Shooting.Enabled);
        Assert.Equal(MatchPhase.Playing, f.Gm.Phase);
    }

    [Fact]
    public void A_second_start_press_is_ignored()
    {
        using var f = new MatchFixture();
        int started = 0;
        f.Gm.OnMatchStart += () => started++;
        f.Gm.StartGameplay();
        f.Host.Run(30);
        f.Gm.StartGameplay();
        // The extra frames give a second launch, had the second press begun one, time to raise the
        // event again.
        f.Host.Run(200);
        Assert.Equal(1, started);
    }

    /// <summary>
    /// Scale and expected physics step, from a base step of 0.02. Up to scale 1 the step is
    /// multiplied by the scale, so 0.5 gives 0.01; above 1 it is divided by it, so 2 also gives
    /// 0.01 and 3 gives about 0.0067. The step is therefore never longer than the base.
    /// </summary>
    public static TheoryData<float, float> TimeScales => new()
    {
        { 0f, 0f },
        { 0.5f, 0.01f },
        { 1f, 0.02f },
        { 2f, 0.01f },
        { 3f, 0.02f / 3f },
    };

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void Changing_the_time_scale_scales_the_physics_step(float scale, float step)
    {
        using var f = new MatchFixture();
        GameManager.ChangeTimeScale(scale);
        Assert.Equal(scale, f.Rt.Time.TimeScale);
        Assert.Equal(step, f.Rt.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void The_base_physics_step_is_the_one_in_force_when_the_manager_is_created()
    {
        // The step is changed in the before hook, since the manager takes its base when it is
        // created. Half of 0.025 is then the 0.0125 expected below.
        using var f = new MatchFixture(before: rt => rt.Time.FixedDeltaTime = 0.025f);
        Assert.Equal(0.025f, GameManager.BaseFixedTimeStep);
        GameManager.ChangeTimeScale(0.5f);
        Assert.Equal(0.0125f, f.Rt.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void Pausing_under_slow_time_and_resuming_restores_the_slow_time()
    {
        using var f = new MatchFixture();
        f.StartMatch();
        GameManager.ChangeTimeScale(0.5f);
        f.Gm.PauseGame();
        Assert.True(f.Gm.IsPaused);
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        Assert.Equal(0f, f.Rt.Time.FixedDeltaTime);
        // The pause screen opens although the time scale is 0, so its opening cannot depend on
        // scaled time.
        f.Host.Run(5);
        Assert.True(f.Screens.Pause.IsOpen);
        // A second pause must not save the paused scale of 0 over the 0.5.
        f.Gm.PauseGame();
        f.Gm.ResumeGame();
        Assert.False(f.Gm.IsPaused);
        Assert.Equal(0.5f, f.Rt.Time.TimeScale);
        Assert.Equal(0.01f, f.Rt.Time.FixedDeltaTime, 6);
        f.Host.Run(60);
        Assert.False(f.Screens.Pause.IsOpen);
        // Resuming twice changes nothing either.
        GameManager.ChangeTimeScale(3f);
        // The game is no longer paused, so this call must leave the 3 alone and not bring back the
        // 0.5 saved by the earlier pause.
        f.Gm.ResumeGame();
        Assert.Equal(3f, f.Rt.Time.TimeScale);
    }

    [Fact]
    public void Paused_time_stops_the_match_clock_and_scaled_routines()
    {
        using var f = new MatchFixture();
        f.StartMatch();
        f.Gm.PauseGame();
        float before = f.Gm.MatchTime;
        // The death is accepted during the pause, but its routine cannot get past its wait, even
        // after 600 frames.
        f.Core.Die();
        f.Host.Run(600);
        Assert.Equal(before, f.Gm.MatchTime);
        Assert.True(f.Ship.ActiveSelf, "the death wait runs on scaled time, so it is frozen while paused");
    }

    /// <summary>
    /// Only the first row pauses: the gameplay screen must be open and the game-over screen closed.
    /// The second row shows that an open game-over screen wins when both are open.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    public void Going_to_the_background_pauses_only_a_match_on_the_gameplay_screen(bool gameplayOpen, bool gameOverOpen, bool pauses)
    {
        using var f = new MatchFixture();
        f.Host.Run(2);
        // StartMatch is not called here; the rows differ only in which screens are open, so that
        // is what decides the outcome.
        if (gameplayOpen) f.Screens.Gameplay.OpenInstantaneous();
        else f.Screens.Gameplay.CloseInstantaneous();
        if (gameOverOpen) f.Screens.GameOver.OpenInstantaneous();
        else f.Screens.GameOver.CloseInstantaneous();
        f.Rt.RaiseBackgrounded(true);
        f.Host.Run(5);
        Assert.Equal(pauses, f.Gm.IsPaused);
        Assert.Equal(pauses, f.Screens.Pause.IsOpen);
        Assert.Equal(pauses ? 0f : 1f, f.Rt.Time.TimeScale);
    }

    [Fact]
    public void A_second_background_event_while_paused_changes_nothing_and_coming_back_does_not_resume()
    {
        using var f = new MatchFixture();
        f.StartMatch();
        f.Screens.Gameplay.OpenInstantaneous();
        GameManager.ChangeTimeScale(0.5f);
        f.Rt.RaiseBackgrounded(true);
        // The repeated event arrives when the scale is already 0. Were it saved again, ResumeGame
        // would restore 0 and not 0.5.
        f.Rt.RaiseBackgrounded(true);
        f.Rt.RaiseBackgrounded(false);
        Assert.True(f.Gm.IsPaused);
        f.Gm.ResumeGame();
        Assert.Equal(0.5f, f.Rt.Time.TimeScale);
    }

    /// <summary>
    /// The wait is fixed in game time, so its real length is DeathWaitSeconds / scale: twice as
    /// long at 0.5 and a third as long at 3.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void The_death_wait_lasts_2_3_seconds_of_scaled_time(float scale)
    {
        using var f = new MatchFixture();
        f.StartMatch();
        GameManager.ChangeTimeScale(scale);
        f.Core.Die();
        Assert.Equal(MatchPhase.Dying, f.Gm.Phase);
        Assert.False(f.Movement.Enabled);
        Assert.False(f.Shooting.Enabled);
        // Both clocks are read at the moment of death, because the scaled and the real duration
        // are checked separately.
        double scaledAt = f.Rt.Time.Time, realAt = f.Rt.Time.UnscaledTime;
        Assert.True(f.Host.RunUntil(() => !f.Ship.ActiveSelf, 2000));
        double scaled = f.Rt.Time.Time - scaledAt, real = f.Rt.Time.UnscaledTime - realAt;
        // Game time that passes in one frame at this scale. The routine notices the end of its
        // wait only on a frame, so it may be late by this much.
        float frame = f.Host.FrameDelta * scale;
        Assert.InRange(scaled, GameManager.DeathWaitSeconds - 1e-4, GameManager.DeathWaitSeconds + frame + 1e-4);
        Assert.InRange(real, GameManager.DeathWaitSeconds / scale - f.Host.FrameDelta, GameManager.DeathWaitSeconds / scale + f.Host.FrameDelta * 2);
    }

    [Fact]
    public void Dying_before_a_revival_is_allowed_leads_to_the_game_over_after_its_own_wait()
    {
        using var f = new MatchFixture();
        f.StartMatch();
        f.Revival.Allowed = false;
        f.Core.Die();
        Assert.True(f.Host.RunUntil(() => !f.Ship.ActiveSelf, 600));
        double hidden = f.Rt.Time.Time;
        // The phase changes as soon as the ship is hidden, while the game-over system starts only
        // after a second wait, counted from here.
        Assert.Equal(MatchPhase.GameOver, f.Gm.Phase);
        Assert.True(f.Host.RunUntil(() => f.GameOverSystem.Begun > 0, 600));
        Assert.InRange(f.GameOverSystem.BegunAt - hidden, GameManager.GameOverWaitSeconds - 1e-3, GameManager.GameOverWaitSeconds + 0.02);
        // Runs on to show that the game over begins once and that no late revival follows.
        f.Host.Run(300);
        Assert.Equal(1, f.GameOverSystem.Begun);
        Assert.Equal(0, f.Core.Revives);
        Assert.False(f.Ship.ActiveSelf);
    }

    [Fact]
    public void Dying_when_a_revival_is_allowed_brings_the_ship_back_at_once_with_hit_points_and_immunity()
    {
        using var f = new MatchFixture();
        f.StartMatch();
        // Three seconds of play put the death at a known match time, which the LastReviveMatchTime
        // check below builds on.
        f.Host.RunSeconds(3);
        f.Revival.Allowed = true;
        f.Core.Die();
        Assert.True(f.Host.RunUntil(() => f.Core.Revives > 0, 600));
        Assert.True(f.Ship.ActiveSelf);
        Assert.True(f.Movement.Enabled);
        Assert.True(f.Shooting.Enabled);
        // The recorded calls are compared in order: hit points come back before the immunity is
        // given, each exactly once.
        Assert.Equal(["instant hp 100 False", "long damaged 4 False 0"], f.Statuses.Calls);
        Assert.Equal(["recover", "bomb"], f.Skills.Calls);
        Assert.Equal(MatchPhase.Playing, f.Gm.Phase);
        Assert.Equal(1, f.Gm.Revivals);
        // The revival falls at 3 seconds plus the death wait, with no game-over wait added.
        Assert.InRange(f.Gm.LastReviveMatchTime, 3f + GameManager.DeathWaitSeconds - 0.01f, 3f + GameManager.DeathWaitSeconds + 0.05f);
        f.Host.Run(400);
        Assert.Equal(0, f.GameOverSystem.Begun);
    }

    [Fact]
    public void Without_a_jump_the_first_wave_is_wave_1_and_the_banner_is_the_default_colour_without_glow()
    {
        using var f = new MatchFixture(withSpawner: true);
        f.JumpPanel.CurrentPossibleWaveJumpAmount = 0;
        f.StartMatch();
        // With no jump to offer, the panel is switched off and the launch does not wait for a
        // choice.
        Assert.Equal(1, f.JumpPanel.Deactivations);
        Assert.Equal(0, f.JumpPanel.Activations);
        Assert.Equal(1, f.Spawner!.WaveNumber);
        Assert.Equal(GameManager.StartText, f.Screens.Banner.Value);
        Assert.Equal(GameManager.DefaultJumpColor, f.Screens.Banner.Color);
        f.Host.Run(200);
        Assert.Equal(0, f.Glow.Glows);
    }

    [Fact]
    public void With_the_wave_jump_option_off_the_panel_is_not_offered()
    {
        using var f = new MatchFixture(withSpawner: true);
        // The option must be off before the match starts. It overrides the 3 possible jumps, and
        // the spawner begins at wave 1.
        OptionsManager.Options.WaveJump = false;
        f.JumpPanel.CurrentPossibleWaveJumpAmount = 3;
        f.StartMatch();
        Assert.Equal(0, f.JumpPanel.Activations);
        Assert.Equal(1, f.Spawner!.WaveNumber);
    }

    /// <summary>
    /// One jump step skips ten waves, so the first wave is jump * 10 + 1: 2 gives 21 and 8 gives
    /// 81. The rows for 7 and 8 mark where the glow begins.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(2, 21, false)]
    [InlineData(7, 71, false)]
    [InlineData(8, 81, true)]
    public void The_launch_waits_for_the_jump_and_the_match_starts_at_its_wave(int jump, int wave, bool glows)
    {
        using var f = new MatchFixture(withSpawner: true);
        f.JumpPanel.CurrentPossibleWaveJumpAmount = 9;
        f.Gm.StartGameplay();
        Assert.Equal(1, f.JumpPanel.Activations);
        // Without a choice the launch holds: after five seconds the ship has not left its start
        // position.
        f.Host.RunSeconds(5);
        Assert.False(f.Gm.HasMatchStarted);
        Assert.Equal(GameManager.StartPosition, f.Ship.Transform.Position);
        var color = new Color(1f, 0.4f, 0.7f, 1f);
        f.JumpPanel.Jump(jump, color);
        Assert.True(f.Host.RunUntil(() => f.Gm.HasMatchStarted, 600));
        Assert.Equal(wave, f.Spawner!.WaveNumber);
        Assert.Equal(color, f.Screens.Banner.Color);
        f.Host.RunSeconds(3);
        // By now a glow that was started has also been stopped, hence equal counts.
        Assert.Equal(glows ? 1 : 0, f.Glow.Glows);
        Assert.Equal(glows ? 1 : 0, f.Glow.Stops);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 999 starts normally, 1000 is the first count
    /// that prompts.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void The_rate_prompt_holds_the_start_from_1000_aliens_until_the_player_answers(int aliens, bool prompts)
    {
        using var f = new MatchFixture();
        DataManager.Data.AliensDefeatedLifetime = aliens;
        f.Gm.StartGameplay();
        f.Host.RunSeconds(4);
        Assert.Equal(!prompts, f.Gm.HasMatchStarted);
        Assert.Equal(prompts, f.Screens.RatePrompt.IsShown);
        if (!prompts) return;
        f.Screens.RatePrompt.Press();
        Assert.False(f.Screens.RatePrompt.IsShown);
        Assert.True(f.Screens.RateDialog.ActiveSelf);
        // Pressing the prompt only swaps it for the dialog. The start stays held until RateGame
        // delivers an answer.
        f.Host.RunSeconds(1);
        Assert.False(f.Gm.HasMatchStarted);
        f.Gm.RateGame(false);
        Assert.True(f.Host.RunUntil(() => f.Gm.HasMatchStarted, 10));
        Assert.False(f.Screens.RateDialog.ActiveSelf);
        Assert.Empty(f.Platform.OpenedUrls);
    }

    [Fact]
    public void Rating_yes_opens_the_store_page_and_saves_the_answer()
    {
        using var f = new MatchFixture();
        f.Gm.RateGame(true);
        Assert.Equal(["https://store.example.com/quasar-rain"], f.Platform.OpenedUrls);
        Assert.True(OptionsManager.Options.Rated);
        // Reading the options back shows that the answer was stored and not just held in memory.
        OptionsManager.LoadOptions();
        Assert.True(OptionsManager.Options.Rated);
    }

    /// <summary>
    /// Spaces around an address are trimmed. Anything that is not http or https becomes an empty
    /// string with a warning, while a setting that was empty from the start stays empty without
    /// one.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/q", "https://store.example.com/q")]
    [InlineData("  https://store.example.com/q  ", "https://store.example.com/q")]
    [InlineData("file:///etc/passwd", "")]
    [InlineData("javascript:alert(1)", "")]
    [InlineData("", "")]
    public void The_store_page_setting_keeps_only_web_addresses(string url, string kept)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        // The warning is announced to the guard before the check that logs it, and only for the
        // rows that reject a non-empty address.
        if (kept.Length == 0 && url.Length > 0) guard.Expect($"storeUrl: '{url}' is not an http or https address", LogLevel.Warning);
        rt.Log.Echo = false;
        Assert.Equal(kept, MatchSettings.Checked(new MatchSettings { storeUrl = url }).storeUrl);
        Assert.Equal(kept.Length == 0 && url.Length > 0, rt.Log.Warnings > 0);
    }

    [Fact]
    public void The_toggle_switches_an_object_by_its_state_in_the_hierarchy()
    {
        using var f = new MatchFixture();
        var parent = f.Rt.Scene.Create("Parent");
        var child = parent.AddChild(new SceneObject("Child"));
        GameManager.Toggle(child);
        Assert.False(child.ActiveSelf);
        GameManager.Toggle(child);
        Assert.True(child.ActiveSelf);
        // Off in the hierarchy (its parent is off) counts as off: the toggle switches it on.
        parent.SetActive(false);
        // The child's own flag is already on here, so a toggle that looked at ActiveSelf would
        // switch it off.
        GameManager.Toggle(child);
        Assert.True(child.ActiveSelf);
    }
}

/// <summary>
/// Checks how the sensitivity slider, its label, the stored option and the manager's factor are
/// kept in step. xUnit creates a new instance for each case, so the guard is not shared between
/// cases.
/// </summary>
public sealed class SensitivityTests : IDisposable
{
    private readonly RuntimeGuard _guard = new();

    /// <summary>
    /// Runs after the test method, whose using block has disposed the runtime by then.
    /// </summary>
    public void Dispose() => _guard.Dispose();

    /// <summary>
    /// Builds the scene and runs its first frame, in which the manager takes over the stored step.
    /// The option is set after the runtime becomes current and before that frame. The caller
    /// disposes the returned runtime.
    /// </summary>
    private (Runtime Rt, HeadlessHost Host, GameManager Gm, QuasarRain.Engine.UI.Slider Slider, QuasarRain.Engine.UI.Text Label) Build(int stored, float sliderStart)
    {
        var rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        OptionsManager.Options.Sensitivity = stored;
        var ui = QuasarRain.Engine.UI.UiFactory.Canvas(rt);
        // The slider accepts fractions, so any snapping to whole steps is the manager's work.
        var slider = ui.AddChild(new SceneObject("Slider")).AddComponent(new QuasarRain.Engine.UI.Slider { MinValue = 0, MaxValue = 10, WholeNumbers = false });
        // Set silently, so the start value cannot reach the options as if the player had moved the
        // slider.
        slider.Set(sliderStart, notify: false);
        var label = ui.AddChild(new SceneObject("Label")).AddComponent(new QuasarRain.Engine.UI.Text());
        var o = new SceneObject("GameManager");
        var gm = new GameManager();
        // The manager gets its references before its object joins the scene, so they are there
        // when it first runs.
        gm.Init(sensitivitySlider: slider, sensitivityText: label, settings: new MatchSettings());
        o.AddComponent(gm);
        slider.OnValueChanged += _ => gm.SensitivityChange();
        rt.Scene.Add(o);
        host.Step();
        return (rt, host, gm, slider, label);
    }

    /// <summary>
    /// The factor is 1 + step / 4, so step 1 gives 1.25 and step 10 gives 3.5. In the first and
    /// last rows the slider starts elsewhere, showing that the stored step wins.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1.25f)]
    [InlineData(0, 0f, 1f)]
    [InlineData(4, 4f, 2f)]
    [InlineData(10, 2f, 3.5f)]
    public void The_first_frame_shows_the_stored_step_and_applies_its_factor(int stored, float sliderStart, float factor)
    {
        var (rt, _, gm, slider, label) = Build(stored, sliderStart);
        using (rt)
        {
            Assert.Equal(stored, slider.Value);
            Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Value);
            Assert.Equal(factor, gm.Sensitivity, 5);
        }
    }

    /// <summary>
    /// Fractions are cut, not rounded: 2.7 becomes step 2, with factor 1.5.
    /// </summary>
    [Theory]
    [InlineData(2.7f, 2, 1.5f)]
    [InlineData(6.2f, 6, 2.5f)]
    [InlineData(0.4f, 0, 1f)]
    public void Moving_the_slider_snaps_to_whole_steps_without_saving(float moved, int step, float factor)
    {
        var (rt, _, gm, slider, label) = Build(1, 1f);
        using (rt)
        {
            // Setting the value raises OnValueChanged, which calls SensitivityChange; that writes
            // the whole step back to the slider, the option and the label.
            slider.Value = moved;
            Assert.Equal(step, slider.Value);
            Assert.Equal(step, OptionsManager.Options.Sensitivity);
            Assert.Equal(step.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Value);
            Assert.Equal(factor, gm.Sensitivity, 5);
            // The options file does not exist, so the change has been kept in memory only.
            Assert.False(File.Exists(OptionsManager.GetFilePath()));
        }
    }
}
