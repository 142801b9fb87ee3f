using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// Like <see cref="LazyReference{T}"/> for components whose fields are saved by the binary serializer:
/// found or created on demand, but creating one registers nothing.
/// </summary>
public abstract class SerializedLazyReference<T> : Behaviour where T : SerializedLazyReference<T>, new()
{
    public static T Instance
    {
        get
        {
            var registry = SceneSingletonRegistry.Current;
            var registered = registry.Get<T>();
            if (registered is not null) return registered;
            var found = SceneSingletonRegistry.FindOrCreate<T>();
            registry.Set(found);
            return found;
        }
    }

    /// <summary>The instance if one is registered or in the scene; never creates one.</summary>
    public static T? InstanceOrNull
    {
        get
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
}
