using QuasarRain.Desktop;

namespace QuasarRain.Game.Tests.Desktop;

public class LaunchOptionsTests
{
    [Fact]
    public void AFullHeadlessCommandLineIsRead()
    {
        Assert.True(LaunchOptions.TryParse(["--headless", "--frames", "600", "--seed", "1", "--report", "r.json", "--data-dir", "d", "--autoplay"],
            out var o, out var error), error);
        Assert.True(o.Headless && o.Autoplay && o.SeedGiven);
        Assert.Equal(600, o.Frames);
        Assert.Equal(1UL, o.Seed);
        Assert.Equal("r.json", o.ReportFile);
        Assert.Equal("d", o.DataDir);
        Assert.Null(o.Seconds);
    }

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option 'headless'", "headless")]
    [InlineData("--frames needs", "--frames")]
    [InlineData("--frames needs", "--frames", "0")]
    [InlineData("--frames needs", "--frames", "ten")]
    [InlineData("--frames needs", "--frames", "-5")]
    [InlineData("--seconds needs", "--seconds", "NaN")]
    [InlineData("--seconds needs", "--seconds", "1e40")]
    [InlineData("--seconds needs", "--seconds", "0")]
    [InlineData("--seed needs", "--seed", "-1")]
    [InlineData("--seed needs", "--seed", "18446744073709551616")]
    [InlineData("--report needs a value", "--report", "--headless")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("unknown benchmark", "--bench", "physics")]
    [InlineData("not both", "--frames", "10", "--seconds", "1")]
    public void UnknownOrMalformedOptionsAreErrorsThatNameThem(string message, params string[] args)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void SecondsReadTheSameInEveryCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.True(LaunchOptions.TryParse(["--seconds", "2.5"], out var o, out _));
            Assert.Equal(2.5f, o.Seconds);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
