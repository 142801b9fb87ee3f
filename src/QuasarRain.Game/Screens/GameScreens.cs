using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Screens;

/// <summary>
/// The game's menus and HUD on the screen flow: title, ships, masteries, rewards, options, gameplay HUD,
/// pause panel, game over and the pop-up, each made by its own builder and kept here as its typed parts.
/// Buttons raise the events below; the game manager binds to them and pushes state back through the
/// Set/Show methods. Folders that complete a screen (the roster, the masteries, the match) take its parts
/// from here or from the scene's registry (<see cref="RegisterParts"/>).
/// </summary>
public sealed class GameScreens
{
    public static readonly Color PanelColor = ScreenWidgets.PanelColor;
    public static readonly Color ButtonColor = ScreenWidgets.ButtonColor;
    public static readonly Color TextColor = ScreenWidgets.TextColor;
    public static readonly Color DimText = ScreenWidgets.DimText;
    public static readonly Color GoodText = ScreenWidgets.GoodText;
    public static readonly Color BadText = ScreenWidgets.BadText;

    private GameScreens(ScreenKit kit) => Kit = kit;

    public ScreenKit Kit { get; }
    public ScreenFlowBuilder.Flow Flow => Kit.Flow;
    public ScreenFlowSystem FlowSystem => Flow.System;
    public EaseLibrary? Ease => Kit.Ease;

    public TitleScreenParts TitleParts { get; private set; } = null!;
    public ShipsScreenParts ShipsParts { get; private set; } = null!;
    public MasteriesScreenParts MasteriesParts { get; private set; } = null!;
    public RewardsScreenParts RewardsParts { get; private set; } = null!;
    public ControlsScreenParts ControlsParts { get; private set; } = null!;
    public ReplaysScreenParts ReplaysParts { get; private set; } = null!;
    public OptionsForm OptionsForm { get; private set; } = null!;
    public GameplayHud Hud { get; private set; } = null!;
    public PausePanelParts PauseParts { get; private set; } = null!;
    public GameOverScreenParts GameOverParts { get; private set; } = null!;
    public PopupParts PopupParts { get; private set; } = null!;
    public QuasarRain.Combat.Effects.RewardLogPanel RewardLog { get; private set; } = null!;

    public PrimaryScreen Title => TitleParts.Screen;
    public PrimaryScreen Ships => ShipsParts.Screen;
    public PrimaryScreen Masteries => MasteriesParts.Screen;
    public PrimaryScreen Rewards => RewardsParts.Screen;
    public PrimaryScreen Options => OptionsForm.Screen;
    public PrimaryScreen Gameplay => Hud.Screen;
    public PrimaryScreen GameOver => GameOverParts.Screen;
    public SectionScreen Pause => PauseParts.Panel;
    public SectionScreen PopupScreen => PopupParts.Screen;
    public PopupPanel Popup => PopupParts.Panel;

    public SelectableButton StartButton => TitleParts.Start;
    public SelectableButton ShipsButton => TitleParts.Ships;
    public SelectableButton MasteriesButton => TitleParts.Masteries;
    public SelectableButton RewardsButton => TitleParts.Rewards;
    public SelectableButton OptionsButton => TitleParts.Options;
    public SelectableButton QuitButton => TitleParts.Quit;
    public SelectableButton PauseButton => Hud.PauseButton;
    public SelectableButton ContinueButton => PauseParts.Continue;
    public SelectableButton PauseMenuButton => PauseParts.Menu;
    public SelectableButton GameOverMenuButton => GameOverParts.Menu;
    public SelectableButton[] SkillButtons => Hud.SkillButtons;
    public InputField GiftCodeField => RewardsParts.GiftCodeField;

    public Slider MusicSlider => OptionsForm.Music;
    public Slider SoundSlider => OptionsForm.Sound;
    public Slider SensitivitySlider => OptionsForm.Sensitivity;
    public Toggle BloomToggle => OptionsForm.Bloom;
    public Toggle WaveJumpToggle => OptionsForm.WaveJump;
    public SelectableButton VibrationButton => OptionsForm.Vibration;
    public Toggle ReduceMotionToggle => OptionsForm.ReduceMotion;
    public SelectableButton SkillLayoutButton => OptionsForm.SkillLayout;
    public SelectableButton FrameRateButton => OptionsForm.FrameRate;
    public SelectableButton ColorThemeButton => OptionsForm.ColorTheme;
    public TabNavigation OptionsTabs => OptionsForm.Tabs;
    public UISubSectionHost OptionsPages => OptionsForm.Pages;

    public Text ScoreText => Hud.Score;
    public Text MessageText => Hud.Message;
    public Text GameOverScoreText => GameOverParts.View.Score!;
    public Text GameOverDetailText => GameOverParts.View.Gems!;
    public QuasarRain.Match.GameOver.GameOverView GameOverView => GameOverParts.View;
    public QuasarRain.Match.Score.GameplayStatsPanel StatsPanel => PauseParts.StatsPanel;
    public Image[] SkillEnergyFills => Hud.SkillEnergyFills;

    public event Action? StartPressed;
    public event Action? QuitPressed;
    public event Action? PausePressed;
    public event Action? ContinuePressed;
    public event Action? MenuPressed;
    public event Action<int>? SkillPressed;
    public event Action<string>? GiftCodeSubmitted;

