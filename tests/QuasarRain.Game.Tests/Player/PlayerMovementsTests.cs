/*
 * Checks how finger movement becomes ship movement. Steering builds a fixture with steering
 * switched on, the ship at the origin and a finger already down; Drag then shifts that finger,
 * runs one frame and returns how far the ship went. Expected distances are pixels times the
 * sensitivity factor divided by PixelsPerUnit. Screen y grows downwards and world y upwards, so a
 * negative pixel y moves the ship up.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Player;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Player;

public class PlayerMovementsTests
{
    private const float PixelsPerUnit = 48f;

    /// <summary>
    /// The default sensitivity option of 1 means a factor of 1.25, which is the number the other
    /// tests multiply by.
    /// </summary>
    private static PlayerFixture Steering(Action<Spaceship>? define = null, int sensitivity = 1)
    {
        var f = new PlayerFixture(define);
        OptionsManager.Options.Sensitivity = sensitivity;
        f.Movements.Enabled = true;
        f.Host.Step();
        // Placed after the first step and before the finger goes down, so that whatever that step
        // did to the position does not reach the measurements.
        f.ShipObject.Transform.Position = Vector2.Zero;
        // The finger goes down first; it steers from the next frame on.
        f.Input.Hold(new Vector2(135, 400));
        f.Host.Step();
        return f;
    }

    /// <summary>Moves the finger by a delta in target pixels (y down) and runs the frame.</summary>
    private static Vector2 Drag(PlayerFixture f, Vector2 pixels)
    {
        var before = f.ShipObject.Transform.Position;
        f.Input.MoveTo(f.Runtime.Input.MousePosition + pixels);
        f.Host.Step();
        return f.ShipObject.Transform.Position - before;
    }

    /// <summary>
    /// The factor grows by 0.25 per option from 1. At option 3, 100 pixels give 100 * 1.75 / 48,
    /// about 3.65 units.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 1.25f)]
    [InlineData(3, 1.75f)]
    public void A_finger_movement_moves_the_ship_by_the_pixels_times_the_sensitivity(int option, float factor)
    {
        using var f = Steering(sensitivity: option);
        // Starting at -2 makes the longest drag end near 1.65, so the edge of the play field does
        // not cut the distance short.
        f.ShipObject.Transform.Position = new Vector2(-2f, 0f);
        var moved = Drag(f, new Vector2(100, 0));
        Assert.Equal(100f * factor / PixelsPerUnit, moved.X, 4);
        Assert.Equal(0f, moved.Y, 4);
    }

    [Fact]
    public void The_ship_follows_the_finger_back_and_stays_when_it_rests()
    {
        using var f = Steering();
        Drag(f, new Vector2(20, -30));
        Drag(f, new Vector2(-20, 30));
        Assert.Equal(Vector2.Zero, f.ShipObject.Transform.Position);
        // A finger held still adds nothing, so steering follows the change in each frame and not
        // the distance from where the finger went down.
        Assert.Equal(Vector2.Zero, Drag(f, Vector2.Zero));
    }

    [Fact]
    public void A_dizzy_ship_moves_against_the_finger_on_both_axes()
    {
        using var f = Steering();
        f.Ship.Dizzy = true;
        // Up and to the right on screen (pixels grow downwards).
        var moved = Drag(f, new Vector2(40, -40));
        Assert.True(moved.X < 0f && moved.Y < 0f, $"moved {moved}");
        // Undizzied, the drag would move the ship about 1.04 units right and up; here both signs
        // flip and the size stays.
        Assert.Equal(40f * 1.25f / PixelsPerUnit, -moved.X, 4);
    }

    [Fact]
    public void A_stunned_ship_does_not_move_and_does_not_catch_up_when_the_stun_ends()
    {
        using var f = Steering();
        f.Ship.Stun = true;
        Assert.Equal(Vector2.Zero, Drag(f, new Vector2(60, 0)));
        f.Ship.Stun = false;
        // A frame with the finger at rest after the stun would reveal any stored movement. The
        // next 10 pixels must then give 0.26 units, not the 1.82 of all 70 pixels.
        f.Host.Step();
        Assert.Equal(Vector2.Zero, f.ShipObject.Transform.Position);
        Assert.Equal(10f * 1.25f / PixelsPerUnit, Drag(f, new Vector2(10, 0)).X, 4);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    [InlineData(3f, true)]
    public void Pausing_freezes_steering_but_slow_time_does_not_slow_it(float timeScale, bool moves)
    {
        using var f = Steering();
        // Set after Steering, so the setup frames run at normal speed. The 48 pixels are one unit
        // before sensitivity, hence 1.25 at both 0.5 and 3.
        Time.TimeScale = timeScale;
        var moved = Drag(f, new Vector2(48, 0));
        Assert.Equal(moves ? 1.25f : 0f, moved.X, 4);
    }

    [Fact]
    public void The_ship_stays_inside_the_play_field()
    {
        using var f = Steering();
        // About 26 units up and right, far past the field, so both axes clamp at once. The drag
        // back is twice as long to overshoot the opposite corner too.
        Drag(f, new Vector2(1000, -1000));
        Assert.Equal(new Vector2(PlayerMovements.DefaultMaxPosX, PlayerMovements.DefaultMaxPosY), f.ShipObject.Transform.Position);
        Drag(f, new Vector2(-2000, 2000));
        Assert.Equal(new Vector2(PlayerMovements.DefaultMinPosX, PlayerMovements.DefaultMinPosY), f.ShipObject.Transform.Position);
    }

    [Fact]
    public void A_ship_that_moves_only_sideways_stays_on_its_line()
    {
        using var f = Steering(s => s.SpecialEffect = PlayerSpecialEffect.OnlyXMovement);
        // The 200 pixels upwards would be 5.2 units if they counted; only the sideways 30 may.
        var moved = Drag(f, new Vector2(30, -200));
        Assert.Equal(30f * 1.25f / PixelsPerUnit, moved.X, 4);
        Assert.Equal(PlayerMovements.OnlyXMovementY, f.ShipObject.Transform.Position.Y);
        Drag(f, new Vector2(0, 300));
        Assert.Equal(PlayerMovements.OnlyXMovementY, f.ShipObject.Transform.Position.Y);
    }

    [Fact]
    public void A_finger_going_up_does_not_move_the_ship()
    {
        using var f = Steering();
        // Movement and release fall in the same frame, and the jump of 65 by 100 pixels must be
        // dropped.
        f.Input.MoveTo(new Vector2(200, 300));
        f.Input.Release();
        f.Host.Step();
        Assert.Equal(Vector2.Zero, f.ShipObject.Transform.Position);
    }

    [Fact]
    public void Only_the_first_finger_steers()
    {
        using var f = Steering();
        f.Runtime.InputSource = new TwoFingers();
        f.Host.Step();
        Assert.Equal(Vector2.Zero, f.ShipObject.Transform.Position);
    }

    /// <summary>A first finger resting and a second one sliding (say, towards a skill button).</summary>
    private sealed class TwoFingers : IInputSource
    {
        public void Poll(InputState input, Runtime runtime)
        {
            // The second pointer's 50 pixels would move the ship 1.3 units if they steered. The
            // first has no delta, and its new position alone must not move the ship either.
            input.BeginFrame();
            input.AddPointer(new Pointer { Id = 0, Position = new Vector2(100, 400) });
            input.AddPointer(new Pointer { Id = 1, Position = new Vector2(200, 400), Delta = new Vector2(50, 0) });
        }
    }
}
