using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Raylib;

/// <summary>What the devices said this frame, in window terms (read by <see cref="RaylibInput"/>).</summary>
public struct DeviceSnapshot
{
    public Vector2 MouseWindow;
    public bool MouseLeftHeld;
    /// <summary>The left button went down and up again since the last frame (so it never read as held).</summary>
    public bool MouseLeftClickedWithinFrame;
    /// <summary>Either Alt key is held (the window takes Alt+Enter).</summary>
    public bool AltHeld;
    public float Wheel;
    /// <summary>Indexed by <see cref="Key"/>.</summary>
    public bool[] Keys;
    /// <summary>Indexed by <see cref="PadButton"/>.</summary>
    public bool[] Buttons;
    public bool GamepadConnected;
    /// <summary>Raw left stick, x right, y down (as gamepads report it).</summary>
    public Vector2 RawStick;
    /// <summary>Unscaled seconds since the last frame.</summary>
    public float DeltaTime;
    public LetterboxViewport Viewport;
}

/// <summary>
/// Turns device readings into the game's input model, without touching a device (so it is testable):
/// the mouse holding its left button is the first finger (delta in target pixels); arrows/WASD, the
/// d-pad and the left stick drive a virtual finger at <see cref="VirtualFingerSpeed"/> target pixels per
/// second; the stick gets a radial dead zone; keys and buttons feed the named actions.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Target pixels per second of the virtual finger at full deflection.</summary>
    public float VirtualFingerSpeed { get; set; } = 240f;

    /// <summary>Stick deflection below this reads as centred; above, it is rescaled to start at 0.</summary>
    public float DeadZone { get; set; } = 0.2f;

    private bool _mouseWasHeld;
    private bool _enterTakenByWindow;
    private Vector2 _lastMouse;
    private bool _virtualActive;
    private Vector2 _virtualPosition = new(Camera.TargetWidth * 0.5f, Camera.TargetHeight * 0.75f);

    /// <summary>Where the virtual finger is (target pixels).</summary>
    public Vector2 VirtualFingerPosition => _virtualPosition;

    public static Vector2 ApplyDeadZone(Vector2 raw, float deadZone)
    {
        float len = raw.Length();
        if (len <= deadZone || len <= 0f) return Vector2.Zero;
        float k = MathF.Min(1f, (len - deadZone) / (1f - deadZone));
        return raw / len * k;
    }

    public void Map(in DeviceSnapshot d, InputState input)
    {
        input.BeginFrame();
        for (int k = 1; k < (int)Key.Count; k++) input.SetKey((Key)k, d.Keys is not null && d.Keys[k]);
        // Alt+Enter and F11 belong to the window (fullscreen): an Enter that went down with Alt stays
        // hidden until it is released, so letting go of Alt first does not submit either.
        bool enter = input.IsDown(Key.Enter);
        if (enter && (d.AltHeld || input.IsDown(Key.LeftAlt))) _enterTakenByWindow = true;
        else if (!enter) _enterTakenByWindow = false;
        if (_enterTakenByWindow) input.SetKey(Key.Enter, false);
        // The fullscreen key belongs to the window.
        input.SetKey(Key.F11, false);
        input.SetKey(input.Bindings[GameAction.Fullscreen].Key, false);
        for (int b = 1; b < (int)PadButton.Count; b++) input.SetButton((PadButton)b, d.Buttons is not null && d.Buttons[b]);
        input.GamepadConnected = d.GamepadConnected;
        var stick = d.GamepadConnected ? ApplyDeadZone(d.RawStick, DeadZone) : Vector2.Zero;
        input.LeftStick = new Vector2(stick.X, -stick.Y);
        input.Wheel = d.Wheel;

        var mouse = d.Viewport.Scale > 0f ? d.Viewport.WindowToTarget(d.MouseWindow) : d.MouseWindow;
        input.SetMouse(mouse, d.MouseLeftHeld, d.MouseLeftClickedWithinFrame);
        int nextId = 0;
        bool quickClick = d.MouseLeftClickedWithinFrame && !d.MouseLeftHeld && !_mouseWasHeld;
        if (d.MouseLeftHeld || _mouseWasHeld || quickClick)
        {
            input.AddPointer(new Pointer
            {
                Id = nextId,
                Position = mouse,
                Delta = _mouseWasHeld && d.MouseLeftHeld ? mouse - _lastMouse : Vector2.Zero,
                Began = (d.MouseLeftHeld && !_mouseWasHeld) || quickClick,
                Ended = (!d.MouseLeftHeld && _mouseWasHeld) || quickClick,
            });
            nextId++;
        }
        _mouseWasHeld = d.MouseLeftHeld;
        _lastMouse = mouse;

        // Keys and the d-pad give a full-speed direction; the stick adds its analog one (y down here).
        var dir = Vector2.Zero;
        if (input.IsDown(GameAction.SteerLeft)) dir.X -= 1f;
        if (input.IsDown(GameAction.SteerRight)) dir.X += 1f;
        if (input.IsDown(GameAction.SteerUp)) dir.Y -= 1f;
        if (input.IsDown(GameAction.SteerDown)) dir.Y += 1f;
        if (dir != Vector2.Zero) dir = Vector2.Normalize(dir);
        else dir = stick;
        bool moving = dir != Vector2.Zero;
        if (moving || _virtualActive)
        {
            var delta = moving ? dir * VirtualFingerSpeed * MathF.Max(0f, d.DeltaTime) : Vector2.Zero;
            _virtualPosition = Vector2.Clamp(_virtualPosition + delta, Vector2.Zero, new Vector2(Camera.TargetWidth, Camera.TargetHeight));
            input.AddPointer(new Pointer
            {
                Id = nextId,
                Position = _virtualPosition,
                Delta = delta,
                Began = moving && !_virtualActive,
                Ended = !moving && _virtualActive,
            });
        }
        _virtualActive = moving;
        input.DeriveActions();
    }
}
