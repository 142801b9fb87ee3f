/*
 * Checks the two service registries, one held by the scene and one by the runtime: how long
 * registrations last, where GetService looks, and how duplicates, removal and missing services are
 * treated. xUnit makes a new instance of the class per test, so each test has its own guard, which
 * watches the runtime made by NewRuntime. The test's using disposes that runtime first; the
 * guard's Dispose then fails the test if an unexpected warning or error was logged.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Core;

public sealed class ServiceRegistryTests : IDisposable
{
    private readonly RuntimeGuard _guard = new();

    public void Dispose() => _guard.Dispose();

    private sealed class Manager : Behaviour
    {
    }

    private sealed class Records
    {
    }

    /// <summary>
    /// Keeps what GetService found in the latest frame, so a test can read it after a host step.
    /// </summary>
    private sealed class Asker : Behaviour
    {
        public Manager? Seen;
        protected override void OnFrame() => Seen = GetService<Manager>();
    }

    private Runtime NewRuntime()
    {
        var rt = _guard.Watch(new Runtime(seed: 1).MakeCurrent());
        rt.Log.Echo = false;
        return rt;
    }

    private static T Spawn<T>(Runtime rt, string name, bool survives = false) where T : Behaviour, new()
    {
        var o = new SceneObject(name) { SurvivesSceneLoads = survives };
        var c = o.AddComponent<T>();
        rt.Scene.Add(o);
        return c;
    }

    [Fact]
    public void ASceneLoadEmptiesTheSceneServicesBeforeTheNewSceneRegistersAndKeepsTheRuntimeOnes()
    {
        using var rt = NewRuntime();
        var records = rt.Services.Register(new Records());
        var built = new List<Manager>();
        // Runs at each load of scene 0, so built gains one entry per load. If the old Manager were
        // still registered and alive at the second load, Register would refuse the new one and log
        // an error, which the error count at the end would catch.
        rt.RegisterScene(0, r => built.Add(r.Scene.Services.Register(Spawn<Manager>(r, "Manager"))));
        rt.LoadSceneNow(0);
        var survivor = Spawn<Manager>(rt, "Survivor", survives: true);
        rt.Scene.Services.Register(new Records());

        rt.LoadSceneNow(0);

        // The survivor's object lives on, but its scene registration went with the old scene.
        Assert.False(survivor.IsDestroyed);
        Assert.Null(rt.Scene.Services.Get<Records>());
        Assert.Same(built[1], rt.Scene.Services.Get<Manager>());
        Assert.Equal(1, rt.Scene.Services.Count);
        Assert.Same(records, rt.Services.Get<Records>());
        Assert.Equal(0, rt.Log.Errors);
    }

    [Fact]
    public void GetServiceLooksInTheSceneFirstThenInTheRuntimeAndFindsNothingOutOfTheScene()
    {
        using var rt = NewRuntime();
        var host = new HeadlessHost(rt);
        var asker = Spawn<Asker>(rt, "Asker");
        var forRuntime = rt.Services.Register(Spawn<Manager>(rt, "RuntimeManager", survives: true));
        host.Step();
        Assert.Same(forRuntime, asker.Seen);

        var forScene = rt.Scene.Services.Register(Spawn<Manager>(rt, "SceneManager"));
        host.Step();
        Assert.Same(forScene, asker.Seen);

        // Not added to a scene, so it finds nothing even though the runtime still has a Manager
        // registered.
        var detached = new SceneObject("Detached").AddComponent<Asker>();
        Assert.Null(detached.GetService<Manager>());
    }

    [Fact]
    public void ASecondServiceOfATypeIsRefusedWhileTheFirstLivesAndTakesOverOnceItIsDestroyed()
    {
        using var rt = NewRuntime();
        _guard.Expect("A Manager is registered in the scene already");
        var first = rt.Scene.Services.Register(Spawn<Manager>(rt, "First"));
        var second = Spawn<Manager>(rt, "Second");

        // Registering the same instance again is no error; a different one is refused, with the
        // registered one returned and an error logged.
        Assert.Same(first, rt.Scene.Services.Register(first));
        Assert.Equal(0, rt.Log.Errors);
        Assert.Same(first, rt.Scene.Services.Register(second));
        Assert.Equal(1, rt.Log.Errors);
        Assert.True(rt.Log.Contains("A Manager is registered in the scene already", LogLevel.Error));
        Assert.Same(first, rt.Scene.Services.Get<Manager>());

        // Destroying the object frees the slot without an Unregister call: Get gives null at once
        // and the second Manager can register.
        first.SceneObject.DestroyImmediate();
        Assert.Null(rt.Scene.Services.Get<Manager>());
        Assert.Same(second, rt.Scene.Services.Register(second));
        Assert.Same(second, rt.Scene.Services.Get<Manager>());
        Assert.Equal(1, rt.Log.Errors);
    }

    [Fact]
    public void UnregisterRemovesOnlyTheRegisteredInstanceAndRequireNamesWhatIsMissing()
    {
        using var rt = NewRuntime();
        var records = rt.Services.Register(new Records());
        // A different instance of the same type: removal goes by instance, so the registered one
        // must stay.
        rt.Services.Unregister(new Records());
        Assert.True(rt.Services.TryGet<Records>(out var found));
        Assert.Same(records, found);

        rt.Services.Unregister(records);
        Assert.False(rt.Services.TryGet<Records>(out _));
        var e = Assert.Throws<InvalidOperationException>(() => rt.Services.Require<Records>());
        Assert.Equal("No Records is registered in the runtime.", e.Message);
        e = Assert.Throws<InvalidOperationException>(() => rt.Scene.Services.Require<Manager>());
        Assert.Equal("No Manager is registered in the scene.", e.Message);
    }
}
