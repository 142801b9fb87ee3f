using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression;

namespace QuasarRain.Audio;

/// <summary>The two volume settings as kept in the game's options record, saved with it.</summary>
public sealed class GameOptionsVolume : IVolumeOptions
{
    public float Music { get => OptionsManager.Options.Music; set => OptionsManager.Options.Music = value; }
    public float Sound { get => OptionsManager.Options.Sound; set => OptionsManager.Options.Sound = value; }
    public void Save() => OptionsManager.SaveOptions();
}

/// <summary>
/// Shared wiring of the music and sound sliders: the slider drives the setting and follows changes made
/// elsewhere. In a scene without an audio manager (menus on their own) it only shows the stored setting.
/// </summary>
public abstract class VolumeSlider : Behaviour
{
    private AudioManager? _audioManager;
    private Slider? _slider;
    private bool _subscribed;

    protected abstract float StoredValue { get; }
    protected abstract void Apply(AudioManager audio, float value);
    protected abstract void Subscribe(AudioManager audio, Action<float> display, bool add);

    protected override void OnCreate()
    {
        _slider = GetComponent<Slider>();
        if (_slider is null)
        {
            Log.Warning($"{GetType().Name} on '{Name}' has no slider.");
            return;
        }
        SetNormalized(StoredValue);
    }

    protected override void OnActivate()
    {
        if (_slider is not null) _slider.OnValueChanged += Changed;
    }

    protected override void OnDeactivate()
    {
        if (_slider is not null) _slider.OnValueChanged -= Changed;
    }

    protected override void OnFirstFrame()
    {
        if (_slider is null) return;
        _audioManager ??= GetService<AudioManager>();
        if (_audioManager is null) return;
        // The stored settings themselves (the options' slider counts tenths and would round a setting between
        // them), to the mixer only: they are what is saved already, and a write here would cost every scene load.
        _audioManager.ApplyVolumes(OptionsManager.Options.Music, OptionsManager.Options.Sound);
        Subscribe(_audioManager, Display, add: true);
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && _audioManager is not null) Subscribe(_audioManager, Display, add: false);
        _subscribed = false;
    }

    // Settings are 0..1; the slider may use any range (the options screen counts in tenths).
    private void Changed(float value)
    {
        if ((_audioManager ??= GetService<AudioManager>()) is { } audio) Apply(audio, _slider!.NormalizedValue);
    }

    private void Display(float value) => SetNormalized(value);

    private void SetNormalized(float value) => _slider?.Set(_slider.MinValue + (_slider.MaxValue - _slider.MinValue) * value, notify: false);
}

/// <summary>The music volume slider of the options.</summary>
public sealed class MusicSlider : VolumeSlider
{
    protected override float StoredValue => OptionsManager.Options.Music;
    protected override void Apply(AudioManager audio, float value) => audio.ModifyMusicPower(value);

    protected override void Subscribe(AudioManager audio, Action<float> display, bool add)
    {
        if (add) audio.OnMusicPowerChanged += display;
        else audio.OnMusicPowerChanged -= display;
    }
}

/// <summary>The sound volume slider of the options.</summary>
public sealed class SoundSlider : VolumeSlider
{
    protected override float StoredValue => OptionsManager.Options.Sound;
    protected override void Apply(AudioManager audio, float value) => audio.ModifySoundPower(value);

    protected override void Subscribe(AudioManager audio, Action<float> display, bool add)
    {
        if (add) audio.OnSoundPowerChanged += display;
        else audio.OnSoundPowerChanged -= display;
    }
}

/// <summary>
/// The vibration switch: its image shows the setting; turning it on vibrates once as a sample. With no
/// "off" sprite of its own the image is simply hidden while vibration is off, like a check mark.
/// </summary>
public sealed class VibrationOptionButton : Behaviour
{
    private Image? _img;
    public Sprite? VibrationOff;
    public Sprite? VibrationOn;
    private Button? _button;

    /// <summary>The image that shows the setting; the switch's own image unless set.</summary>
    public Image? Img { get => _img; init => _img = value; }

    /// <summary>Raised with the new setting after a click has stored and saved it.</summary>
    public event Action<bool>? Changed;

    protected override void OnActivate()
    {
        _button ??= GetComponent<Button>();
        if (_button is not null) _button.OnClick += Click;
    }

    protected override void OnDeactivate()
    {
        if (_button is not null) _button.OnClick -= Click;
    }

    protected override void OnFirstFrame()
    {
        _img ??= GetComponent<Image>();
        Show();
    }

    /// <summary>Toggles the setting, vibrates when it was turned on, shows it and saves the options.</summary>
    public void Click()
    {
        var options = OptionsManager.Options;
        options.Vibration = !options.Vibration;
        if (options.Vibration) Runtime.Current.Platform.Vibrate();
        Show();
        OptionsManager.SaveOptions();
        Changed?.Invoke(options.Vibration);
    }

    private void Show()
    {
        if (_img is null) return;
        bool on = OptionsManager.Options.Vibration;
        var sprite = on ? VibrationOn : VibrationOff;
        if (sprite is not null) _img.Sprite = sprite;
        if (VibrationOff is null) _img.Enabled = on;
    }
}
