using System.Diagnostics;

namespace QuasarRain.Engine;

/// <summary>
/// Measures each frame's CPU time and the bytes allocated on the loop's thread, for reports and
/// benchmarks. Frames before <see cref="WarmUpFrames"/> are not counted in the allocation figure.
/// The few slowest frames after warm-up are kept with their stage split, to tell a hitch's cause.
/// </summary>
public sealed class FrameProfiler
{
    private readonly List<double> _costsMs = new(4096);
    private long _frameStart;
    private long _allocStart;
    private long _allocatedAfterWarmUp;
    private int _framesAfterWarmUp;
    private int _frames;
    private int _gen2AtWarmUp;
    private long _allocatedSteady;
    private int _framesSteady;
    private int _steadyAfter = -1;
    private bool _inFrame;
    private bool _oneOff;
    private int _oneOffFrames;
    private bool _sceneLoadedThisFrame;
    private long _jitStart;
    private int _gcStart;
    // Slowest first; a fixed array so keeping them allocates nothing per frame.
    private readonly SlowFrame[] _slowest = new SlowFrame[SlowestKept];
    private int _slowestCount;
    private readonly List<SceneLoadFrame> _loads = new(LoadsKept);

    /// <summary>How many scene-load frames after warm-up are kept (the first ones).</summary>
    public const int LoadsKept = 16;

    /// <summary>How many of the slowest frames after warm-up are kept.</summary>
    public const int SlowestKept = 8;

    public int WarmUpFrames { get; set; } = 120;

    public int Frames => _frames;

    public void BeginFrame()
    {
        _inFrame = true;
        _oneOff = false;
        _jitStart = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _gcStart = GC.CollectionCount(0);
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Ends the frame; <paramref name="stages"/> is its physics/update/draw split (the runtime's
    /// <see cref="Runtime.StageTimes"/>) and <paramref name="load"/> the scene-load work done in it
    /// (<see cref="Runtime.FrameSceneLoad"/>): such a frame is marked and left out of the steady figure.
    /// </summary>
    public void EndFrame(FrameStageTimes stages = default, SceneLoadTimes load = default)
    {
        double ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        bool sceneLoad = _sceneLoadedThisFrame || load.Any;
        _sceneLoadedThisFrame = false;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        _inFrame = false;
        _frames++;
        // A load begun here and finished in the next frame: this frame is as much the load's as that one.
        if (load.Any) _steadyAfter = Math.Max(_steadyAfter, _frames + WarmUpFrames);
        if (_frames == WarmUpFrames) _gen2AtWarmUp = GC.CollectionCount(2);
        if (_frames > WarmUpFrames)
        {
            _costsMs.Add(ms);
            var frame = new SlowFrame(_frames, ms, stages.Physics.TotalMilliseconds, stages.Update.TotalMilliseconds,
                stages.Draw.TotalMilliseconds, stages.Input.TotalMilliseconds, stages.End.TotalMilliseconds, sceneLoad,
                (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _jitStart), GC.CollectionCount(0) - _gcStart);
            KeepIfSlow(frame);
            if (sceneLoad && _loads.Count < LoadsKept) _loads.Add(new SceneLoadFrame(frame, load.Unload.TotalMilliseconds, load.Build.TotalMilliseconds));
            _allocatedAfterWarmUp += allocated;
            _framesAfterWarmUp++;
            if (_oneOff) _oneOffFrames++;
            else if (_frames > _steadyAfter)
            {
                _allocatedSteady += allocated;
                _framesSteady++;
            }
        }
    }

    /// <summary>The p-th percentile (0–100) of frame cost in milliseconds after warm-up.</summary>
    public double Percentile(double p)
    {
        if (_costsMs.Count == 0) return 0;
        var sorted = _costsMs.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>Gen2 collections since warm-up ended (start-up builds the atlas and the scene, which may cost one).</summary>
    public int Gen2CollectionsAfterWarmUp => _frames < WarmUpFrames ? 0 : GC.CollectionCount(2) - _gen2AtWarmUp;

    /// <summary>A scene was loaded in the frame being measured: building it and its first frames are a warm-up too.</summary>
    public void SceneLoaded()
    {
        _steadyAfter = _frames + 1 + WarmUpFrames;
        _sceneLoadedThisFrame = true;
    }

    /// <summary>The frames after warm-up that loaded a scene (a new match after a game over), in order.</summary>
    public IReadOnlyList<SceneLoadFrame> SceneLoadFrames => _loads;

    /// <summary>The slowest frames after warm-up, slowest first (at most <see cref="SlowestKept"/>).</summary>
    public ReadOnlySpan<SlowFrame> SlowestFrames => _slowest.AsSpan(0, _slowestCount);

    private void KeepIfSlow(SlowFrame f)
    {
        int i = _slowestCount;
        if (i == SlowestKept)
        {
            if (f.Ms <= _slowest[i - 1].Ms) return;
            i--;
        }
        else _slowestCount++;
        while (i > 0 && _slowest[i - 1].Ms < f.Ms)
        {
            _slowest[i] = _slowest[i - 1];
            i--;
        }
        _slowest[i] = f;
    }

    /// <summary>
    /// The frame being measured does work paid once per match (<see cref="Runtime.OneOffWork"/>): it is
    /// left out of the steady figure, as a scene load is. Outside a measured frame it changes nothing.
    /// </summary>
    public void OneOffFrame()
    {
        if (_inFrame) _oneOff = true;
    }

    /// <summary>Frames after warm-up left out of the steady figure for one-off work.</summary>
    public int OneOffFrames => _oneOffFrames;

    /// <summary>Mean bytes per frame after warm-up, leaving out each scene load and the warm-up after it, and one-off frames.</summary>
    public double SteadyBytesPerFrame => _framesSteady == 0 ? 0 : (double)_allocatedSteady / _framesSteady;

    /// <summary>Mean bytes allocated per frame after warm-up.</summary>
    public double BytesPerFrame => _framesAfterWarmUp == 0 ? 0 : (double)_allocatedAfterWarmUp / _framesAfterWarmUp;
}

/// <summary>
/// One slow frame: its number (counted from 1), its cost, its stages (input, physics, update, draw, and the
/// end: end-of-frame routines, destruction and a scene load), whether a scene was loaded in it, the methods the JIT compiled
/// on the loop's thread and the collections (any generation) that ran in it.
/// </summary>
public readonly record struct SlowFrame(int Frame, double Ms, double PhysicsMs, double UpdateMs, double DrawMs, double InputMs, double EndMs, bool SceneLoad,
    int Jitted, int Collections);

/// <summary>A frame that loaded a scene or part of one, with the work done in it: the old scene taken down, the new one built.</summary>
public readonly record struct SceneLoadFrame(SlowFrame Frame, double UnloadMs, double BuildMs);
