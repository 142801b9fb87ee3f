using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// A scene singleton reached lazily: the registered instance, else any T in the scene, else a new one.
/// The first T created registers itself; a later one neither replaces it nor destroys itself.
/// Subclasses that override <see cref="OnCreate"/> call the base first.
/// </summary>
public abstract class LazyReference<T> : Behaviour where T : LazyReference<T>, new()
{
    /// <summary>The instance of the current scene, found or created on demand.</summary>
    public static T Instance => SceneSingletonRegistry.Resolve<T>();

    /// <summary>The instance if one is registered or in the scene; never creates one (teardown paths).</summary>
    public static T? InstanceOrNull => SceneSingletonRegistry.ResolveOrNull<T>();

    protected override void OnCreate()
    {
        var registry = SceneSingletonRegistry.Current;
        if (registry.Get<T>() is null) registry.Set((T)this);
    }
}
