using System.Runtime.InteropServices;

namespace QuasarRain.Engine.Raylib;

/// <summary>The Xlib calls every X11 helper here needs: opening and closing its own display connection.</summary>
internal static class X11Native
{
    public const string Library = "libX11.so.6";

    [DllImport(Library)] public static extern nint XOpenDisplay(nint name);
    [DllImport(Library, EntryPoint = "XOpenDisplay", CharSet = CharSet.Ansi, BestFitMapping = false)]
    public static extern nint XOpenDisplayNamed(string name);
    [DllImport(Library)] public static extern int XCloseDisplay(nint display);
    [DllImport(Library)] public static extern nint XDefaultRootWindow(nint display);
}
