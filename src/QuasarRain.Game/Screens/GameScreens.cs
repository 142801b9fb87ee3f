using System.Globalization;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;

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
/// The game's menus and HUD, built in code on the screen flow: title, ships, masteries, rewards,
/// options, gameplay HUD, pause panel, game over and the pop-up. Buttons raise the events below; the
/// game manager binds to them and pushes state back through the Set/Show methods.
/// </summary>
public sealed class GameScreens
{
    public static readonly Color PanelColor = new(0.16f, 0.18f, 0.36f, 1f);
    public static readonly Color ButtonColor = new(0.36f, 0.43f, 0.88f, 1f);
    public static readonly Color TextColor = Color.White;
    public static readonly Color DimText = new(0.62f, 0.68f, 0.8f, 1f);
    public static readonly Color GoodText = new(0.6f, 0.9f, 0.31f, 1f);
    public static readonly Color BadText = new(0.85f, 0.34f, 0.39f, 1f);

    /// <summary>Names of the colour themes the options cycle through.</summary>
    public static readonly string[] ColorThemes = ["Classic", "Neon", "Mono"];
    /// <summary>Names of the skill button layouts.</summary>
    public static readonly string[] SkillLayouts = ["Right handed", "Left handed"];

    private readonly List<Image> _hitPointIcons = new();
    private OptionValues _options = new();

    private GameScreens(ScreenFlowBuilder.Flow flow) => Flow = flow;

    public ScreenFlowBuilder.Flow Flow { get; }
    public ScreenFlowSystem FlowSystem => Flow.System;
    public EaseLibrary? Ease { get; private set; }

    public PrimaryScreen Title { get; private set; } = null!;
    public PrimaryScreen Ships { get; private set; } = null!;
    public PrimaryScreen Masteries { get; private set; } = null!;
    public PrimaryScreen Rewards { get; private set; } = null!;
    public PrimaryScreen Options { get; private set; } = null!;
    public PrimaryScreen Gameplay { get; private set; } = null!;
    public PrimaryScreen GameOver { get; private set; } = null!;
    public SectionScreen Pause { get; private set; } = null!;
    public SectionScreen PopupScreen { get; private set; } = null!;
    public PopupPanel Popup { get; private set; } = null!;

    public SelectableButton StartButton { get; private set; } = null!;
    public SelectableButton ShipsButton { get; private set; } = null!;
    public SelectableButton MasteriesButton { get; private set; } = null!;
    public SelectableButton RewardsButton { get; private set; } = null!;
    public SelectableButton OptionsButton { get; private set; } = null!;
    public SelectableButton QuitButton { get; private set; } = null!;
    public SelectableButton PauseButton { get; private set; } = null!;
    public SelectableButton ContinueButton { get; private set; } = null!;
    public SelectableButton PauseMenuButton { get; private set; } = null!;
    public SelectableButton GameOverMenuButton { get; private set; } = null!;
    public SelectableButton[] SkillButtons { get; } = new SelectableButton[2];
    public InputField GiftCodeField { get; private set; } = null!;

    public Slider MusicSlider { get; private set; } = null!;
    public Slider SoundSlider { get; private set; } = null!;
    public Slider SensitivitySlider { get; private set; } = null!;
    public Toggle BloomToggle { get; private set; } = null!;
    public Toggle WaveJumpToggle { get; private set; } = null!;
    public Toggle VibrationToggle { get; private set; } = null!;
    public Toggle ReduceMotionToggle { get; private set; } = null!;
    public SelectableButton SkillLayoutButton { get; private set; } = null!;
    public SelectableButton FrameRateButton { get; private set; } = null!;
    public SelectableButton ColorThemeButton { get; private set; } = null!;
    public TabNavigation OptionsTabs { get; private set; } = null!;
    public UISubSectionHost OptionsPages { get; private set; } = null!;

