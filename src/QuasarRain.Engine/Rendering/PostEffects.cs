namespace QuasarRain.Engine;

/// <summary>
/// The full-screen passes of a runtime, set by the game (options, glitch moments) and read by the
/// window backend: bloom intensity (0 switches bloom off) and the analog-glitch material with
/// "_ScanLineJitter", "_VerticalJump" and "_ColorDrift" (all 0 draws no glitch pass).
/// </summary>
public sealed class PostEffects
{
    public const string ScanLineJitter = "_ScanLineJitter";
    public const string VerticalJump = "_VerticalJump";
    public const string ColorDrift = "_ColorDrift";

    /// <summary>Bloom strength; 0 is off.</summary>
    public float BloomIntensity { get; set; } = 1f;

    /// <summary>Brightness above which pixels glow (0…1).</summary>
    public float BloomThreshold { get; set; } = 0.65f;

    public Material Glitch { get; } = new("glitch");

    /// <summary>Whether any glitch parameter is non-zero.</summary>
    public bool GlitchActive => Glitch.GetFloat(ScanLineJitter) > 0f || Glitch.GetFloat(VerticalJump) > 0f || Glitch.GetFloat(ColorDrift) > 0f;

    /// <summary>The post effects of a runtime.</summary>
    public static PostEffects Of(Runtime runtime) => runtime.Statics<PostEffects>();
}
