/*
 * Checks that the startup trace collects its marks, prints them at the first frame and then stays
 * silent, and that a trace started switched off prints nothing.
 */
using QuasarRain.Desktop;

namespace QuasarRain.Game.Tests.Desktop;

public class StartupTraceTests
{
    [Fact]
    public void The_trace_prints_its_steps_in_order_once_ending_with_the_first_frame()
    {
        var trace = StartupTrace.Start(on: true);
        trace.Mark("content read and checked");
        trace.Mark("scene 0 built");
        var output = new StringWriter();
        trace.FirstFrame(output);
        trace.Mark("later");
        trace.FirstFrame(output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The two marks and the first frame make three lines, and the trace puts two of its own
        // before them, so the marks begin at index 2. A mark or a second FirstFrame after the
        // first one adds nothing.
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("content read and checked", lines[2]);
        Assert.StartsWith("scene 0 built", lines[3]);
        Assert.StartsWith("first frame", lines[4]);
    }

    [Fact]
    public void Without_the_switch_nothing_is_printed()
    {
        var trace = StartupTrace.Start(on: false);
        trace.Mark("content read and checked");
        var output = new StringWriter();
        trace.FirstFrame(output);
        Assert.Equal("", output.ToString());
        Assert.True(LaunchOptions.TryParse(["--headless", "--trace-startup"], out var options, out _));
        Assert.True(options.TraceStartup);
    }
}
