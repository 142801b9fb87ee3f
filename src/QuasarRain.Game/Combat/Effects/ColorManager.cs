using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Effects;

/// <summary>
/// The game's colour scheme: the colour of each ten-wave stage, random stage colours for glowing
/// things, and the interface colour the player picks (stored as the options' colour index).
/// </summary>
public sealed class ColorManager : LazyReference<ColorManager>, IEnemyColors
{
    /// <summary>Squared RGBA distance under which two colours count as the same.</summary>
    public const float SameColorDistance = 1e-10f;

    // The content's own list, read and never written: nothing here changes a stage colour.
    private IReadOnlyList<Color> _gameColors = [];
    private int _gameplayColorIndex;

    /// <summary>Raised with the new interface colour.</summary>
    public event Action<Color>? OnUiColorChanged;

    public IReadOnlyList<Color> GameColors => EnsureColors();

    /// <summary>The current stage colour; set by the enemy spawner.</summary>
    public int GameplayColorIndex
    {
        get => _gameplayColorIndex;
        set
        {
            var colors = EnsureColors();
            if (value < 0 || value >= colors.Count)
            {
                Log.Warning($"Stage colour {value} is outside the {colors.Count} colours; kept within them.");
                value = Math.Clamp(value, 0, colors.Count - 1);
            }
            _gameplayColorIndex = value;
        }
    }

    public Color CurrentGameColor => EnsureColors()[_gameplayColorIndex];

    public Color NextGameColor()
    {
        var colors = EnsureColors();
        return colors[(_gameplayColorIndex + 1) % colors.Count];
    }

    /// <summary>The stored interface colour index, clamped to the last colour.</summary>
    public int UiColorIndex => Math.Clamp(OptionsManager.Options.ColorIndex, 0, EnsureColors().Count - 1);

    public Color CurrentUiColor => EnsureColors()[UiColorIndex];

    protected override void OnCreate()
    {
        base.OnCreate();
        EnsureColors();
    }

    /// <summary>Moves to the next interface colour, saves the options and recolours the interface.</summary>
    public void ChangeUiColor()
    {
        OptionsManager.Options.ColorIndex = (UiColorIndex + 1) % EnsureColors().Count;
        OptionsManager.SaveOptions();
        RecolorUi();
    }

    public void RecolorUi() => OnUiColorChanged?.Invoke(CurrentUiColor);

    public void ChooseColor(SpriteRenderer? sprite)
    {
        if (sprite is not null) sprite.Color = CurrentGameColor;
    }

    public void ChooseColor(IReadOnlyList<SpriteRenderer> sprites)
    {
        var c = CurrentGameColor;
        for (int i = 0; i < sprites.Count; i++) sprites[i].Color = c;
    }

    public void ChooseColor(SpriteRenderer? sprite, ParticleSystem? particles)
    {
        ChooseColor(sprite);
        if (particles is not null) particles.StartColor = CurrentGameColor;
    }

    public void ChooseColor(SpriteRenderer? sprite, IReadOnlyList<ParticleSystem> particleSystems)
    {
        ChooseColor(sprite);
        var c = CurrentGameColor;
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].StartColor = c;
    }

    /// <summary>
    /// A random stage colour; when the draw lands on <paramref name="lastColor"/> the next colour in the
    /// list is taken, so a glowing thing changes colour at every step unless the list repeats a colour.
    /// </summary>
    public Color RandomQuasarixColor(Color lastColor)
    {
        var colors = EnsureColors();
        int i = GameRandom.Range(0, colors.Count);
        if (colors[i].DistanceSquared(lastColor) < SameColorDistance) i = (i + 1) % colors.Count;
        return colors[i];
    }

    /// <summary>A colour with the hue and saturation of <paramref name="color"/>, the given brightness and alpha.</summary>
    public static Color UiTone(Color color, float opacity, float alpha) => ColorHsv.WithValue(color, opacity).WithAlpha(alpha);

    /// <summary>Plays with another list of stage colours (an empty one falls back to the content's).</summary>
    internal void UseStageColors(IReadOnlyList<Color> colors) => _gameColors = colors;

    private IReadOnlyList<Color> EnsureColors()
    {
        if (_gameColors.Count == 0) _gameColors = StageColors.Current;
        return _gameColors;
    }
}
