/*
 * Checks how device readings become interface input: fitting the 270×480 target picture into a
 * window, and turning snapshots of mouse, keys and gamepad into pointers, mouse edges and actions.
 * A mapping test describes one frame's devices with Frame, passes it to InputMapper.Map, and reads
 * the outcome from the InputState that Map filled. The mapper carries state from one call to the
 * next, such as the last mouse position and the keys already down. The order of Map calls is
 * therefore the scenario itself, and each test starts with a fresh mapper and state.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;

namespace QuasarRain.Engine.Tests.Raylib;

public class InputMapperTests
{
    /// <summary>
    /// The 540×960 picture starts at (230, 20) in this window, so the window point (500, 500) used
    /// below is ((500 - 230) / 2, (500 - 20) / 2) = (135, 240), the centre of the target.
    /// </summary>
    private static readonly LetterboxViewport Window = LetterboxViewport.For(1000, 1000);   // scale 2, bars left and right

    /// <summary>
    /// Describes the complete device state of one frame, not a change to the last one: whatever is
    /// left out is up, centred or disconnected. A bare Frame() after a key frame is therefore how a
    /// test releases the key.
    /// </summary>
    private static DeviceSnapshot Frame(Vector2 mouse = default, bool held = false, Key[]? keys = null, PadButton[]? buttons = null,
        Vector2 stick = default, bool pad = false, bool quickClick = false, bool alt = false)
    {
        // The arrays are indexed by the enum's number, so they need Count entries even when
        // nothing is down; a null list leaves them all false.
        var k = new bool[(int)Key.Count];
        foreach (var key in keys ?? []) k[(int)key] = true;
        var b = new bool[(int)PadButton.Count];
        foreach (var button in buttons ?? []) b[(int)button] = true;
        // DeltaTime is half a second, which turns a finger speed of 100 px/s into 50 px per Map
        // call in the tests below.
        return new DeviceSnapshot
        {
            MouseWindow = mouse, MouseLeftHeld = held, MouseLeftClickedWithinFrame = quickClick, AltHeld = alt, Keys = k, Buttons = b, RawStick = stick, GamepadConnected = pad,
            DeltaTime = 0.5f, Viewport = Window,
        };
    }

    /// <summary>
    /// Scale is the largest whole number that fits both sides, and the leftover is split in half
    /// and rounded down. For 2560×1440, min(2560 / 270, 1440 / 480) gives 3, the picture is 810
    /// wide and X is (2560 - 810) / 2 = 875. For 901×961 the halves 180.5 and 0.5 become 180 and 0.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 2)]
    [InlineData(1000, 1000, 230, 20, 2)]
    [InlineData(1920, 1080, 690, 60, 2)]
    [InlineData(2560, 1440, 875, 0, 3)]
    [InlineData(300, 480, 15, 0, 1)]
    [InlineData(900, 500, 315, 10, 1)]
    [InlineData(901, 961, 180, 0, 2)]
    public void Viewport_uses_the_largest_whole_scale_and_centres(int w, int h, float x, float y, float scale)
    {
        var vp = LetterboxViewport.For(w, h);
        Assert.Equal((x, y, scale), (vp.X, vp.Y, vp.Scale));
        // The two conversions must undo each other exactly. At 2560×1440 the target x 135 goes to
        // 135 * 3 + 875 = 1280 and comes back as 135.
        Assert.Equal(new Vector2(135, 240), vp.WindowToTarget(vp.TargetToWindow(new Vector2(135, 240))));
    }

    [Fact]
    public void A_window_smaller_than_the_target_scales_down_instead_of_cropping()
    {
        // Half the target in both directions: no whole scale fits, so the scale becomes the
        // fraction 0.5 and the window's far corner still maps to the target's far corner.
        var vp = LetterboxViewport.For(135, 240);
        Assert.Equal(0.5f, vp.Scale);
        Assert.Equal(new Vector2(270, 480), vp.WindowToTarget(new Vector2(135, 240)));
    }

    [Fact]
    public void The_held_mouse_is_the_first_finger_with_its_delta_in_target_pixels()
    {
        var mapper = new InputMapper();
        var input = new InputState();
        // Hovering moves MousePosition but makes no pointer; a finger exists from the frame in
        // which the button goes down.
        mapper.Map(Frame(new Vector2(500, 500)), input);
        Assert.Equal(0, input.PointerCount);
        Assert.Equal(new Vector2(135, 240), input.MousePosition);

        mapper.Map(Frame(new Vector2(500, 500), held: true), input);
        var p = Assert.Single(input.Pointers.ToArray());
        // The first held frame has a zero delta, so a press does not drag whatever lies under it.
        Assert.Equal((0, true, Vector2.Zero), (p.Id, p.Began, p.Delta));
        Assert.True(input.WasTriggered(InputAction.PointerDown));

        mapper.Map(Frame(new Vector2(520, 490), held: true), input);
        p = input.Pointers[0];
        // The mouse moved (20, -10) in window pixels, which at scale 2 is (10, -5) in the target.
        Assert.Equal(new Vector2(10, -5), p.Delta);
        Assert.False(p.Began);

        mapper.Map(Frame(new Vector2(520, 490)), input);
        // The release frame still lists the finger, marked Ended, so a reader can react to it; the
        // pointer is gone one frame later.
        Assert.True(input.Pointers[0].Ended);
        mapper.Map(Frame(new Vector2(520, 490)), input);
        Assert.Equal(0, input.PointerCount);
    }

    /// <summary>
    /// Target y grows downwards, so Up gives -1 and S gives +1.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Up, 0f, -1f)]
    [InlineData(Key.S, 0f, 1f)]
    public void Keys_move_a_virtual_finger_at_the_fixed_speed(Key key, float dx, float dy)
    {
        var mapper = new InputMapper { VirtualFingerSpeed = 100f };
        var input = new InputState();
        mapper.Map(Frame(keys: [key]), input);
        var p = Assert.Single(input.Pointers.ToArray());
        Assert.True(p.Began);
        Assert.Equal(new Vector2(dx, dy) * 50f, p.Delta);   // 100 px/s for half a second
        mapper.Map(Frame(), input);
        // Letting the key go ends the finger where it is, with no last movement.
        Assert.True(input.Pointers[0].Ended);
        Assert.Equal(Vector2.Zero, input.Pointers[0].Delta);
    }

    [Fact]
    public void Diagonal_keys_are_not_faster_and_the_finger_stays_in_the_field()
    {
        var mapper = new InputMapper { VirtualFingerSpeed = 100f };
        var input = new InputState();
        mapper.Map(Frame(keys: [Key.Right, Key.Up]), input);
        // The direction is normalised before the speed is applied: two keys give about 35.4 px on
        // each axis, a step of 50 px in length rather than 70.7.
        Assert.Equal(50f, input.Pointers[0].Delta.Length(), 3);
        // Forty more steps of about 35.4 px exceed both 270 and 480, so the finger reaches the top
        // right corner wherever it started, and the clamp has to hold it there.
        for (int i = 0; i < 40; i++) mapper.Map(Frame(keys: [Key.Right, Key.Up]), input);
        Assert.Equal(new Vector2(270, 0), mapper.VirtualFingerPosition);
    }

    [Theory]
    [InlineData(0.15f, 0f, 0f)]       // inside the dead zone
    [InlineData(0.6f, 0f, 0.5f)]      // rescaled: (0.6 - 0.2) / 0.8
    [InlineData(1f, 0f, 1f)]
    public void The_stick_has_a_radial_dead_zone(float x, float y, float expected)
    {
        // Compared by length because the zone is radial: it cuts and rescales the stick's distance
        // from the centre, so output starts at 0 on the edge of the zone and still reaches 1 at
        // full tilt.
        Assert.Equal(expected, InputMapper.ApplyDeadZone(new Vector2(x, y), 0.2f).Length(), 4);
    }

    [Fact]
    public void The_stick_steers_with_y_up_in_the_state_and_y_down_for_the_finger()
    {
        var mapper = new InputMapper { VirtualFingerSpeed = 100f };
        var input = new InputState();
        // The raw stick reports up as negative y. The mapper flips it for LeftStick but keeps the
        // sign for the finger, whose y points down: -1 * 100 * 0.5 = -50.
        mapper.Map(Frame(stick: new Vector2(0f, -1f), pad: true), input);   // pushed up
        Assert.Equal(new Vector2(0, 1), input.LeftStick);
        Assert.Equal(new Vector2(0, -50), input.Pointers[0].Delta);
        // A stick reading without a connected pad is ignored.
        mapper.Map(Frame(stick: new Vector2(1f, 0f), pad: false), input);
        Assert.Equal(Vector2.Zero, input.LeftStick);
    }

    [Theory]
    [InlineData(Key.Escape, PadButton.None, InputAction.Back)]
    [InlineData(Key.None, PadButton.East, InputAction.Back)]
    [InlineData(Key.None, PadButton.LeftBumper, InputAction.TabPrevious)]
    [InlineData(Key.None, PadButton.RightBumper, InputAction.TabNext)]
    [InlineData(Key.Enter, PadButton.None, InputAction.Submit)]
    public void Keys_and_buttons_fire_the_named_actions_once(Key key, PadButton button, InputAction action)
    {
        var mapper = new InputMapper();
        var input = new InputState();
        // None marks the device a row does not use; it becomes an empty list instead of setting an
        // entry in the array.
        Key[] keys = key == Key.None ? [] : [key];
        PadButton[] buttons = button == PadButton.None ? [] : [button];
        mapper.Map(Frame(keys: keys, buttons: buttons, pad: true), input);
        Assert.True(input.WasTriggered(action));
        // The same keys are still down, so this frame has no new press: an action fires on the
        // change from up to down, not while held.
        mapper.Map(Frame(keys: keys, buttons: buttons, pad: true), input);
        Assert.False(input.WasTriggered(action));
    }

    [Fact]
    public void Mouse_and_keys_together_give_two_fingers()
    {
        var mapper = new InputMapper();
        var input = new InputState();
        mapper.Map(Frame(new Vector2(500, 500), held: true, keys: [Key.Left]), input);
        // The mouse finger keeps id 0 and comes first, and the key-driven finger is added after it
        // as id 1, so the two can be told apart.
        Assert.Equal(2, input.PointerCount);
        Assert.Equal((0, 1), (input.Pointers[0].Id, input.Pointers[1].Id));
    }

    [Fact]
    public void Every_window_at_least_the_target_size_gets_whole_pixels()
    {
        // Steps of 7 and 11 are odd, so both even and odd leftovers come up; an odd one would put
        // the picture on half a pixel if the offset were not rounded down.
        for (int w = Camera.TargetWidth; w <= 1400; w += 7)
            for (int h = Camera.TargetHeight; h <= 1500; h += 11)
            {
                var vp = LetterboxViewport.For(w, h);
                Assert.True(vp.Scale >= 1f && vp.Scale == MathF.Floor(vp.Scale), $"{w}×{h}: scale {vp.Scale}");
                Assert.True(vp.X == MathF.Floor(vp.X) && vp.Y == MathF.Floor(vp.Y), $"{w}×{h}: at {vp.X},{vp.Y}");
                Assert.True(vp.X >= 0 && vp.Y >= 0 && vp.X + vp.Width <= w && vp.Y + vp.Height <= h, $"{w}×{h}: picture leaves the window");
            }
    }

    [Fact]
    public void A_click_within_one_frame_reports_press_release_and_a_finger_that_begins_and_ends()
    {
        var mapper = new InputMapper();
        var input = new InputState();
        mapper.Map(Frame(new Vector2(500, 500)), input);
        // The button is up in this reading as in the last one, so comparing held states would miss
        // the click; the flag alone reports it.
        mapper.Map(Frame(new Vector2(500, 500), quickClick: true), input);
        Assert.Equal((true, true, false), (input.MousePressed, input.MouseReleased, input.MouseHeld));
        Assert.True(input.WasTriggered(InputAction.PointerDown));
        var p = Assert.Single(input.Pointers.ToArray());
        Assert.Equal((0, true, true, new Vector2(135, 240)), (p.Id, p.Began, p.Ended, p.Position));

        // Without the flag nothing remains of the click, so it cannot be counted twice.
        mapper.Map(Frame(new Vector2(500, 500)), input);
        Assert.Equal((false, false, 0), (input.MousePressed, input.MouseReleased, input.PointerCount));
    }

    [Fact]
    public void A_quick_click_flag_while_the_button_was_held_is_an_ordinary_release()
    {
        var mapper = new InputMapper();
        var input = new InputState();
        mapper.Map(Frame(new Vector2(500, 500), held: true), input);
        // The press was already reported in the frame before. Here the flag must not add a second
        // one, so the finger ends without beginning again.
        mapper.Map(Frame(new Vector2(500, 500), quickClick: true), input);
        Assert.Equal((false, true), (input.MousePressed, input.MouseReleased));
        var p = Assert.Single(input.Pointers.ToArray());
        Assert.Equal((false, true), (p.Began, p.Ended));
    }

    [Theory]
    [InlineData(true, false)]    // Alt held with Enter: the window's fullscreen key
    [InlineData(false, true)]    // left Alt read as a key does the same
    public void Alt_enter_never_reaches_the_interface_even_when_alt_is_let_go_first(bool altFlag, bool leftAltKey)
    {
        var mapper = new InputMapper();
        var input = new InputState();
        Key[] withAlt = leftAltKey ? [Key.LeftAlt, Key.Enter] : [Key.Enter];
        // An empty frame first, so that Enter counts as newly pressed in the next one and its
        // absence is due to Alt.
        mapper.Map(Frame(), input);
        mapper.Map(Frame(keys: withAlt, alt: altFlag), input);
        Assert.False(input.WasTriggered(InputAction.Submit));
        Assert.False(input.IsDown(Key.Enter));
        // Enter would look newly pressed here if the mapper simply hid it while Alt was down. It
        // has to stay blocked until it has been seen up, which the empty frame below provides.
        mapper.Map(Frame(keys: [Key.Enter]), input);   // Alt released, Enter still down
        Assert.False(input.WasTriggered(InputAction.Submit));
        mapper.Map(Frame(), input);
        mapper.Map(Frame(keys: [Key.Enter]), input);   // a fresh Enter submits again
        Assert.True(input.WasTriggered(InputAction.Submit));
    }

    [Fact]
    public void Enter_pressed_before_alt_still_submits_and_f11_stays_with_the_window()
    {
        var mapper = new InputMapper();
        var input = new InputState();
        // With no Alt down, Enter submits on its first frame even though F11 is held too, while
        // F11 itself is kept out of the input state.
        mapper.Map(Frame(keys: [Key.Enter, Key.F11]), input);
        Assert.True(input.WasTriggered(InputAction.Submit));
        Assert.False(input.IsDown(Key.F11));
    }
}
