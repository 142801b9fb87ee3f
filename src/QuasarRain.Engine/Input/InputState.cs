using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>Keys the game and the interface read.</summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down,
    A, D, W, S, Q, E,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftAlt, F11,
    Count,
}

/// <summary>Gamepad buttons (Xbox layout names).</summary>
public enum PadButton
{
    None = 0,
    South, East, West, North,
    LeftBumper, RightBumper, Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

/// <summary>Named actions of the interface.</summary>
public enum InputAction
{
    Back,
    Submit,
    TabPrevious,
    TabNext,
    PointerDown,
}

/// <summary>One finger (or the mouse holding its button): position and movement in target pixels.</summary>
public struct Pointer
{
    public int Id;
    public Vector2 Position;
    public Vector2 Delta;
    public bool Began;
    public bool Ended;
}

/// <summary>
/// What the input devices say this frame. Positions are in the play field's target pixels
/// (270×480, y down), the same grid the interface draws on.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly bool[] _prevPad = new bool[(int)PadButton.Count];
    private readonly Pointer[] _pointers = new Pointer[10];
    private readonly bool[] _actions = new bool[5];
    private readonly char[] _typed = new char[32];
    private int _typedCount;

    /// <summary>Fingers down (or just lifted) this frame; index 0 is the first finger.</summary>
    public ReadOnlySpan<Pointer> Pointers => _pointers.AsSpan(0, PointerCount);

    public int PointerCount { get; private set; }

    /// <summary>The mouse position (also when no button is held).</summary>
    public Vector2 MousePosition { get; set; }

    public bool MouseHeld { get; private set; }
    public bool MousePressed { get; private set; }
    public bool MouseReleased { get; private set; }

    /// <summary>Wheel movement this frame (positive is away from the user).</summary>
    public float Wheel { get; set; }

    /// <summary>The left stick (x right, y up), dead zone already applied.</summary>
    public Vector2 LeftStick { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Characters typed this frame, in order (text entry reads these; keys stay for navigation).</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    /// <summary>Adds a typed character for this frame; control characters and overflow are dropped.</summary>
    public void AddTypedChar(char c)
    {
        if (char.IsControl(c) || _typedCount == _typed.Length) return;
        _typed[_typedCount++] = c;
    }

    public bool IsDown(Key k) => _keys[(int)k];
    public bool WasPressed(Key k) => _keys[(int)k] && !_prevKeys[(int)k];
    public bool WasReleased(Key k) => !_keys[(int)k] && _prevKeys[(int)k];

    public bool IsDown(PadButton b) => _pad[(int)b];
    public bool WasPressed(PadButton b) => _pad[(int)b] && !_prevPad[(int)b];

    /// <summary>Whether a named action fired this frame.</summary>
    public bool WasTriggered(InputAction a) => _actions[(int)a];

    /// <summary>Starts a new frame of input: keeps the previous key states for edge detection.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_pad, _prevPad, _pad.Length);
        Array.Clear(_actions);
        PointerCount = 0;
        _typedCount = 0;
        Wheel = 0;
        MousePressed = false;
        MouseReleased = false;
    }

    public void SetKey(Key k, bool down) => _keys[(int)k] = down;

    public void SetButton(PadButton b, bool down) => _pad[(int)b] = down;

    public void Trigger(InputAction a) => _actions[(int)a] = true;

    /// <param name="clickedWithinFrame">The button went down and up again between two frames: with the
    /// button up before and after, this frame reports both the press and the release.</param>
    public void SetMouse(Vector2 position, bool held, bool clickedWithinFrame = false)
    {
        bool quickClick = clickedWithinFrame && !held && !MouseHeld;
        MousePressed = (held && !MouseHeld) || quickClick;
        MouseReleased = (!held && MouseHeld) || quickClick;
        MouseHeld = held;
        MousePosition = position;
    }

    public void AddPointer(Pointer p)
    {
        if (PointerCount < _pointers.Length) _pointers[PointerCount++] = p;
    }

    /// <summary>Derives the named actions from keys and buttons (hosts call this after filling the devices).</summary>
    public void DeriveActions()
    {
        if (WasPressed(Key.Escape) || WasPressed(PadButton.East)) Trigger(InputAction.Back);
        if (WasPressed(Key.Enter) || WasPressed(PadButton.South)) Trigger(InputAction.Submit);
        if (WasPressed(PadButton.LeftBumper) || WasPressed(Key.Q)) Trigger(InputAction.TabPrevious);
        if (WasPressed(PadButton.RightBumper) || WasPressed(Key.E)) Trigger(InputAction.TabNext);
        if (MousePressed) Trigger(InputAction.PointerDown);
    }
}

/// <summary>Fills the input state at the start of a frame.</summary>
public interface IInputSource
{
    void Poll(InputState input, Runtime runtime);
}

/// <summary>Draws a frame.</summary>
public interface IRenderBackend
{
    void Render(Runtime runtime);
}
