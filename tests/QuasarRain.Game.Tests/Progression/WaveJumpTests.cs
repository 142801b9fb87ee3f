/*
 * Covers the wave jump, which lets an experienced player start a match at a later stage with
 * compensation for the stages skipped. The first tests check the arithmetic in WaveJumpRules and
 * WaveJumpPlan without a scene. The others build a ProgressionScene, press the start button and
 * follow the launch: it waits while the panel is open, goes on once a start is settled, and the
 * plan is in force when the match has started. A start can be settled by the panel's button or by
 * JumpToWave, and may come before the launch.
 */
using QuasarRain.Enemies;
using QuasarRain.Match;
using QuasarRain.Match.GameOver;
using QuasarRain.Match.Score;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;
using QuasarRain.Screens;

namespace QuasarRain.Game.Tests.Progression;

public class WaveJumpTests
{
    /// <summary>
    /// The cases fit (best wave - 1) / 10 - 1 in whole numbers, held between 0 and 2 × colours - 1.
    /// A best wave of 35 gives 3 - 1 = 2, while 250 would give 23 and is cut to 19 with ten colours
    /// and to 7 with four.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(20, 10, 0)]
    [InlineData(21, 10, 1)]
    [InlineData(30, 10, 1)]
    [InlineData(35, 10, 2)]
    [InlineData(250, 10, 19)]
    [InlineData(250, 4, 7)]
    [InlineData(-5, 10, 0)]
    public void The_largest_jump_follows_the_best_wave_up_to_the_limit(int bestWave, int colors, int expected)
        => Assert.Equal(expected, WaveJumpRules.CurrentPossibleWaveJumpAmount(bestWave, colors));

