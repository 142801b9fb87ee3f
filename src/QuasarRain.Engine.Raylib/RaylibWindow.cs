using QuasarRain.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Engine.Raylib;

/// <summary>The frame-rate cap of the options.</summary>
public enum FrameCap
{
    Fps30,
    Fps60,
    Max,
}

/// <summary>
/// The portrait game window: opens at the largest whole multiple of 270×480 that fits the monitor's work area,
/// resizable (the picture is letterboxed), F11 or Alt+Enter toggles borderless fullscreen, losing focus
/// sends the game to the background, closing it quits.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _focused = true;
    private FrameCap _cap = FrameCap.Fps60;
    private bool _vsync;
    private bool _open;

    public LetterboxViewport Viewport { get; private set; } = LetterboxViewport.For(Camera.TargetWidth * 2, Camera.TargetHeight * 2);

    public bool IsOpen => _open;

    /// <summary>True after <see cref="Open"/> refused because no display was found.</summary>
    public bool NoDisplay { get; private set; }

    /// <summary>Opens the window; false (with a logged error) when no display is available.</summary>
    public bool Open(string title, EngineLog log, bool vsync = false, bool hidden = false)
    {
        // Without a display raylib's window start crashes the process rather than failing: ask first.
        // raylib does not stop when its display fails to open either: the connection the probe made is held
        // across the open, so the X server cannot reset (refusing clients for a moment) under it.
        if (DisplayProbe.WhyNot(Environment.GetEnvironmentVariable("DISPLAY"), out var hold) is { } reason)
        {
            NoDisplay = true;
            log.Error($"The window could not be opened: {reason}.");
            return false;
        }
        using var held = hold;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Camera.TargetWidth * 2, Camera.TargetHeight * 2, title);
        if (!Rl.IsWindowReady())
        {
            log.Error("The window could not be opened (is there a display?).");
            return false;
        }
        _open = true;
        _vsync = vsync;
        // Escape is the game's back action, not a way out.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(Camera.TargetWidth, Camera.TargetHeight);
        int monitor = Rl.GetCurrentMonitor();
        int mw = Rl.GetMonitorWidth(monitor), mh = Rl.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            var at = Rl.GetMonitorPosition(monitor);
            var (client, _) = WindowPlacement.For(new DesktopRect((int)at.X, (int)at.Y, mw, mh), WindowPlacement.QueryWorkArea());
            Rl.SetWindowSize(client.Width, client.Height);
            Rl.SetWindowPosition(client.X, client.Y);
        }
        ApplyCap();
        UpdateViewport();
        return true;
    }

    public FrameCap Cap
    {
        get => _cap;
        set
        {
            _cap = value;
            if (_open) ApplyCap();
        }
    }

    public bool VSync
    {
        get => _vsync;
        set
        {
            if (_vsync == value) return;
            _vsync = value;
            if (!_open) return;
            if (value) Rl.SetWindowState(ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>True when the user asked to close the window.</summary>
    public bool CloseRequested => _open && Rl.WindowShouldClose();

    /// <summary>Once per frame before the game steps: fullscreen keys, resizes and focus changes.</summary>
    public void Update(Runtime runtime)
    {
        if (!_open) return;
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        var bound = runtime.Input.Bindings[GameAction.Fullscreen];
        // The bound button is read from the last frame's state: the window updates before the game polls.
        if (Rl.IsKeyPressed(KeyboardKey.F11) || (alt && Rl.IsKeyPressed(KeyboardKey.Enter))
            || (bound.Key != Key.None && Rl.IsKeyPressed(RaylibInput.ToRaylib(bound.Key))) || runtime.Input.WasPressed(bound.Pad))
            Rl.ToggleBorderlessWindowed();
        UpdateViewport();
        bool focused = Rl.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            runtime.RaiseBackgrounded(!focused);
        }
    }

    private void UpdateViewport() => Viewport = LetterboxViewport.For(Rl.GetScreenWidth(), Rl.GetScreenHeight());

    private void ApplyCap() => Rl.SetTargetFPS(_cap switch
    {
        FrameCap.Fps30 => 30,
        FrameCap.Fps60 => 60,
        _ => 0,
    });

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Rl.CloseWindow();
    }
}
