using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// Input from a script: actions registered for given frames run at the start of those frames, and an
/// optional per-frame driver (a bot) runs every frame. Pointer and key states persist until changed.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly SortedDictionary<int, List<Action<InputState>>> _at = new();
    private Vector2 _mouse;
    private Vector2 _lastMouse;
    private bool _held;
    private bool _wasHeld;

    /// <summary>Runs every frame after the scripted actions (a bot plays here).</summary>
    public Action<InputState, Runtime>? Driver { get; set; }

    /// <summary>Adds an action for frame <paramref name="frame"/> (1 is the first frame).</summary>
    public ScriptedInput At(int frame, Action<InputState> action)
    {
        if (!_at.TryGetValue(frame, out var list)) _at[frame] = list = new List<Action<InputState>>();
        list.Add(action);
        return this;
    }

    /// <summary>Holds the mouse button down at a position (target pixels).</summary>
    public void Hold(Vector2 position)
    {
        _mouse = position;
        _held = true;
    }

    public void MoveTo(Vector2 position) => _mouse = position;

    public void Release() => _held = false;

    public void Poll(InputState input, Runtime runtime)
    {
        input.BeginFrame();
        if (_at.Remove(runtime.Time.FrameCount, out var actions))
            foreach (var a in actions) a(input);
        Driver?.Invoke(input, runtime);
        input.SetMouse(_mouse, _held);
        if (_held || _wasHeld)
        {
            input.AddPointer(new Pointer
            {
                Id = 0,
                Position = _mouse,
                Delta = _wasHeld ? _mouse - _lastMouse : Vector2.Zero,
                Began = _held && !_wasHeld,
                Ended = !_held && _wasHeld,
            });
        }
        _wasHeld = _held;
        _lastMouse = _mouse;
        input.DeriveActions();
    }
}
