using System.Globalization;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Desktop;

/// <summary>
/// F3's overlay: frames per second, frame time p50/p99 over the last second, the physics/update/draw
/// split, live colliders, enemy bullets, draw commands and the bytes allocated in the last second. It
/// measures every frame and writes its text once a second, so it costs no more than it shows.
/// </summary>
internal sealed class PerformanceOverlay
{
    private const int Window = 512;

    private readonly Runtime _runtime;
    private readonly double[] _frameMs = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private double _physics, _update, _draw;
    private long _allocatedAtStart;
    private long _secondStart;
    private long _frameStart;
    private int _draws;
    private string _text = "";

    public PerformanceOverlay(Runtime runtime)
    {
        _runtime = runtime;
        runtime.DrawStage += Draw;
        _secondStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public bool Visible { get; set; }

    /// <summary>Call before the frame runs.</summary>
    public void FrameStarted() => _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Call after the frame ran: adds it to the second being measured.</summary>
    public void FrameEnded()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_count < Window) _frameMs[_count++] = System.Diagnostics.Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
        var stages = _runtime.StageTimes;
        _physics += stages.Physics.TotalMilliseconds;
        _update += stages.Update.TotalMilliseconds;
        _draw += stages.Draw.TotalMilliseconds;
        if (System.Diagnostics.Stopwatch.GetElapsedTime(_secondStart, now).TotalSeconds < 1) return;
        if (Visible) _text = Compose(System.Diagnostics.Stopwatch.GetElapsedTime(_secondStart, now).TotalSeconds);
        _count = 0;
        _physics = _update = _draw = 0;
        _secondStart = now;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    private string Compose(double seconds)
    {
        int n = _count;
        Array.Copy(_frameMs, _sorted, n);
        Array.Sort(_sorted, 0, n);
        double p50 = n == 0 ? 0 : _sorted[(n - 1) / 2];
        double p99 = n == 0 ? 0 : _sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        return string.Create(CultureInfo.InvariantCulture,
            $"{n / seconds:0} fps  frame {p50:0.00}/{p99:0.00} ms\n" +
            $"phys {_physics / Math.Max(1, n):0.00} upd {_update / Math.Max(1, n):0.00} draw {_draw / Math.Max(1, n):0.00} ms\n" +
            $"colliders {_runtime.Physics.ColliderCount}  bullets {EnemyBullets()}\n" +
            $"draws {_draws}  alloc {Bytes(allocated)}/s");
    }

    private static string Bytes(long b) => b >= 1 << 20 ? $"{b / 1048576.0:0.0} MB" : b >= 1024 ? $"{b / 1024.0:0.0} kB" : $"{b} B";

    /// <summary>The alien bullets in flight (counted once a second).</summary>
    private int EnemyBullets()
    {
        if (_runtime.Scene.Services.Get<Enemies.EnemyBullets>() is not { } bullets) return 0;
        int n = bullets.Count, live = 0;
        for (int i = 0; i < n; i++)
            if (bullets[i].IsAlive) live++;
        return live;
    }

    private void Draw()
    {
        // What the frame drew before the overlay adds its own.
        _draws = _runtime.WorldDraw.Count + _runtime.InterfaceDraw.Count;
        if (!Visible) return;
        if (_text.Length == 0) _text = "measuring...";
        // Under the hearts and the score line, so the match stays readable.
        _runtime.InterfaceDraw.AddOverlayText(new Vector2(2, 44), new Vector2(200, 38), new Color(0, 0, 0, 0.7f), _text, new Color(0.6f, 1f, 0.6f, 1));
    }
}
