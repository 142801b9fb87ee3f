using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>Put on the main camera's object: warns when the scene has no main camera. The camera itself is registered by the scene builder.</summary>
public sealed class MainCameraReference : Behaviour
{
    /// <summary>The main camera registered in the current scene.</summary>
    public static Camera? Camera => Runtime.CurrentOrNull?.Scene.Services.Get<Camera>();

    public static Transform? CameraTr => Camera?.Transform;

    protected override void OnCreate()
    {
        if (Engine.Camera.Main is null) Log.Warning("There is no main camera in the scene!");
    }
}
