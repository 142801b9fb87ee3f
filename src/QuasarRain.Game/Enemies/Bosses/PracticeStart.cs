using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

/// <summary>
/// Where a practice run's matches begin (the command line's start wave and opening boss); kept per
/// runtime, so every match of the run opens the same way. The match start reads <see cref="FirstWave"/>.
/// </summary>
public sealed class PracticeStart
{
    /// <summary>The wave a boss practice opens on when no start wave is given.</summary>
    public const int DefaultBossWave = 10;

    /// <summary>The wave asked for, or null for the ordinary first wave.</summary>
    public int? StartWave { get; set; }

    /// <summary>The boss tag the first wave is, or null for the wave's own kind.</summary>
    public string? Boss { get; set; }

    /// <summary>The first wave a match summons, before any wave jump.</summary>
    public int FirstWave => StartWave ?? (Boss is not null ? DefaultBossWave : 1);

    public static PracticeStart Of(Runtime runtime) => runtime.Statics<PracticeStart>();
}
