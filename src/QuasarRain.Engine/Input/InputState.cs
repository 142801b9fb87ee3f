using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>Keys the game and the interface read.</summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down,
    A, D, W, S, Q, E,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftAlt, F11,
    B, C, F, G, H, I, J, K, L, M, N, O, P, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    LeftControl, RightControl, RightAlt, Comma, Period, Slash, Semicolon, Minus, Equal, Insert, Delete, Home, End, PageUp, PageDown,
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

    /// <summary>Which keys and buttons do what (the options' controls, which set this to their own table).</summary>
    public InputBindings Bindings { get; set; } = new();

    /// <summary>While the controls screen waits for a key to bind, no action is read from the keys.</summary>
    public bool Capturing { get; set; }

    public bool IsDown(GameAction a)
    {
        if (Capturing) return false;
        var b = Bindings[a];
        return IsDown(b.Key) || IsDown(b.Alternate) || IsDown(b.Pad);
    }

    public bool WasPressed(GameAction a)
    {
        if (Capturing) return false;
        var b = Bindings[a];
        return WasPressed(b.Key) || WasPressed(b.Alternate) || WasPressed(b.Pad);
    }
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

    /// <summary>The most bytes <see cref="WriteFrame"/> writes (ten fingers, a full typed buffer).</summary>
    public const int MaxFrameBytes = KeyBytes + 2 + 1 + 8 + 1 + 4 + 8 + 1 + 1 + 10 * 21 + 1 + 32 * 2;

    private const int KeyBytes = ((int)Key.Count + 7) / 8;

    /// <summary>Writes this frame's whole device state, as a replay keeps it; <see cref="ReadFrame"/> restores it.</summary>
    public void WriteFrame(BinaryWriter w)
    {
        Span<byte> keys = stackalloc byte[KeyBytes];
        for (int i = 0; i < _keys.Length; i++) if (_keys[i]) keys[i / 8] |= (byte)(1 << (i % 8));
        ushort pad = 0;
        for (int i = 0; i < _pad.Length; i++) if (_pad[i]) pad |= (ushort)(1 << i);
        byte actions = 0;
        for (int i = 0; i < _actions.Length; i++) if (_actions[i]) actions |= (byte)(1 << i);
        w.Write(keys);
        w.Write(pad);
        w.Write(actions);
        w.Write(MousePosition.X);
        w.Write(MousePosition.Y);
        w.Write((byte)((MouseHeld ? 1 : 0) | (MousePressed ? 2 : 0) | (MouseReleased ? 4 : 0)));
        w.Write(Wheel);
        w.Write(LeftStick.X);
        w.Write(LeftStick.Y);
        w.Write((byte)(GamepadConnected ? 1 : 0));
        w.Write((byte)PointerCount);
        for (int i = 0; i < PointerCount; i++)
        {
            ref readonly var p = ref _pointers[i];
            w.Write(p.Id);
            w.Write(p.Position.X);
            w.Write(p.Position.Y);
            w.Write(p.Delta.X);
            w.Write(p.Delta.Y);
            w.Write((byte)((p.Began ? 1 : 0) | (p.Ended ? 2 : 0)));
        }
        w.Write((byte)_typedCount);
        for (int i = 0; i < _typedCount; i++) w.Write((ushort)_typed[i]);
    }

    /// <summary>
    /// Starts a frame from one written by <see cref="WriteFrame"/>: the previous frame's keys stay for
    /// the edges, everything else is the recorded frame's, actions included (nothing is derived again).
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a frame (counts out of range, a number that is not finite).</exception>
    public void ReadFrame(BinaryReader r)
    {
        BeginFrame();
        Span<byte> keys = stackalloc byte[KeyBytes];
        r.BaseStream.ReadExactly(keys);
        ushort pad = r.ReadUInt16();
        byte actions = r.ReadByte();
        if (keys[^1] >> ((int)Key.Count - (KeyBytes - 1) * 8) != 0 || pad >> _pad.Length != 0 || actions >> _actions.Length != 0)
            throw new InvalidDataException("a frame names keys or buttons that do not exist");
        for (int i = 0; i < _keys.Length; i++) _keys[i] = (keys[i / 8] & (1 << (i % 8))) != 0;
        for (int i = 0; i < _pad.Length; i++) _pad[i] = (pad & (1 << i)) != 0;
        for (int i = 0; i < _actions.Length; i++) _actions[i] = (actions & (1 << i)) != 0;
        MousePosition = ReadVector(r);
        byte mouse = r.ReadByte();
        MouseHeld = (mouse & 1) != 0;
        MousePressed = (mouse & 2) != 0;
        MouseReleased = (mouse & 4) != 0;
        Wheel = ReadFinite(r);
        LeftStick = ReadVector(r);
        GamepadConnected = r.ReadByte() != 0;
        int pointers = r.ReadByte();
        if (pointers > _pointers.Length) throw new InvalidDataException($"a frame has {pointers} fingers, more than {_pointers.Length}");
        for (int i = 0; i < pointers; i++)
        {
            int id = r.ReadInt32();
            var position = ReadVector(r);
            var delta = ReadVector(r);
            byte flags = r.ReadByte();
            AddPointer(new Pointer { Id = id, Position = position, Delta = delta, Began = (flags & 1) != 0, Ended = (flags & 2) != 0 });
        }
        int typed = r.ReadByte();
        if (typed > _typed.Length) throw new InvalidDataException($"a frame has {typed} typed characters, more than {_typed.Length}");
        for (int i = 0; i < typed; i++) AddTypedChar((char)r.ReadUInt16());
    }

    private static Vector2 ReadVector(BinaryReader r) => new(ReadFinite(r), ReadFinite(r));

    private static float ReadFinite(BinaryReader r)
    {
        float v = r.ReadSingle();
        return float.IsFinite(v) ? v : throw new InvalidDataException("a frame holds a number that is not finite");
    }

    /// <summary>Derives the named actions from keys and buttons (hosts call this after filling the devices).</summary>
    public void DeriveActions()
    {
        if (MousePressed) Trigger(InputAction.PointerDown);
        if (Capturing) return;
        if (WasPressed(GameAction.Back)) Trigger(InputAction.Back);
        if (WasPressed(GameAction.Confirm)) Trigger(InputAction.Submit);
        if (WasPressed(GameAction.TabLeft)) Trigger(InputAction.TabPrevious);
        if (WasPressed(GameAction.TabRight)) Trigger(InputAction.TabNext);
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
