using System.Collections;
using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// Wait objects for timed routines. Scaled waits of a given length are the runtime's shared ones
/// (<see cref="RoutineScheduler.Seconds"/>), so recurring waits do not allocate.
/// </summary>
public static class Wait
{
    /// <summary>Resumes after the next physics step.</summary>
    public static WaitForPhysicsStep PhysicsStep => WaitForPhysicsStep.Instance;

    /// <summary>Resumes at the end of the frame.</summary>
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;

    /// <summary>The shared scaled waits by length in seconds.</summary>
    public static IReadOnlyDictionary<float, WaitForSeconds> TimeIntervals => Runtime.Current.Routines.ScaledWaits;

    /// <summary>A shared scaled-time wait of that length.</summary>
    public static WaitForSeconds Seconds(float seconds) => Runtime.Current.Routines.Seconds(seconds);

    /// <summary>A new unscaled-time wait.</summary>
    public static WaitForSecondsRealtime SecondsRealtime(float seconds) => new(seconds);

    /// <summary>
    /// A scaled-time wait of a length drawn from [min, max]. The object is re-armed by the next call, so
    /// yield it at once (a routine reads the length when it yields).
    /// </summary>
    public static WaitForSeconds SecondsRandom(float min, float max)
    {
        var wait = Runtime.Current.Statics<WaitCache>().Random;
        wait.Seconds = GameRandom.Range(min, max);
        return wait;
    }

    /// <summary>A routine that waits once, on unscaled time if asked.</summary>
    public static IEnumerator SecondsGeneric(float seconds, bool unscaled)
    {
        if (unscaled) yield return SecondsRealtime(seconds);
        else yield return Seconds(seconds);
    }

    /// <summary>Waits until the predicate is true (tested once per frame).</summary>
    public static WaitUntil Until(Func<bool> predicate) => new(predicate);

    internal sealed class WaitCache
    {
        public readonly WaitForSeconds Random = new(0f);
    }
}
