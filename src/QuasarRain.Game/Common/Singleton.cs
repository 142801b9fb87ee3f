using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// A singleton that lives across scene loads. The first T created registers itself, moves to the scene
/// root and survives loads; any later copy (the one a reloaded scene builds) destroys its own object.
/// Ask for <see cref="Instance"/> on the first frame or later, once every creation hook has run.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    public static T Instance
    {
        get
        {
            var registry = SceneSingletonRegistry.Current;
            var registered = registry.Get<T>();
            if (registered is not null) return registered;
            // Creating one registers it in its creation hook; a found one is registered here.
            var found = SceneSingletonRegistry.FindOrCreate<T>();
            if (registry.Get<T>() is null && !found.IsDestroyed) registry.Set(found);
            return found;
        }
    }

    /// <summary>The registered instance or null; never creates one.</summary>
    public static T? InstanceOrNull => Runtime.CurrentOrNull?.Statics<SceneSingletonRegistry>().Get<T>();

    /// <summary>True on a copy that found an instance already registered and is going away.</summary>
    protected bool IsDuplicate { get; private set; }

    protected sealed override void OnCreate()
    {
        var registry = SceneSingletonRegistry.Current;
        var registered = registry.Get<T>();
        if (registered is not null && !ReferenceEquals(registered, this))
        {
            IsDuplicate = true;
            // Switched off at once so the copy never activates, then destroyed at the end of the frame.
            SceneObject.SetActive(false);
            SceneObject.Destroy();
            return;
        }
        registry.Set((T)this);
        if (SceneObject.Parent is not null) SceneObject.SetParent(null, keepWorldPosition: true);
        SceneObject.SurvivesSceneLoads = true;
        OnSingletonAwake();
    }

    /// <summary>Runs once on the instance that registered itself.</summary>
    protected virtual void OnSingletonAwake() { }
}
