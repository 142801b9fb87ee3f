/*
 * Drives the pointer over real menu buttons in a WiredScene and reads the tint that each state
 * puts on the button's graphic. Input only takes effect when the host runs, so each change is
 * followed by a short run before anything is asserted.
 */
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Game.Tests.Content;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.ScreenFlow;

/// <summary>Menu buttons answer the pointer: resting, hovered, pressed, focused, disabled, and the open tab marked.</summary>
public sealed class ButtonStateTests
{
    /// <summary>
    /// Reads the tint actually applied to the graphic, which the tests compare with the colours the
    /// button is configured with.
    /// </summary>
    private static Color Tint(SelectableButton b) => b.TargetGraphic!.StateTint;

    [Fact]
    public void Resting_hovered_pressed_and_focused_buttons_each_look_their_own_way()
    {
        using var w = new WiredScene();
        var ships = w.Screens.TitleParts.Ships;
        var label = ships.Tmp!.SceneObject.Rect();
        // Taken while the button rests, as the base for the one-unit shift of the label when
        // pressed.
        float labelY = label.WorldRect.Y;
        // A point outside the screen makes sure that no button is hovered at the start.
        w.Input.MoveTo(new System.Numerics.Vector2(-50, -50));
        w.Host.Run(2);
        Assert.Equal(ships.NormalTint, Tint(ships));

        w.Input.MoveTo(ships.SceneObject.Rect().WorldRect.Center);
        w.Host.Run(2);
        Assert.True(ships.IsHovered);
        Assert.Equal(ships.HoverTint, Tint(ships));

        // Hold presses without releasing, so the button stays in its pressed state while it is
        // checked.
        w.Input.Hold(ships.SceneObject.Rect().WorldRect.Center);
        w.Host.Run(1);
        Assert.Equal(ships.PressedTint, Tint(ships));
        Assert.Equal(labelY + 1f, label.WorldRect.Y);

        // Comparing tints with their own properties would also pass if two states shared a colour,
        // so the four are checked to be different from each other.
        var tints = new[] { ships.NormalTint, ships.HoverTint, ships.PressedTint, ships.SelectedTint };
        Assert.Equal(tints.Length, tints.Distinct().Count());
    }

    [Fact]
    public void A_disabled_button_dims_its_panel_and_its_label()
    {
        using var w = new WiredScene();
        var ships = w.Screens.TitleParts.Ships;
        ships.Interactable = false;
        w.Host.Run(2);
        Assert.Equal(ships.DisabledTint, Tint(ships));
        // The label has a tint of its own and must follow the panel; when the button is enabled
        // again it returns to white, which leaves its colour unaltered.
        Assert.Equal(ships.DisabledTint, ships.Tmp!.StateTint);
        ships.Interactable = true;
        w.Host.Run(2);
        Assert.Equal(Color.White, ships.Tmp!.StateTint);
    }

    [Fact]
    public void The_open_options_tab_stays_marked_after_the_pointer_leaves_it()
    {
        using var w = new WiredScene();
        // Starting on the first page makes the click on the third tab a real change of page.
        w.OpenOptionsPage(0);
        var tabs = w.Screens.OptionsTabs.TabNavigationButtons;
        w.Click(tabs[2].SceneObject);
        // Focus moves to the Back button and the pointer leaves: the tab loses focus and hover, not its mark.
        w.Screens.OptionsForm.Back.Select();
        w.Input.MoveTo(new System.Numerics.Vector2(-50, -50));
        w.Host.Run(2);
        Assert.False(tabs[2].IsSelected);
        var marked = tabs.Select(t => ((SelectableButton)t).IsMarked).ToArray();
        Assert.Equal(new[] { false, false, true }, marked);
        // The marked tab borrows the tint of a focused button although IsSelected is false, so the
        // mark and the focus are separate states with one look.
        Assert.Equal(tabs[2].SelectedTint, tabs[2].TargetGraphic!.StateTint);
        Assert.Equal(tabs[0].NormalTint, tabs[0].TargetGraphic!.StateTint);
    }
}
