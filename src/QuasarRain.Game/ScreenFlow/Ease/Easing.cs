/*
 * Maps a progress value to an eased one by formula, without any state. Lerp and Lerp01 clamp the
 * progress and pass it to GetEase, which picks the formula and uses the small power, back and
 * bounce helpers below. The InOut curves split at 0.5: the first half is the In curve at half
 * size, the second the Out curve at half size, and they meet at 0.5.
 */
namespace QuasarRain.ScreenFlow;

/// <summary>The easing curves: a progress 0..1 mapped through a named curve (not clamped: elastic and back overshoot).</summary>
public static class Easing
{
    /// <summary>
    /// Linear is 0, so an Ease that was never set is linear. After it the values run in threes: in,
    /// out, in-out.
    /// </summary>
    public enum Ease
    {
        Linear = 0,
        QuadraticEaseIn = 1, QuadraticEaseOut = 2, QuadraticEaseInOut = 3,
        CubicEaseIn = 4, CubicEaseOut = 5, CubicEaseInOut = 6,
        QuarticEaseIn = 7, QuarticEaseOut = 8, QuarticEaseInOut = 9,
        QuinticEaseIn = 10, QuinticEaseOut = 11, QuinticEaseInOut = 12,
        SineEaseIn = 13, SineEaseOut = 14, SineEaseInOut = 15,
        CircularEaseIn = 16, CircularEaseOut = 17, CircularEaseInOut = 18,
        ExponentialEaseIn = 19, ExponentialEaseOut = 20, ExponentialEaseInOut = 21,
        ElasticEaseIn = 22, ElasticEaseOut = 23, ElasticEaseInOut = 24,
        BackEaseIn = 25, BackEaseOut = 26, BackEaseInOut = 27,
        BounceEaseIn = 28, BounceEaseOut = 29, BounceEaseInOut = 30,
    }

