using QuasarRain.Engine;

namespace QuasarRain.Progression.Roster;

/// <summary>One hit point slot of the match screen: shown or not, and its tint (dimmed when the point is lost).</summary>
public sealed class LifeIcon
{
    public const float LostAlpha = 0.29411766f;

    public bool Active { get; set; }

    public Color Color { get; set; } = Color.White;
}
