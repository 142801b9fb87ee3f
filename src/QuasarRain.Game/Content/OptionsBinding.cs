using QuasarRain.Audio;
using QuasarRain.Combat.Effects;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Progression;
using QuasarRain.Screens;

namespace QuasarRain.Content;

/// <summary>
/// Makes the options screen the options record: the screen shows the record when built; every change on
/// it writes the fields that changed into the record, saves the file and applies them (bloom, reduce
/// motion). The volume sliders and the vibration switch drive the audio manager and the record
/// themselves, the colour row the colour manager, whose choice the screen then shows. Sensitivity
/// reaches the steering through the game manager's slider binding, the skill layout and the screen
/// blink through the screens themselves, the frame cap through the window host, which follows the
/// record's <see cref="GameOptions.Fps"/>.
/// </summary>
public sealed class OptionsBinding : Behaviour
{
    /// <summary>The sensitivity slider counts the record's whole steps; the screen's value is a fifth of them.</summary>
    public const float SensitivityStepsPerUnit = 5f;

    private GameScreens? _screens;

    // What the screen showed before the latest change: only fields that moved are written, so a stored
    // value the screen cannot show exactly (a colour past its themes, a volume between tenths) survives
    // changes to other options.
    private OptionValues _shown = new();
    private bool _subscribed;
    private ColorManager? _colors;

    /// <summary>The screen's view of a record.</summary>
    public static OptionValues ToValues(GameOptions o) => new(
        Music: o.Music,
        Sound: o.Sound,
        Sensitivity: o.Sensitivity / SensitivityStepsPerUnit,
        Bloom: o.Bloom,
        SkillLayout: o.SkillLayoutLeft ? 1 : 0,
        WaveJump: o.WaveJump,
        FrameRate: o.Fps switch
        {
            FPS.Thirty => FrameRateCap.Fps30,
            FPS.Max => FrameRateCap.Max,
            _ => FrameRateCap.Fps60,
        },
        Vibration: o.Vibration,
        ColorTheme: o.ColorIndex,
        ReduceMotion: o.ReduceMotion);

    /// <summary>Writes into <paramref name="o"/> the fields that differ between <paramref name="before"/> and <paramref name="now"/>.</summary>
    public static void WriteChanges(OptionValues before, OptionValues now, GameOptions o)
    {
        if (now.Music != before.Music) o.Music = Math.Clamp(now.Music, 0f, 1f);
        if (now.Sound != before.Sound) o.Sound = Math.Clamp(now.Sound, 0f, 1f);
        if (now.Sensitivity != before.Sensitivity) o.Sensitivity = (int)MathF.Round(now.Sensitivity * SensitivityStepsPerUnit);
        if (now.Bloom != before.Bloom) o.Bloom = now.Bloom;
        if (now.SkillLayout != before.SkillLayout) o.SkillLayoutLeft = now.SkillLayout == 1;
        if (now.WaveJump != before.WaveJump) o.WaveJump = now.WaveJump;
        if (now.FrameRate != before.FrameRate)
        {
            o.Fps = now.FrameRate switch
            {
                FrameRateCap.Fps30 => FPS.Thirty,
                FrameRateCap.Max => FPS.Max,
                _ => FPS.Sixty,
            };
        }
        if (now.Vibration != before.Vibration) o.Vibration = now.Vibration;
        if (now.ColorTheme != before.ColorTheme) o.ColorIndex = now.ColorTheme;
        if (now.ReduceMotion != before.ReduceMotion) o.ReduceMotion = now.ReduceMotion;
    }

    /// <summary>The screens whose options screen this binds; handed over by the installer before the binding is added.</summary>
    public void Init(GameScreens screens) => _screens = screens;

    /// <summary>Shows the record on the screen without raising a change.</summary>
    public void ShowRecord()
    {
        if (_screens is null) return;
        _screens.SetOptions(ToValues(OptionsManager.Options));
        _shown = _screens.CurrentOptions;
    }

    protected override void OnCreate()
    {
        // Vibration asks the record each time, so a change needs no further wiring.
        UtilityManager.VibrationAllowed = static () => OptionsManager.Options.Vibration;
        ShowRecord();
    }

    protected override void OnActivate()
    {
        if (_screens is null || _subscribed) return;
        _screens.OptionsChanged += Changed;
        _subscribed = true;
    }

    protected override void OnDeactivate()
    {
        if (!_subscribed) return;
        _screens!.OptionsChanged -= Changed;
        _subscribed = false;
    }

    // Every manager is in the scene by now.
    protected override void OnFirstFrame()
    {
        ApplyAll(OptionsManager.Options);
        _colors = GetService<ColorManager>();
        if (_colors is not null) _colors.OnUiColorChanged += ShowColorChoice;
    }

    protected override void OnDestroyed()
    {
        if (_colors is not null) _colors.OnUiColorChanged -= ShowColorChoice;
        _colors = null;
    }

    // The colour manager has stored and saved its choice already: the screen only shows it.
    private void ShowColorChoice(Color _)
    {
        if (_screens is null) return;
        _screens.OptionsForm.ShowColorTheme(OptionsManager.Options.ColorIndex);
        _shown = _shown with { ColorTheme = _screens.CurrentOptions.ColorTheme };
    }

    private void Changed(OptionValues values)
    {
        var o = OptionsManager.Options;
        var before = _shown;
        WriteChanges(before, values, o);
        _shown = values;
        OptionsManager.SaveOptions();
        if (values.Bloom != before.Bloom) ApplyBloom(o);
        // The HUD moves its skill buttons itself; the status icons go to the same side.
        if (values.SkillLayout != before.SkillLayout) GetService<Combat.Status.StatusEffectManager>()?.PlaceBar(o.SkillLayoutLeft);
        if (values.ColorTheme != before.ColorTheme) ColorManager.InstanceOrNull?.RecolorUi();
        if (values.ReduceMotion != before.ReduceMotion) ApplyReduceMotion(o);
    }

    /// <summary>Applies every setting the scene's managers read from outside the record.</summary>
    public static void ApplyAll(GameOptions o)
    {
        ApplyVolumes(o);
        ApplyBloom(o);
        ApplyReduceMotion(o);
        ColorManager.InstanceOrNull?.RecolorUi();
    }

    private static void ApplyVolumes(GameOptions o) => AudioManager.InstanceOrNull?.ApplyVolumes(o.Music, o.Sound);

    private static void ApplyBloom(GameOptions o) =>
        PostEffects.Of(Runtime.Current).BloomIntensity = o.Bloom ? BloomButton.BloomOnIntensity : 0f;

    private static void ApplyReduceMotion(GameOptions o)
    {
        if (UtilityManager.MainCam is { } cam) cam.ShakeEnabled = !o.ReduceMotion;
        if (CameraEffects.InstanceOrNull is { } effects) effects.ReduceMotion = static () => OptionsManager.Options.ReduceMotion;
    }
}
