using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>An integer range, minimum included and maximum excluded.</summary>
public struct RangeInt(int min, int max)
{
    public int Min = min;
    public int Max = max;

    /// <summary>A uniform draw with min ≤ n &lt; max.</summary>
    public readonly int Random() => GameRandom.Range(Min, Max);

    public override readonly string ToString() => $"[{Min}, {Max})";
}
