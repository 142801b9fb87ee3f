using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// The rainbow glow of glowing enemies and their bullets: every tenth of a second the sprite takes a
/// new random stage colour. Stands in for the shared glow effect of the colour folder until it lands;
/// it stays disabled while calm. Enemies only call <see cref="Glow"/>, <see cref="StopGlow"/> and <see cref="IsGlowing"/>.
/// </summary>
public sealed class GlowTint : Behaviour
{
    public SpriteRenderer? target;
    public float timeToChangeColor = 0.1f;
    private float _clock;
    private IEnemyColors? _colors;

    public bool IsGlowing { get; private set; }

    public void Glow()
    {
        if (target is null || IsGlowing) return;
        IsGlowing = true;
        _clock = timeToChangeColor;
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
        if (!IsGlowing || target is null) return;
        _clock += Time.DeltaTime;
        if (_clock < timeToChangeColor) return;
        _clock = 0;
        target.Color = (_colors ??= this.RequireService<EnemySpawner>().Services.Colors).RandomQuasarixColor(target.Color);
    }

    protected override void OnDeactivate() => IsGlowing = false;
}
