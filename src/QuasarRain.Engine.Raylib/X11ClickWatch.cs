using System.Runtime.InteropServices;
using static QuasarRain.Engine.Raylib.X11Native;

namespace QuasarRain.Engine.Raylib;

/// <summary>
/// Counts left-button presses as the X server reports them, on a connection of our own. raylib keeps only
/// the button's state at each poll, so a press and release between two polls leaves no trace there; these
/// raw events still carry it. Raw events come from the whole desktop, so the reader decides whether one
/// was meant for our window.
/// </summary>
public sealed class X11ClickWatch : IDisposable
{
    private const string X11 = X11Native.Library;
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIAllMasterDevices = 1;

    private nint _display;
    private readonly int _opcode;
    private readonly nint _event = Marshal.AllocHGlobal(256);

    private X11ClickWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Null where there is no X server with XInput 2 (the watch is then simply absent).</summary>
    public static X11ClickWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 0;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            var mask = new byte[2];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            unsafe
            {
                fixed (byte* m = mask)
                {
                    var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = mask.Length, Mask = (nint)m };
                    _ = XISelectEvents(display, XDefaultRootWindow(display), ref em, 1);
                }
            }
            _ = XFlush(display);
            return new X11ClickWatch(display, opcode);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Left presses received since the last call.</summary>
    public int TakePresses()
    {
        if (_display == 0) return 0;
        int presses = 0;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode
                || Marshal.ReadInt32(_event, 36) != XIRawButtonPress) continue;
            if (!XGetEventData(_display, _event)) continue;
            nint data = Marshal.ReadIntPtr(_event, 48);
            // XIRawEvent: detail (the button) at 56.
            if (data != 0 && Marshal.ReadInt32(data, 56) == 1) presses++;
            XFreeEventData(_display, _event);
        }
        return presses;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public nint Mask;
    }

    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, nint ev);
    [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool XGetEventData(nint display, nint cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, nint cookie);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nint window, ref XIEventMask masks, int count);
}
