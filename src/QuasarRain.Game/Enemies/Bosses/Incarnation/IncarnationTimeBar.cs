using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses.Incarnation;

/// <summary>
/// Laid over the boss bar at the top of the field: the time left on the counter in place of hit points
/// (which never fall), so the player reads it as a clock to survive rather than a life to shoot down.
/// </summary>
public sealed class IncarnationTimeBar : Behaviour
{
    public QuasarixIncarnation? Boss;
    /// <summary>Hides the hit-point fill below; the time fill sits on top of it.</summary>
    public SpriteRenderer? Cover, Fill;

    /// <summary>The share of the fight's time still to go (1 until the counter runs).</summary>
    public float Fraction { get; private set; } = 1f;

    protected override void OnAfterFrame()
    {
        if (Boss is null) return;
        var half = UtilityManager.CameraOrthographicSize();
        Transform.Position = new Vector2(0, half.Y - BossHealthBar.BelowHud);
        Fraction = Boss.FightTime > 0f ? Math.Clamp(Boss.TimeLeft / Boss.FightTime, 0f, 1f) : 1f;
        var size = BossHealthBar.Size;
        if (Fill is null) return;
        Fill.Enabled = Fraction > 0.0005f;
        Fill.Transform.LocalScale = new Vector2(size.X * Fraction, size.Y) * Sprite.DefaultPixelsPerUnit;
        Fill.Transform.LocalPosition = new Vector2(-size.X * (1f - Fraction) * 0.5f, 0);
        Fill.Color = Boss.BarColor;
    }
}
