using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression;

namespace QuasarRain.Combat.Effects;

/// <summary>A button that moves the interface to the next colour.</summary>
public sealed class ChangeUiColorButton : ButtonHandler
{
    private ColorManager? _colorManager;

    protected override void OnButtonClick() => Click();

    public void Click() => (_colorManager ??= ColorManager.Instance).ChangeUiColor();
}

/// <summary>The bloom switch: shows its state, sets the bloom pass and stores the choice in the options.</summary>
public sealed class BloomButton : ButtonHandler
{
    // 1.6, not a stronger glow: our sprites are small pixel art on a 270x480 field, and at 2.5 the halo
    // floods them (the cyan aliens lose their eyes and outline, the ship's cockpit blooms into its hull),
    // while 1.6 still lights bullets and stars. Compared on window screenshots of an autoplayed match.
    public const float BloomOnIntensity = 1.6f;

    private string _off = "UiBloomOff";
    private string _on = "UiBloomOn";

    protected override void OnCreate()
    {
        base.OnCreate();
        Apply(OptionsManager.Options.Bloom, save: false);
    }

    protected override void OnButtonClick() => Toggle();

    public void Toggle() => Apply(!OptionsManager.Options.Bloom, save: true);

    public void Apply(bool bloom, bool save = true)
    {
        if (SceneObject.GetComponentInChildren<Image>(includeInactive: true) is { } img)
        {
            img.SpriteName = bloom ? _on : _off;
            img.Sprite = null;
        }
        PostEffects.Of(Runtime.Current).BloomIntensity = bloom ? BloomOnIntensity : 0f;
        OptionsManager.Options.Bloom = bloom;
        if (save) OptionsManager.SaveOptions();
    }
}
