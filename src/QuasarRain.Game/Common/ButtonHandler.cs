using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Common;

/// <summary>
/// A behaviour driven by the button on its own object: subscribed when created, unsubscribed when
/// destroyed so a pooled or reloaded button never calls a dead handler. Subclasses that override
/// <see cref="OnCreate"/> call the base first.
/// </summary>
public abstract class ButtonHandler : Behaviour
{
    private Button? _button;

    protected override void OnCreate()
    {
        _button = SceneObject.GetComponent<Button>();
        if (_button is not null) _button.OnClick += OnButtonClick;
    }

    protected override void OnDestroyed()
    {
        if (_button is not null) _button.OnClick -= OnButtonClick;
    }

    /// <summary>What a click does.</summary>
    protected abstract void OnButtonClick();
}
