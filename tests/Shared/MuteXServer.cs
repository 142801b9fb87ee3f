using System.Net;
using System.Net.Sockets;

namespace QuasarRain.Testing;

/// <summary>
/// A TCP port where an X server would listen that takes connections but is no X server: it either hangs up at
/// once (as a server refusing clients, or resetting, does) or never says a word.
/// </summary>
public sealed class MuteXServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly List<Socket> _held = [];
    private readonly bool _hangUp;

    private MuteXServer(TcpListener listener, int number, bool hangUp)
    {
        _listener = listener;
        _hangUp = hangUp;
        Display = $"127.0.0.1:{number}";
        // Off the test's own context: the accepting goes on beside whatever the process runs next.
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>The DISPLAY value that names this server.</summary>
    public string Display { get; }

    /// <summary>Listens on the first free display number from 400.</summary>
    public static MuteXServer Start(bool hangUp)
    {
        for (int number = 400; number < 500; number++)
        {
            var listener = new TcpListener(IPAddress.Loopback, 6000 + number);
            try
            {
                listener.Start();
                return new MuteXServer(listener, number, hangUp);
            }
            catch (SocketException)
            {
                listener.Dispose();
            }
        }
        throw new InvalidOperationException("no free X display port between 6400 and 6499");
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptSocketAsync().ConfigureAwait(false);
                if (_hangUp) client.Dispose();
                else lock (_held) _held.Add(client);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_held)
            foreach (var s in _held) s.Dispose();
    }
}
