using QuasarRain.Engine;
using Rl = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;

namespace QuasarRain.Engine.Raylib;

/// <summary>Reads Raylib's keyboard, mouse and first gamepad each frame and maps them through <see cref="InputMapper"/>.</summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (Key Key, RlKey Rl)[] KeyMap =
    [
        (Key.Left, RlKey.Left), (Key.Right, RlKey.Right), (Key.Up, RlKey.Up), (Key.Down, RlKey.Down),
        (Key.A, RlKey.A), (Key.D, RlKey.D), (Key.W, RlKey.W), (Key.S, RlKey.S), (Key.Q, RlKey.Q), (Key.E, RlKey.E),
        (Key.Space, RlKey.Space), (Key.Enter, RlKey.Enter), (Key.Escape, RlKey.Escape), (Key.Tab, RlKey.Tab),
        (Key.Backspace, RlKey.Backspace), (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift),
        (Key.LeftAlt, RlKey.LeftAlt), (Key.F11, RlKey.F11),
        (Key.B, RlKey.B), (Key.C, RlKey.C), (Key.F, RlKey.F), (Key.G, RlKey.G), (Key.H, RlKey.H), (Key.I, RlKey.I),
        (Key.J, RlKey.J), (Key.K, RlKey.K), (Key.L, RlKey.L), (Key.M, RlKey.M), (Key.N, RlKey.N), (Key.O, RlKey.O),
        (Key.P, RlKey.P), (Key.R, RlKey.R), (Key.T, RlKey.T), (Key.U, RlKey.U), (Key.V, RlKey.V), (Key.X, RlKey.X),
        (Key.Y, RlKey.Y), (Key.Z, RlKey.Z),
        (Key.Digit0, RlKey.Zero), (Key.Digit1, RlKey.One), (Key.Digit2, RlKey.Two), (Key.Digit3, RlKey.Three),
        (Key.Digit4, RlKey.Four), (Key.Digit5, RlKey.Five), (Key.Digit6, RlKey.Six), (Key.Digit7, RlKey.Seven),
        (Key.Digit8, RlKey.Eight), (Key.Digit9, RlKey.Nine),
        (Key.F1, RlKey.F1), (Key.F2, RlKey.F2), (Key.F3, RlKey.F3), (Key.F4, RlKey.F4), (Key.F5, RlKey.F5), (Key.F6, RlKey.F6),
        (Key.F7, RlKey.F7), (Key.F8, RlKey.F8), (Key.F9, RlKey.F9), (Key.F10, RlKey.F10), (Key.F12, RlKey.F12),
        (Key.LeftControl, RlKey.LeftControl), (Key.RightControl, RlKey.RightControl), (Key.RightAlt, RlKey.RightAlt),
        (Key.Comma, RlKey.Comma), (Key.Period, RlKey.Period), (Key.Slash, RlKey.Slash), (Key.Semicolon, RlKey.Semicolon),
        (Key.Minus, RlKey.Minus), (Key.Equal, RlKey.Equal), (Key.Insert, RlKey.Insert), (Key.Delete, RlKey.Delete),
        (Key.Home, RlKey.Home), (Key.End, RlKey.End), (Key.PageUp, RlKey.PageUp), (Key.PageDown, RlKey.PageDown),
    ];

    /// <summary>The window's key for one of ours (the fullscreen binding is read from the window itself).</summary>
    public static RlKey ToRaylib(Key key)
    {
        foreach (var (k, rl) in KeyMap)
            if (k == key) return rl;
        return RlKey.Null;
    }

    private static readonly (PadButton Button, RlPad Rl)[] PadMap =
    [
        (PadButton.South, RlPad.RightFaceDown), (PadButton.East, RlPad.RightFaceRight),
        (PadButton.West, RlPad.RightFaceLeft), (PadButton.North, RlPad.RightFaceUp),
        (PadButton.LeftBumper, RlPad.LeftTrigger1), (PadButton.RightBumper, RlPad.RightTrigger1),
        (PadButton.Start, RlPad.MiddleRight), (PadButton.Select, RlPad.MiddleLeft),
        (PadButton.DpadUp, RlPad.LeftFaceUp), (PadButton.DpadDown, RlPad.LeftFaceDown),
        (PadButton.DpadLeft, RlPad.LeftFaceLeft), (PadButton.DpadRight, RlPad.LeftFaceRight),
    ];

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _buttons = new bool[(int)PadButton.Count];
    private readonly RaylibWindow _window;
    private readonly X11ClickWatch? _clicks = X11ClickWatch.TryOpen();
    private bool _rawPending;
    private bool _seenLastFrame;

    public RaylibInput(RaylibWindow window) => _window = window;

    public InputMapper Mapper { get; } = new();

    public void Poll(InputState input, Runtime runtime)
    {
        foreach (var (k, rl) in KeyMap) _keys[(int)k] = Rl.IsKeyDown(rl);
        bool pad = Rl.IsGamepadAvailable(0);
        foreach (var (b, rl) in PadMap) _buttons[(int)b] = pad && Rl.IsGamepadButtonDown(0, rl);
        bool held = Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        var snapshot = new DeviceSnapshot
        {
            MouseWindow = Rl.GetMousePosition(),
            MouseLeftHeld = held,
            MouseLeftClickedWithinFrame = ClickedWithinFrame(held),
            AltHeld = Rl.IsKeyDown(RlKey.LeftAlt) || Rl.IsKeyDown(RlKey.RightAlt),
            Wheel = Rl.GetMouseWheelMove(),
            Keys = _keys,
            Buttons = _buttons,
            GamepadConnected = pad,
            RawStick = pad
                ? new System.Numerics.Vector2(Rl.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX), Rl.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY))
                : default,
            DeltaTime = runtime.Time.UnscaledDeltaTime,
            Viewport = _window.Viewport,
        };
        Mapper.Map(snapshot, input);
        // Typed characters for text entry (gift codes); raylib queues them per frame.
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
            if (c is > 31 and < 0x10000) input.AddTypedChar((char)c);
    }

    /// <summary>
    /// A press and release between two polls leaves raylib's button up on both sides, so it reads neither
    /// pressed nor released. The X server's raw presses still carry it: one that raylib showed no sign of
    /// in the frame it arrived nor the next (it may reach raylib a poll later) was such a click, on our
    /// window if it has the focus and the pointer. It counts one frame late, which nobody sees.
    /// </summary>
    private bool ClickedWithinFrame(bool held)
    {
        var left = Raylib_cs.MouseButton.Left;
        bool seen = held || Rl.IsMouseButtonPressed(left) || Rl.IsMouseButtonReleased(left);
        int raw = _clicks?.TakePresses() ?? 0;
        bool quick = _rawPending && !seen && !_seenLastFrame && Rl.IsWindowFocused() && Rl.IsCursorOnScreen();
        _rawPending = raw > 0;
        _seenLastFrame = seen;
        return quick;
    }

    public void Dispose() => _clicks?.Dispose();
}