    /// <summary>
    /// A jump of k starts at wave 10k + 1 and grants k attack phases and 4k speed points. A skipped
    /// stage adds 0.1 to the score and 0.05 to the gem multiplier if plain, 0.2 and 0.07 if elite,
    /// 0.4 and 0.09 if abyssal. For k = 12 that is 1 + 9 × 0.1 + 3 × 0.2 = 2.5 for the score and 1
    /// + 0.45 + 0.21 = 1.66 for gems.
    /// </summary>
    public static TheoryData<int, int, float, float, int, int> Plans => new()
    {
        // k, start wave, score ×, gems ×, attack phases, attack speed points (10 stage colours)
        { 0, 1, 1f, 1f, 0, 0 },
        { 1, 11, 1.1f, 1.05f, 1, 4 },
        { 3, 31, 1.3f, 1.15f, 3, 12 },
        // Three of the twelve stages skipped are elite ones.
        { 12, 121, 2.5f, 1.66f, 12, 48 },
        // Past the elite stages the abyssal ones weigh most: 9 plain, 9 elite, 1 abyssal.
        { 19, 191, 1f + 0.9f + 1.8f + 0.4f, 1f + 0.45f + 0.63f + 0.09f, 19, 76 },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void A_jump_sets_the_start_the_multipliers_and_the_compensation(int k, int startWave, float score, float gems, int phases, int speed)
    {
        var plan = WaveJumpPlan.FromJump(k, 10);
        Assert.Equal(startWave, plan.StartWave);
        // The multipliers are sums of floats, so they are compared to four decimals only.
        Assert.Equal(score, plan.ScoreMultiplier, 4);
        Assert.Equal(gems, plan.GemMultiplier, 4);
        Assert.Equal(phases, plan.AttackPhases);
        Assert.Equal(speed, plan.AttackSpeedPoints);
    }

    /// <summary>
    /// Here k is (wave - 1) / 10 in whole numbers, the stages fully skipped: wave 35 skips three,
    /// wave 10 none. This is one more than a best wave of 35 would let the panel offer. Wave 0 is
    /// raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(10, 0, 10)]
    [InlineData(11, 1, 11)]
    [InlineData(35, 3, 35)]
    [InlineData(0, 0, 1)]
    public void A_start_at_any_wave_gets_the_compensation_of_the_stages_before_it(int wave, int k, int start)
    {
        var plan = WaveJumpPlan.FromStartWave(wave, 10);
        // The expected plan is the plain jump's with only its start replaced, so for wave 35 the
        // multipliers and points must equal those of a jump to 31.
        Assert.Equal(WaveJumpPlan.FromJump(k, 10) with { StartWave = start }, plan);
    }

    /// <summary>
    /// With ten colours, jumps 0 to 9 show their own colour and no outline (-1). From 10 on the
    /// colour stays at 9 and the outline is k - 10, so 12 gives 2. Jump 19, the largest, is abyssal
    /// and starts again at colour 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, false)]
    [InlineData(9, 9, -1, false)]
    [InlineData(10, 9, 0, false)]
    [InlineData(12, 9, 2, false)]
    [InlineData(19, 0, 0, true)]
    public void The_colour_and_the_preview_outline_are_the_target_stages(int k, int color, int outline, bool abyssal)
    {
        Assert.Equal(color, WaveJumpRules.JumpColorIndex(k, 10));
        Assert.Equal((outline, abyssal), WaveJumpRules.PreviewEnhancement(k, 10));
    }

    /// <summary>
    /// The default best wave of 35 makes 2 the largest jump, which the panel tests rely on. The
    /// options argument is JSON text for the options file; null leaves the defaults.
    /// </summary>
    private static ProgressionScene Veteran(int bestWave = 35, string? options = null)
        => new(d => d.BestWave = bestWave, options);

    private static WaveJumpPanelParts Parts(ProgressionScene s) => s.Service<WaveJumpPanelParts>();

    private static void Launch(ProgressionScene s)
    {
        s.Screens.StartButton.Press();
        // This short run is enough for the panel to open, so callers may check it straight after
        // Launch.
        s.Host.Run(2);
    }

    [Fact]
    public void A_veteran_confirming_the_preselected_jump_starts_at_wave_21_with_the_jump_in_force()
    {
        using var s = Veteran();
        var gm = GameManager.Instance;
        var panel = WaveJumpPanel.Instance;
        var ship = SpaceshipSystem.Instance.MySpaceship;
        // The compensation is added to what the ship already has, so the values before the launch
        // are needed as a base.
        int phaseBefore = ship.AttackPhase, speedBefore = ship.AttackSpeedCounter;
        Launch(s);

        // The launch waits on the open panel, which preselects the largest jump.
        s.Host.Run(30);
        Assert.Equal(MatchPhase.Launching, gm.Phase);
        Assert.True(Parts(s).Panel.IsOpen);
        // No selection was stored, so the default of -1 applies and resolves to the largest jump.
        Assert.Equal(2, panel.SelectedJump);
        Assert.Equal("+20 waves: start at wave 21", Parts(s).WaveNumber.Value);
        Assert.Equal("Score x1.20   Gems x1.10", Parts(s).Score.Value);

        Parts(s).Jump.Press();
        Assert.True(s.Host.RunUntil(() => gm.HasMatchStarted, 300));
        Assert.False(Parts(s).Panel.IsOpen);
        Assert.Equal(21, EnemySpawner.Instance.WaveNumber);
        Assert.Equal(21, gm.StartWave);
        Assert.Equal(1.2f, ScoreSystem.Instance.ScoreMultiplier, 4);
        Assert.Equal(1.1f, panel.JumpGemMultiplier.Value, 4);
        // The game over screen must hold the panel's own modifier object and not a copy of its
        // value, hence the check by reference.
        Assert.Contains(GameOverSystem.Instance.GameOverGemMultiplier.Modifiers, m => ReferenceEquals(m, panel.JumpGemMultiplier));
        // A jump of two grants two phases, but the ship's attack phase stops at 2. The speed
        // points below are not capped here: 2 × 4 = 8.
        Assert.Equal(Math.Min(phaseBefore + 2, 2), ship.AttackPhase);
        Assert.Equal(speedBefore + 8, ship.AttackSpeedCounter);
        // The banner takes the target stage's colour; a jump of two does not glow.
        Assert.Equal(QuasarRain.Combat.Effects.StageColors.Current[2], s.Screens.Hud.Screen.SceneObject.Find("Gameplay Text")!.GetComponent<QuasarRain.Engine.UI.Text>()!.Color);
        // The largest jump is remembered as "the largest", so a later best wave moves it along.
        Assert.Equal(-1, OptionsManager.Options.JumpSelection);
        // The file is read as well, because the options in memory would look right even if
        // confirming the jump had not saved them.
        Assert.Equal(-1, s.World.OptionsOnDisk().JumpSelection);
    }

    [Fact]
    public void The_arrows_wrap_and_a_jump_of_0_starts_at_wave_1_with_nothing_changed()
    {
        using var s = Veteran();
        var gm = GameManager.Instance;
        var ship = SpaceshipSystem.Instance.MySpaceship;
        int phaseBefore = ship.AttackPhase, speedBefore = ship.AttackSpeedCounter;
        Launch(s);
        var parts = Parts(s);
        // The choices are 0, 1 and 2 with 2 preselected, so one step right wraps to 0 and one step
        // left from there wraps back to 2.
        parts.Right.Press();
        Assert.Equal(0, WaveJumpPanel.Instance.SelectedJump);
        parts.Left.Press();
        Assert.Equal(2, WaveJumpPanel.Instance.SelectedJump);
        parts.Left.Press();
        parts.Left.Press();
        Assert.Equal(0, WaveJumpPanel.Instance.SelectedJump);
        Assert.Equal("Score x1.00   Gems x1.00", parts.Score.Value);

        parts.Jump.Press();
        Assert.True(s.Host.RunUntil(() => gm.HasMatchStarted, 300));
        Assert.Equal(1, EnemySpawner.Instance.WaveNumber);
        Assert.Equal(1f, ScoreSystem.Instance.ScoreMultiplier);
        Assert.Equal(phaseBefore, ship.AttackPhase);
        Assert.Equal(speedBefore, ship.AttackSpeedCounter);
        // A chosen 0 is stored as 0 and not as -1, so the next launch offers no jump instead of
        // the largest.
        Assert.Equal(0, OptionsManager.Options.JumpSelection);
    }

    [Theory]
    [InlineData(1, 1)]
    // A remembered jump larger than the best wave now allows (an older save came back) shrinks to the largest.
    [InlineData(7, 2)]
    public void The_remembered_jump_is_preselected(int stored, int shown)
    {
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert
        // the stored value.
        using var s = Veteran(options: $$"""{ "_jumpSelection": {{stored}} }""");
        Launch(s);
        Assert.Equal(shown, WaveJumpPanel.Instance.SelectedJump);
    }

    /// <summary>
    /// Two separate reasons keep the panel shut: a best wave of 20 allows no jump even with the
    /// option on, and the switched-off option wins over a best wave of 35.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(35, false)]
    public void Without_a_possible_jump_or_with_the_option_off_the_match_starts_at_wave_1_at_once(int bestWave, bool optionOn)
    {
        using var s = Veteran(bestWave, optionOn ? null : """{ "waveJump": false }""");
        var gm = GameManager.Instance;
        Launch(s);
        Assert.True(s.Host.RunUntil(() => gm.HasMatchStarted, 300));
        Assert.False(Parts(s).Panel.IsOpen);
        Assert.Equal(1, EnemySpawner.Instance.WaveNumber);
        Assert.Equal(GameManager.DefaultJumpColor, WaveJumpPanel.Instance.JumpColor);
    }

    [Fact]
    public void A_start_settled_while_the_panel_shows_closes_it_and_the_launch_goes_on()
    {
        using var s = Veteran();
        var gm = GameManager.Instance;
        Launch(s);
        Assert.True(Parts(s).Panel.IsOpen);
        // Wave 41 lies beyond the 21 that the panel could offer, so JumpToWave is not bound by the
        // best wave. The panel closes within this call, before the host runs again.
        Assert.True(WaveJumpPanel.Instance.JumpToWave(41));
        Assert.False(Parts(s).Panel.IsOpen);
        Assert.True(s.Host.RunUntil(() => gm.HasMatchStarted, 300));
        Assert.Equal(41, gm.StartWave);
    }

    [Fact]
    public void A_start_settled_before_the_launch_is_not_offered_again_and_summons_its_own_wave()
    {
        using var s = Veteran();
        var gm = GameManager.Instance;
        Assert.True(WaveJumpPanel.Instance.JumpToWave(32));
        // The first settled start stands; a second one is refused and leaves it unchanged, as the
        // 32 below confirms.
        Assert.False(WaveJumpPanel.Instance.JumpToWave(50));
        Launch(s);
        Assert.False(Parts(s).Panel.IsOpen);
        int summoned = 0;
        // The assignment inside the condition keeps the wave number seen at the first check above
        // 0. That catches the first wave summoned, before play can move the counter on.
        Assert.True(s.Host.RunUntil(() => (summoned = EnemySpawner.Instance.WaveNumber) > 0, 300));
        Assert.Equal(32, summoned);
        Assert.Equal(32, gm.StartWave);
        // Wave 32 skips (32 - 1) / 10 = 3 full stages, worth 0.1 each.
        Assert.Equal(1.3f, ScoreSystem.Instance.ScoreMultiplier, 4);
    }
}
