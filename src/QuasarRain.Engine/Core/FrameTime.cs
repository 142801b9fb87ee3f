namespace QuasarRain.Engine;

/// <summary>
/// The runtime's clocks. Scaled time follows <see cref="TimeScale"/>; unscaled time follows the host.
/// During a physics step <see cref="DeltaTime"/> reads the fixed step, as gameplay code expects.
/// </summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>The longest frame delta the loop accepts, so one stall cannot spiral.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>The most physics steps one frame may run.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 64;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The fixed physics step in scaled seconds; 0 or less runs no physics step.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    public float DeltaTime => InPhysicsStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>The scaled delta of the current frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled time at the current physics step.</summary>
    public double FixedTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal float PhysicsAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        if (realDelta > MaxDeltaTime) realDelta = MaxDeltaTime;
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = realDelta * _timeScale;
        UnscaledTime += realDelta;
        Time += FrameDeltaTime;
        PhysicsAccumulator += FrameDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed(float step) => FixedTime += step;
}

/// <summary>The current runtime's clocks, reached statically.</summary>
public static class Time
{
    private static FrameTime T => Runtime.Current.Time;
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)T.Time;
    public static float UnscaledTimeSinceStart => (float)T.UnscaledTime;
    public static int FrameCount => T.FrameCount;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
}
