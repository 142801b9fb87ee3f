/*
 * Covers the ship's base and advanced skills: how energy fills and is spent, when a launch is
 * refused and what its button then shows, and which keys, pad buttons and presses set a launch
 * off. The skills are disabled until the match starts, so a test that wants a launch to succeed
 * first calls MatchStartCallback or GameManager.BeginMatch. From then on a launch spends all the
 * energy of its type, or leaves it untouched and puts an error on the button. The advanced skill
 * is copied from the catalogue for each life, and RecordingSkill logs the calls those copies
 * receive.
 */
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Weapons;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Game.Tests.Combat.Drops;
using QuasarRain.Match;

namespace QuasarRain.Game.Tests.Combat.Skills;

/// <summary>An advanced skill that writes what is done to it into a log shared by its copies.</summary>
internal sealed class RecordingSkill : Skill
{
    /// <summary>
    /// Tests read this list from the registered definition, so it works just as long as copying a
    /// skill keeps the reference to the same list. The hash codes in the entries tell the copies
    /// apart.
    /// </summary>
    public List<string> log = new();
    public override void Activate() => log.Add($"activate {GetHashCode()}");
    public override void Deactivate() => log.Add("deactivate");
    public override void ActivatePassiveEffect() => log.Add($"passive on {GetHashCode()}");
    public override void DeactivatePassiveEffect() => log.Add("passive off");
}

public sealed class PlayerSkillsTests
{
    /// <summary>
    /// Used before and after a launch, so what matters is that the number does not change.
    /// </summary>
    private static int ActiveBombs(CombatFixture f)
    {
        var bombs = new List<Bomb>();
        f.Rt.Scene.FindObjectsOfType(bombs);
        return bombs.Count;
    }

    [Fact]
    public void Both_skills_start_full_and_disabled_until_the_match_starts()
    {
        using var f = new CombatFixture();
        var skills = f.Skills;
        Assert.True(skills.SkillsDisabled);
        Assert.True(skills.IsSkillReady(SkillType.Base));
        // Full means the energy equals the ship's cost for the advanced skill, not a fixed number.
        Assert.Equal(f.MyShip.AdvancedSkillCost, skills.GetSkillEnergy(SkillType.Advanced));
        GameManager.Instance.BeginMatch();
        Assert.False(skills.SkillsDisabled);
    }

    [Fact]
    public void Energy_gains_are_multiplied_by_the_energy_recharge_and_are_not_capped()
    {
        using var f = new CombatFixture();
        var skills = f.Skills;
        f.MyShip.EnergyRecharge = 1.5f;
        f.MyShip.AdvancedSkillCost = 60f;
        skills.SetSkillEnergy(SkillType.Base, 0);
        skills.SetSkillEnergy(SkillType.Advanced, 0);
        // Both skills gain 10 × 1.5 = 15. The fill is energy over cost, so it is 15 / 100 = 0.15
        // for the base skill and 15 / 60 = 0.25 for the advanced one.
        skills.IncrementAllSkillsEnergy(10);
        Assert.Equal(15f, skills.GetSkillEnergy(SkillType.Base), 4);
        Assert.Equal(15f, skills.GetSkillEnergy(SkillType.Advanced), 4);
        Assert.Equal(0.15f, skills.BaseSkillButton!.FillAmount, 4);
        Assert.Equal(0.25f, skills.AdvancedSkillButton!.FillAmount, 4);
        // Adds 100 × 1.5 to the 15 already there. The 165 is kept although the cost is 60; just
        // the button's fill stops at 1.
        skills.IncrementSkillEnergy(SkillType.Advanced, 100);
        Assert.Equal(165f, skills.GetSkillEnergy(SkillType.Advanced), 4);
        Assert.True(skills.IsSkillReady(SkillType.Advanced));
        Assert.Equal(1f, skills.AdvancedSkillButton.FillAmount);
        Assert.True(skills.AdvancedSkillButton.FullyChargedEffect!.SceneObject.ActiveSelf);
        Assert.False(skills.BaseSkillButton.FullyChargedEffect!.SceneObject.ActiveSelf);

        // The launch would be refused while the skills are disabled. It then spends all 165, with
        // nothing carried over beyond the cost of 60.
        skills.MatchStartCallback();
        skills.LaunchAdvancedSkill();
        Assert.Equal(0f, skills.GetSkillEnergy(SkillType.Advanced));
        Assert.Equal(0f, skills.AdvancedSkillButton.FillAmount);
    }

