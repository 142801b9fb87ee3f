using System.Globalization;
using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Match;
using QuasarRain.Player;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Content;

/// <summary>
/// The match flow's share of the scene: the game manager with its references (the player's ship,
/// hidden until the launch; the match screens), and the buttons that drive it. Runs after the ship is
/// in the scene.
/// </summary>
public static class MatchSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Match", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var runtime = context.Runtime;
        var gameScreens = ScreensSceneInstaller.Current;
        if (gameScreens is null)
        {
            runtime.Log.Error("The match has no screens to run on: the screens installer did not run.");
            return;
        }
        var screens = MatchScreens.Build(runtime, gameScreens);

        var o = new SceneObject(nameof(GameManager));
        var gm = o.AddComponent<GameManager>();
        var core = PlayerCore.Find();
        if (core is not null)
        {
            // The ship waits hidden below the field until the launch.
            core.SceneObject.SetActive(false);
            gm._playerTr = core.Tr;
            gm.PlayerCore = new PlayerCoreLink(core);
        }
        else runtime.Log.Error("The match has no player ship: the player installer did not run.");
        gm._gameplay = screens.Gameplay;
        gm._gameOver = screens.GameOver;
        gm._pausePanel = screens.Pause;
        gm._gameplayText = screens.Banner;
        gm._gameOverTextAnim = screens.GameOverTitle;
        gm._rateGameMessage = screens.RatePrompt;
        gm._messageBox = screens.RateDialog;
        gm._audioManager = AudioManager.InstanceOrNull;
        gm._sensitivitySlider = gameScreens.SensitivitySlider;
        gm._gameOverSystem = new SummaryScreenOnly(gameScreens);
        gm.OnMatchStart += EnemyHooks.Current.RaiseMatchStart;
        runtime.Scene.Add(o);
        PlayerHooks.Current.Sensitivity = () => GameManager.InstanceOrNull?.Sensitivity ?? OptionsManager.Options.SteeringFactor;

        // The slider's binding: every change of its value goes through the manager.
        gameScreens.SensitivitySlider.OnValueChanged += _ => gm.SensitivityChange();
        Attach<StartGameButton>(screens.StartButton, gm);
        screens.StartButton.SceneObject.AddComponent(new ScreenTransitionButton { _nextUIScreen = screens.Gameplay });
        Attach<PauseButton>(screens.PauseButton, gm);
        Attach<ContinueButton>(screens.ContinueButton, gm);
        Attach<ReloadGameButton>(screens.MenuButton, gm);
        Attach<ReloadGameButton>(screens.GameOverMenuButton, gm);
        Attach<RateGameButton>(screens.RateYes, gm).yes = true;
        Attach<RateGameButton>(screens.RateNo, gm).yes = false;
    }

    private static T Attach<T>(Engine.UI.Button button, GameManager gm) where T : MatchButton, new()
    {
        var b = new T { gameManager = gm };
        return button.SceneObject.AddComponent(b);
    }

    /// <summary>The ship's core as the match flow uses it: its death, steering, guns and revival.</summary>
    public sealed class PlayerCoreLink(PlayerCore core) : IPlayerCore
    {
        public PlayerCore Core { get; } = core;

        public event Action? OnDeath
        {
            add => Core.OnDeath += value;
            remove => Core.OnDeath -= value;
        }

        public Component? Movement => Core.Movements;

        public Component? Shooting => Core.BulletSpawner;

        public void Revive() => Core.Revive();
    }

    /// <summary>
    /// Until the game-over system is in the scene, the end of a match still reaches the game-over screen
    /// with its final score, and the time stops as it does there; nothing is banked or saved.
    /// </summary>
    private sealed class SummaryScreenOnly(Screens.GameScreens screens) : IGameOverSystem
    {
        public void BeginGameOver()
        {
            var ship = SpaceshipSystem.InstanceOrNull?.MySpaceship;
            screens.GameOverScoreText.Value = (ship?.score ?? 0).ToString("N0", CultureInfo.InvariantCulture);
            screens.GameOverDetailText.Value = "";
            screens.FlowSystem.TransitionTo(screens.GameOver);
            GameManager.ChangeTimeScale(0f);
        }
    }
}
