using static QuasarRain.Engine.Raylib.X11Native;

namespace QuasarRain.Engine.Raylib;

/// <summary>
/// A connection of our own to the X server, held while raylib opens its window. raylib carries on when its
/// display fails to open and then draws through GL entry points that are null, or left over from the last
/// window's driver, which its close unloaded: the process dies. An X server that lost its last client resets
/// and refuses connections for a moment; while this connection is held it cannot, and having made it shows the
/// server takes clients (the socket answering is not enough).
/// </summary>
public sealed class DisplayHold : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);
    private const int Attempts = 20;
    private const int PauseMs = 50;

    private nint _display;

    private DisplayHold(nint display) => _display = display;

    /// <summary>Why no connection could be made, as a clause ("no display was found (…)"); null when held.</summary>
    public string? WhyNot { get; private init; }

    /// <summary>Connects to <paramref name="display"/>; elsewhere than X11 there is nothing to hold.</summary>
    public static DisplayHold Take(string display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayHold(0);
        try
        {
            // A refusal during a reset lasts milliseconds: try again for a while before giving up.
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                var opening = Task.Run(() => XOpenDisplayNamed(display));
                if (!opening.Wait(Patience))
                {
                    // A server that takes the socket but never speaks: let the stuck call close what it gets.
                    _ = opening.ContinueWith(t => { if (t.IsCompletedSuccessfully && t.Result != 0) _ = XCloseDisplay(t.Result); }, TaskScheduler.Default);
                    return Refused($"no display was found (the X server at DISPLAY={display} does not answer)");
                }
                if (opening.Result != 0) return new DisplayHold(opening.Result);
                Thread.Sleep(PauseMs);
            }
            return Refused($"no display was found (the X server at DISPLAY={display} refuses connections)");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException
            || e is AggregateException { InnerException: DllNotFoundException or EntryPointNotFoundException })
        {
            return Refused("no display was found (the X11 library cannot be loaded)");
        }
    }

    private static DisplayHold Refused(string why) => new(0) { WhyNot = why };

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }
}
