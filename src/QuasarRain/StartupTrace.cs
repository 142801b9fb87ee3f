using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace QuasarRain.Desktop;

/// <summary>
/// <c>--trace-startup</c>: where the time went between <c>Main</c> and the first frame, one line per step
/// with its milliseconds, the methods the JIT compiled in it and the bytes it allocated. The runtime's own
/// start before <c>Main</c> is not seen from here (bench/startup.sh times the whole process).
/// </summary>
internal sealed class StartupTrace
{
    private static long s_programStart = Stopwatch.GetTimestamp();

    private readonly List<(string Step, double AtMs, double Ms, long Jitted, double JitMs, long Bytes)> _steps = [];
    private long _last;
    private long _lastJitted;
    private TimeSpan _lastJitTime;
    private long _lastBytes;
    private bool _printed;

    private StartupTrace(bool on)
    {
        On = on;
        _last = s_programStart;
    }

    /// <summary>A trace that records nothing.</summary>
    public static readonly StartupTrace Off = new(false);

    public bool On { get; }

    /// <summary>Marks the start of <c>Main</c>: the steps are measured from here.</summary>
    public static void ProgramStarted() => s_programStart = Stopwatch.GetTimestamp();

    public static StartupTrace Start(bool on) => on ? new StartupTrace(true) : Off;

    /// <summary>Ends the step that ran since the previous mark.</summary>
    public void Mark(string step)
    {
        if (!On || _printed) return;
        long now = Stopwatch.GetTimestamp();
        long jitted = JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitTime = JitInfo.GetCompilationTime(currentThread: true);
        long bytes = GC.GetTotalAllocatedBytes();
        _steps.Add((step, Stopwatch.GetElapsedTime(s_programStart, now).TotalMilliseconds, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds,
            jitted - _lastJitted, (jitTime - _lastJitTime).TotalMilliseconds, bytes - _lastBytes));
        _last = now;
        _lastJitted = jitted;
        _lastJitTime = jitTime;
        _lastBytes = bytes;
    }

    /// <summary>Marks the first frame and prints the table (once).</summary>
    public void FirstFrame(TextWriter output)
    {
        if (!On || _printed) return;
        Mark("first frame");
        _printed = true;
        output.Write(Format());
    }

    internal string Format()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new System.Text.StringBuilder();
        text.AppendLine("start-up (ms since Main; JIT = methods the main thread compiled and its compile time):");
        text.AppendLine(c, $"{"step",-28} {"ms",8} {"at ms",8} {"JIT",6} {"JIT ms",8} {"alloc kB",9}");
        foreach (var s in _steps)
            text.AppendLine(c, $"{s.Step,-28} {s.Ms,8:0.0} {s.AtMs,8:0.0} {s.Jitted,6} {s.JitMs,8:0.0} {s.Bytes / 1024.0,9:0}");
        return text.ToString();
    }
}
