using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace QuasarRain.Testing;

/// <summary>A test that opens a real window: skipped, with the reason, where no window can open.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowProbe.WhyNot is { } reason) Skip = reason;
    }
}

/// <summary>A table of cases that open a real window: skipped, with the reason, where no window can open.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowProbe.WhyNot is { } reason) Skip = reason;
    }
}

/// <summary>
/// Whether this process can open a window, asked once: the native library must load and, on Linux, the
/// X server named by DISPLAY must answer (the window host speaks X11).
/// </summary>
public static class WindowProbe
{
    private const string Hint = " (run under xvfb-run to include the window tests)";
    private static readonly Lazy<string?> Answer = new(Probe);

    /// <summary>Null when a window can open, otherwise why not.</summary>
    public static string? WhyNot => Answer.Value;

    private static string? Probe()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle))
            return "the native raylib library cannot be loaded, so no window can open";
        NativeLibrary.Free(handle);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no DISPLAY, so no window can open" + Hint;
        return XServerAnswers(display) ? null : $"the X server at DISPLAY={display} does not answer, so no window can open" + Hint;
    }

    /// <summary>Connects to the display's socket: "[host]:number[.screen]", local or over TCP.</summary>
    public static bool XServerAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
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
