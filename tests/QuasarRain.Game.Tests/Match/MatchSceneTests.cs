/*
 * Tests the match in the fully installed game, where MatchFixture would use fakes. The nested Game
 * class installs it into a headless runtime, loads scene 0 and clicks buttons through scripted
 * input, so a start or a reload takes the same path as a player's. The last tests go one level
 * higher: RunProgram runs the launcher with command-line options and reads the JSON report it
 * writes. A reload replaces the manager, the screens and the pooler, so anything fetched before it
 * belongs to the old scene.
 */
using System.Text.Json.Nodes;
using QuasarRain.Content;
using QuasarRain.Desktop;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Enemies;
using QuasarRain.Match;

namespace QuasarRain.Game.Tests.Match;

public class MatchSceneTests
{
    private sealed class Game : IDisposable
    {
        public readonly Runtime Rt;
        public RuntimeGuard Guard { get; } = new();
        public readonly HeadlessHost Host;
        public readonly ScriptedInput Input = new();
        public readonly MemoryPlatform Platform = new();

        /// <summary>
        /// The stored answers have to be in the data folder before the install, and the install has
        /// to come before scene 0 is loaded. Only three frames run, so a test begins on the title
        /// screen with the pools still filling.
        /// </summary>
        public Game()
        {
            Rt = new Runtime(seed: 3, Platform).MakeCurrent();
            Guard.Watch(Rt);
            Rt.Log.Echo = false;
            Rt.InputSource = Input;
            Host = new HeadlessHost(Rt);
            // The first-start questions were answered in an earlier run.
            QuasarRain.Game.Tests.Platform.StoredConsent.Write(Platform.DataFolder);
            GameInstaller.Install(Rt);
            Rt.LoadSceneNow(0);
            Host.Run(3);
        }

        /// <summary>
        /// Looked up on each use, so that after a reload it gives the new scene's screens and not
        /// the destroyed ones.
        /// </summary>
        public MatchScreens Screens => MatchScreens.Current!;

        /// <summary>A click as a player makes it: press on the button, release on it.</summary>
        public void Click(Selectable button)
        {
            // The position is taken from the button's rectangle at the moment of the click, so the
            // test does not depend on the layout. Press and release each get two frames, so the
            // interface sees both; a whole click takes four.
            var at = button.SceneObject.GetComponent<RectTransform>()!.WorldRect.Center;
            Input.Hold(at);
            Host.Run(2);
            Input.Release();
            Host.Run(2);
        }

