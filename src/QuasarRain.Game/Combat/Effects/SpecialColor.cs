using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>The fixed named colours the game uses besides the stage colours.</summary>
public static class SpecialColor
{
    public static readonly Color yellow = new(1f, 1f, 0f, 1f);
    public static readonly Color gold = new(1f, 0.8f, 0f, 1f);
    public static readonly Color violet = new(0.4f, 0f, 0.6f, 1f);
    public static readonly Color purple = new(0.5f, 0f, 1f, 1f);
    public static readonly Color orange = new(1f, 0.4f, 0f, 1f);
    public static readonly Color fuchsia = new(1f, 0f, 0.4f, 1f);
    public static readonly Color emerald = new(0.3f, 0.85f, 0.5f, 1f);
    public static readonly Color pink = new(1f, 0.5f, 1f, 1f);
    public static readonly Color bronze = new(0.7f, 0.25f, 0f, 1f);
    public static readonly Color silver = new(0.7f, 0.7f, 0.7f, 1f);
    public static readonly Color lightGreen = new(0.5f, 1f, 0f, 1f);
    public static readonly Color azure = new(0f, 0.5f, 1f, 1f);
    public static readonly Color surfaceBlue = new(0f, 0.2f, 0f, 1f);
    public static readonly Color deepGreen = new(0.2f, 0.4f, 0.2f, 1f);
}
