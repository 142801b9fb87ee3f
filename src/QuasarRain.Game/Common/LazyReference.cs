using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// A scene manager reached by type: the one its installer registered in the current scene's registry.
/// Nothing is searched for or created here; a manager that was not registered is missing.
/// </summary>
public abstract class LazyReference<T> : Behaviour where T : LazyReference<T>
{
    /// <summary>The registered instance of the current scene; a missing one throws, naming the type.</summary>
    public static T Instance => Runtime.Current.Scene.Services.Require<T>();

    /// <summary>The registered instance, or null (no runtime, none registered, or its object destroyed).</summary>
    public static T? InstanceOrNull => Runtime.CurrentOrNull?.Scene.Services.Get<T>();
}
