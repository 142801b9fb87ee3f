using System.Globalization;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>Frame-rate caps the options offer (0 is no cap).</summary>
public enum FrameRateCap
{
    Fps30 = 30,
    Fps60 = 60,
    Max = 0,
}

/// <summary>The values the options screen shows; the game fills it from the stored options.</summary>
public sealed record OptionValues(
    float Music = 0.5f, float Sound = 0.5f, float Sensitivity = 1f, bool Bloom = true, int SkillLayout = 0,
    bool WaveJump = false, FrameRateCap FrameRate = FrameRateCap.Fps60, bool Vibration = true, int ColorTheme = 0,
    bool ReduceMotion = false);

/// <summary>
/// The options screen's rows and the values they show. Every change on a row raises <see cref="Changed"/>
/// with the whole set; <see cref="Set"/> shows stored values without raising it.
/// </summary>
public sealed class OptionsForm
{
    /// <summary>Text keys of the skill button layouts.</summary>
    public static readonly string[] SkillLayoutKeys = ["skill_layout_right", "skill_layout_left"];

    private readonly ScreenKit _kit;
    private readonly Action<int> _applySkillLayout;

    internal OptionsForm(ScreenKit kit, PrimaryScreen screen, Action<int> applySkillLayout)
    {
        _kit = kit;
        Screen = screen;
        _applySkillLayout = applySkillLayout;
    }

    public PrimaryScreen Screen { get; }
    public OptionValues Values { get; internal set; } = new();
    public TabNavigation Tabs { get; internal set; } = null!;
    public UISubSectionHost Pages { get; internal set; } = null!;
    public SelectableButton Back { get; internal set; } = null!;
    public Slider Music { get; internal set; } = null!;
    public Slider Sound { get; internal set; } = null!;
    public Slider Sensitivity { get; internal set; } = null!;
    public Toggle Bloom { get; internal set; } = null!;
    public Toggle WaveJump { get; internal set; } = null!;

    /// <summary>Opens the controls screen (keys and gamepad buttons).</summary>
    public SelectableButton Controls { get; internal set; } = null!;
    /// <summary>The vibration switch: its check shows the setting (<see cref="QuasarRain.Audio.VibrationOptionButton"/> keeps it).</summary>
    public SelectableButton Vibration { get; internal set; } = null!;
    public Toggle ReduceMotion { get; internal set; } = null!;
    public SelectableButton SkillLayout { get; internal set; } = null!;
    public SelectableButton FrameRate { get; internal set; } = null!;
    /// <summary>Moves the interface to the next authored colour (<see cref="QuasarRain.Combat.Effects.ChangeUiColorButton"/>).</summary>
    public SelectableButton ColorTheme { get; internal set; } = null!;
    /// <summary>The square beside the colour row that shows the interface colour itself.</summary>
    public Image ColorSwatch { get; internal set; } = null!;
    internal Image VibrationCheck { get; set; } = null!;

    // The consent rows: their labels and taps belong to the platform services, which bind them.
    /// <summary>Allows or stops personalized advertisements.</summary>
    public SelectableButton PersonalizedAds { get; internal set; } = null!;
    /// <summary>Allows or stops the local analytics log.</summary>
    public SelectableButton Analytics { get; internal set; } = null!;
    /// <summary>Deletes the local analytics log.</summary>
    public SelectableButton DeleteAnalytics { get; internal set; } = null!;

    /// <summary>Raised with the whole set whenever one option changes.</summary>
    public event Action<OptionValues>? Changed;

    internal void RaiseChanged() => Changed?.Invoke(Values);

    /// <summary>Shows stored option values without raising <see cref="Changed"/>.</summary>
    public void Set(OptionValues values)
    {
        Values = values with
        {
            Music = Math.Clamp(values.Music, 0, 1), Sound = Math.Clamp(values.Sound, 0, 1),
            Sensitivity = Math.Clamp(values.Sensitivity, 0, 2),
            SkillLayout = Math.Clamp(values.SkillLayout, 0, SkillLayoutKeys.Length - 1),
            ColorTheme = Math.Max(0, values.ColorTheme),
        };
        Music.Set(MathF.Round(Values.Music * 10), false);
        Sound.Set(MathF.Round(Values.Sound * 10), false);
        Sensitivity.Set(MathF.Round(Values.Sensitivity * 5), false);
        Bloom.Set(Values.Bloom, false);
        WaveJump.Set(Values.WaveJump, false);
        VibrationCheck.Enabled = Values.Vibration;
        ReduceMotion.Set(Values.ReduceMotion, false);
        SkillLayout.Tmp!.Value = SkillLayoutLabel();
        FrameRate.Tmp!.Value = FrameRateLabel();
        ApplyReduceMotion(Values.ReduceMotion);
        _applySkillLayout(Values.SkillLayout);
    }

