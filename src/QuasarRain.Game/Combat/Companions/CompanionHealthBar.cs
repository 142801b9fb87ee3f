using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Companions;

/// <summary>
/// A companion's bar in the world, just under it: shown at each hit, it holds for half a second and
/// fades over one, unless the companion keeps it on for good.
/// </summary>
public sealed class CompanionHealthBar : Behaviour
{
    public const float HoldSeconds = 0.5f;
    public const float FadeSeconds = 1f;

    public SpriteRenderer? Back { get; init; }
    public SpriteRenderer? Fill { get; init; }
    /// <summary>The bar's size in world units (its sprites are one pixel, scaled up).</summary>
    public Vector2 Size { get; init; } = new(0.4f, 0.04f);
    /// <summary>Whether the bar stays on instead of fading after a hit.</summary>
    public bool AlwaysShown { get; init; }

    private Countdown _hold;
    private Countdown _fade;
    private Color _color = Color.Red;
    private float _fraction = 1f;

    public float Fraction => _fraction;
    public Color FillColor => Fill?.Color ?? Color.Clear;

    protected override void OnCreate()
    {
        if (Back is not null) Back.Transform.LocalScale = Size * Sprite.DefaultPixelsPerUnit;
        SetFraction(1f);
        Tint(AlwaysShown ? 1f : 0f);
    }

    public void Show(float fraction, Color color)
    {
        _color = color;
        SetFraction(fraction);
        Tint(1f);
        if (AlwaysShown) return;
        _hold.Start(HoldSeconds);
        _fade.Stop();
    }

    public void SetColor(Color color)
    {
        _color = color;
        if (AlwaysShown) Tint(1f);
    }

    public void SetFraction(float fraction)
    {
        _fraction = Math.Clamp(fraction, 0f, 1f);
        if (Fill is null) return;
        Fill.Transform.LocalScale = new Vector2(Size.X * _fraction, Size.Y) * Sprite.DefaultPixelsPerUnit;
        Fill.Transform.LocalPosition = new Vector2(-Size.X * (1f - _fraction) * 0.5f, 0f);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_hold.IsRunning && _hold.Step(dt))
        {
            _hold.Stop();
            _fade.Start(FadeSeconds);
        }
        if (!_fade.IsRunning) return;
        bool done = _fade.Step(dt);
        Tint(1f - _fade.Fraction);
        if (done) _fade.Stop();
    }

    private void Tint(float t)
    {
        if (Fill is not null) Fill.Color = _color * t;
        if (Back is not null) Back.Color = new Color(0.13f, 0.13f, 0.2f, 0.8f * t);
    }
}
