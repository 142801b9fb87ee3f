/*
 * Checks the frame time statistics: nearest-rank percentiles, the count of intervals over 17.5 ms,
 * and the JSON summary. Intervals are fed in directly as milliseconds in one test and derived from
 * frame start timestamps in the other.
 */
using System.Diagnostics;
using QuasarRain.Desktop;

namespace QuasarRain.Game.Tests.Desktop;

public class FrameIntervalsTests
{
    /// <summary>
    /// In the four-value case the sorted list is 16.0, 17.5, 17.5001, 40.0: p50 takes rank 2 and
    /// p99 rounds 3.96 up to rank 4. In the last case 18 to 100 are late, which makes 83. No
    /// intervals at all give zeros.
    /// </summary>
    public static TheoryData<double[], double, double, double, int> Cases => new()
    {
        // intervals, p50, p99, max, over 17.5 ms
        { [], 0, 0, 0, 0 },
        { [16.7], 16.7, 16.7, 16.7, 0 },
        // 17.5 itself still makes a 60 Hz refresh; only longer ones count.
        { [17.5, 17.5001, 16.0, 40.0], 17.5, 40.0, 40.0, 2 },
        // Nearest rank: 100 values 1..100 give p50 = 50 and p99 = 99, whatever order they came in.
        { Enumerable.Range(1, 100).Select(i => (double)(101 - i)).ToArray(), 50, 99, 100, 83 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Percentiles_and_late_frames_follow_the_intervals(double[] ms, double p50, double p99, double max, int late)
    {
        var intervals = new FrameIntervals();
        foreach (var m in ms) intervals.Add(m);

        Assert.Equal(p50, intervals.Percentile(50));
        Assert.Equal(p99, intervals.Percentile(99));
        Assert.Equal(max, intervals.Percentile(100));
        Assert.Equal(late, intervals.Late);
        var json = intervals.ToJson();
        Assert.Equal(ms.Length, (int)json["count"]!);
        Assert.Equal(late, (int)json["over17_5ms"]!);
    }

    [Fact]
    public void The_first_frame_start_opens_the_first_interval_and_is_not_one()
    {
        var intervals = new FrameIntervals();
        long t0 = 1_000_000;
        long tick = Stopwatch.Frequency / 1000; // 1 ms
        intervals.FrameStarted(t0);
        Assert.Equal(0, intervals.Count);
        // Starts at 0, 10 and 30 ms give intervals of 10 and 20 ms, and just the second is late.
        intervals.FrameStarted(t0 + 10 * tick);
        intervals.FrameStarted(t0 + 30 * tick);
        Assert.Equal(2, intervals.Count);
        Assert.Equal(20, intervals.Percentile(100), 6);
        Assert.Equal(1, intervals.Late);
    }
}
