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
        var audio = o.AddComponent<AudioManager>();
        audio.Options = new GameOptionsVolume();
        context.Register(audio);
        context.Register<Player.IPlayerSounds>(audio);
        context.Runtime.Scene.Add(o);
        // The volume sliders reach the manager through the options binding of the screens.
    }
}
