namespace QuasarRain.Engine;

/// <summary>Severity of an engine log entry.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One message written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The runtime's log. Entries are always counted and the most recent ones kept so tests and reports
/// can read them; <see cref="Enabled"/> only switches the console output (the game turns it off in play).
/// </summary>
public sealed class EngineLog
{
    private const int Kept = 2048;
    private readonly LogEntry[] _ring = new LogEntry[Kept];
    private int _next;
    private int _count;
    private readonly Func<int> _frame;

    internal EngineLog(Func<int> frame) => _frame = frame;

    /// <summary>A log that only keeps its entries (frame 0, no console), to hand them on to another later.</summary>
    public static EngineLog Holding() => new(static () => 0) { Echo = false };

    /// <summary>Whether entries are also written to the console.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether console output is wanted at all for this runtime (tests turn it off).</summary>
    public bool Echo { get; set; } = true;

    public int Warnings { get; private set; }
    public int Errors { get; private set; }

    /// <summary>Raised for every entry, output switched off or not.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>The kept entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            var list = new List<LogEntry>(_count);
            int start = _count < Kept ? 0 : _next;
            for (int i = 0; i < _count; i++) list.Add(_ring[(start + i) % Kept]);
            return list;
        }
    }

    /// <summary>Writes an entry of any level (another log's entries handed on, for one).</summary>
    public void Write(LogEntry entry) => Write(entry.Level, entry.Message);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Whether any kept entry of at least <paramref name="level"/> contains <paramref name="text"/>.</summary>
    public bool Contains(string text, LogLevel level = LogLevel.Info)
    {
        foreach (var e in Entries)
            if (e.Level >= level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear()
    {
        _next = 0;
        _count = 0;
        Warnings = 0;
        Errors = 0;
    }

    private void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _frame());
        _ring[_next] = entry;
        _next = (_next + 1) % Kept;
        if (_count < Kept) _count++;
        if (level == LogLevel.Warning) Warnings++;
        else if (level == LogLevel.Error) Errors++;
        if (Enabled && Echo)
        {
            // The log's echo is the one place engine and game lines reach the terminal.
#pragma warning disable RS0030
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
#pragma warning restore RS0030
            writer.WriteLine($"[{level}] {message}");
        }
        Written?.Invoke(entry);
    }
}

/// <summary>The current runtime's log, reached statically as the game's components expect.</summary>
public static class Log
{
    public static void Info(string message) => Runtime.Current.Log.Info(message);
    public static void Warning(string message) => Runtime.Current.Log.Warning(message);
    public static void Error(string message) => Runtime.Current.Log.Error(message);
}