    internal string SkillLayoutLabel() => _kit.Strings.Format("options_skills", "layout", _kit.Text(SkillLayoutKeys[Values.SkillLayout]));

    internal string FrameRateLabel()
    {
        var cap = Values.FrameRate;
        string rate = cap == FrameRateCap.Max ? _kit.Text("frame_rate_max") : ((int)cap).ToString(CultureInfo.InvariantCulture);
        return _kit.Strings.Format("options_frame_rate", "rate", rate);
    }

    /// <summary>
    /// Shows a colour index that the colour manager chose and stored (its list is the authored one, so
    /// the form only mirrors it), without raising <see cref="Changed"/>.
    /// </summary>
    public void ShowColorTheme(int index) => Values = Values with { ColorTheme = Math.Max(0, index) };

    internal void ShowVibration(bool on)
    {
        Values = Values with { Vibration = on };
        VibrationCheck.Enabled = on;
    }

    internal void CycleSkillLayout()
    {
        Values = Values with { SkillLayout = (Values.SkillLayout + 1) % SkillLayoutKeys.Length };
        _applySkillLayout(Values.SkillLayout);
    }

    internal static FrameRateCap NextCap(FrameRateCap cap) => cap switch
    {
        FrameRateCap.Fps30 => FrameRateCap.Fps60,
        FrameRateCap.Fps60 => FrameRateCap.Max,
        _ => FrameRateCap.Fps30,
    };

    /// <summary>With reduced motion, screens change without the black blink (panels still fade briefly).</summary>
    internal void ApplyReduceMotion(bool reduce)
    {
        var flow = _kit.Flow.System;
        flow.DefaultTransitionAnimationOnOpenAction = reduce ? new ScreenTransitionAnimationNone() : new ScreenTransitionAnimationBlinkFade();
        flow.DefaultTransitionAnimationOnBackAction = reduce ? new ScreenTransitionAnimationNone() : new ScreenTransitionAnimationBlinkFade();
    }
}

/// <summary>The options screen: three tabbed pages (audio, game, display) of sliders, toggles and cycling buttons.</summary>
public static class OptionsScreenBuilder
{
    // The pages' object names (and their tabs'), then their tab labels' text keys.
    private static readonly string[] PageNames = ["Audio", "Game", "Display"];
    private static readonly string[] TabKeys = ["options_tab_audio", "options_tab_game", "options_tab_display"];

