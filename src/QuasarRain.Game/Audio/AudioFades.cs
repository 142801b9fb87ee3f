using System.Collections;
using QuasarRain.Engine;

namespace QuasarRain.Audio;

/// <summary>Volume fades as routines, in scaled or unscaled time.</summary>
public static class AudioFades
{
    /// <summary>Raises the volume from 0 to <paramref name="target"/> over <paramref name="duration"/>; scaled time stops with the game's clock.</summary>
    public static IEnumerator FadeIn(AudioSource source, float target, float duration, bool scaledTime)
    {
        var fade = new Countdown(duration);
        source.Volume = 0f;
        while (fade.Remaining > 0)
        {
            yield return null;
            fade.Step(scaledTime ? Time.DeltaTime : Time.UnscaledDeltaTime);
            source.Volume = target * fade.Fraction;
        }
        source.Volume = target;
    }

    /// <summary>Lowers the volume from where it is to 0 over <paramref name="duration"/> of unscaled time, then stops the source.</summary>
    public static IEnumerator FadeOutAndStop(AudioSource source, float duration)
    {
        float from = source.Volume;
        var fade = new Countdown(duration);
        while (fade.Remaining > 0)
        {
            yield return null;
            fade.Step(Time.UnscaledDeltaTime);
            source.Volume = from * (1f - fade.Fraction);
        }
        source.Volume = 0f;
        source.Stop();
    }
}

/// <summary>
/// Keeps at most one fade per player: starting a fade on a player, or reusing the player, stops the old one,
/// so a late fade-out never silences the next tune given to the same player.
/// </summary>
internal sealed class FadeTracker
{
    private readonly Dictionary<AudioSource, Routine> _fades = new();

    public void Start(Behaviour owner, AudioSource source, IEnumerator fade)
    {
        Cancel(source);
        var routine = owner.StartRoutine(fade);
        if (!routine.IsDone) _fades[source] = routine;
    }

    public void Cancel(AudioSource source)
    {
        if (_fades.Remove(source, out var running)) running.Stop();
    }

    public bool IsFading(AudioSource source) => _fades.TryGetValue(source, out var r) && !r.IsDone;
}
