using QuasarRain.Engine;

namespace QuasarRain.Player.Spaceships;

/// <summary>One key of a colour gradient: a colour at a time 0…1.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>A colour over a normalised lifetime (the engine flame's colour from birth to death).</summary>
public sealed class ColorGradient
{
    private readonly GradientKey[] _keys;

    /// <summary>A new gradient: white throughout.</summary>
    public ColorGradient() : this([new GradientKey(0f, Color.White), new GradientKey(1f, Color.White)]) { }

    /// <param name="keys">Keys in rising time order.</param>
    public ColorGradient(GradientKey[] keys) => _keys = keys;

    public IReadOnlyList<GradientKey> Keys => _keys;

    /// <summary>Fills <paramref name="into"/> with colours at evenly spaced times from 0 to 1 (for particle colour over life).</summary>
    public Color[] Sample(Color[] into)
    {
        for (int i = 0; i < into.Length; i++) into[i] = Evaluate(into.Length == 1 ? 0f : i / (float)(into.Length - 1));
        return into;
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0…1), linear between keys.</summary>
    public Color Evaluate(float time)
    {
        if (_keys.Length == 0) return Color.White;
        time = Math.Clamp(time, 0f, 1f);
        if (time <= _keys[0].Time) return _keys[0].Color;
        for (int i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (time > b.Time) continue;
            var a = _keys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (time - a.Time) / span);
        }
        return _keys[^1].Color;
    }
}
