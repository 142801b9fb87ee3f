/*
 * Checks which keys and pad buttons an action may take, and that input is read through the
 * bindings. Two actions conflict only where both are read at the same time, in a match or in the
 * menus, so one key can serve both a menu action and a skill. A refused TryBindKey names the
 * holder and changes nothing; an accepted one replaces both keys of the action.
 */
using QuasarRain.Engine;
using Xunit;

namespace QuasarRain.Engine.Tests.Input;

public class InputBindingsTests
{
    [Fact]
    public void The_defaults_hold_no_conflict()
    {
        var b = new InputBindings();
        // Count bounds the loop over the actions. Each is asked about its own keys and button, so
        // null means that no other action holds them and that an action does not conflict with
        // itself.
        for (var a = (GameAction)0; a < GameAction.Count; a++)
        {
            Assert.Null(b.KeyConflict(a, b[a].Key));
            Assert.Null(b.KeyConflict(a, b[a].Alternate));
            Assert.Null(b.PadConflict(a, b[a].Pad));
        }
    }

    [Theory]
    // Read together in a match: refused.
    [InlineData(GameAction.AdvancedSkill, Key.Space, GameAction.BaseSkill)]
    [InlineData(GameAction.BaseSkill, Key.W, GameAction.SteerUp)]
    [InlineData(GameAction.Back, Key.Left, GameAction.SteerLeft)]
    // Read together in the menus: refused.
    [InlineData(GameAction.Confirm, Key.Escape, GameAction.Back)]
    [InlineData(GameAction.TabRight, Key.Q, GameAction.TabLeft)]
    // Fullscreen is read everywhere.
    [InlineData(GameAction.Fullscreen, Key.E, GameAction.AdvancedSkill)]
    public void A_key_another_action_holds_where_both_are_read_is_refused(GameAction action, Key key, GameAction holder)
    {
        var b = new InputBindings();
        var before = b[action];
        Assert.False(b.TryBindKey(action, key, out var conflict));
        Assert.Equal(holder, conflict);
        Assert.Equal(before, b[action]);
    }

    [Fact]
    public void A_key_of_the_menus_can_serve_a_skill_in_a_match_and_binding_replaces_both_keys()
    {
        var b = new InputBindings();
        // Enter confirms in menus only, so the base skill may take it.
        Assert.True(b.TryBindKey(GameAction.BaseSkill, Key.Enter, out _));
        // The second key goes to None, while the pad button South is kept.
        Assert.Equal(new Binding(Key.Enter, Key.None, PadButton.South), b[GameAction.BaseSkill]);
        // Q was the skill's second key; it is free now for the advanced skill.
        Assert.True(b.TryBindKey(GameAction.AdvancedSkill, Key.Q, out _));
        Assert.True(b.TryBindPad(GameAction.AdvancedSkill, PadButton.North, out _));
        Assert.False(b.TryBindPad(GameAction.AdvancedSkill, PadButton.South, out var padHolder));
        Assert.Equal(GameAction.BaseSkill, padHolder);
        b.ResetToDefaults();
        Assert.True(b.IsDefault(GameAction.BaseSkill) && b.IsDefault(GameAction.AdvancedSkill));
    }

    [Fact]
    public void The_input_reads_actions_through_the_bindings_and_not_while_a_key_is_being_captured()
    {
        var input = new InputState();
        input.Bindings.TryBindKey(GameAction.Back, Key.P, out _);
        input.BeginFrame();
        input.SetKey(Key.P, true);
        input.DeriveActions();
        Assert.True(input.WasTriggered(InputAction.Back));
        input.BeginFrame();
        input.SetKey(Key.P, false);
        // Escape belongs to Back by default; with P bound in its place it must no longer trigger
        // it.
        input.SetKey(Key.Escape, true);
        input.DeriveActions();
        Assert.False(input.WasTriggered(InputAction.Back));

        // Capturing mutes the actions only: the raw W press stays readable, so a screen can pick
        // up the key to bind.
        input.Capturing = true;
        input.BeginFrame();
        input.SetKey(Key.W, true);
        input.DeriveActions();
        Assert.False(input.IsDown(GameAction.SteerUp));
        Assert.True(input.WasPressed(Key.W));
    }
}
