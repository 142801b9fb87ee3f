using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace QuasarRain.Engine.Raylib;

/// <summary>
/// Whether a window can open here, asked before raylib is: without a display its window start crashes the
/// process instead of failing. The native library must load and, on Linux and FreeBSD, the X server named
/// by DISPLAY must answer and take a client (this raylib build speaks X11 only).
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can open, otherwise why not, as a clause ("no display was found (…)").</summary>
    public static string? WhyNot() => WhyNot(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>As <see cref="WhyNot()"/>, for the given value of DISPLAY.</summary>
    public static string? WhyNot(string? display)
    {
        string? why = WhyNot(display, out var hold);
        hold?.Dispose();
        return why;
    }

    /// <summary>As <see cref="WhyNot(string?)"/>, handing over the connection it made (null when refused).</summary>
    public static string? WhyNot(string? display, out DisplayHold? hold)
    {
        hold = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle))
            return "the native raylib library cannot be loaded";
        NativeLibrary.Free(handle);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(display)) return "no display was found (no DISPLAY is set)";
        if (!XServerAnswers(display)) return $"no display was found (the X server at DISPLAY={display} does not answer)";
        var taken = DisplayHold.Take(display);
        if (taken.WhyNot is { } refused) return refused;
        hold = taken;
        return null;
    }

    /// <summary>Connects to the display's socket: "[host]:number[.screen]", local or over TCP.</summary>
    public static bool XServerAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number)) return false;
        try
        {
            if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
            {
                string path = host.StartsWith('/') ? display[..colon] : $"/tmp/.X11-unix/X{number}";
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(path));
                return true;
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (SocketException)
        {
            return false;
        }
        catch (AggregateException)
        {
            return false;
        }
    }
}
