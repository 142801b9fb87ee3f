/*
 * Opens a real raylib window, injects mouse and keyboard events through the X server, and checks
 * what RaylibInput reports for them. Events travel in a fixed order: an XTest call queues them,
 * Send pushes them to the server, Frame lets raylib collect them, and Poll maps them into the
 * InputState. Skipping or swapping one of these steps makes a check read old input. The X
 * connection used for sending is separate from raylib's own.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Engine.Tests.Raylib;

/// <summary>A real window driven by synthetic X events (XTest), so raylib's own reading of them is checked.</summary>
[Collection("Window")]
public class RaylibWindowTests
{
    [WindowFact]
    public void Opens_scaled_a_click_within_a_frame_counts_and_alt_enter_does_not_submit()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        using var window = new RaylibWindow();
        Assert.True(window.Open("window test", rt.Log));
        var input = new InputState();
        using var source = new RaylibInput(window);
        for (int i = 0; i < 5; i++) Frame();

        // The test display is 1280×1024 with no window manager: the whole screen is free, so 2×.
        int monitor = Rl.GetCurrentMonitor();
        // Checked on this screen size alone, since the chosen scale depends on the free space:
        // 1024 / 480 allows 2 but not 3.
        if (Rl.GetMonitorWidth(monitor) == 1280 && Rl.GetMonitorHeight(monitor) == 1024)
            Assert.Equal((540, 960), (Rl.GetScreenWidth(), Rl.GetScreenHeight()));

        // A null name makes Xlib take the display from the environment; a zero result means no
        // connection could be made.
        nint display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            var at = Rl.GetWindowPosition();
            // Screen -1 means the screen the pointer is already on. The window's middle is the
            // target's centre, which the MousePosition check further down relies on.
            _ = XTestFakeMotionEvent(display, -1, (int)at.X + Rl.GetScreenWidth() / 2, (int)at.Y + Rl.GetScreenHeight() / 2, 0);
            Send(display);
            Frame();
            source.Poll(input, rt);
            Assert.False(input.MousePressed);

            // An ordinary click is one press and one release.
            _ = XTestFakeButtonEvent(display, 1, true, 0);
            // Polls three frames while the button stays down, so a press repeated for a held
            // button would raise the count above 1.
            int presses = PollFrames(display, input, source, rt, 3);
            _ = XTestFakeButtonEvent(display, 1, false, 0);
            int releases = 0;
            for (int i = 0; i < 3; i++)
            {
                if (i == 0) Send(display);
                Frame();
                source.Poll(input, rt);
                // Presses are still counted during the release, so a stray second press shows up
                // in the total.
                presses += input.MousePressed ? 1 : 0;
                releases += input.MouseReleased ? 1 : 0;
            }
            Assert.Equal((1, 1), (presses, releases));

            // Press and release between two frames: still exactly one press and one release, in one frame.
            _ = XTestFakeButtonEvent(display, 1, true, 0);
            // Both events are queued before the Send, so raylib collects them in the same frame
            // and its plain button state is up both before and after.
            _ = XTestFakeButtonEvent(display, 1, false, 0);
            int clicks = 0, halfClicks = 0;
            for (int i = 0; i < 4; i++)
            {
                if (i == 0) Send(display);
                Frame();
                source.Poll(input, rt);
                // A press and a release reported in different frames count as two halves, which
                // keeps a split click from passing as a whole one.
                if (input.MousePressed && input.MouseReleased) clicks++;
                else if (input.MousePressed || input.MouseReleased) halfClicks++;
            }
            Assert.Equal((1, 0), (clicks, halfClicks));
            Assert.Equal(new Vector2(135, 240), input.MousePosition);

            // Keycodes depend on the keyboard layout, so they are looked up from the
            // layout-independent keysyms.
            int alt = XKeysymToKeycode(display, 0xffe9), enter = XKeysymToKeycode(display, 0xff0d);   // Alt_L, Return
            _ = XTestFakeKeyEvent(display, alt, true, 0);
            _ = XTestFakeKeyEvent(display, enter, true, 0);
            Send(display);
            Frame();
            source.Poll(input, rt);
            Assert.True(input.IsDown(Key.LeftAlt));   // the keys did arrive
            Assert.False(input.WasTriggered(InputAction.Submit));
            // Alt goes up while Enter is still down, the moment in which Enter could wrongly pass
            // for a fresh key press.
            _ = XTestFakeKeyEvent(display, alt, false, 0);
            Send(display);
            Frame();
            source.Poll(input, rt);
            Assert.False(input.WasTriggered(InputAction.Submit));
            // The server holds the key state, so Enter is released too before the connection
            // closes.
            _ = XTestFakeKeyEvent(display, enter, false, 0);
            Send(display);
            Frame();
            source.Poll(input, rt);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Sends what has been queued, then runs the given number of frames and returns in how many of
    /// them a press was reported.
    /// </summary>
    private static int PollFrames(nint display, InputState input, RaylibInput source, Runtime rt, int frames)
    {
        Send(display);
        int presses = 0;
        for (int i = 0; i < frames; i++)
        {
            Frame();
            source.Poll(input, rt);
            presses += input.MousePressed ? 1 : 0;
        }
        return presses;
    }

    /// <summary>
    /// Runs one empty frame. It has to come before Poll, which reads what raylib gathered here.
    /// </summary>
    private static void Frame()
    {
        Rl.BeginDrawing();
        Rl.EndDrawing();   // polls the events
    }

    private static void Send(nint display)
    {
        // Flushes the queued requests and waits until the server has handled them; false keeps
        // events already waiting on this connection. The sleep then gives them time to reach
        // raylib's separate connection.
        _ = XSync(display, false);
        Thread.Sleep(50);
    }

    /// <summary>
    /// Native pointers, keysyms and delays are passed as nint, since C's long is pointer-sized on
    /// 64-bit Linux, and X's Bool is a four-byte int, hence the marshalling attributes.
    /// </summary>
    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(nint display, nint keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, int keycode, [MarshalAs(UnmanagedType.Bool)] bool press, nint delay);
}
