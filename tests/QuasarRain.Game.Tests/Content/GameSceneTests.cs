/*
 * Tests what GameScene.Build puts into a scene: the collision layers, the pool, the camera, the
 * services and whatever installers add. The narrow tests call Build directly or register it as
 * scene 0 with a fixture installer and no pool list, while the shipped set-up is loaded through
 * LoadedGameScene or run by the Launcher. Timing matters throughout: LoadSceneNow builds at once,
 * whereas LoadScene waits for the next host step, and first-frame hooks need a step after the
 * build. Pooler.Instance follows the loaded scene, so it has to be fetched again after a reload.
 */
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Desktop;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Common;

namespace QuasarRain.Game.Tests.Content;

public class GameSceneTests
{
    /// <summary>
    /// Each pair appears in one order only; the test checks both directions.
    /// </summary>
    public static TheoryData<string, string, bool> Contacts => new()
    {
        { "PlayerBullets", "Enemy", true },
        { "PlayerBullets", "EnemyBullets", true },
        { "PlayerBullets", "Player", false },
        { "PlayerBullets", "PlayerBullets", false },
        { "EnemyBullets", "Player", true },
        { "EnemyBullets", "Enemy", false },
        { "EnemyBullets", "EnemyBullets", false },
        { "Pickups", "Player", true },
        { "Pickups", "Enemy", false },
        { "Enemy", "Player", true },
        { "Enemy", "Enemy", false },
        { "Default", "Default", false },
        { "Default", "Player", false },
        { "UI", "PlayerBullets", false },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void The_collision_matrix_lets_only_the_game_pairs_touch(string a, string b, bool touch)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        GameScene.Build(rt, [], poolListFile: null);
        var layers = rt.Physics.Layers;
        int ia = layers.IndexOf(a), ib = layers.IndexOf(b);
        // Checked before the matrix is asked, so a misspelt or missing layer fails here and cannot
        // pass as a pair that does not touch.
        Assert.True(ia >= 0 && ib >= 0);
        Assert.Equal(touch, layers.Collide(ia, ib));
        Assert.Equal(touch, layers.Collide(ib, ia));
    }

