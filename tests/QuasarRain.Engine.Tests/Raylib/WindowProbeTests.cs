using QuasarRain.Engine.Raylib;

namespace QuasarRain.Engine.Tests.Raylib;

public class WindowProbeTests
{
    [Theory]
    [InlineData(":987")]            // no server on this local display
    [InlineData("unix:987.0")]
    [InlineData("127.0.0.1:987")]   // nor on its TCP port
    [InlineData("not a display")]
    [InlineData(":x")]
    public void A_display_nobody_answers_on_is_no_place_for_a_window(string display)
        => Assert.False(WindowProbe.XServerAnswers(display));

    // raylib opens its window on such a socket and dies drawing through GL entry points it never got.
    [Theory]
    [InlineData(true, "refuses connections")]
    [InlineData(false, "does not answer")]
    public void A_socket_that_answers_but_takes_no_client_is_no_place_for_a_window(bool hangUp, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var server = MuteXServer.Start(hangUp);
        Assert.True(WindowProbe.XServerAnswers(server.Display));
        var reason = DisplayProbe.WhyNot(server.Display);
        Assert.NotNull(reason);
        Assert.Contains("no display was found", reason);
        Assert.Contains(why, reason);
    }

    [Fact]
    public void The_window_attributes_skip_exactly_when_the_probe_says_no()
    {
        Assert.Equal(WindowProbe.WhyNot, new WindowFactAttribute().Skip);
        Assert.Equal(WindowProbe.WhyNot, new WindowTheoryAttribute().Skip);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
            Assert.Contains("no DISPLAY", WindowProbe.WhyNot);
    }
}
