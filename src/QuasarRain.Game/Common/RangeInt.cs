using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>An integer range, minimum included and maximum excluded.</summary>
public struct RangeInt(int min, int max)
{
    public int min = min;
    public int max = max;

    /// <summary>A uniform draw with min ≤ n &lt; max.</summary>
    public readonly int Random() => GameRandom.Range(min, max);

    public override readonly string ToString() => $"[{min}, {max})";
}