    /// <summary>
    /// The indices are fixed numbers with gaps, so inserting or reordering layers in the builder
    /// fails here.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 5)]
    [InlineData("Player", 8)]
    [InlineData("PlayerBullets", 9)]
    [InlineData("Enemy", 10)]
    [InlineData("EnemyBullets", 11)]
    [InlineData("Pickups", 12)]
    public void Layers_are_named(string name, int index)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        GameScene.Build(rt, [], poolListFile: null);
        Assert.Equal(index, rt.Physics.Layers.IndexOf(name));
    }

    /// <summary>
    /// Asks the pool for an object in its first-frame hook, the earliest moment a manager would do
    /// so, and keeps the result for the test to inspect.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public SceneObject? Spawned;
        protected override void OnFirstFrame() => Spawned = Pooler.Instance.SpawnFromPool("Shot");
    }

    [Fact]
    public void Installers_register_templates_and_add_managers_around_the_camera_and_the_pool()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        Spawner? spawner = null;
        // The template callback has to run before the scene callback, which already looks up
        // "Shot" in the templates. The pool is added in the second one, before any frame runs, so
        // that Spawner finds it in its first frame.
        var installer = new SceneInstaller("Fixture",
            templates => templates.Register(PoolFixture.Shot),
            scene =>
            {
                Assert.Same(scene.Pooler, Pooler.Instance);
                Assert.Same(PoolFixture.Shot, scene.Templates.Get("Shot"));
                scene.Pooler.AddPool(new Pool("Shot", PoolFixture.Shot, 2, 4));
                spawner = scene.AddManager<Spawner>();
            });
        rt.RegisterScene(0, r => GameScene.Build(r, [installer], poolListFile: null));
        rt.LoadSceneNow(0);
        host.Step();

        Assert.NotNull(spawner!.Spawned);
        // Two is the first size given to the Pool above, and it is reached within the single step
        // although one instance was already handed out.
        Assert.Equal(2, Pooler.Instance.GetPool("Shot")!.MyPool.Count);
        Assert.NotNull(MainCameraReference.Camera);
        Assert.Same(MainCameraReference.Camera, UtilityManager.MainCam);
        Assert.Equal(0, rt.Log.Errors);
        Assert.Equal(0, rt.Log.Warnings);

        // A reload builds everything again without duplicate-template errors.
        rt.LoadScene(0);
        // One step carries out the requested load, the next runs the rebuilt scene's first frame.
        host.Step();
        host.Step();
        Assert.Equal(0, rt.Log.Errors);
        // A single root of that name shows that the old scene's pooler went away with it.
        Assert.Single(rt.Scene.Roots, o => o.Name == GameScene.PoolerName);
    }

    /// <summary>
    /// Lets the test register a service under an interface and look it up by that type, not by its
    /// concrete class.
    /// </summary>
    private interface IMarker;

    private sealed class Marker : IMarker;

    [Fact]
    public void What_the_builder_and_the_installers_add_is_registered_in_the_scene_and_a_reload_starts_afresh()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        // The guard is told of both messages before the scene is built. The second comes from the
        // spawners: this installer adds no "Shot" pool, so their first-frame request finds none.
        guard.Expect("A Spawner is registered in the scene already; the second one is not.");
        guard.Allow("Pool with tagShotdoesn't exist.");
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        GameScene.Context? context = null;
        Spawner? manager = null, second = null;
        var marker = new Marker();
        // Runs on each build, so after a reload the captured context, manager and second refer to
        // the new scene's objects.
        var installer = new SceneInstaller("Fixture", AddManagers: scene =>
        {
            context = scene;
            manager = scene.AddManager<Spawner>();
            Assert.Same(marker, scene.Register<IMarker>(marker));
            second = scene.AddManager<Spawner>("Second");
        });
        rt.RegisterScene(0, r => GameScene.Build(r, [installer], poolListFile: null));
        rt.LoadSceneNow(0);
        host.Step();

        var services = rt.Scene.Services;
        Assert.Same(context!.Pooler, services.Get<Pooler>());
        Assert.Same(context.Camera, services.Get<Camera>());
        Assert.Same(manager, services.Get<Spawner>());
        Assert.Same(marker, services.Get<IMarker>());
        // A second manager of a type is refused with an error, and its object stays in the scene.
        Assert.True(rt.Log.Contains("A Spawner is registered in the scene already; the second one is not.", LogLevel.Error));
        Assert.False(second!.IsDestroyed);

        // Saved now, because the reload overwrites manager through the installer callback.
        var first = manager;
        rt.LoadScene(0);
        host.Step();
        Assert.True(first!.IsDestroyed);
        Assert.NotSame(first, rt.Scene.Services.Get<Spawner>());
        Assert.Same(manager, rt.Scene.Services.Get<Spawner>());
        Assert.Same(context.Pooler, Pooler.Instance);
    }

    [Fact]
    public void The_shipped_scene_and_pool_list_build_without_errors()
    {
        using var scene = new LoadedGameScene();
        var (rt, host) = scene;
        host.Run(120);
        Assert.Equal(0, rt.Log.Errors);
        Assert.Equal(0, rt.Log.Warnings);
        Assert.True(Pooler.Instance.IsBuilt);
    }

    [Fact]
    public void Through_the_loop_no_frame_makes_more_than_its_share_of_the_pools_first_instances_after_a_load_or_a_reload()
    {
        using var scene = new LoadedGameScene();
        var (rt, host) = scene;
        for (int load = 0; load < 2; load++)
        {
            // Fetched inside the loop because the second pass measures the pooler of the reloaded
            // scene.
            var pooler = Pooler.Instance;
            int made = 0, frames = 0, wanted = 0;
            foreach (var p in pooler.Pools) wanted += p.MinSize;
            while (!pooler.IsFilled)
            {
                host.Step();
                frames++;
                // Sums the instances of the pools after this frame; the difference from made is
                // what the frame itself created.
                int now = 0;
                foreach (var p in pooler.Pools) now += p.MyPool.Count;
                // The scene's first frame is left to its behaviours' first-frame hooks.
                Assert.InRange(now - made, frames == 1 ? 0 : 1, frames == 1 ? 0 : Pooler.InstancesPerFrame);
                made = now;
                // Keeps a stalled fill from looping forever. With 50 wanted and a share of 8, the
                // limit is 50 / 8 + 2 = 8 frames: one empty first frame, six full ones and one for
                // the last 2.
                Assert.True(frames <= wanted / Pooler.InstancesPerFrame + 2, "the slices never end");
            }
            Assert.Equal(wanted, made);
            // The step that swaps the scenes is taken outside the counting, so the next pass
            // starts at the new scene's first frame.
            rt.LoadScene(0);
            host.Step();
        }
        Assert.Equal(0, rt.Log.Errors);
    }

    [Fact]
    public void The_program_runs_the_game_scene_headless_without_errors()
    {
        var dir = Directory.CreateTempSubdirectory("quasar-scene-");
        try
        {
            string report = Path.Combine(dir.FullName, "r.json");
            // The parser's error text is the assertion message, so a rejected argument explains
            // itself.
            Assert.True(LaunchOptions.TryParse(
                ["--headless", "--frames", "600", "--seed", "1", "--data-dir", dir.FullName, "--report", report],
                out var options, out var error), error);
            // The Launcher creates its own runtime, so no RuntimeGuard can wrap it here; the
            // report it writes is checked afterwards instead.
            Assert.Equal(0, Launcher.Run(options));
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!;
            Assert.Equal(0, (int)json["errors"]!);
            Assert.Equal(600, (int)json["frames"]!);
            RuntimeGuard.CheckReport(json);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
