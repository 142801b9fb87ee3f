using System.Collections;
using BenchmarkDotNet.Attributes;
using QuasarRain.Engine;

namespace QuasarRain.Benchmarks;

/// <summary>
/// What one routine start costs, from the start to its end a frame later: with a handle or pooled, with
/// a C# iterator (allocated by the compiler's code per call) or a reused enumerator (the engine's share alone).
/// </summary>
[MemoryDiagnoser]
public class RoutineStartBenchmarks
{
    private const int Starts = 1_000;
    private Runtime _runtime = null!;
    private Starter _starter = null!;
    private readonly OneFrame[] _bodies = new OneFrame[Starts];
    private readonly WaitForSeconds _wait = new(0f);

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(seed: 5).MakeCurrent();
        _runtime.Log.Echo = false;
        _runtime.Time.FixedDeltaTime = 0;
        var o = new SceneObject("Starter");
        _starter = o.AddComponent<Starter>();
        _runtime.Scene.Add(o);
        for (int i = 0; i < Starts; i++) _bodies[i] = new OneFrame();
        _runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Starts)]
    public void HandleAndIterator()
    {
        for (int i = 0; i < Starts; i++) _starter.StartRoutine(Body());
        _runtime.Step(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = Starts)]
    public void PooledAndIterator()
    {
        for (int i = 0; i < Starts; i++) _starter.RunRoutine(Body());
        _runtime.Step(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = Starts)]
    public void HandleAndReusedEnumerator()
    {
        for (int i = 0; i < Starts; i++) _starter.StartRoutine(_bodies[i].Rewound());
        _runtime.Step(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = Starts)]
    public void PooledAndReusedEnumerator()
    {
        for (int i = 0; i < Starts; i++) _starter.RunRoutine(_bodies[i].Rewound());
        _runtime.Step(1f / 60f);
    }

    private IEnumerator Body()
    {
        yield return _wait;
    }

    private sealed class Starter : Behaviour
    {
    }

    /// <summary>Yields once, then ends; rewound before each use.</summary>
    private sealed class OneFrame : IEnumerator
    {
        private int _state;

        public object? Current => null;

        public OneFrame Rewound()
        {
            _state = 0;
            return this;
        }

        public bool MoveNext() => _state++ == 0;

        public void Reset() => _state = 0;
    }
}