    /// <summary>Raised with the whole set whenever one option changes.</summary>
    public event Action<OptionValues>? OptionsChanged
    {
        add => OptionsForm.Changed += value;
        remove => OptionsForm.Changed -= value;
    }

    public OptionValues CurrentOptions => OptionsForm.Values;

    /// <summary>
    /// Builds every screen under a new flow; <paramref name="parent"/> (optional) holds the flow's objects.
    /// Texts come from <paramref name="strings"/>, by default the run's string table.
    /// </summary>
    public static GameScreens Build(Runtime runtime, SceneObject? parent = null, EaseLibrary? ease = null, Localizer? strings = null)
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
        var kit = new ScreenKit(flow, ease, strings ?? QuasarRain.Match.GameOver.Strings.Current);
        var screens = new GameScreens(kit);
        screens.BuildAll();
        flow.System.InitialScreen = screens.Title;
        flow.System.InitialScreenAnimation = new ScreenTransitionAnimationNone();
        return screens;
    }

    // The build order is the drawing order of the screens and of their parts.
    private void BuildAll()
    {
        TitleParts = TitleScreenBuilder.Build(Kit);
        TitleParts.Start.OnClick += () => StartPressed?.Invoke();
        TitleParts.Quit.OnClick += () => QuitPressed?.Invoke();

        ShipsParts = ShipsScreenBuilder.Build(Kit);
        MasteriesParts = MasteriesScreenBuilder.Build(Kit);
        RewardsParts = RewardsScreenBuilder.Build(Kit);
        RewardsParts.Redeem.OnClick += Redeem;
        ScreenWidgets.Link(ShipsButton, Ships);
        ScreenWidgets.Link(MasteriesButton, Masteries);
        ScreenWidgets.Link(RewardsButton, Rewards);
        ReplaysParts = ReplaysScreen.Build(Kit);
        ScreenWidgets.Link(TitleParts.Replays, ReplaysParts.Screen);

        OptionsForm = OptionsScreenBuilder.Build(Kit, OptionsButton, ApplySkillLayout);
        ControlsParts = ControlsScreen.Build(Kit, OptionsForm.Controls);

        Hud = GameplayHudBuilder.Build(Kit);
        for (int i = 0; i < Hud.SkillButtons.Length; i++)
        {
            int index = i;
            Hud.SkillButtons[i].OnClick += () => SkillPressed?.Invoke(index);
        }
        PauseParts = PausePanelBuilder.Build(Kit, Hud);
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

        GameOverParts = GameOverScreenBuilder.Build(Kit, () => MenuPressed?.Invoke());
        PopupParts = PopupBuilder.Build(Kit, Title);
        RewardLog = QuasarRain.Combat.Effects.RewardLogPanel.Build(Title.SceneObject, Ease, PanelColor, ButtonColor, TextColor);

        // Every menu screen can show the message log ("Successfully upgraded!", "Wrong code."…).
        foreach (var menu in (PrimaryScreen[])[Ships, Masteries, Rewards, Options])
            if (menu.SceneObject.GetComponent<QuasarRain.Combat.Effects.ScreenTextLog>() is null) ScreenWidgets.MessageLog(menu.SceneObject, -12);
    }

    // Every answer, an empty code's included, comes from the gift codes through the message log.
    private void Redeem() => GiftCodeSubmitted?.Invoke(GiftCodeField.Value.Trim());

    // The options show the layout before the HUD exists; it takes the stored one when the game sets the options.
    private void ApplySkillLayout(int layout) => Hud?.ApplySkillLayout(layout);

    /// <summary>Registers these screens and each screen's parts in <paramref name="services"/> (the scene's registry).</summary>
    public void RegisterParts(ServiceRegistry services)
    {
        services.Register(this);
        services.Register(TitleParts);
        services.Register(ShipsParts);
        services.Register(MasteriesParts);
        services.Register(RewardsParts);
        services.Register(ControlsParts);
        services.Register(ReplaysParts);
        services.Register(OptionsForm);
        services.Register(Hud);
        services.Register(PauseParts);
        services.Register(GameOverParts);
        services.Register(PopupParts);
    }

    // ---- state pushed by the game ----

    public void ShowPopup(string title, string description) => Popup.Open(title, description);

    /// <summary>Shows stored option values without raising <see cref="OptionsChanged"/>.</summary>
    public void SetOptions(OptionValues values) => OptionsForm.Set(values);

    public void SetScore(long score) => Hud.SetScore(score);

    /// <summary>Shows <paramref name="current"/> of <paramref name="max"/> hit points as full and empty hearts.</summary>
    public void SetHitPoints(int current, int max) => Hud.SetHitPoints(current, max);

    /// <summary>Fills a skill button's energy bar (0..1) and lets it be pressed only when full.</summary>
    public void SetSkillEnergy(int skill, float ratio) => Hud.SetSkillEnergy(skill, ratio);

    /// <summary>The message log line.</summary>
    public void ShowMessage(string text, bool positive) => Hud.ShowMessage(text, positive);

    /// <summary>To the game-over screen; the game-over system fills and counts up its summary.</summary>
    public void ShowGameOver() => FlowSystem.TransitionTo(GameOver);

    /// <summary>From the title (or wherever) to the gameplay HUD.</summary>
    public void ShowGameplay() => FlowSystem.TransitionTo(Gameplay);
}
