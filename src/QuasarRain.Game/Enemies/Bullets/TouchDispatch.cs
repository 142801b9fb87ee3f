using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>How a bullet store hands a contact to the touched object's components that react to it.</summary>
internal static class TouchDispatch
{
    /// <summary>
    /// Calls <paramref name="hear"/> on every active component of the touched object that is a
    /// <typeparamref name="TTouch"/>; one that throws is logged and the rest still hear. Pass a static
    /// lambda, so a contact allocates nothing.
    /// </summary>
    public static void To<TTouch, TArg>(Collider other, TArg arg, Action<TTouch, TArg> hear, string hook) where TTouch : class
    {
        var components = other.SceneObject.Components;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is not TTouch touch || !components[k].IsActiveAndEnabled) continue;
            try
            {
                hear(touch, arg);
            }
            catch (Exception e)
            {
                Log.Error($"{components[k].GetType().Name}.{hook} on '{other.SceneObject.Name}' failed: {e}");
            }
        }
    }
}
