using System.Collections;

namespace QuasarRain.Engine;

/// <summary>
/// A running timed routine: a C# iterator advanced by the runtime. Yielded iterators are run as nested
/// routines on the same handle. Stopping is immediate; a stopped routine never resumes.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind : byte
    {
        NextFrame,
        Scaled,
        Unscaled,
        Until,
        While,
        Routine,
        PhysicsStep,
        EndOfFrame,
    }

    /// <summary>A handle that is already done (returned when a routine cannot start).</summary>
    public static readonly Routine Finished = new(null, null) { IsDone = true };

    // The root iterator has a field of its own; the array for nested ones comes only when one is yielded,
    // so starting a plain routine allocates the handle alone.
    private IEnumerator? _root;
    private IEnumerator[]? _nested;
    private int _depth;
    internal WaitKind Kind;
    internal double WakeAt;
    internal int MinFrame;
    internal Func<bool>? Predicate;
    internal Routine? Awaited;

    internal Routine(Behaviour? owner, IEnumerator? root) => Begin(owner, root);

    /// <summary>The behaviour that started it.</summary>
    public Behaviour? Owner { get; private set; }

    /// <summary>True once it ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>
    /// Started without a handle, so nothing outside the scheduler can see it: it goes back to the
    /// scheduler's pool once done and is handed to a later start.
    /// </summary>
    internal bool Pooled { get; set; }

    /// <summary>Sets a fresh (or pooled, done) routine up to run <paramref name="root"/>.</summary>
    internal void Begin(Behaviour? owner, IEnumerator? root)
    {
        Owner = owner;
        IsDone = false;
        Kind = WaitKind.NextFrame;
        WakeAt = 0;
        MinFrame = 0;
        if (root is not null)
        {
            _root = root;
            _depth = 1;
        }
    }

    /// <summary>Lets go of the owner, so a pooled routine keeps nothing of a destroyed scene alive.</summary>
    internal void Release()
    {
        Stop();
        Owner = null;
    }

    /// <summary>Whether it is still running <paramref name="body"/> (as its root or a nested routine).</summary>
    internal bool Runs(IEnumerator body)
    {
        if (IsDone) return false;
        if (ReferenceEquals(_root, body)) return true;
        for (int i = 0; i < _depth - 1; i++)
            if (ReferenceEquals(_nested![i], body)) return true;
        return false;
    }

    /// <summary>Stops the routine; it will not resume.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _root = null;
        if (_nested is not null) Array.Clear(_nested);
        _depth = 0;
        Predicate = null;
        Awaited = null;
    }

    /// <summary>Whether the current wait is over.</summary>
    internal bool Ready(FrameTime time)
    {
        if (time.FrameCount < MinFrame) return false;
        return Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Scaled => time.Time >= WakeAt,
            WaitKind.Unscaled => time.UnscaledTime >= WakeAt,
            WaitKind.Until => Predicate!(),
            WaitKind.While => !Predicate!(),
            WaitKind.Routine => Awaited!.IsDone,
            _ => false,
        };
    }

    /// <summary>Advances until the next wait or the end. Returns false when the routine is done.</summary>
    internal bool Advance(FrameTime time, EngineLog log)
    {
        while (!IsDone && _depth > 0)
        {
            var top = _depth == 1 ? _root! : _nested![_depth - 2];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                log.Error($"Routine of '{Owner?.SceneObject?.Name ?? "?"}' failed and was stopped: {e}");
                Stop();
                return false;
            }
            if (IsDone) return false;
            if (!more)
            {
                if (_depth == 1) _root = null;
                else _nested![_depth - 2] = null!;
                _depth--;
                continue;
            }
            if (Schedule(top.Current, time)) return true;
        }
        if (!IsDone) Stop();
        return false;
    }

    /// <summary>Sets the wait for a yielded value; returns false when the value means "go on now".</summary>
    private bool Schedule(object? yielded, FrameTime time)
    {
        Predicate = null;
        Awaited = null;
        MinFrame = time.FrameCount + 1;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                Kind = WaitKind.Scaled;
                WakeAt = time.Time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                Kind = WaitKind.Unscaled;
                WakeAt = time.UnscaledTime + w.Seconds;
                return true;
            case WaitUntil w:
                if (w.Predicate()) { MinFrame = 0; Kind = WaitKind.NextFrame; return false; }
                Kind = WaitKind.Until;
                Predicate = w.Predicate;
                MinFrame = 0;
                return true;
            case WaitWhile w:
                if (!w.Predicate()) { MinFrame = 0; Kind = WaitKind.NextFrame; return false; }
                Kind = WaitKind.While;
                Predicate = w.Predicate;
                MinFrame = 0;
                return true;
            case WaitForPhysicsStep:
                Kind = WaitKind.PhysicsStep;
                MinFrame = 0;
                return true;
            case WaitForEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                MinFrame = 0;
                return true;
            case Routine r:
                if (r.IsDone) return false;
                Kind = WaitKind.Routine;
                Awaited = r;
                MinFrame = 0;
                return true;
            case IEnumerator nested:
                if (_depth == 0) _root = nested;
                else
                {
                    _nested ??= new IEnumerator[2];
                    if (_depth - 1 == _nested.Length) Array.Resize(ref _nested, _nested.Length * 2);
                    _nested[_depth - 1] = nested;
                }
                _depth++;
                return false;
            default:
                Kind = WaitKind.NextFrame;
                return true;
        }
    }
}