    /// <summary>
    /// Builds the screen and links <paramref name="openButton"/> to it; <paramref name="applySkillLayout"/>
    /// places the HUD's skill buttons whenever the layout is shown or changed.
    /// </summary>
    public static OptionsForm Build(ScreenKit kit, SelectableButton openButton, Action<int> applySkillLayout)
    {
        var screen = Primary(kit, "Options");
        var form = new OptionsForm(kit, screen, applySkillLayout);
        var root = screen.SceneObject;
        Background(root);
        Header(root, kit.Text("options_header"));
        Link(openButton, screen);
        var tabsRow = UiFactory.Element(root, "Tabs", TopCenter, new Vector2(0, 48), new Vector2(246, 18));
        var pagesHost = UiFactory.Element(root, "Pages", TopCenter, new Vector2(0, 74), new Vector2(246, 350));
        form.Pages = pagesHost.AddComponent(new UISubSectionHost());
        var pages = new UISubSection[PageNames.Length];
        var tabs = new SelectableButton[PageNames.Length];
        for (int i = 0; i < PageNames.Length; i++)
        {
            var page = UiFactory.Element(pagesHost, PageNames[i] + "Page");
            page.AddComponent<CanvasGroup>();
            page.AddComponent(new VerticalLayoutGroup { Spacing = 6, Padding = new RectOffset(4, 4, 4, 4), CrossAlignment = LayoutAlignment.Stretch });
            pages[i] = page.AddComponent(new UISubSection());
            tabs[i] = ScreenFlowBuilder.AddButton(tabsRow, PageNames[i] + "Tab", kit.Text(TabKeys[i]), Vector2.Zero, new Vector2(i * 84, 0), new Vector2(78, 18), PanelColor, TextColor);
            tabs[i].SimulateClickOnSelection = true;
            tabs[i].SceneObject.AddComponent(new UISubSectionTransitionButton { Host = form.Pages, Target = pages[i] });
        }
        form.Pages.All.AddRange(pages);
        form.Pages.Default = pages[0];
        // Closed pages refuse interaction through their groups; the host opens the default now.
        foreach (var p in pages) p.Close();
        form.Pages.Switch(pages[0]);

        var audio = pages[0].SceneObject;
        // The volume sliders drive the audio manager themselves (mixer, record, save, its change events).
        form.Music = SliderRow(kit, form, audio, "Music", "options_music", () => form.Values.Music, v => form.Values = form.Values with { Music = v / 10f });
        form.Music.SceneObject.AddComponent<QuasarRain.Audio.MusicSlider>();
        form.Sound = SliderRow(kit, form, audio, "Sound", "options_sound", () => form.Values.Sound, v => form.Values = form.Values with { Sound = v / 10f });
        form.Sound.SceneObject.AddComponent<QuasarRain.Audio.SoundSlider>();
        form.Vibration = VibrationRow(kit, form, audio);

        var game = pages[1].SceneObject;
        form.Sensitivity = SliderRow(kit, form, game, "Sensitivity", "options_sensitivity", () => form.Values.Sensitivity / 2f,
            v => form.Values = form.Values with { Sensitivity = v / 5f });
        form.SkillLayout = CycleRow(form, game, "SkillLayout", form.SkillLayoutLabel, form.CycleSkillLayout);
        form.WaveJump = ToggleRow(kit, form, game, "Wavejump", "options_wave_jump", v => form.Values = form.Values with { WaveJump = v });
        form.Controls = ActionRow(game, "Controls", kit.Text("options_controls"));
        form.PersonalizedAds = ActionRow(game, "PersonalizedAds", kit.Text("options_personalized_ads_allow"));
        form.Analytics = ActionRow(game, "Analytics", kit.Text("options_analytics_allow"));
        form.DeleteAnalytics = ActionRow(game, "DeleteAnalytics", kit.Text("options_analytics_delete"));

        var display = pages[2].SceneObject;
        form.Bloom = ToggleRow(kit, form, display, "Bloom", "options_bloom", v => form.Values = form.Values with { Bloom = v });
        form.FrameRate = CycleRow(form, display, "FrameRate", form.FrameRateLabel,
            () => form.Values = form.Values with { FrameRate = OptionsForm.NextCap(form.Values.FrameRate) });
        form.ColorTheme = ColorRow(kit, form, display);
        form.ReduceMotion = ToggleRow(kit, form, display, "Reducemotion", "options_reduce_motion", v =>
        {
            form.Values = form.Values with { ReduceMotion = v };
            form.ApplyReduceMotion(v);
        });

        // Rows chain up and down in order, from the page's tab to the Back button: the positional
        // search alone would skip rows that sit in another column or jump to the better aligned Back.
        var back = BackButton(kit, screen);
        form.Back = back;
        Selectable[][] rows =
        [
            [form.Music, form.Sound, form.Vibration],
            [form.Sensitivity, form.SkillLayout, form.WaveJump, form.Controls, form.PersonalizedAds, form.Analytics, form.DeleteAnalytics],
            [form.Bloom, form.FrameRate, form.ColorTheme, form.ReduceMotion],
        ];
        for (int i = 0; i < tabs.Length; i++)
        {
            var page = rows[i];
            tabs[i].AddSelectOnDown(page[0]);
            for (int r = 0; r < page.Length; r++)
            {
                page[r].Navigation = NavigationMode.Explicit;
                page[r].SelectOnUp = r == 0 ? tabs[i] : page[r - 1];
                page[r].SelectOnDown = r == page.Length - 1 ? back : page[r + 1];
            }
            // Only the showing page's rows are usable, so the first usable entry is the right one.
            back.AddSelectOnUp(page[^1]);
        }
        form.Tabs = root.AddComponent(new TabNavigation { SettingsScreen = screen });
        form.Tabs.TabNavigationButtons.AddRange(tabs);
        screen.DefaultSelection = tabs[0].SceneObject;
        form.Set(form.Values);
        return form;
    }

    private static SceneObject Row(SceneObject page, string name)
        => UiFactory.Element(page, name, Vector2.Zero, Vector2.Zero, new Vector2(238, 22));

