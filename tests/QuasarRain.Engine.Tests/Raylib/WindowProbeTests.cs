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

    [Fact]
    public void The_window_attributes_skip_exactly_when_the_probe_says_no()
    {
        Assert.Equal(WindowProbe.WhyNot, new WindowFactAttribute().Skip);
        Assert.Equal(WindowProbe.WhyNot, new WindowTheoryAttribute().Skip);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
            Assert.Contains("no DISPLAY", WindowProbe.WhyNot);
    }
}
