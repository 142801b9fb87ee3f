/*
 * Checks the base classes that give a type a static Instance: Singleton, which outlives scene
 * loads and is registered in the runtime's Services; LazyReference, registered in the scene's
 * Services; SerializedLazyReference, tried only with nothing registered; and
 * DefinitionAssetSingleton, found by name in DefinitionAssets. The static lookups take no runtime
 * argument, so a test first calls Start, which makes a new Runtime current and puts it under the
 * guard. It then registers instances, steps the host where destruction or loading has to finish,
 * and looks them up again.
 */
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Common;

public sealed class PersistentService : Singleton<PersistentService>
{
    /// <summary>
    /// Tells the instance that became the singleton, with 1, from a copy that was stopped before
    /// its awake, with 0.
    /// </summary>
    public int Awakes;
    protected override void OnSingletonAwake() => Awakes++;
}

public sealed class SceneManager : LazyReference<SceneManager>
{
}

public sealed class SavedPanel : SerializedLazyReference<SavedPanel>
{
}

public sealed class SceneSingletonTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new test class object for each test and disposes it afterwards, so no guard is
    /// shared between tests.
    /// </summary>
    private readonly RuntimeGuard _guard = new();

    public void Dispose() => _guard.Dispose();

    /// <summary>
    /// The caller owns the returned runtime and has to dispose it; the guard only watches it.
    /// </summary>
    private (Runtime, HeadlessHost) Start()
    {
        var rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(rt);
        rt.Log.Echo = false;
        return (rt, new HeadlessHost(rt));
    }

    /// <summary>
    /// Inactive objects are counted too, so a copy that was merely switched off would still show
    /// up.
    /// </summary>
    private static int CountInScene<T>(Runtime rt) where T : class
    {
        var found = new List<T>();
        rt.Scene.FindObjectsOfType(found, includeInactive: true);
        return found.Count;
    }

    /// <summary>What an installer does: the scene's manager in the scene registry, the lasting one in the runtime's once.</summary>
    private static void Install(Runtime r)
    {
        // Runs on every load, so a reload adds a second service while the first is still
        // registered. That is the copy the singleton has to get rid of.
        var service = r.Scene.Create("Services").AddComponent<PersistentService>();
        if (r.Services.Get<PersistentService>() is null) r.Services.Register(service);
        r.Scene.Services.Register(r.Scene.Create("Manager").AddComponent<SceneManager>());
    }

    [Fact]
    public void After_a_reload_the_persistent_singleton_stays_and_the_lazy_reference_finds_the_new_scene()
    {
        var (rt, host) = Start();
        using var _ = rt;
        rt.RegisterScene(0, Install);
        // Loads at once, unlike LoadScene below, which waits for the end of a frame.
        rt.LoadSceneNow(0);
        host.Step();
        var service = PersistentService.Instance;
        var manager = SceneManager.Instance;
        Assert.True(service.SceneObject.SurvivesSceneLoads);

        rt.LoadScene(0);
        host.Step();   // the reload runs at the end of this frame
        host.Step();   // the new scene's copy of the service is gone by the end of this one

        Assert.Same(service, PersistentService.Instance);
        Assert.False(service.IsDestroyed);
        // Still 1 after the reload: neither the surviving service nor its copy has run the awake
        // hook on it again.
        Assert.Equal(1, service.Awakes);
        Assert.Equal(1, CountInScene<PersistentService>(rt));

        // The manager goes with its scene, so the lookup must read the new scene's registry; a
        // reference kept from before would return the destroyed one.
        Assert.True(manager.IsDestroyed);
        var fresh = SceneManager.Instance;
        Assert.NotSame(manager, fresh);
        Assert.Equal("Manager", fresh.SceneObject.Name);
        Assert.Equal(1, CountInScene<SceneManager>(rt));
        Assert.Equal(0, rt.Log.Errors);
    }

    [Fact]
    public void The_copy_of_a_registered_singleton_never_activates()
    {
        var (rt, host) = Start();
        using var _ = rt;
        var first = rt.Scene.Create("First").AddComponent<PersistentService>();
        // Must come before the copy is made, since the registered instance is what marks the next
        // one as a copy.
        rt.Services.Register(first);
        var copy = rt.Scene.Create("Copy").AddComponent<PersistentService>();
        // The copy is switched off as soon as it is added, but it is destroyed only in the step
        // that follows.
        Assert.False(copy.SceneObject.ActiveSelf);
        host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Equal(0, copy.Awakes);
        Assert.Same(first, PersistentService.Instance);
    }

    [Fact]
    public void A_singleton_under_another_object_moves_to_the_root()
    {
        var (rt, _) = Start();
        using var __ = rt;
        var parent = rt.Scene.Create("Parent");
        var child = new SceneObject("Child");
        child.AddComponent<PersistentService>();
        // The child enters the scene through its parent and has left it again when this call
        // returns; no frame is needed.
        parent.AddChild(child);
        Assert.Null(child.Parent);
        Assert.Contains(child, rt.Scene.Roots);
        Assert.True(child.SurvivesSceneLoads);
    }

    [Fact]
    public void Lookups_never_create_or_search_a_missing_instance_is_an_error_naming_its_type()
    {
        var (rt, _) = Start();
        using var __ = rt;
        // One in the scene but not registered is not found either.
        rt.Scene.Create("Unregistered").AddComponent<SceneManager>();
        // For the same missing instance, Instance throws and InstanceOrNull returns null.
        var missing = Assert.Throws<InvalidOperationException>(() => SceneManager.Instance);
        Assert.Contains(nameof(SceneManager), missing.Message);
        Assert.Null(SceneManager.InstanceOrNull);
        // Still only the unregistered one, so the failed lookups made no instance of their own.
        Assert.Equal(1, CountInScene<SceneManager>(rt));

        Assert.Contains(nameof(PersistentService), Assert.Throws<InvalidOperationException>(() => PersistentService.Instance).Message);
        Assert.Null(PersistentService.InstanceOrNull);
        Assert.Contains(nameof(SavedPanel), Assert.Throws<InvalidOperationException>(() => SavedPanel.Instance).Message);
        Assert.Null(SavedPanel.InstanceOrNull);
        Assert.Equal(0, CountInScene<PersistentService>(rt) + CountInScene<SavedPanel>(rt));
    }

    [Fact]
    public void An_inactive_registered_instance_is_found_and_a_second_registration_neither_replaces_nor_destroys()
    {
        var (rt, host) = Start();
        using var __ = rt;
        _guard.Expect("A SceneManager is registered in the scene already; the second one is not.");
        var hidden = new SceneObject("Hidden");
        // Switched off before the component is added and the object joins the scene, so the
        // manager is inactive from the start. The lookup goes by registration, not by active
        // state.
        hidden.SetActive(false);
        var first = hidden.AddComponent<SceneManager>();
        rt.Scene.Add(hidden);
        rt.Scene.Services.Register(first);
        Assert.Same(first, SceneManager.Instance);

        var second = rt.Scene.Create("Second").AddComponent<SceneManager>();
        rt.Scene.Services.Register(second);
        host.Step();
        Assert.Same(first, SceneManager.Instance);
        // The rejected manager is left alive in the scene, in contrast to the copy of a Singleton,
        // which is destroyed.
        Assert.False(second.IsDestroyed);
        Assert.Same(first, SceneManager.InstanceOrNull);
        Assert.True(rt.Log.Contains("A SceneManager is registered in the scene already; the second one is not.", LogLevel.Error));
    }

    [Fact]
    public void A_destroyed_instance_is_missing()
    {
        var (rt, host) = Start();
        using var __ = rt;
        var manager = rt.Scene.Create("Manager").AddComponent<SceneManager>();
        rt.Scene.Services.Register(manager);
        // The manager is never unregistered by hand; being destroyed is enough for the lookup to
        // treat it as missing.
        manager.SceneObject.Destroy();
        host.Step();
        Assert.Null(SceneManager.InstanceOrNull);
    }

    [Fact]
    public void Each_runtime_has_its_own_instances()
    {
        var (a, _) = Start();
        SceneManager inA;
        using (a)
        {
            a.Scene.Services.Register(a.Scene.Create("Manager").AddComponent<SceneManager>());
            inA = SceneManager.Instance;
        }
        var (b, _) = Start();
        using (b)
        {
            // Nothing is registered in the second runtime yet, so a manager carried over from the
            // first through static state would be caught here.
            Assert.Null(SceneManager.InstanceOrNull);
            b.Scene.Services.Register(b.Scene.Create("Manager").AddComponent<SceneManager>());
            Assert.NotSame(inA, SceneManager.Instance);
            Assert.Equal(1, CountInScene<SceneManager>(b));
        }
    }

    public sealed class ShopSettings : DefinitionAssetSingleton<ShopSettings>
    {
        public int price;
        public int Initializations;
        protected override void Initialize() => Initializations++;
    }

    public sealed class MissingAsset : DefinitionAssetSingleton<MissingAsset>
    {
    }

    [Fact]
    public void A_definition_asset_is_found_by_its_short_type_name_and_initialized_once()
    {
        var (rt, _) = Start();
        using var __ = rt;
        var asset = new ShopSettings { price = 7 };
        // The key is the short type name, without the namespace or the enclosing class.
        DefinitionAssets.Register(nameof(ShopSettings), asset);
        Assert.Same(asset, ShopSettings.Instance);
        Assert.Same(asset, ShopSettings.Instance);
        // Two reads of Instance, one initialization.
        Assert.Equal(1, asset.Initializations);
    }

    [Fact]
    public void A_tag_asset_reads_its_identifier()
    {
        var tag = System.Text.Json.JsonSerializer.Deserialize("{ \"id\": 4 }", QuasarRain.Content.GameJson.Default.Tag)!;
        Assert.Equal(4, tag.Id);
    }

    [Fact]
    public void A_missing_definition_asset_warns_with_the_type_and_the_name()
    {
        // The message uses two names: the full one, where a plus sign joins the nested class to
        // its enclosing class, and the short one as the path. Renaming either class means changing
        // this text.
        _guard.Expect("There is no instance of type QuasarRain.Game.Tests.Common.SceneSingletonTests+MissingAsset in the path MissingAsset.");
        var (rt, _) = Start();
        using var __ = rt;
        // A missing asset gives null and a warning, where the other lookups in these tests throw.
        Assert.Null(MissingAsset.Instance);
        Assert.True(rt.Log.Contains(
            $"There is no instance of type {typeof(MissingAsset).FullName} in the path MissingAsset.", LogLevel.Warning));
    }
}
