/*
 * Fixes the text FormatUtility produces for numbers and percentages: how it rounds, when decimals
 * are dropped and which decimal mark it writes. The theories compare single calls with exact
 * strings, and the last test repeats one call under a German culture.
 */
using QuasarRain.Common;
using static QuasarRain.Common.FormatUtility;

namespace QuasarRain.Game.Tests.Common;

public class FormatUtilityTests
{
    /// <summary>
    /// A value very close to an integer loses its decimals, so 2.0004 gives "2" while 2.004 keeps
    /// "2.00". Halves go to the even neighbour, 2.5 to 2 and 3.5 to 4, and -0.3 rounded up must not
    /// come out as "-0".
    /// </summary>
    [Theory]
    [InlineData(2.0004, 2, Round.ToClosest, "2")]
    [InlineData(2.004, 2, Round.ToClosest, "2.00")]
    [InlineData(2.5, 0, Round.ToClosest, "2")]
    [InlineData(3.5, 0, Round.ToClosest, "4")]
    [InlineData(2.25, 2, Round.ToClosest, "2.25")]
    [InlineData(1.5, 1, Round.ToClosest, "1.5")]
    [InlineData(3.0, 2, Round.ToClosest, "3")]
    [InlineData(2.7, 0, Round.Down, "2")]
    [InlineData(2.1, 0, Round.Up, "3")]
    [InlineData(-0.3, 0, Round.Up, "0")]
    [InlineData(1234567.0, 2, Round.ToClosest, "1234567")]
    [InlineData(0.072 * 100, 2, Round.ToClosest, "7.20")]
    // Near an integer with decimals asked, the integer itself, whatever the rounding.
    [InlineData(2.0004, 2, Round.Up, "2")]
    [InlineData(1.9996, 2, Round.Down, "2")]
    public void Float_writes_the_expected_text(double x, int decimals, Round round, string expected)
        => Assert.Equal(expected, FormatUtility.Float(x, decimals, round));

    /// <summary>
    /// The value is multiplied by 100 before the decimals are decided: 0.06 becomes a whole 6 and
    /// drops them, 0.072 becomes 7.20.
    /// </summary>
    [Theory]
    [InlineData(0.125, 2, "12.50%")]
    [InlineData(0.06, 2, "6%")]
    [InlineData(0.072, 2, "7.20%")]
    [InlineData(1.0, 0, "100%")]
    public void Percentage_is_the_hundredfold_value_with_a_percent_sign(double x, int decimals, string expected)
        => Assert.Equal(expected, FormatUtility.Percentage(x, decimals, Round.ToClosest));

    [Fact]
    public void The_text_does_not_depend_on_the_thread_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so formatting by the current culture would give
            // "2,25".
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("2.25", FormatUtility.Float(2.25, 2, Round.ToClosest));
        }
        finally
        {
            // Restored even when the assertion fails, since the thread may go on to run other
            // tests.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