    public Text ScoreText { get; private set; } = null!;
    public Text MessageText { get; private set; } = null!;
    public Text GameOverScoreText { get; private set; } = null!;
    public Text GameOverDetailText { get; private set; } = null!;
    public QuasarRain.Match.GameOver.GameOverView GameOverView { get; private set; } = null!;
    public QuasarRain.Combat.Effects.RewardLogPanel RewardLog { get; private set; } = null!;
    public QuasarRain.Match.Score.GameplayStatsPanel StatsPanel { get; private set; } = null!;
    public Image[] SkillEnergyFills { get; } = new Image[2];

    public event Action? StartPressed;
    public event Action? QuitPressed;
    public event Action? PausePressed;
    public event Action? ContinuePressed;
    public event Action? MenuPressed;
    public event Action<int>? SkillPressed;
    public event Action<string>? GiftCodeSubmitted;
    /// <summary>Raised with the whole set whenever one option changes.</summary>
    public event Action<OptionValues>? OptionsChanged;

    public OptionValues CurrentOptions => _options;

    /// <summary>Builds every screen under a new flow; <paramref name="parent"/> (optional) holds the flow's objects.</summary>
    public static GameScreens Build(Runtime runtime, SceneObject? parent = null, EaseLibrary? ease = null)
    {
        if (ease is null)
        {
            try
            {
                ease = EaseLibrary.LoadFolder();
            }
            catch (DefinitionException e)
            {
                runtime.Log.Warning($"Interface animations not loaded, panels open without them: {e.Message}");
            }
        }
        var flow = ScreenFlowBuilder.CreateFlow(runtime, ease);
        if (parent is not null)
        {
            flow.Screens.SetParent(parent);
            flow.Overlay.SetParent(parent);
            flow.System.SceneObject.SetParent(parent);
        }
        var screens = new GameScreens(flow) { Ease = ease };
        screens.BuildTitle();
        screens.BuildPlaceholderScreens();
        screens.BuildOptions();
        screens.BuildGameplay();
        screens.BuildGameOver();
        screens.BuildPopup();
        // Every menu screen can show the message log ("Successfully upgraded!", "Wrong code."…).
        foreach (var menu in (PrimaryScreen[])[screens.Ships, screens.Masteries, screens.Rewards, screens.Options])
        {
            var line = Label(menu.SceneObject, "MessageLog", "", new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(250, 8), TextColor);
            menu.SceneObject.AddComponent(new QuasarRain.Combat.Effects.ScreenTextLog { TextLog = line });
        }
        flow.System._initialScreen = screens.Title;
        flow.System._initialScreenAnimation = new ScreenTransitionAnimationNone();
        return screens;
    }

    // ---- small builders ----

    private static Vector2 Center => new(0.5f, 0.5f);
    private static Vector2 TopCenter => new(0.5f, 0f);

    private SelectableButton MenuButton(SceneObject parent, string name, string label, float y, float width = 150, float height = 20)
        => ScreenFlowBuilder.AddButton(parent, name, label, TopCenter, new Vector2(0, y), new Vector2(width, height), ButtonColor, TextColor);

