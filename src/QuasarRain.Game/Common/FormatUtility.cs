using System.Globalization;

namespace QuasarRain.Common;

/// <summary>Number texts for the statistics and mastery screens (invariant culture).</summary>
public static class FormatUtility
{
    public enum Round
    {
        ToClosest = 0,
        Down = 1,
        Up = 2,
    }

    /// <summary>
    /// x as an integer when no decimals are asked or x lies within 10^-(decimals+1) of an integer;
    /// otherwise x with exactly <paramref name="decimalPlaces"/> decimals.
    /// </summary>
    public static string Float(double x, int decimalPlaces, Round round = Round.ToClosest)
    {
        if (decimalPlaces < 0) decimalPlaces = 0;
        double n = Math.Round(x, MidpointRounding.ToEven);
        if (decimalPlaces == 0)
        {
            double whole = round switch
            {
                Round.Up => Math.Ceiling(x),
                Round.Down => Math.Floor(x),
                _ => n,
            };
            return Integer(whole);
        }
        // Close to an integer: that integer. Ceiling or floor here would turn 2.0004 into 3 or 1.9996 into 1.
        if (Math.Abs(x - n) < Math.Pow(10, -(decimalPlaces + 1))) return Integer(n);
        return x.ToString("F" + decimalPlaces.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }

    /// <summary><see cref="Float"/> of x × 100 followed by "%".</summary>
    public static string Percentage(double x, int decimalPlaces, Round round = Round.ToClosest)
        => Float(x * 100, decimalPlaces, round) + "%";

    // Adding +0 turns a negative zero into "0".
    private static string Integer(double whole) => (whole + 0.0).ToString("F0", CultureInfo.InvariantCulture);
}
