using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// Like <see cref="LazyReference{T}"/> for components whose fields are saved by the binary serializer:
/// found or created on demand, but creating one registers nothing.
/// </summary>
public abstract class SerializedLazyReference<T> : Behaviour where T : SerializedLazyReference<T>, new()
{
    public static T Instance => SceneSingletonRegistry.Resolve<T>();

    /// <summary>The instance if one is registered or in the scene; never creates one.</summary>
    public static T? InstanceOrNull => SceneSingletonRegistry.ResolveOrNull<T>();
}
