using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>The registered instance of each scene-singleton type, kept per runtime so tests stay apart.</summary>
internal sealed class SceneSingletonRegistry
{
    private readonly Dictionary<Type, object> _instances = new();

    public static SceneSingletonRegistry Current => Runtime.Current.Statics<SceneSingletonRegistry>();

    /// <summary>The registered instance, unless it is missing or its object was destroyed (e.g. by a scene load).</summary>
    public T? Get<T>() where T : class
    {
        if (!_instances.TryGetValue(typeof(T), out var value)) return null;
        if (value is Component { IsDestroyed: true })
        {
            _instances.Remove(typeof(T));
            return null;
        }
        return (T)value;
    }

    public void Set<T>(T instance) where T : class => _instances[typeof(T)] = instance;

    public void Clear<T>(T instance) where T : class
    {
        if (_instances.TryGetValue(typeof(T), out var value) && ReferenceEquals(value, instance)) _instances.Remove(typeof(T));
    }

    /// <summary>
    /// Finds a T in the scene (inactive objects included), else creates an object named after the type's
    /// full name with a T on it.
    /// </summary>
    public static T FindOrCreate<T>() where T : Behaviour, new()
    {
        var runtime = Runtime.Current;
        var found = runtime.Scene.FindObjectOfType<T>(includeInactive: true);
        if (found is not null) return found;
        var holder = runtime.Scene.Create(typeof(T).FullName ?? typeof(T).Name);
        return holder.AddComponent<T>();
    }

    /// <summary>The registered T, else one found in the scene or created, registered before it is returned.</summary>
    public static T Resolve<T>() where T : Behaviour, new()
    {
        var registry = Current;
        var registered = registry.Get<T>();
        if (registered is not null) return registered;
        var found = FindOrCreate<T>();
        registry.Set(found);
        return found;
    }

    /// <summary>The registered T, else one found in the scene (then registered); never creates one.</summary>
    public static T? ResolveOrNull<T>() where T : Behaviour
    {
        var rt = Runtime.CurrentOrNull;
        if (rt is null) return null;
        var registry = rt.Statics<SceneSingletonRegistry>();
        var registered = registry.Get<T>();
        if (registered is not null) return registered;
        var found = rt.Scene.FindObjectOfType<T>(includeInactive: true);
        if (found is not null) registry.Set(found);
        return found;
    }
}
