using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Progression;

namespace QuasarRain.Content;

/// <summary>The audio manager, keeping its two volume settings in the options record.</summary>
public static class AudioSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Audio", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var o = new SceneObject(nameof(AudioManager));
        var audio = o.AddComponent<AudioManager>();
        audio.Options = new OptionsVolumes();
        context.Runtime.Scene.Add(o);
    }

    /// <summary>The volumes as the options record holds them.</summary>
    private sealed class OptionsVolumes : IVolumeOptions
    {
        public float Music
        {
            get => OptionsManager.Options.music;
            set => OptionsManager.Options.music = value;
        }

        public float Sound
        {
            get => OptionsManager.Options.sound;
            set => OptionsManager.Options.sound = value;
        }

        public void Save() => OptionsManager.SaveOptions();
    }
}
