using System.Runtime.InteropServices;
using static QuasarRain.Engine.Raylib.X11Native;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Raylib;

/// <summary>A rectangle of desktop pixels.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public DesktopRect Intersect(DesktopRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int r = Math.Min(X + Width, o.X + o.Width), b = Math.Min(Y + Height, o.Y + o.Height);
        return r > x && b > y ? new DesktopRect(x, y, r - x, b - y) : default;
    }
}

/// <summary>
/// Where the window opens: the largest whole multiple of 270×480 whose window, title bar included, fits
/// the monitor's work area (the monitor less its panels), centred in that area; 1× when nothing larger fits.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Height kept for the window manager's title bar above the client area.</summary>
    public const int TitleBar = 32;

    /// <summary>The client rectangle and its scale; <paramref name="workArea"/> null means the whole monitor is free.</summary>
    public static (DesktopRect Client, int Scale) For(DesktopRect monitor, DesktopRect? workArea)
    {
        var area = workArea is { } w ? monitor.Intersect(w) : monitor;
        if (area.Width <= 0 || area.Height <= 0) area = monitor;
        int scale = Math.Max(1, Math.Min(area.Width / Camera.TargetWidth, (area.Height - TitleBar) / Camera.TargetHeight));
        int cw = Camera.TargetWidth * scale, ch = Camera.TargetHeight * scale;
        int x = area.X + Math.Max(0, (area.Width - cw) / 2);
        int y = area.Y + Math.Max(0, (area.Height - ch - TitleBar) / 2) + TitleBar;
        if (ch + TitleBar > area.Height) y = area.Y + Math.Max(0, area.Height - ch);
        return (new DesktopRect(x, y, cw, ch), scale);
    }

    /// <summary>
    /// The desktop's work area as the window manager publishes it on X11 (_NET_WORKAREA of the first
    /// desktop); null where there is none (no such window manager, or not X11), so the whole monitor counts.
    /// </summary>
    public static DesktopRect? QueryWorkArea()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            return X11WorkArea();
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

    private static DesktopRect? X11WorkArea()
    {
        nint display = XOpenDisplay(0);
        if (display == 0) return null;
        try
        {
            nint atom = XInternAtom(display, "_NET_WORKAREA", true);
            if (atom == 0) return null;
            int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, false, 6 /* XA_CARDINAL */,
                out _, out int format, out nuint count, out _, out nint data);
            if (status != 0 || data == 0) return null;
            try
            {
                if (format != 32 || count < 4) return null;
                // Format 32 items arrive as C longs.
                var v = new long[4];
                for (int i = 0; i < 4; i++) v[i] = Marshal.ReadInt64(data, i * 8);
                return new DesktopRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
            }
            finally
            {
                _ = XFree(data);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private const string X11 = X11Native.Library;

    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, nint type, out nint actualType, out int actualFormat,
        out nuint itemCount, out nuint bytesAfter, out nint data);
}
