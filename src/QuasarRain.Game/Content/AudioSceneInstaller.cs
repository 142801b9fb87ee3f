using QuasarRain.Audio;
using QuasarRain.Engine;

namespace QuasarRain.Content;

/// <summary>The audio manager, keeping its two volume settings in the options record, and the volume sliders.</summary>
public static class AudioSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Audio", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var o = new SceneObject(nameof(AudioManager));
        o.AddComponent<AudioManager>().Options = new GameOptionsVolume();
        context.Runtime.Scene.Add(o);
        // The options screen's two volume sliders drive the settings.
        if (ScreensSceneInstaller.Current is { } screens)
        {
            screens.MusicSlider.SceneObject.AddComponent<MusicSlider>();
            screens.SoundSlider.SceneObject.AddComponent<SoundSlider>();
        }
    }
}
