using System.Text.Json.Serialization;

namespace QuasarRain.Audio;

/// <summary>
/// The audio module's authored settings, "audio/AudioSystem.json": the mixer groups by name, the pool
/// sizes and the default distance roll-off. Read once with the rest of the content.
/// </summary>
public sealed record AudioSystemSettings
{
    [JsonPropertyName("musicGroup")] public string MusicGroup { get; set; } = "Music";
    [JsonPropertyName("soundGroup")] public string SoundGroup { get; set; } = "Interface";
    [JsonPropertyName("musicPoolSize")] public int MusicPoolSize { get; set; } = 10;
    [JsonPropertyName("oneShotSoundPoolSize")] public int OneShotSoundPoolSize { get; set; } = 50;
    [JsonPropertyName("loopingSoundPoolSize")] public int LoopingSoundPoolSize { get; set; } = 10;
    [JsonPropertyName("distanceVolumeNorm")] public AudioCurve DistanceVolumeNorm { get; set; } = new((0f, 1f), (0.2f, 0.5f), (1f, 0f));
    [JsonPropertyName("maxDistance")] public float MaxDistance { get; set; } = 20f;
}