        public void Dispose()
        {
            // The runtime is disposed before its data folder is deleted. An IOException during the
            // delete is passed over, as a leftover folder says nothing about the game.
            Rt.Dispose();
            try
            {
                Directory.Delete(Platform.DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
            Guard.Dispose();
        }
    }

    [Fact]
    public void The_start_button_launches_the_ship_opens_the_gameplay_screen_and_summons_wave_1()
    {
        using var g = new Game();
        var gm = GameManager.Instance;
        Assert.True(g.Screens.Title.IsOpen);
        Assert.False(gm.PlayerTr!.SceneObject.ActiveSelf);
        // A counter and not a flag, so that a match start raised twice would fail too.
        int started = 0;
        EnemySpawner.Instance.OnMatchStart += () => started++;
        g.Click(g.Screens.StartButton);
        // The click only begins the launch; play follows when HasMatchStarted turns true, which is
        // why the test waits before it looks at the wave.
        Assert.Equal(MatchPhase.Launching, gm.Phase);
        Assert.True(gm.PlayerTr.SceneObject.ActiveSelf);
        Assert.True(g.Host.RunUntil(() => gm.HasMatchStarted, 200));
        Assert.True(g.Screens.Gameplay.IsOpen);
        Assert.False(g.Screens.Title.IsOpen);
        Assert.Equal(1, EnemySpawner.Instance.WaveNumber);
        Assert.Equal(1, started);
        Assert.Equal(0, g.Rt.Log.Errors);
    }

    [Fact]
    public void The_menu_button_of_the_pause_panel_reloads_a_fresh_scene_at_time_scale_1()
    {
        using var g = new Game();
        var first = GameManager.Instance;
        g.Click(g.Screens.StartButton);
        Assert.True(g.Host.RunUntil(() => first.HasMatchStarted, 200));
        // The match is slowed before it is paused, so the reload has two changes of the time scale
        // to undo, and returning to the slowed scale would not be enough.
        GameManager.ChangeTimeScale(0.5f);
        g.Click(g.Screens.PauseButton);
        Assert.True(first.IsPaused);
        Assert.True(g.Host.RunUntil(() => g.Screens.Pause.IsOpen, 60));
        g.Click(g.Screens.MenuButton);
        // Fetched again because the reload made a new manager; the old one is kept to show that it
        // was destroyed.
        var second = GameManager.Instance;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(MatchPhase.Menu, second.Phase);
        Assert.False(second.HasMatchStarted);
        Assert.Equal(1f, g.Rt.Time.TimeScale);
        // The new manager captured the unscaled step, not the paused or slowed one.
        Assert.Equal(0.02f, GameManager.BaseFixedTimeStep, 6);
        Assert.Equal(0.02f, g.Rt.Time.FixedDeltaTime, 6);
        Assert.True(g.Screens.Title.IsOpen);
    }

    [Fact]
    public void A_start_pressed_at_once_after_the_first_frames_and_after_a_reload_has_every_pool_filled_when_play_begins()
    {
        using var g = new Game();
        // The first pass starts from the freshly installed scene and the second from the one the
        // pause menu reloaded, so both ways into a match meet half-filled pools.
        for (int match = 0; match < 2; match++)
        {
            var pooler = QuasarRain.Common.Pooler.Instance;
            // A few frames into the scene: the pools are still making their first instances.
            Assert.False(pooler.IsFilled);
            g.Click(g.Screens.StartButton);
            var gm = GameManager.Instance;
            Assert.Equal(MatchPhase.Launching, gm.Phase);
            Assert.True(g.Host.RunUntil(() => gm.HasMatchStarted, 200));
            Assert.True(pooler.IsFilled);
            // The flag alone is not trusted: each pool must really hold its minimum number of
            // instances, and a failure names the pool's tag.
            Assert.All(pooler.Pools, p => Assert.True(p.MyPool.Count >= p.MinSize, p.Tag));
            // Ten seconds of play at 60 frames a second, enough for waves to draw on the pools and
            // log an error if one fell short.
            g.Host.Run(600);
            Assert.Equal(MatchPhase.Playing, gm.Phase);
            Assert.True(EnemySpawner.Instance.WaveNumber >= 1);
            Assert.Equal(0, g.Rt.Log.Errors);
            // The second match is the last, so no further reload is needed.
            if (match == 1) break;
            g.Click(g.Screens.PauseButton);
            Assert.True(g.Host.RunUntil(() => g.Screens.Pause.IsOpen, 60));
            g.Click(g.Screens.MenuButton);
            // A new pooler proves that the second pass really starts with pools of its own.
            Assert.NotSame(pooler, QuasarRain.Common.Pooler.Instance);
        }
    }

    [Fact]
    public void Play_begun_before_the_slices_are_done_makes_the_missing_first_instances_before_the_first_wave()
    {
        using var g = new Game();
        var pooler = QuasarRain.Common.Pooler.Instance;
        Assert.False(pooler.IsFilled);
        // Starts at -1 so that a handler that never ran can be told from one that found the pools
        // unfilled, which gives 0.
        int filledWhenTheSpawnerHeard = -1;
        EnemySpawner.Instance.OnMatchStart += () => filledWhenTheSpawnerHeard = pooler.IsFilled ? 1 : 0;
        // Calling BeginMatch directly skips the launch, whose frames would have let the pools
        // finish. The rest must then be made inside this call, before the spawner raises
        // OnMatchStart.
        GameManager.Instance.BeginMatch();
        Assert.Equal(1, filledWhenTheSpawnerHeard);
        // Two seconds more, so that the first wave can show an error.
        g.Host.Run(120);
        Assert.Equal(0, g.Rt.Log.Errors);
    }

    [Fact]
    public void Without_a_store_page_the_rate_dialog_opens_nothing_and_still_records_the_answer()
    {
        using var g = new Game();
        Assert.Equal("", GameManager.Instance.GameURL);
        var question = g.Screens.RateDialog.Find("Question")!.GetComponent<Text>()!.Value;
        Assert.DoesNotContain("store", question, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("RATE", g.Screens.RatePrompt.SceneObject.Find("Label")!.GetComponent<Text>()!.Value, StringComparison.OrdinalIgnoreCase);

        // The dialog is opened directly, since when the game would show it is not the point here.
        g.Screens.RateDialog.SetActive(true);
        g.Click(g.Screens.RateYes);

        Assert.False(g.Screens.RateDialog.ActiveSelf);
        Assert.Empty(g.Platform.OpenedUrls);
        // The answer is kept even though no page was opened.
        Assert.True(QuasarRain.Progression.OptionsManager.Options.Rated);
    }

    [Fact]
    public void A_reload_without_the_reset_would_capture_the_slowed_step()
    {
        // The contrast case: why the menu buttons reset the time scale before the scene loads.
        using var g = new Game();
        GameManager.ChangeTimeScale(0.5f);
        g.Rt.LoadScene(0);
        // LoadScene only asks for the load, and the step carries it out. The new manager then
        // takes the current fixed step as its base: 0.02 × 0.5 = 0.01.
        g.Host.Step();
        Assert.Equal(0.01f, GameManager.BaseFixedTimeStep, 6);
    }

    /// <summary>
    /// Each row pairs the type a caller asks for with the type the answer must be assignable to.
    /// Where both are the same, only the presence of the service is checked.
    /// </summary>
    public static TheoryData<Type, Type> Services => new()
    {
        // A view of the status manager (its text takes the arguments the other way round).
        { typeof(QuasarRain.Player.IPlayerStatuses), typeof(QuasarRain.Player.IPlayerStatuses) },
        { typeof(QuasarRain.Player.IPlayerSkills), typeof(QuasarRain.Combat.Skills.PlayerSkillsManager) },
        { typeof(QuasarRain.Player.IPlayerSounds), typeof(QuasarRain.Audio.AudioManager) },
        { typeof(IShipStatuses), typeof(QuasarRain.Combat.Status.StatusEffectManager) },
        { typeof(IPlayerSkills), typeof(QuasarRain.Combat.Skills.PlayerSkillsManager) },
        { typeof(IRevivalPanel), typeof(QuasarRain.Match.GameOver.RevivalPanel) },
        { typeof(IGameOverSystem), typeof(QuasarRain.Match.GameOver.GameOverSystem) },
        { typeof(QuasarRain.Combat.Drops.IScoreEvents), typeof(QuasarRain.Match.Score.ScoreSystem) },
        { typeof(QuasarRain.Player.PlayerCore), typeof(QuasarRain.Player.PlayerCore) },
        { typeof(GameManager), typeof(GameManager) },
        { typeof(QuasarRain.Audio.AudioManager), typeof(QuasarRain.Audio.AudioManager) },
        { typeof(Camera), typeof(Camera) },
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void The_scene_registers_each_service_the_ship_and_the_match_flow_look_up(Type service, Type provider)
    {
        using var g = new Game();
        // Get takes its service as a type argument, which a theory row can only supply at run
        // time, so the method is closed over the row's type by reflection.
        var get = typeof(ServiceRegistry).GetMethod(nameof(ServiceRegistry.Get))!.MakeGenericMethod(service);
        var found = get.Invoke(g.Rt.Scene.Services, null);
        Assert.NotNull(found);
        Assert.IsAssignableFrom(provider, found);
    }

    [Fact]
    public void The_scene_links_the_statuses_score_drops_and_banner_to_the_ship_and_the_manager()
    {
        using var g = new Game();
        var gm = GameManager.Instance;
        var core = QuasarRain.Player.PlayerCore.Find();
        Assert.NotNull(core);
        // The core found in the scene and the one the manager holds must be the same object; two
        // cores would leave the manager listening for the death of the wrong ship.
        Assert.Same(core, gm.PlayerCore);
        Assert.NotNull(QuasarRain.Combat.Status.StatusEffectManager.Instance.PlayerCore);
        Assert.NotNull(QuasarRain.Combat.Status.StatusEffectManager.Instance.Skills);
        Assert.NotNull(QuasarRain.Match.Score.ScoreSystem.Instance.Banner);
        Assert.NotNull(QuasarRain.Combat.Drops.DropSystem.Instance.ScoreEvents);
        Assert.IsType<QuasarRain.Combat.Effects.ColorManager>(g.Rt.Service<IEnemyColors>());
        Assert.NotNull(g.Rt.Service<QuasarRain.Match.ITextGlow>());
        Assert.Same(QuasarRain.Combat.Skills.PlayerSkillsManager.Instance, g.Rt.Service<QuasarRain.Match.IPlayerSkills>());
        Assert.IsType<QuasarRain.Match.GameOver.RevivalPanel>(gm.RevivalPanel);
        Assert.IsType<QuasarRain.Match.GameOver.GameOverSystem>(gm.GameOverSystem);
        // The permanent gem doubling reaches the game-over multiplier although the ship is built first.
        var gameOver = QuasarRain.Match.GameOver.GameOverSystem.Instance;
        Assert.Equal(2f, gameOver.GameOverGemMultiplier.Value);
        // With the multiplier at 2, five gems come out as ten.
        Assert.Equal(10, gameOver.GetGemsWithMultipliers(5));
        var ship = QuasarRain.Progression.Roster.SpaceshipSystem.Instance.MySpaceship;
        Assert.Equal(ship.MaxHp, ship.Hp);
        // The core flies the roster's own ship object, so score and health written through either
        // one are seen by both.
        Assert.Same(ship, core!.Ship);
        Assert.Equal(0, g.Rt.Log.Errors);
    }

    [Fact]
    public void An_alien_destroyed_in_a_match_adds_its_score_and_the_first_points_over_the_best_show_the_banner()
    {
        using var g = new Game();
        var gm = GameManager.Instance;
        g.Click(g.Screens.StartButton);
        Assert.True(g.Host.RunUntil(() => gm.HasMatchStarted, 200));
        g.Host.RunSeconds(2.5f);
        var alien = QuasarRain.Common.Pooler.Instance.SpawnFromPool("Alien0", new System.Numerics.Vector2(0f, 2f), 0f)!.GetComponent<Enemy>()!;
        // The spawned alien gets one frame before its score is read.
        g.Host.Step();
        int score = alien.Score;
        Assert.True(score > 0);
        alien.EnemyDeath();
        var ship = QuasarRain.Progression.Roster.SpaceshipSystem.Instance.MySpaceship;
        // The ship's score equals the alien's alone, which also shows that nothing else had scored
        // before.
        Assert.Equal(score, ship.Score);
        // The data folder is new, so the best score is 0 and the first points already beat it.
        Assert.Equal(QuasarRain.Match.Score.ScoreSystem.NewScoreText, g.Screens.Banner.Value);
        Assert.Contains(score.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Screens.Screens.ScoreText.Value);
    }

    /// <summary>
    /// Runs the whole program in this process with a fixed seed and a temporary data folder of its
    /// own, so no run finds another's save. It demands exit code 0 and a report that passes the
    /// guard's check. The parsed report is held in memory and stays usable after the folder is
    /// deleted.
    /// </summary>
    private static JsonNode RunProgram(params string[] extra)
    {
        var dir = Directory.CreateTempSubdirectory("quasar-match-");
        try
        {
            string report = Path.Combine(dir.FullName, "r.json");
            // The caller's options come after the fixed ones.
            string[] args = ["--headless", "--seed", "1", "--data-dir", dir.FullName, "--report", report, .. extra];
            Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);
            Assert.Equal(0, Launcher.Run(options));
            var json = JsonNode.Parse(File.ReadAllText(report))!;
            RuntimeGuard.CheckReport(json);
            return json;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_headless_30_second_run_presses_start_once_and_plays_a_match_without_errors()
    {
        var json = RunProgram("--seconds", "30");
        Assert.Equal(0, (int)json["errors"]!);
        Assert.Equal(1, (int)json["matches"]!);
        Assert.True((int)json["waveNumber"]! >= 1);
        // Single throws unless the list holds exactly one match, so it also backs up the count
        // above.
        var match = json["matchList"]!.AsArray().Single()!;
        // The match lasts less than the 30 seconds of the run because the title and the launch
        // come first, and a death may end it sooner; under 20 seconds means it began late or ended
        // early.
        Assert.InRange((double)match["matchSeconds"]!, 20, 30);
        // Nobody steers here: a ship left where it launched may be worn down by the first waves.
        Assert.Equal((bool)match["died"]! ? 1 : 0, (int)json["deaths"]!);
    }

    [Fact]
    public void The_autoplay_run_starts_a_match_through_the_interface_and_reports_its_figures()
    {
        var json = RunProgram("--autoplay", "--seconds", "20");
        Assert.Equal(0, (int)json["errors"]!);
        Assert.True((int)json["matches"]! >= 1);
        Assert.True((int)json["botClicks"]! >= 1);
        // A key missing from the report reads as null, so this checks that each figure is present
        // and not what it is.
        foreach (var key in new[] { "waveNumber", "score", "aliensDefeated", "gemsCollected", "deaths", "revivals" })
            Assert.NotNull(json[key]);
        Assert.Equal((int)json["matches"]!, json["matchList"]!.AsArray().Count);
    }

    [Fact]
    public void Two_autoplay_runs_with_the_same_seed_report_the_same_matches()
    {
        var a = RunProgram("--autoplay", "--seconds", "40");
        var b = RunProgram("--autoplay", "--seconds", "40");
        // The lists are compared as JSON text, so a single different figure, or another order of
        // matches, fails. Equal click counts show that the bot pressed as often in both runs.
        Assert.Equal(a["matchList"]!.ToJsonString(), b["matchList"]!.ToJsonString());
        Assert.Equal((int)a["botClicks"]!, (int)b["botClicks"]!);
    }
}
