using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses.Incarnation;

/// <summary>
/// The Incarnation's clock, as the player reads it: a bar laid over the boss bar at the top of the field with
/// the time left in place of hit points (which never fall), and the time under the boss, "Time Over!" at the
/// end. The label changes once a second from texts made once, so the clock costs no allocation per frame.
/// </summary>
public sealed class IncarnationTimeBar : Behaviour
{
    public const string TimeOver = "Time Over!";

    public QuasarixIncarnation? Boss;
    /// <summary>Hides the hit-point fill below; the time fill sits on top of it.</summary>
    public SpriteRenderer? Cover, Fill;
    /// <summary>The time left, under the boss.</summary>
    public TextRenderer? Label;

    private static string[]? _labels;
    private int _shown = -1;

    /// <summary>The share of the fight's time still to go (1 until the counter runs).</summary>
    public float Fraction { get; private set; } = 1f;

    protected override void OnActivate() => _shown = -1;

    protected override void OnAfterFrame()
    {
        if (Boss is null) return;
        var half = UtilityManager.CameraOrthographicSize();
        Transform.Position = new Vector2(0, half.Y - BossHealthBar.BelowHud);
        Fraction = Boss.FightTime > 0f ? Math.Clamp(Boss.TimeLeft / Boss.FightTime, 0f, 1f) : 1f;
        ShowLabel();
        var size = BossHealthBar.Size;
        if (Fill is null) return;
        Fill.Enabled = Fraction > 0.0005f;
        Fill.Transform.LocalScale = new Vector2(size.X * Fraction, size.Y) * Sprite.DefaultPixelsPerUnit;
        Fill.Transform.LocalPosition = new Vector2(-size.X * (1f - Fraction) * 0.5f, 0);
        Fill.Color = Boss.BarColor;
    }

    private void ShowLabel()
    {
        if (Label is null || Boss is null) return;
        // -1: before the clock runs (nothing shown); -2: it ran out.
        int second = Boss.IsDead ? -2 : Boss.FightTime > 0f ? (int)Boss.TimeLeft : -1;
        if (second == _shown) return;
        _shown = second;
        Label.Text = second switch
        {
            -2 => TimeOver,
            -1 => "",
            _ => LabelOf(second),
        };
    }

    /// <summary>"m:ss" for a whole number of seconds, as the game's time counters write it.</summary>
    public static string LabelOf(int seconds)
    {
        var labels = _labels ??= MakeLabels();
        return (uint)seconds < (uint)labels.Length ? labels[seconds] : EnemyTimeCounter.Format(seconds);
    }

    private static string[] MakeLabels()
    {
        var labels = new string[601];
        for (int i = 0; i < labels.Length; i++) labels[i] = EnemyTimeCounter.Format(i);
        return labels;
    }
}
