namespace QuasarRain.Engine;

/// <summary>
/// Base of what a timed routine may yield besides null (next frame), another iterator (run it to its
/// end) or a <see cref="Routine"/> (wait for it). Wait objects carry only their length, so one object
/// can be shared by any number of routines without allocating per step.
/// </summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits the given scaled seconds (stretches with the time scale; frozen at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>The length, read when a routine yields the wait: one object may be re-armed for each yield.</summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits the given unscaled seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the predicate is true; tested once per frame in the routine stage.</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Waits while the predicate is true.</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForPhysicsStep : YieldInstruction
{
    public static readonly WaitForPhysicsStep Instance = new();
    private WaitForPhysicsStep() { }
}

/// <summary>Resumes at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    private WaitForEndOfFrame() { }
}
