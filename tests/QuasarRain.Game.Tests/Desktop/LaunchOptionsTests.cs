/*
 * Checks how LaunchOptions.TryParse reads the command line: a full set of options, refusals with
 * their messages, the upper limits of the numeric ranges, and number reading under another
 * culture. On failure the parser returns false with an error text, which the success tests pass on
 * as their assertion message.
 */
using QuasarRain.Desktop;

namespace QuasarRain.Game.Tests.Desktop;

public class LaunchOptionsTests
{
    [Fact]
    public void AFullHeadlessCommandLineIsRead()
    {
        Assert.True(LaunchOptions.TryParse(["--headless", "--frames", "600", "--seed", "1", "--report", "r.json", "--data-dir", "d", "--autoplay"],
            out var o, out var error), error);
        // SeedGiven is separate from Seed, so a seed of 0 can be told from no seed.
        Assert.True(o.Headless && o.Autoplay && o.SeedGiven);
        Assert.Equal(600, o.Frames);
        Assert.Equal(1UL, o.Seed);
        Assert.Equal("r.json", o.ReportFile);
        Assert.Equal("d", o.DataDir);
        // An option that was not given stays null instead of taking a default number.
        Assert.Null(o.Seconds);
    }

    /// <summary>
    /// The first argument is text the error must contain, the rest is the command line. An option
    /// name is not taken as another option's value, so --report followed by --headless lacks one.
    /// -h and --help count as the same option when looking for repeats. --frames and --seconds are
    /// each valid alone but exclude each other.
    /// </summary>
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
    [InlineData("--seconds needs a number above 0 and at most 1000000", "--seconds", "1e308")]
    [InlineData("at most 1000000", "--seconds", "1e20")]
    [InlineData("at most 1000000", "--seconds", "1000000.5")]
    [InlineData("--frames needs a whole number from 1 to 2147483647", "--frames", "2147483648")]
    [InlineData("--frames needs a whole number from 1 to 2147483647", "--frames", "0")]
    [InlineData("--sprites needs a whole number from 1 to 1000000", "--sprites", "1000001")]
    [InlineData("--bullets needs a whole number from 1 to 200000", "--bullets", "200001")]
    [InlineData("--bullets needs a whole number from 1 to 200000", "--bullets", "0")]
    [InlineData("--seed needs a whole number from 0 to 18446744073709551615", "--seed", "18446744073709551616")]
    [InlineData("--seed is given twice", "--seed", "1", "--seed", "2")]
    [InlineData("--headless is given twice", "--headless", "--headless")]
    [InlineData("--data-dir is given twice", "--data-dir", "a", "--report", "r", "--data-dir", "b")]
    [InlineData("--help is given twice", "-h", "--help")]
    [InlineData("--export-audio needs a value", "--export-audio")]
    [InlineData("--export-audio needs a value", "--export-audio", "--headless")]
    public void UnknownOrMalformedOptionsAreErrorsThatNameThem(string message, params string[] args)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        Assert.Contains(message, error);
    }

    /// <summary>
    /// These are the largest accepted values; the refusals above include one step past several of
    /// them, such as 2147483648 frames or 200001 bullets. --bullets is given together with the
    /// bullets benchmark.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "1000000")]
    [InlineData("--frames", "2147483647")]
    [InlineData("--sprites", "1000000")]
    [InlineData("--bench", "bullets", "--bullets", "200000")]
    [InlineData("--seed", "18446744073709551615")]
    public void The_ends_of_each_range_are_accepted(params string[] args)
        => Assert.True(LaunchOptions.TryParse(args, out _, out var error), error);

    [Fact]
    public void SecondsReadTheSameInEveryCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal mark as a comma and groups digits with a dot, so a
            // culture-bound parse would read "2.5" as 25.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.True(LaunchOptions.TryParse(["--seconds", "2.5"], out var o, out _));
            Assert.Equal(2.5f, o.Seconds);
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even when an assertion
            // throws.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