    private static Slider SliderRow(ScreenKit kit, OptionsForm form, SceneObject page, string id, string labelKey, Func<float> read, Action<float> write)
    {
        var row = Row(page, id + "Row");
        Label(row, "Label", kit.Text(labelKey), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(80, 8), TextColor, TextAnchor.MiddleLeft);
        var track = UiFactory.Element(row, id + "Slider", new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(130, 10));
        var trackImg = track.AddImage(PanelColor, "UiPanel", sliced: true);
        var fill = UiFactory.Element(track, "Fill");
        fill.AddImage(ButtonColor).RaycastTarget = false;
        var handle = UiFactory.Element(track, "Handle", Center, Vector2.Zero, new Vector2(4, 10));
        handle.AddImage(Color.White, "UiSliderHandle").RaycastTarget = false;
        var slider = track.AddComponent(new Slider
        {
            TargetGraphic = trackImg, MinValue = 0, MaxValue = Progression.GameOptions.MaxSensitivity, WholeNumbers = true,
            FillRect = fill.Rect(), HandleRect = handle.Rect(),
        });
        slider.Set(MathF.Round(read() * 10), notify: false);
        slider.OnValueChanged += v =>
        {
            write(v);
            form.RaiseChanged();
        };
        return slider;
    }

    private static Toggle ToggleRow(ScreenKit kit, OptionsForm form, SceneObject page, string id, string labelKey, Action<bool> write)
    {
        var row = Row(page, id + "Row");
        Label(row, "Label", kit.Text(labelKey), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(120, 8), TextColor, TextAnchor.MiddleLeft);
        var box = UiFactory.Element(row, id + "Toggle", new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(14, 14));
        var boxImg = box.AddImage(PanelColor, "UiPanel", sliced: true);
        var check = UiFactory.Element(box, "Check", Center, Vector2.Zero, new Vector2(7, 6)).AddImage(GoodText, "UiCheck");
        check.RaycastTarget = false;
        var toggle = box.AddComponent(new Toggle { TargetGraphic = boxImg, Checkmark = check });
        toggle.OnValueChanged += v =>
        {
            write(v);
            form.RaiseChanged();
        };
        return toggle;
    }

    // A box like the toggles' that the vibration switch answers: it toggles and saves the setting and
    // vibrates once when turned on; the form then mirrors the new value.
    private static SelectableButton VibrationRow(ScreenKit kit, OptionsForm form, SceneObject page)
    {
        var row = Row(page, "VibrationRow");
        Label(row, "Label", kit.Text("options_vibration"), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(120, 8), TextColor, TextAnchor.MiddleLeft);
        var box = ScreenFlowBuilder.AddButton(row, "VibrationToggle", "", new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(14, 14), PanelColor, TextColor, sprite: "UiPanel");
        var check = UiFactory.Element(box.SceneObject, "Check", Center, Vector2.Zero, new Vector2(7, 6)).AddImage(GoodText, "UiCheck");
        check.RaycastTarget = false;
        form.VibrationCheck = check;
        var vibration = box.SceneObject.AddComponent(new QuasarRain.Audio.VibrationOptionButton { Img = check });
        vibration.Changed += on =>
        {
            form.ShowVibration(on);
            form.RaiseChanged();
        };
        return box;
    }

    // The colour row: a click moves the interface to the next authored colour (the colour manager stores
    // and saves it and recolours every element that follows it, this row's swatch included).
    private static SelectableButton ColorRow(ScreenKit kit, OptionsForm form, SceneObject page)
    {
        var row = Row(page, "ColorThemeRow");
        var b = ScreenFlowBuilder.AddButton(row, "ColorThemeButton", kit.Text("options_colour"), Center, Vector2.Zero, new Vector2(230, 20), ButtonColor, TextColor);
        b.SceneObject.AddComponent<QuasarRain.Combat.Effects.ChangeUiColorButton>();
        var swatch = UiFactory.Element(b.SceneObject, "Swatch", new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(12, 12));
        form.ColorSwatch = swatch.AddImage(Color.White, "UiPanel", sliced: true);
        form.ColorSwatch.RaycastTarget = false;
        swatch.AddComponent<QuasarRain.Combat.Effects.UIColorImage>();
        return b;
    }

    // A full-width button whose label and tap another folder supplies.
    private static SelectableButton ActionRow(SceneObject page, string id, string label)
    {
        var row = Row(page, id + "Row");
        return ScreenFlowBuilder.AddButton(row, id + "Button", label, Center, Vector2.Zero, new Vector2(230, 20), ButtonColor, TextColor);
    }

    private static SelectableButton CycleRow(OptionsForm form, SceneObject page, string id, Func<string> label, Action next)
    {
        var row = Row(page, id + "Row");
        var b = ScreenFlowBuilder.AddButton(row, id + "Button", label(), Center, Vector2.Zero, new Vector2(230, 20), ButtonColor, TextColor);
        b.OnClick += () =>
        {
            next();
            b.Tmp!.Value = label();
            form.RaiseChanged();
        };
        return b;
    }
}
