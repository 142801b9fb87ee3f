namespace QuasarRain.Engine;

/// <summary>
/// Something attached to a scene object. Plain components (colliders, renderers) have no hooks;
/// <see cref="Behaviour"/> adds them.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The runtime of the scene this component is in; null while its object is detached.</summary>
    public Runtime? Runtime => SceneObject?.Runtime;

    public string Name => SceneObject.Name;

    /// <summary>Whether the component itself is switched on; the object must also be active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject is { ActiveInHierarchy: true, IsDestroyed: false };

    /// <summary>True once the object is destroyed (or the component removed).</summary>
    public bool IsDestroyed => SceneObject is null || SceneObject.IsDestroyed;

    /// <summary>
    /// The service T registered in this component's scene, else in its runtime; null when neither has one
    /// or the object is not in a scene. The one way a behaviour reaches a manager it was not handed.
    /// </summary>
    public T? GetService<T>() where T : class
        => SceneObject?.Runtime is { } runtime ? runtime.Scene.Services.Get<T>() ?? runtime.Services.Get<T>() : null;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called when the component becomes live (object in the scene and active).</summary>
    internal virtual void Attach() { }

    /// <summary>Called when the component stops being live.</summary>
    internal virtual void Detach() { }

    internal bool Live;
}
