/*
 * Sets up the game-over sequence for tests without a window. The constructor builds the screens
 * first, then the audio, gem and game-over systems on one object, registers them as services and
 * runs three frames. A test adjusts Ship, Spawner or Data, calls OpenScreen and then steps Host to
 * watch the results. Disposing removes the runtime and its data folder.
 */
using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Match.GameOver;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.Match.GameOver;

/// <summary>A flow with the title and the game-over screen, the audio and gem systems and the game-over system over a ship record.</summary>
internal sealed class GameOverFixture : IDisposable
{
    public const float Dt = 0.05f;

    public GameOverFixture()
    {
        Runtime = new Runtime(seed: 1).MakeCurrent();
        Guard.Watch(Runtime);
        Runtime.Log.Echo = false;
        Host = new HeadlessHost(Runtime, Dt);
        var flow = ScreenFlowBuilder.CreateFlow(Runtime);
        Flow = flow.System;
        var title = ScreenFlowBuilder.AddPrimaryScreen(flow.Screens, "Title");
        // The flow starts on the title, so the game-over screen has to be opened by the system
        // under test.
        Flow.InitialScreen = title;
        Screen = ScreenFlowBuilder.AddPrimaryScreen(flow.Screens, "GameOver");
        View = GameOverView.Build(Screen);
        // Held but never added to the scene: only its figures are read.
        new SceneObject("Spawner").AddComponent(Spawner);
        var managers = new SceneObject("Managers");
        Audio = managers.AddComponent<AudioManager>();
        Gems = managers.AddComponent<GemSystem>();
        // Ship, Spawner, Games and Match have property initializers, which run before the
        // constructor body, so they can be handed over here.
        System = new GameOverSystem
        {
            Ship = Ship,
            Spawner = Spawner,
            Games = Games,
            GameOverStatsClip = new AudioClip("counting", new float[2000], 1, 100),
        };
        // The system gets its match before the object joins the scene and its components start to
        // run.
        System.Init(Match);
        managers.AddComponent(System);
        Runtime.Scene.Add(managers);
        Runtime.Scene.Services.Register(Audio);
        Runtime.Scene.Services.Register(Gems);
        Runtime.Scene.Services.Register(System);
        Host.Run(3);
    }

    public Runtime Runtime { get; }
    public RuntimeGuard Guard { get; } = new();
    public HeadlessHost Host { get; }
    public ScreenFlowSystem Flow { get; }
    public PrimaryScreen Screen { get; }
    public GameOverView View { get; }
    public AudioManager Audio { get; }
    public GemSystem Gems { get; }
    public GameOverSystem System { get; }
    public Spaceship Ship { get; } = new();
    public EnemySpawner Spawner { get; } = new();
    public RecordingGames Games { get; } = new();
    public StandaloneMatch Match { get; } = new();
    /// <summary>
    /// Looked up on each access, so it follows the current record if DataManager replaces it.
    /// </summary>
    public Data Data => DataManager.Data;

    public bool CountingSoundPlaying
    {
        get
        {
            // Recognises the sound by the clip name given in the constructor; the two must stay
            // the same. A source may have no clip.
            foreach (var s in Audio.SoundSources) if (s.IsPlaying && s.Clip?.Name == "counting") return true;
            return false;
        }
    }

    /// <summary>Runs until the game-over screen is open.</summary>
    public void OpenScreen()
    {
        System.BeginGameOver();
        // Gives up after 200 frames, which is 10 seconds at Dt. The result is not used, so the
        // assertion below reports a screen that did not open.
        Host.RunUntil(() => Screen.IsOpen, 200);
        Assert.True(Screen.IsOpen);
    }

    public void Dispose()
    {
        // The path is read while the runtime still exists, and the folder is deleted only after
        // the runtime is gone. A missing or busy folder raises an IOException, which must not fail
        // the test. The guard goes last.
        string folder = Runtime.Platform.DataFolder;
        Runtime.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        Guard.Dispose();
    }

    /// <summary>
    /// Records what the game-over system reports, for tests to compare.
    /// </summary>
    public sealed class RecordingGames : IGamesService
    {
        public List<(string id, long score)> Leaderboards { get; } = new();
        public List<string> Unlocked { get; } = new();
        public int CloudSaves { get; private set; }

        /// <summary>
        /// Stored with the id first, the reverse of the parameter order.
        /// </summary>
        public void ReportLeaderboardProgress(long score, string leaderboardID) => Leaderboards.Add((leaderboardID, score));
        public void UnlockAchievement(string achievementID) => Unlocked.Add(achievementID);
        /// <summary>
        /// Leaves no record, so tests cannot see achievement increments here.
        /// </summary>
        public void IncrementAchievementProgress(string achievementID, int step) { }
        public void SaveGameData() => CloudSaves++;
    }
}
