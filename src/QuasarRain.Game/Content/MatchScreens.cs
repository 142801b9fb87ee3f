using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Content;

/// <summary>
/// The interface one match goes through: the title with the start button, the gameplay screen with
/// the pause button and the banner, the pause panel, the game-over screen, and the rate prompt with
/// its dialog. Built in code under one canvas; the flow opens the title first.
/// </summary>
public sealed class MatchScreens
{
    public const string CanvasName = "Match Canvas";
    public static readonly Color Panel = new(0.08f, 0.1f, 0.2f, 0.92f);
    public static readonly Color Ink = new(0.9f, 0.95f, 1f, 1f);
    public static readonly Color Accent = new(0f, 1f, 1f, 1f);

    public required ScreenFlowSystem Flow { get; init; }
    public required PrimaryScreen Title { get; init; }
    public required PrimaryScreen Gameplay { get; init; }
    public required PrimaryScreen GameOver { get; init; }
    public required SectionScreen Pause { get; init; }
    public required Button StartButton { get; init; }
    public required Button PauseButton { get; init; }
    public required Button ContinueButton { get; init; }
    public required Button MenuButton { get; init; }
    public required Button GameOverMenuButton { get; init; }
    public required Text Banner { get; init; }
    public required Animator GameOverTitle { get; init; }
    public required RateGameMessage RatePrompt { get; init; }
    public required SceneObject RateDialog { get; init; }
    public required Button RateYes { get; init; }
    public required Button RateNo { get; init; }

    /// <summary>The screens of the current scene, once built.</summary>
    public static MatchScreens? Current
    {
        get => Runtime.Current.Statics<Holder>().Screens is { Flow.IsDestroyed: false } s ? s : null;
        private set => Runtime.Current.Statics<Holder>().Screens = value;
    }

    private sealed class Holder
    {
        public MatchScreens? Screens;
    }

    /// <summary>Builds the screens and the flow that opens the title.</summary>
    public static MatchScreens Build(Runtime runtime)
    {
        if (UiSystem.Of(runtime).CurrentEventSystem is null) UiFactory.EventSystem(runtime);

        var flowObject = new SceneObject("ScreenFlowSystem");
        var flow = flowObject.AddComponent<ScreenFlowSystem>();
        // Screens register with the flow as they come alive, so it goes into the scene first.
        runtime.Scene.Add(flowObject);

        var canvas = UiFactory.Canvas(runtime, CanvasName, sortOrder: 10);

        var title = Screen<PrimaryScreen>(canvas, "Title Screen");
        Label(title, "Name", "QUASAR RAIN", new Vector2(0.5f, 0.3f), 2);
        var start = UiFactory.Button(title, "Start Button", "START", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(96, 22), Panel, Accent);

        var gameplay = Screen<PrimaryScreen>(canvas, "Gameplay Screen");
        var pauseButton = UiFactory.Button(gameplay, "Pause Button", "II", new Vector2(1f, 0f), new Vector2(-4, 4), new Vector2(18, 18), Panel, Ink);
        var bannerObject = UiFactory.Element(gameplay, "Gameplay Text", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(200, 24));
        var banner = bannerObject.AddText("", Accent, TextAnchor.MiddleCenter, 2);
        banner.RaycastTarget = false;
        bannerObject.AddComponent(new Animator { Controller = BannerController() });

        // A sibling, not a child: a modal panel turns its primary screen's pointer blocking off.
        var pause = Screen(canvas, "Pause Panel", new SectionScreen { parentMainUIScreen = gameplay.GetComponent<PrimaryScreen>() });
        var pauseBox = UiFactory.Element(pause, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 110));
        pauseBox.AddImage(Panel);
        Label(pauseBox, "Title", "PAUSED", new Vector2(0.5f, 0.18f), 1);
        var cont = UiFactory.Button(pauseBox, "Continue Button", "CONTINUE", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 20), Panel, Accent);
        var menu = UiFactory.Button(pauseBox, "Menu Button", "MENU", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(100, 20), Panel, Ink);

        var gameOver = Screen<PrimaryScreen>(canvas, "Game Over Screen");
        var overTitle = Label(gameOver, "Game Over Title", "GAME OVER", new Vector2(0.5f, 0.3f), 2);
        var overAnimator = overTitle.SceneObject.AddComponent(new Animator { Controller = GameOverController() });
        var overMenu = UiFactory.Button(gameOver, "Menu Button", "MENU", new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(96, 22), Panel, Accent);

        // The rate prompt and its dialog sit above every screen.
        var promptObject = UiFactory.Element(canvas, "Rate Prompt", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(120, 22));
        var promptImage = promptObject.AddImage(Accent.WithAlpha(0.85f));
        UiFactory.Element(promptObject, "Label").AddText("RATE US!", Panel).RaycastTarget = false;
        var dialog = UiFactory.Element(canvas, "Rate Dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 90));
        dialog.AddImage(Panel);
        Label(dialog, "Question", "ENJOYING THE GAME?\nRATE IT IN THE STORE", new Vector2(0.5f, 0.3f), 1);
        var yes = UiFactory.Button(dialog, "Yes Button", "YES", new Vector2(0.25f, 0.78f), Vector2.Zero, new Vector2(60, 18), Panel, Accent);
        var no = UiFactory.Button(dialog, "No Button", "NO", new Vector2(0.75f, 0.78f), Vector2.Zero, new Vector2(60, 18), Panel, Ink);
        dialog.SetActive(false);
        var prompt = promptObject.AddComponent(new RateGameMessage { messageImg = promptImage, messageBox = dialog });

        flow._initialScreen = title.GetComponent<PrimaryScreen>();

        var screens = new MatchScreens
        {
            Flow = flow,
            Title = title.GetComponent<PrimaryScreen>()!,
            Gameplay = gameplay.GetComponent<PrimaryScreen>()!,
            GameOver = gameOver.GetComponent<PrimaryScreen>()!,
            Pause = pause.GetComponent<SectionScreen>()!,
            StartButton = start,
            PauseButton = pauseButton,
            ContinueButton = cont,
            MenuButton = menu,
            GameOverMenuButton = overMenu,
            Banner = banner,
            GameOverTitle = overAnimator,
            RatePrompt = prompt,
            RateDialog = dialog,
            RateYes = yes,
            RateNo = no,
        };
        Current = screens;
        return screens;
    }

    private static SceneObject Screen<T>(SceneObject canvas, string name) where T : UIScreen, new() => Screen(canvas, name, new T());

    private static SceneObject Screen(SceneObject canvas, string name, UIScreen screen)
    {
        var o = UiFactory.Element(canvas, name);
        o.AddComponent<CanvasGroup>();
        o.AddComponent(screen);
        return o;
    }

    private static Text Label(SceneObject parent, string name, string text, Vector2 anchor, int scale)
    {
        var o = UiFactory.Element(parent, name, anchor, Vector2.Zero, new Vector2(240, 20 * scale));
        var t = o.AddText(text, Ink, TextAnchor.MiddleCenter, scale);
        t.RaycastTarget = false;
        return t;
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
