using QuasarRain.Engine;

namespace QuasarRain.Progression.Roster;

/// <summary>Hue–saturation–value changes of a colour.</summary>
public static class ColorHsv
{
    /// <summary><paramref name="c"/> with its HSV value (brightness) set to <paramref name="value"/>, hue, saturation and alpha kept.</summary>
    public static Color WithValue(Color c, float value)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        // Black has no hue and no saturation: it becomes the grey of that value.
        if (max <= 0f) return new Color(value, value, value, c.A);
        // Scaling every channel by the same factor keeps hue and saturation.
        float k = value / max;
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }
}
