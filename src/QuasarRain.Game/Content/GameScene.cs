using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Content;

/// <summary>
/// Builds the game's one scene: layers and contacts, the main camera, the pool with the authored pool
/// list, then the managers of every installer. The camera, the pool and every manager added through
/// the context are registered in the scene's registry, where behaviours look them up.
/// </summary>
public static class GameScene
{
    public const string CameraName = "Main Camera";
    public const string PoolerName = "Pooler";

    /// <summary>What installers get to add their managers.</summary>
    public sealed class Context(Runtime runtime, TemplateRegistry templates, Pooler pooler, Camera camera)
    {
        public Runtime Runtime { get; } = runtime;
        public TemplateRegistry Templates { get; } = templates;
        public Pooler Pooler { get; } = pooler;
        public Camera Camera { get; } = camera;

        /// <summary>
        /// Creates a root object holding one manager component and registers it in the scene under T,
        /// before the object joins the scene, so the manager's own creation hook already finds it.
        /// </summary>
        public T AddManager<T>(string? name = null) where T : Component, new()
        {
            var holder = new SceneObject(name ?? typeof(T).Name);
            var manager = holder.AddComponent<T>();
            Runtime.Scene.Services.Register(manager);
            Runtime.Scene.Add(holder);
            return manager;
        }

        /// <summary>Registers a component made another way (or a manager under one of its interfaces) in the scene.</summary>
        public T Register<T>(T service) where T : class => Runtime.Scene.Services.Register(service);
    }

    /// <summary>Builds the scene with the game's installers and the authored pool list.</summary>
    public static void Build(Runtime runtime) => Build(runtime, SceneInstallers.All, PoolList.FileName);

    /// <summary>
    /// Builds the scene with the given installers; <paramref name="poolListFile"/> is a content file, or null
    /// for no authored pools.
    /// </summary>
    public static void Build(Runtime runtime, IReadOnlyList<SceneInstaller> installers, string? poolListFile)
    {
        // Read once per runtime, before anything of the scene asks for it.
        var content = GameContent.For(runtime);
        GameLayers.Apply(runtime.Physics.Layers);
        // A match runs for many minutes: the contact grid is made at its full size here, not grown mid-wave.
        runtime.Physics.ReserveGrid();

        var templates = runtime.Statics<TemplateRegistry>();
        templates.Clear();
        foreach (var installer in installers)
        {
            if (installer.RegisterTemplates is null) continue;
            try
            {
                installer.RegisterTemplates(templates);
            }
            catch (Exception e)
            {
                runtime.Log.Error($"Registering the templates of {installer.Name} failed: {e}");
            }
        }

        if (ReferenceEquals(installers, SceneInstallers.All)) content.CheckTemplates(templates, runtime.Log);

        var cameraObject = new SceneObject(CameraName);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<MainCameraReference>();
        runtime.Scene.Services.Register(camera);
        runtime.Scene.Add(cameraObject);

        var pooler = new SceneObject(PoolerName).AddComponent<Pooler>();
        if (poolListFile is not null)
        {
            var list = PoolList.Load(templates, poolListFile);
            foreach (var error in list.Errors) runtime.Log.Error(error.Message);
            // Alien bullets and the ship's shots are data, not pooled objects: their pools only size their stores.
            pooler.SetPools(Player.PlayerShots.TakeShotPools(runtime, EnemyBullets.TakeBulletPools(runtime, list.Pools)));
        }
        runtime.Scene.Services.Register(pooler);
        runtime.Scene.Add(pooler.SceneObject);
        runtime.Scene.Services.Register(pooler);

        var context = new Context(runtime, templates, pooler, camera);
        int rest = IndexOf(installers, SecondHalf);
        if (rest < 0) rest = installers.Count;
        AddManagers(context, installers, 0, rest);
        // A new match after a game over is loaded at the end of a frame: the old scene goes and the screens
        // and menus are built then, the aliens, the ship, the match flow and what follows them at the start
        // of the next frame, before it runs; that frame also runs every new behaviour's first-frame hook, so
        // it takes the smaller share.
        if (rest < installers.Count) runtime.ContinueSceneBuild(() => AddManagers(context, installers, rest, installers.Count));
    }

    /// <summary>The first installer a spread load builds at the start of the next frame (see <see cref="Runtime.ContinueSceneBuild"/>).</summary>
    public static SceneInstaller SecondHalf => Enemies.EnemyInstaller.Installer;

    private static int IndexOf(IReadOnlyList<SceneInstaller> installers, SceneInstaller installer)
    {
        for (int i = 0; i < installers.Count; i++)
            if (ReferenceEquals(installers[i], installer)) return i;
        return -1;
    }

    private static void AddManagers(Context context, IReadOnlyList<SceneInstaller> installers, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            var installer = installers[i];
            if (installer.AddManagers is null) continue;
            try
            {
                installer.AddManagers(context);
            }
            catch (Exception e)
            {
                context.Runtime.Log.Error($"Adding the managers of {installer.Name} failed: {e}");
            }
        }
    }
}
