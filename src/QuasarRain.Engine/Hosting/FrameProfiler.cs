using System.Diagnostics;

namespace QuasarRain.Engine;

/// <summary>
/// Measures each frame's CPU time and the bytes allocated on the loop's thread, for reports and
/// benchmarks. Frames before <see cref="WarmUpFrames"/> are not counted in the allocation figure.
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

    public int WarmUpFrames { get; set; } = 120;

    public int Frames => _frames;

    public void BeginFrame()
    {
        _inFrame = true;
        _oneOff = false;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        double ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        _inFrame = false;
        _frames++;
        if (_frames == WarmUpFrames) _gen2AtWarmUp = GC.CollectionCount(2);
        if (_frames > WarmUpFrames)
        {
            _costsMs.Add(ms);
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
    public void SceneLoaded() => _steadyAfter = _frames + 1 + WarmUpFrames;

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
