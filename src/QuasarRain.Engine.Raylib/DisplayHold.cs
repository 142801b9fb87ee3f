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
                // A thread of its own, not the pool's: a busy pool (a test run) would start the call late and
                // make a server that answers look silent.
                var opening = new Opening(display);
                if (!opening.Finished(Patience))
                {
                    // A server that takes the socket but never speaks: the stuck call closes what it gets.
                    opening.Abandon();
                    return Refused($"no display was found (the X server at DISPLAY={display} does not answer)");
                }
                if (opening.Error is { } error) throw error;
                if (opening.Display != 0) return new DisplayHold(opening.Display);
                Thread.Sleep(PauseMs);
            }
            return Refused($"no display was found (the X server at DISPLAY={display} refuses connections)");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Refused("no display was found (the X11 library cannot be loaded)");
        }
    }

    private static DisplayHold Refused(string why) => new(0) { WhyNot = why };

    /// <summary>One XOpenDisplay on a background thread, so a silent server cannot hold the caller.</summary>
    private sealed class Opening
    {
        private readonly Thread _thread;
        private readonly object _gate = new();
        private bool _abandoned;

        public nint Display { get; private set; }
        public Exception? Error { get; private set; }

        public Opening(string name)
        {
            _thread = new Thread(() =>
            {
                nint display = 0;
                try
                {
                    display = XOpenDisplayNamed(name);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    Error = e;
                }
                lock (_gate)
                {
                    if (_abandoned && display != 0) _ = XCloseDisplay(display);
                    else Display = display;
                }
            }) { IsBackground = true, Name = "display check" };
            _thread.Start();
        }

        public bool Finished(TimeSpan patience) => _thread.Join(patience);

        public void Abandon()
        {
            lock (_gate)
            {
                _abandoned = true;
                if (Display != 0) _ = XCloseDisplay(Display);
                Display = 0;
            }
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }
}
