using System.Collections;

namespace QuasarRain.Engine;

/// <summary>Runs the runtime's routines in their frame stages. Stopped routines are dropped lazily.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new(256);
    /// <summary>Handle-less routines made with the runtime: a busy match runs about a hundred at once.</summary>
    public const int PooledRoutines = 256;

    private readonly Stack<Routine> _pool = new(PooledRoutines);
    private readonly Dictionary<float, WaitForSeconds> _scaledWaits = new(32);
    private readonly Dictionary<float, WaitForSecondsRealtime> _unscaledWaits = new(16);
    private readonly Runtime _runtime;

    internal RoutineScheduler(Runtime runtime)
    {
        _runtime = runtime;
        // Made now, so the first busy moment of a match builds no bookkeeping.
        for (int i = 0; i < PooledRoutines; i++) _pool.Push(new Routine(null, null) { Pooled = true });
    }

    /// <summary>Routines not yet finished.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _running) if (!r.IsDone) n++;
            return n;
        }
    }

    /// <summary>The shared scaled waits by length in seconds.</summary>
    public IReadOnlyDictionary<float, WaitForSeconds> ScaledWaits => _scaledWaits;

    /// <summary>
    /// A shared scaled wait of that length, so a recurring wait allocates once per length. Shared:
    /// never change its <see cref="WaitForSeconds.Seconds"/>.
    /// </summary>
    public WaitForSeconds Seconds(float seconds)
    {
        if (!_scaledWaits.TryGetValue(seconds, out var wait)) _scaledWaits[seconds] = wait = new WaitForSeconds(seconds);
        return wait;
    }

    /// <summary>A shared unscaled wait of that length.</summary>
    public WaitForSecondsRealtime SecondsRealtime(float seconds)
    {
        if (!_unscaledWaits.TryGetValue(seconds, out var wait)) _unscaledWaits[seconds] = wait = new WaitForSecondsRealtime(seconds);
        return wait;
    }

    /// <summary>Starts a routine with no owner (stopped only by <see cref="Routine.Stop"/> or a scene load).</summary>
    public Routine Start(IEnumerator routine) => Start(null, routine);

    /// <summary>
    /// Starts a routine with no owner and no handle; its bookkeeping comes from a pool, so only the
    /// iterator itself is allocated.
    /// </summary>
    public void Run(IEnumerator routine) => Run(null, routine);

    internal Routine Start(Behaviour? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        Launch(r, owner);
        return r;
    }

    internal void Run(Behaviour? owner, IEnumerator body)
    {
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine(null, null) { Pooled = true };
        r.Begin(owner, body);
        Launch(r, owner);
    }

    private void Launch(Routine r, Behaviour? owner)
    {
        if (owner is not null) (owner.Routines ??= new List<Routine>(2)).Add(r);
        if (r.Advance(_runtime.Time, _runtime.Log)) _running.Add(r);
        else
        {
            owner?.Routines?.Remove(r);
            if (r.Pooled) Recycle(r);
        }
    }

    /// <summary>Back to the pool: off its owner's list first, so a later StopAllRoutines cannot reach its next use.</summary>
    private void Recycle(Routine r)
    {
        r.Owner?.Routines?.Remove(r);
        r.Release();
        _pool.Push(r);
    }

    /// <summary>The routine stage: resumes every routine whose wait is over.</summary>
    internal void StepFrame() => Step(false, false);

    internal void StepPhysics() => Step(true, false);

    internal void StepEndOfFrame() => Step(false, true);

    private void Step(bool physics, bool endOfFrame)
    {
        var time = _runtime.Time;
        var log = _runtime.Log;
        int count = _running.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone) { anyDone = true; continue; }
            bool ready = physics ? r.Kind == Routine.WaitKind.PhysicsStep
                : endOfFrame ? r.Kind == Routine.WaitKind.EndOfFrame
                : r.Kind < Routine.WaitKind.PhysicsStep && r.Ready(time);
            if (!ready) continue;
            if (!r.Advance(time, log))
            {
                anyDone = true;
                r.Owner?.Routines?.Remove(r);
            }
        }
        if (anyDone) Compact();
    }

    /// <summary>Drops the finished routines, keeping the order of the rest; pooled ones go back to the pool.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsDone) _running[kept++] = r;
            else if (r.Pooled) Recycle(r);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    /// <summary>Stops the routines that no behaviour owns.</summary>
    internal void StopUnowned()
    {
        foreach (var r in _running)
            if (r.Owner is null) r.Stop();
    }

    /// <summary>Stops everything (scene loads stop the routines of destroyed objects this way too).</summary>
    internal void StopOwnedBy(Func<Behaviour, bool> predicate)
    {
        foreach (var r in _running)
            if (r.Owner is not null && predicate(r.Owner)) r.Stop();
    }
}
