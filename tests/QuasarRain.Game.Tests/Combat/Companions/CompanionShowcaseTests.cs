/*
 * Runs the real desktop game with a fixed seed and autoplay, and saves a picture of the companions
 * or the shields. The test installs the game and adds a Showcase behaviour whenever a scene loads.
 * That behaviour waits for the match to be playing and for its frame to come, then spawns its set
 * once. The runner captures the frame and returns an exit code, and the test checks only that the
 * code is zero and the picture loads, not what it shows.
 */
using System.Numerics;
using QuasarRain.Combat.Companions;
using QuasarRain.Combat.Status;
using QuasarRain.Combat.Weapons;
using QuasarRain.Desktop;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Progression;
using Xunit.Abstractions;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Game.Tests.Combat.Companions;

/// <summary>
/// The companions and shields in a real window, over an autoplayed match: each case puts a set of them on
/// the field just before its frame is captured. Set QR_SHOWCASE_DIR to keep the pictures.
/// </summary>
public sealed class CompanionShowcaseTests(ITestOutputHelper output)
{
    /// <summary>
    /// The frame count at which the run is captured; the spawn times in Showcase are counted back
    /// from it, so they move along with it.
    /// </summary>
    public const int ShotFrame = 900;

    /// <summary>Puts the case's objects on the field a set number of frames before the capture.</summary>
    private sealed class Showcase : Behaviour
    {
        public string Show = "";
        private bool _done;
        private bool _allyUp;
        /// <summary>
        /// Both groups are fields because they keep track of the drones launched through them for
        /// as long as the behaviour lives.
        /// </summary>
        private readonly AthenaFlight _athena = new();
        private readonly NemesisFormation _nemesis = new();

        protected override void OnFrame()
        {
            // Outside the playing phase nothing is spawned. Since the frame tests below use "at or
            // after", a match that starts late still gets its objects on its first playing frame.
            if (_done || GetService<GameManager>() is not { Phase: MatchPhase.Playing }) return;
            // The ally needs a moment to fly up from below the screen.
            if (Show == "shields" && !_allyUp && Time.FrameCount >= ShotFrame - 150)
            {
                _allyUp = true;
                ArtemisAlly.Summon(null);
            }
            // Companions appear at frame 750 and shields at frame 855, while the ally for the
            // shield case is called at 750.
            int lead = Show == "companions" ? 150 : 45;
            if (Time.FrameCount < ShotFrame - lead) return;
            // Set before the spawning, so that the set is put on the field once and not again on
            // each later frame.
            _done = true;
            var ship = GetService<QuasarRain.Progression.Roster.SpaceshipSystem>()?.PlayerTransform?.Position ?? new Vector2(0f, -3f);
            if (Show == "companions")
            {
                var statuses = GetService<StatusEffectManager>()!;
                statuses.AddLongStatus("drones", 30f, true, 0f);
                statuses.AddLongStatus("reflect", 30f, true, 0f);
                _athena.Launch(new Vector2(-1.6f, -1.2f));
                _athena.Launch(new Vector2(1.6f, -0.6f));
                for (int i = 0; i < 4; i++) _nemesis.Launch(ship);
            }
            else
            {
                AndromedaShield.Raise(null);
                var barriers = new List<RetroBarrier>();
                RetroBarrier.RaiseRow(barriers);
                RetroShieldLateral.CreatePair(ship);
                GiantNova.Launch(new Vector2(-1.2f, 2f));
            }
        }
    }

    [WindowTheory]
    [InlineData("companions")]
    [InlineData("shields")]
    public void The_objects_show_in_the_window_over_a_match(string show)
    {
        var keep = Environment.GetEnvironmentVariable("QR_SHOWCASE_DIR");
        var dir = Directory.CreateTempSubdirectory("qr-showcase-");
        using var guard = new RuntimeGuard();
        try
        {
            // With a folder given, the picture is written outside the temporary directory and so
            // outlives the clean-up at the end.
            string png = Path.Combine(keep ?? dir.FullName, $"showcase-{show}.png");
            var options = new LaunchOptions { ScreenshotFile = png, Frames = ShotFrame, Seed = 1, SeedGiven = true, Autoplay = true, DataDir = Path.Combine(dir.FullName, "data") };
            int code;
            using (var runtime = new Runtime(1).MakeCurrent())
            {
                guard.Watch(runtime);
                runtime.Log.Echo = false;
                runtime.Platform = new DesktopPlatform(options.DataDir!, runtime: runtime);
                GameInstaller.Install(runtime);
                PersistentRecords.LoadAll();
                // The handler must be attached before the runner starts, or the first scene would
                // load without a Showcase. A further scene gets a new one with its flags unset.
                runtime.SceneLoaded += _ => runtime.Scene.Create("Showcase").AddComponent(new Showcase { Show = show });
                code = DesktopRunner.Run(runtime, options, TextWriter.Null);
                PersistentRecords.OnApplicationQuit();
            }
            Assert.Equal(0, code);
            Assert.True(File.Exists(png));
            output.WriteLine(png);
            var img = Rl.LoadImage(png);
            try
            {
                Assert.True(Rl.IsImageValid(img));
            }
            finally
            {
                // The image holds native memory that the garbage collector does not free, so it is
                // released even when the check fails.
                Rl.UnloadImage(img);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
