using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// A manager that lives across scene loads, reached through the runtime's registry (which survives
/// loads) where its installer registered it. On creation it moves to the scene root and survives
/// loads, unless another T is registered already: then it is a copy (the one a reloaded scene builds)
/// and destroys its own object.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    /// <summary>The registered instance; a missing one throws, naming the type.</summary>
    public static T Instance => Runtime.Current.Services.Require<T>();

    /// <summary>The registered instance or null.</summary>
    public static T? InstanceOrNull => Runtime.CurrentOrNull?.Services.Get<T>();

    /// <summary>True on a copy that found an instance already registered and is going away.</summary>
    protected bool IsDuplicate { get; private set; }

    protected sealed override void OnCreate()
    {
        var registered = Runtime?.Services.Get<T>();
        if (registered is not null && !ReferenceEquals(registered, this))
        {
            IsDuplicate = true;
            // Switched off at once so the copy never activates, then destroyed at the end of the frame.
            SceneObject.SetActive(false);
            SceneObject.Destroy();
            return;
        }
        if (SceneObject.Parent is not null) SceneObject.SetParent(null, keepWorldPosition: true);
        SceneObject.SurvivesSceneLoads = true;
        OnSingletonAwake();
    }

    /// <summary>Runs once on the instance that is kept.</summary>
    protected virtual void OnSingletonAwake() { }
}
