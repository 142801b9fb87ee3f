using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Combat.Effects;

/// <summary>
/// An interface element that follows the player's interface colour: the colour's hue and saturation,
/// its own brightness (<see cref="_opacity"/>) and alpha.
/// </summary>
public abstract class UIColorElement : Behaviour
{
    private float _alpha = 1f;
    private float _opacity = 1f;

    private ColorManager? _colorManager;
    private bool _started;

    // The colour manager is a scene singleton: it is looked up from the first frame on, once every
    // manager of the scene exists (menus are built before the effects).
    protected override void OnFirstFrame()
    {
        _started = true;
        Follow();
    }

    protected override void OnActivate()
    {
        if (_started) Follow();
    }

    private void Follow()
    {
        if (_colorManager is not null) return;
        _colorManager = GetService<ColorManager>() ?? ColorManager.Instance;
        Recolor(_colorManager.CurrentUiColor);
        _colorManager.OnUiColorChanged += Recolor;
    }

    protected override void OnDeactivate()
    {
        if (_colorManager is not null) _colorManager.OnUiColorChanged -= Recolor;
        _colorManager = null;
    }

    public void Recolor(Color color) => ApplyNewColor(ColorManager.UiTone(color, _opacity, _alpha));

    public abstract void ApplyNewColor(Color color);
}

/// <summary>Colours its image with the interface colour.</summary>
public sealed class UIColorImage : UIColorElement
{
    public override void ApplyNewColor(Color color)
    {
        if (SceneObject.GetComponent<Image>() is { } img) img.Color = color;
    }
}

/// <summary>Colours its text with the interface colour.</summary>
public sealed class UIColorText : UIColorElement
{
    public override void ApplyNewColor(Color color)
    {
        if (SceneObject.GetComponent<Text>() is { } text) text.Color = color;
    }
}