    private static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, TextAnchor align = TextAnchor.MiddleCenter, int scale = 1)
    {
        var o = UiFactory.Element(parent, name, anchor, position, size);
        return o.AddText(text, color, align, scale);
    }

    private static void Background(SceneObject screen)
    {
        var bg = UiFactory.Element(screen, "Background");
        // Translucent, so the starfield drifts behind the menus.
        bg.AddImage(new Color(0.04f, 0.04f, 0.1f, 0.55f)).RaycastTarget = true;
    }

    private PrimaryScreen Primary(string name, bool modal = false)
    {
        var s = ScreenFlowBuilder.AddPrimaryScreen(Flow.Screens, name, modal);
        return s;
    }

    private SelectableButton BackButton(PrimaryScreen screen)
    {
        var b = MenuButton(screen.SceneObject, "BackButton", "Back", 440, 100);
        b.SceneObject.AddComponent(new ScreenTransitionButton { _toPreviousScreen = true });
        return b;
    }

    private static void Header(SceneObject screen, string title)
        => Label(screen, "Header", title, TopCenter, new Vector2(0, 24), new Vector2(250, 16), TextColor, scale: 2);

    // ---- screens ----

    private void BuildTitle()
    {
        Title = Primary("Title");
        Background(Title.SceneObject);
        Label(Title.SceneObject, "Logo", "<b><color=#5fcde4>QUASAR</color>\n<color=#ff6fc0>RAIN</color></b>", TopCenter, new Vector2(0, 60), new Vector2(250, 70), TextColor, scale: 3);
        // The tagline wears the player's interface colour (the options' colour theme).
        Label(Title.SceneObject, "Tagline", "Waves without end", TopCenter, new Vector2(0, 140), new Vector2(250, 10), DimText)
            .SceneObject.AddComponent(new QuasarRain.Combat.Effects.UIColorText());
        StartButton = MenuButton(Title.SceneObject, "StartButton", "Start", 190);
        StartButton.OnClick += () => StartPressed?.Invoke();
        ShipsButton = MenuButton(Title.SceneObject, "ShipsButton", "Ships", 218);
        MasteriesButton = MenuButton(Title.SceneObject, "MasteriesButton", "Masteries", 246);
        RewardsButton = MenuButton(Title.SceneObject, "RewardsButton", "Rewards", 274);
        OptionsButton = MenuButton(Title.SceneObject, "OptionsButton", "Options", 302);
        QuitButton = MenuButton(Title.SceneObject, "QuitButton", "Quit", 330);
        QuitButton.OnClick += () => QuitPressed?.Invoke();
        var titleLog = Label(Title.SceneObject, "MessageLog", "", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(250, 8), TextColor);
        Title.SceneObject.AddComponent(new QuasarRain.Combat.Effects.ScreenTextLog { TextLog = titleLog });
        Title.defaultSelection = StartButton.SceneObject;
        // Back on the title does nothing: leaving the game is the Quit button's job.
        Title.onExitButtonAction = ScreenAction.Nothing;
    }

    private void BuildPlaceholderScreens()
    {
        Ships = InfoScreen("Ships", "Ships",
            "Your hangar. Eighteen ships, each with its own guns and advanced skill, will be listed here to browse, buy with gems and fly.");
        Masteries = InfoScreen("Masteries", "Masteries",
            "Spend gems on lasting upgrades: damage, attack speed, hit points and more. Prestige resets them for a permanent bonus.");
        Rewards = InfoScreen("Rewards", "Rewards",
            "Daily reward and best-score gift will show here. Have a gift code? Type it below.");
        var field = UiFactory.Element(Rewards.SceneObject, "GiftCode", TopCenter, new Vector2(0, 250), new Vector2(150, 20));
        var fieldImg = field.AddImage(PanelColor, "UiPanel", sliced: true);
        var fieldText = UiFactory.Element(field, "Text").AddText("", TextColor);
        var placeholder = UiFactory.Element(field, "Placeholder").AddText("Gift code", DimText);
        GiftCodeField = field.AddComponent(new InputField
        {
            TargetGraphic = fieldImg, TextComponent = fieldText, Placeholder = placeholder, CharacterLimit = 16, UpperCase = true,
            CharacterFilter = static c => char.IsAsciiLetterOrDigit(c) || c == '-',
        });
        var redeem = MenuButton(Rewards.SceneObject, "RedeemButton", "Redeem", 278, 100);
        redeem.OnClick += () =>
        {
            var code = GiftCodeField.Value.Trim();
            if (code.Length == 0)
            {
                ShowPopup("Gift code", "Type a code first.");
                return;
            }
            GiftCodeSubmitted?.Invoke(code);
        };
        GiftCodeField.OnEndEdit += _ => redeem.Select();

        Link(ShipsButton, Ships);
        Link(MasteriesButton, Masteries);
        Link(RewardsButton, Rewards);
    }

    private static void Link(SelectableButton button, PrimaryScreen target)
        => button.SceneObject.AddComponent(new ScreenTransitionButton { _nextUIScreen = target });

    private PrimaryScreen InfoScreen(string name, string title, string body)
    {
        var s = Primary(name);
        Background(s.SceneObject);
        Header(s.SceneObject, title);
        var panel = UiFactory.Element(s.SceneObject, "Panel", TopCenter, new Vector2(0, 60), new Vector2(240, 170));
        panel.AddImage(PanelColor, "UiPanel", sliced: true);
        var text = UiFactory.Element(panel, "Body");
        text.Rect().Stretch(8, 8, 8, 8);
        text.AddText(body, TextColor, TextAnchor.UpperLeft);
        Label(s.SceneObject, "Soon", "Coming with the next update", TopCenter, new Vector2(0, 236), new Vector2(250, 8), DimText);
        var back = BackButton(s);
        s.defaultSelection = back.SceneObject;
        return s;
    }

    private void BuildOptions()
    {
        Options = Primary("Options");
        Background(Options.SceneObject);
        Header(Options.SceneObject, "Options");
        Link(OptionsButton, Options);
        var tabsRow = UiFactory.Element(Options.SceneObject, "Tabs", TopCenter, new Vector2(0, 48), new Vector2(246, 18));
        var pagesHost = UiFactory.Element(Options.SceneObject, "Pages", TopCenter, new Vector2(0, 74), new Vector2(246, 350));
        OptionsPages = pagesHost.AddComponent(new UISubSectionHost());
        string[] names = ["Audio", "Game", "Display"];
        var pages = new UISubSection[names.Length];
        var tabs = new SelectableButton[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var page = UiFactory.Element(pagesHost, names[i] + "Page");
            page.AddComponent<CanvasGroup>();
            page.AddComponent(new VerticalLayoutGroup { Spacing = 6, Padding = new RectOffset(4, 4, 4, 4), CrossAlignment = LayoutAlignment.Stretch });
            pages[i] = page.AddComponent(new UISubSection());
            tabs[i] = ScreenFlowBuilder.AddButton(tabsRow, names[i] + "Tab", names[i], Vector2.Zero, new Vector2(i * 84, 0), new Vector2(78, 18), PanelColor, TextColor);
            tabs[i]._simulateClickOnSelection = true;
            tabs[i].SceneObject.AddComponent(new UISubSectionTransitionButton { _host = OptionsPages, _target = pages[i] });
        }
        OptionsPages._all.AddRange(pages);
        OptionsPages._default = pages[0];
        // Closed pages refuse interaction through their groups; the host opens the default now.
        foreach (var p in pages) p.Close();
        OptionsPages.Switch(pages[0]);

        MusicSlider = SliderRow(pages[0].SceneObject, "Music", () => _options.Music, v => _options = _options with { Music = v / 10f });
        SoundSlider = SliderRow(pages[0].SceneObject, "Sound", () => _options.Sound, v => _options = _options with { Sound = v / 10f });
        VibrationToggle = ToggleRow(pages[0].SceneObject, "Vibration", v => _options = _options with { Vibration = v });

        SensitivitySlider = SliderRow(pages[1].SceneObject, "Sensitivity", () => _options.Sensitivity / 2f, v => _options = _options with { Sensitivity = v / 5f });
        SkillLayoutButton = CycleRow(pages[1].SceneObject, "SkillLayout", () => "Skills: " + SkillLayouts[_options.SkillLayout],
            () =>
            {
                _options = _options with { SkillLayout = (_options.SkillLayout + 1) % SkillLayouts.Length };
                ApplySkillLayout(_options.SkillLayout);
            });
        WaveJumpToggle = ToggleRow(pages[1].SceneObject, "Wave jump", v => _options = _options with { WaveJump = v });

        BloomToggle = ToggleRow(pages[2].SceneObject, "Bloom", v => _options = _options with { Bloom = v });
        FrameRateButton = CycleRow(pages[2].SceneObject, "FrameRate", () => "Frame rate: " + FrameRateLabel(_options.FrameRate),
            () => _options = _options with { FrameRate = NextCap(_options.FrameRate) });
        ColorThemeButton = CycleRow(pages[2].SceneObject, "ColorTheme", () => "Colours: " + ColorThemes[_options.ColorTheme],
            () => _options = _options with { ColorTheme = (_options.ColorTheme + 1) % ColorThemes.Length });
        ReduceMotionToggle = ToggleRow(pages[2].SceneObject, "Reduce motion", v =>
        {
            _options = _options with { ReduceMotion = v };
            ApplyReduceMotion(v);
        });

        // Rows chain up and down in order, from the page's tab to the Back button: the positional
        // search alone would skip rows that sit in another column or jump to the better aligned Back.
        var back = BackButton(Options);
        Selectable[][] rows =
        [
            [MusicSlider, SoundSlider, VibrationToggle],
            [SensitivitySlider, SkillLayoutButton, WaveJumpToggle],
            [BloomToggle, FrameRateButton, ColorThemeButton, ReduceMotionToggle],
        ];
        for (int i = 0; i < tabs.Length; i++)
        {
            var page = rows[i];
            tabs[i]._selectsOverrideOnDown.Add(page[0]);
            for (int r = 0; r < page.Length; r++)
            {
                page[r].Navigation = NavigationMode.Explicit;
                page[r].SelectOnUp = r == 0 ? tabs[i] : page[r - 1];
                page[r].SelectOnDown = r == page.Length - 1 ? back : page[r + 1];
            }
            // Only the showing page's rows are usable, so the first usable entry is the right one.
            back._selectsOverrideOnUp.Add(page[^1]);
        }
        OptionsTabs = Options.SceneObject.AddComponent(new TabNavigation { _settingsScreen = Options });
        OptionsTabs._tabNavigationButtons.AddRange(tabs);
        Options.defaultSelection = tabs[0].SceneObject;
        SetOptions(_options);
    }

    private static string FrameRateLabel(FrameRateCap cap) => cap == FrameRateCap.Max ? "Max" : ((int)cap).ToString(CultureInfo.InvariantCulture);

    private static FrameRateCap NextCap(FrameRateCap cap) => cap switch
    {
        FrameRateCap.Fps30 => FrameRateCap.Fps60,
        FrameRateCap.Fps60 => FrameRateCap.Max,
        _ => FrameRateCap.Fps30,
    };

    private SceneObject Row(SceneObject page, string name)
    {
        var row = UiFactory.Element(page, name, Vector2.Zero, Vector2.Zero, new Vector2(238, 22));
        return row;
    }

    private Slider SliderRow(SceneObject page, string label, Func<float> read, Action<float> write)
    {
        var row = Row(page, label + "Row");
        Label(row, "Label", label, new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(80, 8), TextColor, TextAnchor.MiddleLeft);
        var track = UiFactory.Element(row, label + "Slider", new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(130, 10));
        var trackImg = track.AddImage(PanelColor, "UiPanel", sliced: true);
        var fill = UiFactory.Element(track, "Fill");
        fill.AddImage(ButtonColor).RaycastTarget = false;
        var handle = UiFactory.Element(track, "Handle", Center, Vector2.Zero, new Vector2(4, 10));
        handle.AddImage(Color.White, "UiSliderHandle").RaycastTarget = false;
        var slider = track.AddComponent(new Slider
        {
            TargetGraphic = trackImg, MinValue = 0, MaxValue = 10, WholeNumbers = true,
            FillRect = fill.Rect(), HandleRect = handle.Rect(),
        });
        slider.Set(MathF.Round(read() * 10), notify: false);
        slider.OnValueChanged += v =>
        {
            write(v);
            OptionsChanged?.Invoke(_options);
        };
        return slider;
    }

    private Toggle ToggleRow(SceneObject page, string label, Action<bool> write)
    {
        var row = Row(page, label.Replace(" ", "", StringComparison.Ordinal) + "Row");
        Label(row, "Label", label, new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(120, 8), TextColor, TextAnchor.MiddleLeft);
        var box = UiFactory.Element(row, label.Replace(" ", "", StringComparison.Ordinal) + "Toggle", new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(14, 14));
        var boxImg = box.AddImage(PanelColor, "UiPanel", sliced: true);
        var check = UiFactory.Element(box, "Check", Center, Vector2.Zero, new Vector2(7, 6)).AddImage(GoodText, "UiCheck");
        check.RaycastTarget = false;
        var toggle = box.AddComponent(new Toggle { TargetGraphic = boxImg, Checkmark = check });
        toggle.OnValueChanged += v =>
        {
            write(v);
            OptionsChanged?.Invoke(_options);
        };
        return toggle;
    }

    private SelectableButton CycleRow(SceneObject page, string name, Func<string> label, Action next)
    {
        var row = Row(page, name + "Row");
        var b = ScreenFlowBuilder.AddButton(row, name + "Button", label(), Center, Vector2.Zero, new Vector2(230, 20), ButtonColor, TextColor);
        b.OnClick += () =>
        {
            next();
            b._tmp!.Value = label();
            OptionsChanged?.Invoke(_options);
        };
        return b;
    }

    /// <summary>Shows stored option values without raising <see cref="OptionsChanged"/>.</summary>
    public void SetOptions(OptionValues values)
    {
        _options = values with
        {
            Music = Math.Clamp(values.Music, 0, 1), Sound = Math.Clamp(values.Sound, 0, 1),
            Sensitivity = Math.Clamp(values.Sensitivity, 0, 2),
            SkillLayout = Math.Clamp(values.SkillLayout, 0, SkillLayouts.Length - 1),
            ColorTheme = Math.Clamp(values.ColorTheme, 0, ColorThemes.Length - 1),
        };
        MusicSlider.Set(MathF.Round(_options.Music * 10), false);
        SoundSlider.Set(MathF.Round(_options.Sound * 10), false);
        SensitivitySlider.Set(MathF.Round(_options.Sensitivity * 5), false);
        BloomToggle.Set(_options.Bloom, false);
        WaveJumpToggle.Set(_options.WaveJump, false);
        VibrationToggle.Set(_options.Vibration, false);
        ReduceMotionToggle.Set(_options.ReduceMotion, false);
        SkillLayoutButton._tmp!.Value = "Skills: " + SkillLayouts[_options.SkillLayout];
        FrameRateButton._tmp!.Value = "Frame rate: " + FrameRateLabel(_options.FrameRate);
        ColorThemeButton._tmp!.Value = "Colours: " + ColorThemes[_options.ColorTheme];
        ApplyReduceMotion(_options.ReduceMotion);
        ApplySkillLayout(_options.SkillLayout);
    }

    /// <summary>Right handed: skill buttons in the bottom-right corner; left handed: mirrored to the bottom-left.</summary>
    private void ApplySkillLayout(int layout)
    {
        if (SkillButtons[0] is null) return;
        bool left = layout == 1;
        for (int i = 0; i < SkillButtons.Length; i++)
        {
            var rt = SkillButtons[i].SceneObject.Rect();
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(left ? 0 : 1, 1);
            rt.AnchoredPosition = new Vector2(left ? 6 + i * 40 : -6 - i * 40, -10);
        }
    }

    /// <summary>With reduced motion, screens change without the black blink (panels still fade briefly).</summary>
    private void ApplyReduceMotion(bool reduce)
    {
        FlowSystem._defaultTransitionAnimationOnOpenAction = reduce ? new ScreenTransitionAnimationNone() : new ScreenTransitionAnimationBlinkFade();
        FlowSystem._defaultTransitionAnimationOnBackAction = reduce ? new ScreenTransitionAnimationNone() : new ScreenTransitionAnimationBlinkFade();
    }

    // The palette's darkest blue, so HUD text over aliens and rocks keeps a dark edge like the sprites.
    private static readonly Color HudShadow = new(0x22 / 255f, 0x20 / 255f, 0x34 / 255f, 0.9f);

    private void BuildGameplay()
    {
        // The play field shows through: the HUD is not modal and has no background.
        Gameplay = Primary("Gameplay", modal: false);
        Gameplay.onExitButtonAction = ScreenAction.ExecuteButtonClick;
        ScoreText = Label(Gameplay.SceneObject, "Score", "SCORE\n0", TopCenter, new Vector2(0, 4), new Vector2(160, 16), TextColor);
        ScoreText.SceneObject.AddComponent<QuasarRain.Match.Score.ScoreDisplay>();
        ScoreText.Shadow = HudShadow;
        var hp = UiFactory.Element(Gameplay.SceneObject, "HitPoints", Vector2.Zero, new Vector2(6, 8), new Vector2(80, 8));
        hp.AddComponent(new HorizontalLayoutGroup { Spacing = 2, CrossAlignment = LayoutAlignment.Start });
        SetHitPointSlots(hp, 3);
        Gameplay.SceneObject.AddComponent(new HitPointsDisplay { Screens = this });
        PauseButton = ScreenFlowBuilder.AddButton(Gameplay.SceneObject, "PauseButton", "", new Vector2(1, 0), new Vector2(-4, 4), new Vector2(18, 18), PanelColor, TextColor);
        UiFactory.Element(PauseButton.SceneObject, "Icon", Center, Vector2.Zero, new Vector2(8, 7)).AddImage(Color.White, "UiPause").RaycastTarget = false;
        Gameplay.executeButtonOnClick = PauseButton.SceneObject;
        for (int i = 0; i < 2; i++)
        {
            int index = i;
            var b = ScreenFlowBuilder.AddButton(Gameplay.SceneObject, $"SkillButton{i}", i == 0 ? "B" : "A", new Vector2(1, 1),
                new Vector2(-6 - i * 40, -10), new Vector2(34, 34), PanelColor, TextColor, sprite: "UiSkill");
            var fill = UiFactory.Element(b.SceneObject, "Energy", new Vector2(0.5f, 1), new Vector2(0, 4), new Vector2(28, 3));
            SkillEnergyFills[i] = fill.AddImage(GoodText);
            SkillEnergyFills[i].RaycastTarget = false;
            b.OnClick += () => SkillPressed?.Invoke(index);
            SkillButtons[i] = b;
        }
        MessageText = Label(Gameplay.SceneObject, "MessageLog", "", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(250, 8), TextColor);
        MessageText.Shadow = HudShadow;
        Gameplay.SceneObject.AddComponent(new QuasarRain.Combat.Effects.ScreenTextLog { TextLog = MessageText });
        Gameplay.defaultSelection = PauseButton.SceneObject;

        Pause = ScreenFlowBuilder.AddSectionScreen(Gameplay.SceneObject, "PausePanel", new Vector2(160, 148), modal: true, Ease,
            backAction: ScreenAction.ExecuteButtonClick);
        Pause.SceneObject.AddImage(PanelColor, "UiPanel", sliced: true);
        Label(Pause.SceneObject, "Title", "Paused", TopCenter, new Vector2(0, 12), new Vector2(140, 16), TextColor, scale: 2)
            .SceneObject.AddComponent(new QuasarRain.Combat.Effects.UIColorText());
        ContinueButton = MenuButton(Pause.SceneObject, "ContinueButton", "Continue", 48, 120);
        PauseMenuButton = MenuButton(Pause.SceneObject, "MenuButton", "Menu", 76, 120);
        // The match's statistics, opened over the pause panel.
        StatsPanel = QuasarRain.Match.Score.GameplayStatsPanelView.Build(Gameplay.SceneObject, Ease, PanelColor, ButtonColor, TextColor);
        var statsButton = MenuButton(Pause.SceneObject, "StatsButton", "Statistics", 104, 120);
        statsButton.OnClick += () => FlowSystem.TryOpenSectionScreen(StatsPanel._gameplayStatsPanel!, true);
        Pause.defaultSelection = ContinueButton.SceneObject;
        Pause.executeButtonOnClick = ContinueButton.SceneObject;
        PauseButton.OnClick += () =>
        {
            FlowSystem.TryOpenSectionScreen(Pause, true);
            PausePressed?.Invoke();
        };
        ContinueButton.OnClick += () =>
        {
            FlowSystem.TryCloseSectionScreen(Pause, true, null);
            ContinuePressed?.Invoke();
        };
        PauseMenuButton.OnClick += () => MenuPressed?.Invoke();
    }

    private void SetHitPointSlots(SceneObject row, int count)
    {
        while (_hitPointIcons.Count < count)
        {
            var icon = UiFactory.Element(row, $"HitPoint{_hitPointIcons.Count}", Vector2.Zero, Vector2.Zero, new Vector2(7, 6));
            var img = icon.AddImage(Color.White, "UiHeart");
            img.RaycastTarget = false;
            _hitPointIcons.Add(img);
        }
        for (int i = 0; i < _hitPointIcons.Count; i++) _hitPointIcons[i].SceneObject.SetActive(i < count);
    }

    private void BuildGameOver()
    {
        GameOver = Primary("GameOver");
        Background(GameOver.SceneObject);
        Label(GameOver.SceneObject, "Title", "Game over", TopCenter, new Vector2(0, 90), new Vector2(250, 16), BadText, scale: 2);
        GameOverMenuButton = MenuButton(GameOver.SceneObject, "MenuButton", "Menu", 330);
        GameOverMenuButton.OnClick += () => MenuPressed?.Invoke();
        // The summary rows, the best-score gift and the tap that skips the count-up.
        GameOverView = QuasarRain.Match.GameOver.GameOverView.Build(GameOver, GameOverMenuButton);
        GameOverScoreText = GameOverView.Score!;
        GameOverDetailText = GameOverView.Gems!;
        GameOver.defaultSelection = GameOverMenuButton.SceneObject;
        GameOver.onExitButtonAction = ScreenAction.ExecuteButtonClick;
        GameOver.executeButtonOnClick = GameOverMenuButton.SceneObject;
    }

    private void BuildPopup()
    {
        PopupScreen = ScreenFlowBuilder.AddSectionScreen(Title.SceneObject, "Popup", new Vector2(200, 110), modal: true, Ease);
        PopupScreen.hasDynamicPrimaryScreen = true;
        PopupScreen.SceneObject.AddImage(PanelColor, "UiPanel", sliced: true);
        var title = Label(PopupScreen.SceneObject, "Title", "", TopCenter, new Vector2(0, 10), new Vector2(190, 8), TextColor);
        var body = Label(PopupScreen.SceneObject, "Description", "", TopCenter, new Vector2(0, 26), new Vector2(184, 50), DimText, TextAnchor.UpperCenter);
        var ok = MenuButton(PopupScreen.SceneObject, "OkButton", "OK", 82, 80);
        ok.SceneObject.AddComponent(new SectionScreenTransitionButton { _panel = PopupScreen, _shouldOpen = false });
        PopupScreen.defaultSelection = ok.SceneObject;
        Popup = PopupScreen.SceneObject.AddComponent(new PopupPanel { _uiScreenPanel = PopupScreen, _title = title, _description = body });
        RewardLog = QuasarRain.Combat.Effects.RewardLogPanel.Build(Title.SceneObject, Ease, PanelColor, ButtonColor, TextColor);
    }

    // ---- state pushed by the game ----

    public void ShowPopup(string title, string description) => Popup.Open(title, description);

    public void SetScore(long score) => ScoreText.Value = score.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Shows <paramref name="current"/> of <paramref name="max"/> hit points as full and empty hearts.</summary>
    public void SetHitPoints(int current, int max)
    {
        max = Math.Clamp(max, 0, 20);
        SetHitPointSlots(ScoreText.SceneObject.Parent!.Find("HitPoints")!, max);
        for (int i = 0; i < max; i++) _hitPointIcons[i].SpriteName = i < current ? "UiHeart" : "UiHeartEmpty";
        for (int i = 0; i < max; i++) _hitPointIcons[i].Sprite = null;
    }

    /// <summary>Fills a skill button's energy bar (0..1) and lets it be pressed only when full.</summary>
    public void SetSkillEnergy(int skill, float ratio)
    {
        if ((uint)skill >= 2) return;
        ratio = Math.Clamp(ratio, 0, 1);
        SkillEnergyFills[skill].SceneObject.Rect().SizeDelta = new Vector2(28 * ratio, 3);
        SkillButtons[skill].Interactable = ratio >= 1;
    }

    /// <summary>The message log line.</summary>
    public void ShowMessage(string text, bool positive)
    {
        MessageText.Value = text;
        MessageText.Color = positive ? GoodText : BadText;
    }

    /// <summary>To the game-over screen; the game-over system fills and counts up its summary.</summary>
    public void ShowGameOver() => FlowSystem.TransitionTo(GameOver);

    /// <summary>From the title (or wherever) to the gameplay HUD.</summary>
    public void ShowGameplay() => FlowSystem.TransitionTo(Gameplay);
}
