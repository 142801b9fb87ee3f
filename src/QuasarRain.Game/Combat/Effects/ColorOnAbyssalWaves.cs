/*
 * Picks the sprites' colour once at each activation, the current stage colour if the spawner
 * reports at least one abyssal enhancement and opaque black otherwise, and paints them black again
 * on deactivation.
 */
using QuasarRain.Engine;
using QuasarRain.Enemies;

namespace QuasarRain.Combat.Effects;

/// <summary>Sprites that take the stage colour while the waves carry abyssal enhancements.</summary>
public sealed class ColorOnAbyssalWaves : Behaviour
{
    private List<SpriteRenderer> _srs = new();
    private Color _defaultColor = new(0f, 0f, 0f, 1f);

    protected override void OnActivate()
    {
        // Painted first, so black stands when there is no spawner or no enhancement.
        Paint(_defaultColor);
        var spawner = GetService<EnemySpawner>();
        if (spawner is not null && spawner.GetAbyssalEnhancements() >= 1) Paint((GetService<ColorManager>() ?? ColorManager.Instance).CurrentGameColor);
    }

    protected override void OnDeactivate() => BackToDefaultColor();

    public void BackToDefaultColor() => Paint(_defaultColor);

    private void Paint(Color c)
    {
        foreach (var sr in _srs) sr.Color = c;
    }
}