    /// <summary>
    /// The number shown is the percentage of the cost, rounded down: 45 of 60 gives 75, and 99.99
    /// of 100 gives 99, so an unready skill does not read as 100. The "E" rows have enough energy
    /// but run before the match, when the skills are disabled.
    /// </summary>
    [Theory]
    [InlineData(SkillType.Base, 57.9f, 100f, false, "57")]
    [InlineData(SkillType.Base, 99.99f, 100f, false, "99")]
    [InlineData(SkillType.Advanced, 45f, 60f, false, "75")]
    [InlineData(SkillType.Advanced, 0f, 120f, false, "0")]
    [InlineData(SkillType.Base, 100f, 100f, true, "E")]
    [InlineData(SkillType.Advanced, 500f, 100f, true, "E")]
    public void A_launch_that_cannot_happen_shows_its_error_and_keeps_the_energy(SkillType type, float energy, float cost, bool beforeMatch, string error)
    {
        using var f = new CombatFixture();
        var skills = f.Skills;
        f.MyShip.AdvancedSkillCost = cost;
        if (!beforeMatch) skills.MatchStartCallback();
        skills.SetSkillEnergy(type, energy);
        // Counted before the launch so that a refused base skill can be shown to have set off no
        // bomb.
        int bombs = ActiveBombs(f);
        skills.Launch(type);
        var button = type == SkillType.Base ? skills.BaseSkillButton! : skills.AdvancedSkillButton!;
        Assert.Equal(error, button.LastError);
        Assert.True(button.ErrorAnimator!.IsTriggerSet(SkillButton.InsufficientSpTrigger));
        // Compared exactly, because a refused launch must not touch the energy at all.
        Assert.Equal(energy, skills.GetSkillEnergy(type));
        Assert.Equal(bombs, ActiveBombs(f));
    }

    [Fact]
    public void The_error_shows_for_a_moment_then_fades_even_while_paused()
    {
        using var f = new CombatFixture();
        var button = f.Skills.BaseSkillButton!;
        // With game time stopped, the error can only fade if it runs on unscaled time. The launch
        // below fails because the match has not started.
        GameManager.ChangeTimeScale(0f);
        f.Skills.LaunchBasicSkill();
        Assert.Equal(1f, button.ErrorText!.Color.A);
        f.Host.RunSeconds(SkillButton.ErrorHoldSeconds / 2);
        Assert.Equal(1f, button.ErrorText.Color.A);
        // Together with the half hold already run, this goes half a hold past the end of the fade,
        // so the text must be fully transparent.
        f.Host.RunSeconds(SkillButton.ErrorHoldSeconds + SkillButton.ErrorFadeSeconds);
        Assert.Equal(0f, button.ErrorText.Color.A);
    }

    [Fact]
    public void The_base_skill_sets_off_a_radiant_bomb_at_the_ship_and_spends_all_its_energy()
    {
        using var f = new CombatFixture();
        var skills = f.Skills;
        skills.MatchStartCallback();
        skills.SetSkillEnergy(SkillType.Base, 180);
        skills.LaunchBasicSkill();
        Assert.Equal(0f, skills.GetSkillEnergy(SkillType.Base));
        // The bomb comes from a pool, so the launched one is the active object among those the
        // pool keeps.
        var bomb = Pooler.Instance.GetPool(PlayerSkillsManager.BombPoolTag)!.MyPool.Find(o => o.ActiveSelf)!;
        Assert.Equal(CombatFixture.ShipPosition, bomb.Transform.Position);
        Assert.Equal("", skills.BaseSkillButton!.LastError);
    }

    [Fact]
    public void Each_life_works_on_a_fresh_copy_of_the_advanced_skill_that_stops_at_death()
    {
        using var f = new CombatFixture();
        var definition = new RecordingSkill();
        // Registered before the match begins, so that the copy made for the first life comes from
        // this definition.
        SkillCatalogue.Current.Register(f.MyShip.AdvancedSkill, definition);
        var skills = f.Skills;
        GameManager.Instance.BeginMatch();
        var first = skills.AdvancedSkill!;
        Assert.NotSame(definition, first);
        skills.LaunchAdvancedSkill();
        f.Ship.Die();
        Assert.True(skills.SkillsDisabled);
        // Tried while the ship is dead: the button shows "E", and no further "activate" entry may
        // appear in the log below.
        skills.LaunchAdvancedSkill();
        Assert.Equal("E", skills.AdvancedSkillButton!.LastError);
        f.Ship.Revive();
        var second = skills.AdvancedSkill!;
        Assert.NotSame(first, second);
        Assert.False(skills.SkillsDisabled);
        // The order matters as well as the entries: at death the skill is deactivated before its
        // passive effect is switched off, and the revival starts the passive effect on a new copy
        // without activating it.
        Assert.Equal(new[]
        {
            $"passive on {first.GetHashCode()}", $"activate {first.GetHashCode()}", "deactivate", "passive off",
            $"passive on {second.GetHashCode()}",
        }, definition.log);
    }

    [Fact]
    public void Each_life_copies_the_ships_own_skill_from_the_catalogue()
    {
        using var f = new CombatFixture();
        var skills = f.Skills;
        skills.MatchStartCallback();
        var definition = SkillCatalogue.Current.Definition(f.MyShip.AdvancedSkill)!;
        Assert.IsType(definition.GetType(), skills.AdvancedSkill);
        Assert.NotSame(definition, skills.AdvancedSkill);
        Assert.Equal(f.MyShip.AdvancedSkillTitle, skills.AdvancedSkill!.Title);
    }