    /// <summary>
    /// A quarter wave: progress times this takes a sine from 0 to 1. The elastic curves use 13
    /// quarter waves, and sin(13 × π/2) is again 1, so ElasticEaseIn ends on 1.
    /// </summary>
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>a + (b − a) × the eased value of t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t, Ease ease) => a + (b - a) * GetEase(Math.Clamp(t, 0f, 1f), ease);

    /// <summary>
    /// The clamp matters because GetEase has none: past 1, CircularEaseIn takes the root of a
    /// negative number and gives NaN. It also yields exact 0 and 1, which the exponential curves
    /// test for. The result itself may leave 0..1.
    /// </summary>
    public static float Lerp01(float t, Ease ease) => GetEase(Math.Clamp(t, 0f, 1f), ease);

    /// <summary>The curve's value at progress <paramref name="p"/>; an unknown curve is linear.</summary>
    public static float GetEase(float p, Ease ease) => ease switch
    {
        Ease.QuadraticEaseIn => p * p,
        Ease.QuadraticEaseOut => 1 - (1 - p) * (1 - p),
        Ease.QuadraticEaseInOut => p < 0.5f ? 2 * p * p : -2 * p * p + 4 * p - 1,
        Ease.CubicEaseIn => p * p * p,
        Ease.CubicEaseOut => Cube(p - 1) + 1,
        Ease.CubicEaseInOut => p < 0.5f ? 4 * p * p * p : 0.5f * Cube(2 * p - 2) + 1,
        Ease.QuarticEaseIn => p * p * p * p,
        Ease.QuarticEaseOut => 1 - Pow4(p - 1),
        Ease.QuarticEaseInOut => p < 0.5f ? 8 * Pow4(p) : -8 * Pow4(p - 1) + 1,
        Ease.QuinticEaseIn => Pow5(p),
        Ease.QuinticEaseOut => Pow5(p - 1) + 1,
        Ease.QuinticEaseInOut => p < 0.5f ? 16 * Pow5(p) : 0.5f * Pow5(2 * p - 2) + 1,
        Ease.SineEaseIn => MathF.Sin((p - 1) * HalfPi) + 1,
        Ease.SineEaseOut => MathF.Sin(p * HalfPi),
        Ease.SineEaseInOut => 0.5f * (1 - MathF.Cos(p * MathF.PI)),
        Ease.CircularEaseIn => 1 - MathF.Sqrt(1 - p * p),
        Ease.CircularEaseOut => MathF.Sqrt((2 - p) * p),
        Ease.CircularEaseInOut => p < 0.5f
            ? 0.5f * (1 - MathF.Sqrt(1 - 4 * p * p))
            : 0.5f * (MathF.Sqrt(-(2 * p - 3) * (2 * p - 1)) + 1),
        Ease.ExponentialEaseIn => p == 0f ? 0f : MathF.Pow(2, 10 * (p - 1)),
        Ease.ExponentialEaseOut => p == 1f ? 1f : 1 - MathF.Pow(2, -10 * p),
        Ease.ExponentialEaseInOut => p == 0f || p == 1f ? p
            : p < 0.5f ? 0.5f * MathF.Pow(2, 20 * p - 10) : -0.5f * MathF.Pow(2, -20 * p + 10) + 1,
        Ease.ElasticEaseIn => MathF.Sin(13 * HalfPi * p) * MathF.Pow(2, 10 * (p - 1)),
        Ease.ElasticEaseOut => MathF.Sin(-13 * HalfPi * (p + 1)) * MathF.Pow(2, -10 * p) + 1,
        Ease.ElasticEaseInOut => p < 0.5f
            ? 0.5f * MathF.Sin(13 * HalfPi * (2 * p)) * MathF.Pow(2, 10 * (2 * p - 1))
            : 0.5f * (MathF.Sin(-13 * HalfPi * (2 * p)) * MathF.Pow(2, -10 * (2 * p - 1)) + 2),
        Ease.BackEaseIn => Back(p),
        Ease.BackEaseOut => 1 - Back(1 - p),
        Ease.BackEaseInOut => p < 0.5f ? 0.5f * Back(2 * p) : 0.5f * (1 - Back(1 - (2 * p - 1))) + 0.5f,
        Ease.BounceEaseIn => 1 - BounceOut(1 - p),
        Ease.BounceEaseOut => BounceOut(p),
        Ease.BounceEaseInOut => p < 0.5f ? 0.5f * (1 - BounceOut(1 - 2 * p)) : 0.5f * BounceOut(2 * p - 1) + 0.5f,
        _ => p,
    };

    /// <summary>
    /// An odd power keeps the sign, so the Out curve adds 1: at p = 0.5, (-0.5)³ + 1 = 0.875.
    /// </summary>
    private static float Cube(float x) => x * x * x;
    /// <summary>
    /// An even power loses the sign, so the Out curve subtracts from 1 instead: at p = 0.5, 1 -
    /// 0.0625 = 0.9375.
    /// </summary>
    private static float Pow4(float x) => x * x * x * x;
    private static float Pow5(float x) => x * x * x * x * x;
    /// <summary>
    /// Dips below zero before rising: Back(0.5) = 0.125 - 0.5 = -0.375, and Back(1) = 1.
    /// BackEaseOut mirrors this and reaches 1.375 at 0.5.
    /// </summary>
    private static float Back(float f) => f * f * f - f * MathF.Sin(f * MathF.PI);

    /// <summary>
    /// Four parabolas that each meet the next at height 1, up to rounding, so changing one
    /// coefficient or limit alone makes the curve jump. The tests must stay in ascending order. For
    /// example, p = 0.5 falls in the second piece: 2.26875 - 4.95 + 3.4 = 0.71875.
    /// </summary>
    private static float BounceOut(float p)
    {
        if (p < 4f / 11f) return 121f * p * p / 16f;
        if (p < 8f / 11f) return 363f / 40f * p * p - 99f / 10f * p + 17f / 5f;
        if (p < 9f / 10f) return 4356f / 361f * p * p - 35442f / 1805f * p + 16061f / 1805f;
        return 54f / 5f * p * p - 513f / 25f * p + 268f / 25f;
    }
}
