using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// The rainbow glow of glowing enemies and their bullets: every tenth of a second the sprite takes a
/// new random stage colour. Stands in for the shared glow effect of the colour folder until it lands;
/// it stays disabled while calm. Enemies only call <see cref="Glow"/>, <see cref="StopGlow"/> and <see cref="IsGlowing"/>.
/// </summary>
public sealed class GlowTint : Behaviour
{
    public SpriteRenderer? Target;
    private float _timeToChangeColor = 0.1f;
    private Countdown _nextChange;
    private IEnemyColors? _colors;

    public bool IsGlowing { get; private set; }

    public void Glow()
    {
        if (Target is null || IsGlowing) return;
        IsGlowing = true;
        // The first change comes on the first frame hook, then one every timeToChangeColor.
        _nextChange.Start(0f);
        // Only a glowing tint takes a frame hook: thousands of calm bullets cost nothing.
        Enabled = true;
    }

    public void StopGlow()
    {
        IsGlowing = false;
        Enabled = false;
    }

    protected override void OnFrame()
    {
        if (!IsGlowing || Target is null) return;
        if (!_nextChange.Step(Time.DeltaTime)) return;
        _nextChange.Start(_timeToChangeColor);
        Target.Color = (_colors ??= this.RequireService<EnemySpawner>().Services.Colors).RandomQuasarixColor(Target.Color);
    }

    protected override void OnDeactivate() => IsGlowing = false;
}