    [Theory]
    [InlineData(Key.Space, SkillType.Base)]
    [InlineData(Key.Q, SkillType.Base)]
    [InlineData(Key.E, SkillType.Advanced)]
    [InlineData(Key.LeftShift, SkillType.Advanced)]
    public void Keys_launch_their_skill_once_the_match_has_started(Key key, SkillType type)
    {
        using var f = new CombatFixture();
        var skills = f.Skills;
        f.Press(key);
        Assert.True(skills.IsSkillReady(type), "a key before the match does nothing");
        // A direct launch before the match shows "E", so an empty error here means the key press
        // was ignored rather than refused.
        Assert.Equal("", (type == SkillType.Base ? skills.BaseSkillButton! : skills.AdvancedSkillButton!).LastError);
        GameManager.Instance.BeginMatch();
        f.Press(key);
        Assert.Equal(0f, skills.GetSkillEnergy(type));
        // The other skill must still be full, which shows the key reached just its own skill.
        Assert.True(skills.IsSkillReady(type == SkillType.Base ? SkillType.Advanced : SkillType.Base));
    }

    [Theory]
    [InlineData(PadButton.South, SkillType.Base)]
    [InlineData(PadButton.West, SkillType.Advanced)]
    public void Gamepad_buttons_launch_their_skill(PadButton button, SkillType type)
    {
        using var f = new CombatFixture();
        GameManager.Instance.BeginMatch();
        // Input is scripted by frame number: down on the next frame, up on the one after. Running
        // two frames plays the whole press.
        int next = f.Rt.Time.FrameCount + 1;
        f.Input.At(next, s => s.SetButton(button, true)).At(next + 1, s => s.SetButton(button, false));
        f.Host.Run(2);
        Assert.Equal(0f, f.Skills.GetSkillEnergy(type));
    }

    [Fact]
    public void Pressing_the_button_launches_on_the_way_down()
    {
        using var f = new CombatFixture();
        var skills = f.Skills;
        MatchScreens.Current!.Flow.TransitionTo(MatchScreens.Current.Gameplay);
        // Lets the transition to the gameplay screen finish, so the button is in place and takes
        // the pointer when its centre is read.
        f.Host.Run(60);
        GameManager.Instance.BeginMatch();
        var center = skills.BaseSkillButton!.SceneObject.Rect().WorldRect.Center;
        f.Input.Hold(center);
        f.Host.Step();
        // The pointer is still held here, so spent energy proves the launch did not wait for the
        // release.
        Assert.Equal(0f, skills.GetSkillEnergy(SkillType.Base));
        f.Input.Release();
        f.Host.Run(2);
        f.Input.Hold(center);
        f.Host.Step();
        // The energy is gone after the first press, so the second one is refused at 0 percent.
        // That error shows that a release and a new press count as a new attempt.
        Assert.Equal("0", skills.BaseSkillButton.LastError);
    }

    // During play South belongs to the base skill, even though it is also Submit and the pause button is
    // the screen's selection; pause is reached by Start, Escape or B (and the pointer).
    [Theory]
    [InlineData(PadButton.South, null, true, false)]
    [InlineData(PadButton.Start, null, false, true)]
    [InlineData(PadButton.East, null, false, true)]
    [InlineData(null, Key.Escape, false, true)]
    [InlineData(null, Key.Enter, false, false)]
    public void On_the_gameplay_screen_the_skill_buttons_own_their_buttons_and_pause_has_its_own(PadButton? button, Key? key, bool launches, bool pauses)
    {
        using var f = new CombatFixture();
        var screens = MatchScreens.Current!;
        screens.Flow.TransitionTo(screens.Gameplay);
        f.Host.Run(60);
        GameManager.Instance.BeginMatch();
        // Makes sure the case is a real conflict: with the pause button selected, a South press
        // taken as Submit would pause the game.
        Assert.Same(screens.PauseButton.SceneObject, EventSystem.Current!.CurrentSelected);

        int next = f.Rt.Time.FrameCount + 1;
        f.Input.At(next, s => Set(s, true)).At(next + 1, s => Set(s, false));
        f.Host.Run(2);

        // The base skill starts full, so it is unready after the press exactly when the press
        // launched it.
        Assert.Equal(!launches, f.Skills.IsSkillReady(SkillType.Base));
        Assert.Equal(pauses, GameManager.Instance.IsPaused);
        Assert.Equal(pauses, screens.Pause.IsOpen);
        Assert.Equal(pauses ? 0f : 1f, f.Rt.Time.TimeScale);

        // Each row names either a pad button or a key; the one that is null leaves its device
        // untouched.
        void Set(InputState s, bool down)
        {
            if (button is { } b) s.SetButton(b, down);
            if (key is { } k) s.SetKey(k, down);
        }
    }
}
