using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>Put on the main camera's object: publishes the camera and its transform for the scene.</summary>
public sealed class MainCameraReference : Behaviour
{
    /// <summary>The main camera of the current scene, as found when this component was created.</summary>
    public static Camera? Camera
    {
        get => Runtime.Current.Statics<Refs>().Camera;
        private set => Runtime.Current.Statics<Refs>().Camera = value;
    }

    public static Transform? CameraTr
    {
        get => Runtime.Current.Statics<Refs>().CameraTr;
        private set => Runtime.Current.Statics<Refs>().CameraTr = value;
    }

    protected override void OnCreate()
    {
        var main = Engine.Camera.Main;
        Camera = main;
        if (main is null)
        {
            Log.Warning("There is no main camera in the scene!");
            return;
        }
        CameraTr = main.Transform;
    }

    private sealed class Refs
    {
        public Camera? Camera;
        public Transform? CameraTr;
    }
}
