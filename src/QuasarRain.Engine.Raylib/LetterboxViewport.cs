using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Raylib;

/// <summary>
/// Where the 270×480 target sits in the window: scaled by the largest whole factor that fits (a fraction
/// only when the window is smaller than the target), centred with black bars.
/// </summary>
public readonly record struct LetterboxViewport(float X, float Y, float Scale)
{
    public float Width => Camera.TargetWidth * Scale;
    public float Height => Camera.TargetHeight * Scale;

    public static LetterboxViewport For(int windowWidth, int windowHeight)
    {
        float fit = MathF.Min(windowWidth / (float)Camera.TargetWidth, windowHeight / (float)Camera.TargetHeight);
        float scale = fit >= 1f ? MathF.Floor(fit) : MathF.Max(fit, 0.01f);
        float w = Camera.TargetWidth * scale, h = Camera.TargetHeight * scale;
        return new LetterboxViewport(MathF.Floor((windowWidth - w) * 0.5f), MathF.Floor((windowHeight - h) * 0.5f), scale);
    }

    /// <summary>Window pixel to target pixel (outside the picture it lands outside 0…270 × 0…480).</summary>
    public Vector2 WindowToTarget(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 TargetToWindow(Vector2 target) => new(X + target.X * Scale, Y + target.Y * Scale);
}
