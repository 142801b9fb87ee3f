using System.Diagnostics;
using System.Text.Json.Nodes;

namespace QuasarRain.Desktop;

/// <summary>
/// The real time between the starts of successive window frames (what a player sees as smoothness, the
/// frame cap and the display's sync included), for the window's report.
/// </summary>
internal sealed class FrameIntervals(int expectedFrames = 4096)
{
    /// <summary>A frame slower than this misses a 60 Hz display's refresh.</summary>
    public const double LateMs = 17.5;

    private readonly List<double> _ms = new(Math.Clamp(expectedFrames, 16, 1 << 20));
    private long _last = -1;

    public int Count => _ms.Count;

    /// <summary>Marks the start of a frame; from the second one on, the time since the previous start is kept.</summary>
    public void FrameStarted() => FrameStarted(Stopwatch.GetTimestamp());

    internal void FrameStarted(long timestamp)
    {
        if (_last >= 0) Add(Stopwatch.GetElapsedTime(_last, timestamp).TotalMilliseconds);
        _last = timestamp;
    }

    internal void Add(double ms) => _ms.Add(ms);

    /// <summary>The p-th percentile (0–100), nearest rank, as the headless frame costs are given.</summary>
    public double Percentile(double p) => Percentile(Sorted(), p);

    private double[] Sorted()
    {
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>Intervals longer than <see cref="LateMs"/>.</summary>
    public int Late
    {
        get
        {
            int n = 0;
            foreach (var ms in _ms)
                if (ms > LateMs) n++;
            return n;
        }
    }

    public JsonObject ToJson()
    {
        var sorted = Sorted();
        return new()
        {
            ["count"] = Count,
            ["p50"] = Math.Round(Percentile(sorted, 50), 4),
            ["p99"] = Math.Round(Percentile(sorted, 99), 4),
            ["max"] = Math.Round(Percentile(sorted, 100), 4),
            ["over17_5ms"] = Late,
        };
    }
}
