using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Match;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Content;

/// <summary>
/// The match flow's share of the scene: the player's ship (hidden until launch), the match screens,
/// the game manager with its references, and the buttons that drive it.
/// </summary>
public static class MatchSceneInstaller
{
    public const string PlayerName = "Player";

    public static readonly SceneInstaller Installer = new("Match", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var runtime = context.Runtime;
        var core = Player.PlayerInstaller.Ship(runtime);
        var ship = core?.SceneObject ?? BuildShip(runtime);
        var gameScreens = ScreensSceneInstaller.Current;
        if (gameScreens is null)
        {
            runtime.Log.Error("The match has no screens to run on: the screens installer did not run.");
            return;
        }
        var screens = MatchScreens.Build(runtime, gameScreens);

        var o = new SceneObject(nameof(GameManager));
        var gm = o.AddComponent<GameManager>();
        gm.Init(
            playerTr: ship.Transform,
            gameplay: screens.Gameplay,
            gameOver: screens.GameOver,
            pausePanel: screens.Pause,
            gameplayText: screens.Banner,
            gameOverTextAnim: screens.GameOverTitle,
            rateGameMessage: screens.RatePrompt,
            messageBox: screens.RateDialog,
            audioManager: AudioManager.InstanceOrNull,
            sensitivitySlider: gameScreens.SensitivitySlider);
        // The pools make their first instances in slices while the title shows and the ship rises; whatever a
        // very quick start left is made as play begins, before the spawner hears of it.
        gm.OnMatchStart += context.Pooler.FinishBuilding;
        if (context.Runtime.Scene.Services.Get<EnemySpawner>() is { } spawner) gm.OnMatchStart += spawner.RaiseMatchStart;
        if (core is not null) gm.PlayerCore = core;
        context.Register(gm);
        runtime.Scene.Add(o);

        // The slider's binding: every change of its value goes through the manager.
        gameScreens.SensitivitySlider.OnValueChanged += _ => gm.SensitivityChange();
        Attach(screens.StartButton, new StartGameButton { GameManager = gm });
        screens.StartButton.SceneObject.AddComponent(new ScreenTransitionButton { NextUIScreen = screens.Gameplay });
        Attach(screens.PauseButton, new PauseButton { GameManager = gm });
        Attach(screens.ContinueButton, new ContinueButton { GameManager = gm });
        Attach(screens.MenuButton, new ReloadGameButton { GameManager = gm });
        Attach(screens.GameOverMenuButton, new ReloadGameButton { GameManager = gm });
        Attach(screens.RateYes, new RateGameButton { GameManager = gm, Yes = true });
        Attach(screens.RateNo, new RateGameButton { GameManager = gm, Yes = false });

        if (SpaceshipSystem.InstanceOrNull is { } spaceships) spaceships.PlayerTransform = ship.Transform;
    }

    private static void Attach(Engine.UI.Button button, MatchButton matchButton) => button.SceneObject.AddComponent(matchButton);

    /// <summary>A stand-in ship on the player layer when no ship installer ran, switched off until the launch.</summary>
    private static SceneObject BuildShip(Runtime runtime)
    {
        var ship = new SceneObject(PlayerName, GameLayers.Player);
        var look = ship.AddComponent<SpriteRenderer>();
        look.SortingOrder = 10;
        var spaceships = SpaceshipSystem.InstanceOrNull;
        var selected = spaceships?.MySpaceship ?? spaceships?.SpaceshipUsing;
        look.Sprite = selected?.Sprite;
        ship.Transform.Position = GameManager.StartPosition;
        ship.SetActive(false);
        runtime.Scene.Add(ship);
        return ship;
    }
}
