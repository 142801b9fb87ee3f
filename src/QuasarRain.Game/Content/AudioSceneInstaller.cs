using QuasarRain.Audio;
using QuasarRain.Engine;

namespace QuasarRain.Content;

/// <summary>The audio manager, keeping its two volume settings in the options record.</summary>
public static class AudioSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Audio", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var o = new SceneObject(nameof(AudioManager));
        var manager = o.AddComponent<AudioManager>();
        manager.Options = new GameOptionsVolume();
        context.Runtime.Scene.Add(o);
        context.Register(manager);
        // The volume sliders reach the manager through the options binding of the screens.
    }
}
