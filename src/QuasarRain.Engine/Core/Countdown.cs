namespace QuasarRain.Engine;

/// <summary>
/// A timer and tween clock kept by value in a field or a local: no allocation, no registration. It runs
/// only when stepped, so the owner decides which clock drives it: <see cref="Step(FrameTime)"/> takes the
/// scaled delta (the fixed step inside a physics step), <see cref="StepUnscaled"/> the unscaled one, and
/// <see cref="Step(float)"/> any delta.
/// </summary>
/// <remarks>
/// The arithmetic is that of the hand-rolled float timer it replaces, so a swap keeps runs identical:
/// each step adds the delta to <see cref="Elapsed"/> (a float) and the countdown is done once
/// <c>Elapsed &gt;= Duration</c>; <see cref="Fraction"/> is <c>Math.Clamp(Elapsed / Duration, 0, 1)</c>.
/// Elapsed goes on counting after the end, as the plain float did; only the step that reaches the end
/// reports it. A zero duration ends on the first step, even a step of zero seconds.
/// </remarks>
public struct Countdown
{
    private bool _running;
    private bool _reported;

    /// <summary>A countdown of <paramref name="duration"/> seconds, started.</summary>
    public Countdown(float duration) => Start(duration);

    /// <summary>The length in seconds (never negative or NaN).</summary>
    public float Duration { readonly get; private set; }

    /// <summary>Seconds stepped since the start (or the last restart), including any overshoot.</summary>
    public float Elapsed { readonly get; private set; }

    /// <summary>True between a start and a stop; a finished countdown still runs until stopped.</summary>
    public readonly bool IsRunning => _running;

    /// <summary>
    /// True once <see cref="Elapsed"/> has reached <see cref="Duration"/> (false before any start); for a
    /// repeating clock, once a first period is complete. Cleared by a restart.
    /// </summary>
    public readonly bool IsFinished => _reported;

    /// <summary>How far along, 0 to 1, for tweens; 1 for a zero duration.</summary>
    public readonly float Fraction => Duration > 0 ? Math.Clamp(Elapsed / Duration, 0f, 1f) : _running || _reported ? 1f : 0f;

    /// <summary>Seconds left, never below 0.</summary>
    public readonly float Remaining => MathF.Max(0f, Duration - Elapsed);

    /// <summary>Starts over with a new length. A negative or NaN length (bad data) counts as zero.</summary>
    public void Start(float duration)
    {
        Duration = duration > 0 ? duration : 0f;
        Restart();
    }

    /// <summary>Starts over with the same length.</summary>
    public void Restart()
    {
        Elapsed = 0f;
        _running = true;
        _reported = false;
    }

    /// <summary>
    /// Changes the length without starting over, for a clock whose period changes as it runs: the
    /// elapsed time (with any overshoot) is kept and the next step at or past the new length reports the
    /// end. A negative or NaN length counts as zero, as in <see cref="Start"/>.
    /// </summary>
    public void Retime(float duration)
    {
        Duration = duration > 0 ? duration : 0f;
        _reported = false;
    }

    /// <summary>Stops counting; <see cref="Elapsed"/> and <see cref="IsFinished"/> keep their values.</summary>
    public void Stop() => _running = false;

    /// <summary>Adds a delta; true on the one step that reaches the end.</summary>
    public bool Step(float delta)
    {
        if (!_running) return false;
        Elapsed += delta;
        if (_reported || !(Elapsed >= Duration)) return false;
        _reported = true;
        return true;
    }

    /// <summary>Steps by the scaled delta (the fixed step when called from a physics step).</summary>
    public bool Step(FrameTime time) => Step(time.DeltaTime);

    /// <summary>Steps by the unscaled delta: runs on while the time scale is 0.</summary>
    public bool StepUnscaled(FrameTime time) => Step(time.UnscaledDeltaTime);

    /// <summary>
    /// For a repeating clock: adds the delta and, when a period is complete, takes one period off
    /// (keeping the overshoot) and returns true. At most one period per step, as the hand-rolled
    /// <c>t += dt; if (t &gt;= d) { t -= d; ... }</c> does. A zero duration fires on every step.
    /// </summary>
    public bool StepRepeating(float delta)
    {
        if (!_running) return false;
        Elapsed += delta;
        if (!(Elapsed >= Duration)) return false;
        Elapsed -= Duration;
        _reported = true;
        return true;
    }
}
