using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match;
using QuasarRain.Screens;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Content;

/// <summary>
/// What one match goes through on the game's screens: the start button, the HUD's pause button, the
/// pause panel, the game-over screen, and the match's own additions to them, the "Start!" banner,
/// the game-over title's drop-in and the rate prompt with its dialog.
/// </summary>
public sealed class MatchScreens
{
    public static readonly Color Ink = new(0.9f, 0.95f, 1f, 1f);
    public static readonly Color Accent = new(0f, 1f, 1f, 1f);

    public required GameScreens Screens { get; init; }
    // The game's own screens and buttons the match goes through, read from them.
    public ScreenFlowSystem Flow => Screens.FlowSystem;
    public PrimaryScreen Title => Screens.Title;
    public PrimaryScreen Gameplay => Screens.Gameplay;
    public PrimaryScreen GameOver => Screens.GameOver;
    public SectionScreen Pause => Screens.Pause;
    public Button StartButton => Screens.StartButton;
    public Button PauseButton => Screens.PauseButton;
    public Button ContinueButton => Screens.ContinueButton;
    public Button MenuButton => Screens.PauseMenuButton;
    public Button GameOverMenuButton => Screens.GameOverMenuButton;
    public required Text Banner { get; init; }
    public required Animator? GameOverTitle { get; init; }
    public required RateGameMessage RatePrompt { get; init; }
    public required SceneObject RateDialog { get; init; }
    public required Button RateYes { get; init; }
    public required Button RateNo { get; init; }

    /// <summary>The match's screens in the current scene, once built (the scene registry's <see cref="MatchScreens"/>).</summary>
    public static MatchScreens? Current
        => Runtime.Current.Scene.Services.Get<MatchScreens>() is { Flow.IsDestroyed: false } s ? s : null;

    /// <summary>Adds the match's pieces to the game's screens and registers them in <paramref name="runtime"/>'s scene.</summary>
    public static MatchScreens Build(Runtime runtime, GameScreens screens)
    {
        var kit = screens.Kit;
        var gameplay = screens.Gameplay.SceneObject;
        var bannerObject = UiFactory.Element(gameplay, "Gameplay Text", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(220, 24));
        var banner = bannerObject.AddText("", Accent, TextAnchor.MiddleCenter, 2);
        banner.RaycastTarget = false;
        bannerObject.AddComponent(new Animator { Controller = BannerController() });

        var overAnimator = screens.GameOverParts.Title.SceneObject.AddComponent(new Animator { Controller = GameOverController() });

        // The rate prompt and its dialog sit above every screen.
        var root = screens.Flow.Screens;
        var promptObject = UiFactory.Element(root, "Rate Prompt", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(120, 22));
        var promptImage = promptObject.AddImage(Accent.WithAlpha(0.85f), "UiButton", sliced: true);
        UiFactory.Element(promptObject, "Label").AddText(kit.Text("rate_prompt"), GameScreens.PanelColor).RaycastTarget = false;
        var dialog = UiFactory.Element(root, "Rate Dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 90));
        dialog.AddImage(GameScreens.PanelColor, "UiPanel", sliced: true);
        var question = UiFactory.Element(dialog, "Question", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(180, 30));
        question.AddText(kit.Text("rate_question"), Ink).RaycastTarget = false;
        var yes = ScreenFlowBuilder.AddButton(dialog, "Yes Button", kit.Text("rate_yes"), new Vector2(0.1f, 0.8f), Vector2.Zero, new Vector2(64, 18),
            GameScreens.ButtonColor, GameScreens.TextColor);
        var no = ScreenFlowBuilder.AddButton(dialog, "No Button", kit.Text("rate_no"), new Vector2(0.9f, 0.8f), Vector2.Zero, new Vector2(64, 18),
            GameScreens.ButtonColor, GameScreens.TextColor);
        dialog.SetActive(false);
        var prompt = promptObject.AddComponent(new RateGameMessage { MessageImg = promptImage, MessageBox = dialog });

        var match = new MatchScreens
        {
            Screens = screens,
            Banner = banner,
            GameOverTitle = overAnimator,
            RatePrompt = prompt,
            RateDialog = dialog,
            RateYes = yes,
            RateNo = no,
        };
        runtime.Scene.Services.Register(match);
        return match;
    }

    /// <summary>Hidden at rest; "Start!" pops the banner in, holds it, and shrinks it away.</summary>
    private static AnimatorController BannerController()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer();
        var idle = new AnimationClip("BannerIdle").Scale(0f, Vector2.Zero);
        var pop = new AnimationClip(GameManager.StartText)
            .Scale(0f, Vector2.Zero).Scale(0.15f, new Vector2(1.25f)).Scale(0.3f, Vector2.One)
            .Scale(1.5f, Vector2.One).Scale(1.8f, Vector2.Zero);
        layer.AddState("Idle", idle);
        layer.AddState(GameManager.StartText, pop, next: "Idle");
        layer.DefaultState = "Idle";
        layer.AddTransition(null, GameManager.StartText, GameManager.StartText);
        return controller;
    }

    /// <summary>The game-over title drops in once.</summary>
    private static AnimatorController GameOverController()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer();
        layer.AddState("Rest", new AnimationClip("GameOverRest").Scale(0f, Vector2.One));
        layer.AddState(GameManager.GameOverTextState, new AnimationClip(GameManager.GameOverTextState)
            .Scale(0f, new Vector2(2.5f)).Scale(0.4f, Vector2.One), next: "Rest");
        layer.DefaultState = "Rest";
        return controller;
    }
}
