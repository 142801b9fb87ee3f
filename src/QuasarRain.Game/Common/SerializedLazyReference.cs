using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// Like <see cref="LazyReference{T}"/> for components whose fields are saved by the binary serializer:
/// the instance registered in the current scene's registry.
/// </summary>
public abstract class SerializedLazyReference<T> : Behaviour where T : SerializedLazyReference<T>
{
    public static T Instance => Runtime.Current.Scene.Services.Require<T>();

    /// <summary>The registered instance, or null.</summary>
    public static T? InstanceOrNull => Runtime.CurrentOrNull?.Scene.Services.Get<T>();
}
