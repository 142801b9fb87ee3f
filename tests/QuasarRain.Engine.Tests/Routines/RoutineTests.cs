/*
 * Pins down when routines run, wait, nest, stop and get reused. Setup provides a runtime, a
 * headless host that advances frames, and a Host behaviour to own the routines. A started body
 * runs at once up to its first yield, before any frame, and later frames resume it; most of the
 * expected counts here follow from that. Tests record frame numbers, ticks or journal entries
 * inside the bodies and compare them after the host has run.
 */
using System.Collections;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly RuntimeGuard _guard = new();

    public void Dispose() => _guard.Dispose();

    /// <summary>
    /// Has no behaviour of its own; it is only something in the scene that can own routines.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// The owner is added to the scene before it is returned, since a routine is refused on an
    /// object that is inactive or outside the scene.
    /// </summary>
    private (Runtime, HeadlessHost, Host) Setup()
    {
        var rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(rt);
        rt.Log.Echo = false;
        var o = new SceneObject("Owner");
        var h = o.AddComponent<Host>();
        rt.Scene.Add(o);
        return (rt, new HeadlessHost(rt), h);
    }

    /// <summary>
    /// Calls done when the wait is over, so a callback that stores FrameCount records the frame in
    /// which the routine resumed.
    /// </summary>
    private static IEnumerator After(YieldInstruction wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// One second is 60 frames at normal speed, so the scaled wait takes 60 / scale: 120 frames at
    /// 0.5 and 20 at 3. At scale 0 it never ends, and -1 stands for a callback that was not called.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 60)]
    [InlineData(0.5f, 120, 60)]
    [InlineData(3f, 20, 60)]
    [InlineData(0f, -1, 60)]
    public void ScaledWaitsStretchWithTheTimeScaleAndUnscaledWaitsDoNot(float scale, int scaledFrames, int unscaledFrames)
    {
        var (rt, host, h) = Setup();
        using var _ = rt;
        rt.Time.TimeScale = scale;
        int scaledAt = -1, unscaledAt = -1;
        h.StartRoutine(After(new WaitForSeconds(1f), () => scaledAt = rt.Time.FrameCount));
        h.StartRoutine(After(new WaitForSecondsRealtime(1f), () => unscaledAt = rt.Time.FrameCount));
        // 300 frames leave ample room for the slowest finite case, which needs about 120.
        host.Run(300);
        Assert.Equal(unscaledFrames, unscaledAt);
        // One frame of slack for the float sum of frame deltas.
        if (scaledFrames < 0) Assert.Equal(-1, scaledAt);
        else Assert.InRange(scaledAt, scaledFrames, scaledFrames + 1);
    }

    /// <summary>
    /// Compares two ways of waiting for another routine: yielding its body directly, and yielding
    /// the handle of one started separately.
    /// </summary>
    [Fact]
    public void NestedRoutinesRunToTheirEndBeforeTheirCallerGoesOn()
    {
        var (rt, host, h) = Setup();
        using var _ = rt;
        var journal = new List<string>();
        IEnumerator Inner()
        {
            journal.Add($"inner {rt.Time.FrameCount}");
            yield return null;
            journal.Add($"inner {rt.Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            journal.Add($"outer {rt.Time.FrameCount}");
            yield return Inner();
            var other = h.StartRoutine(Inner());
            yield return other;
            journal.Add($"outer {rt.Time.FrameCount}");
        }
        h.StartRoutine(Outer());
        host.Run(5);
        // The directly yielded body ends in frame 1 and its caller goes on in that same frame,
        // starting the second one at once. That one ends in frame 2, but the caller waiting on its
        // handle resumes only in frame 3.
        Assert.Equal(["outer 0", "inner 0", "inner 1", "inner 1", "inner 2", "outer 3"], journal);
    }

    /// <summary>
    /// The levels nest by yielding the next body directly, so one handle covers all five.
    /// </summary>
    [Fact]
    public void RoutinesNestedFiveDeepUnwindInOrderAndCanBeStoppedMidway()
    {
        var (rt, host, h) = Setup();
        using var _ = rt;
        var journal = new List<string>();
        IEnumerator Level(int n)
        {
            journal.Add($"in {n}");
            if (n < 5) yield return Level(n + 1);
            else yield return null;
            journal.Add($"out {n}");
        }
        h.StartRoutine(Level(1));
        host.Run(3);
        // The five entries are written during the start itself, and the single null yield at the
        // bottom is the only pause. One frame then unwinds all five levels.
        Assert.Equal(["in 1", "in 2", "in 3", "in 4", "in 5", "out 5", "out 4", "out 3", "out 2", "out 1"], journal);

        journal.Clear();
        var stopped = h.StartRoutine(Level(1));
        // Stopped before any frame has run, so the journal keeps the five entries from the start
        // and no level gets to write its way out.
        stopped.Stop();
        host.Run(3);
        Assert.True(stopped.IsDone);
        Assert.Equal(["in 1", "in 2", "in 3", "in 4", "in 5"], journal);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsRoutinesButDisablingTheComponentDoesNot()
    {
        var (rt, host, h) = Setup();
        using var _ = rt;
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var routine = h.StartRoutine(Tick());
        host.Run(3);
        h.Enabled = false;
        host.Run(3);
        // One tick at the start, three while enabled and three while the component is disabled
        // make 7.
        Assert.Equal(7, ticks);
        Assert.False(routine.IsDone);

        h.SceneObject.SetActive(false);
        host.Run(3);
        Assert.True(routine.IsDone);
        // Activating the object again does not revive a stopped routine, so the count stays at 7.
        h.SceneObject.SetActive(true);
        h.Enabled = true;
        host.Run(3);
        Assert.Equal(7, ticks);
    }

    /// <summary>
    /// The refused start still returns a handle, already done, so a caller can use it without a
    /// null check. The body never runs.
    /// </summary>
    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        _guard.Expect("Routine on 'Owner' not started: the object is inactive or not in the scene.");
        var (rt, _, h) = Setup();
        using var __ = rt;
        h.SceneObject.SetActive(false);
        var r = h.StartRoutine(After(WaitForEndOfFrame.Instance, () => { }));
        Assert.True(r.IsDone);
        Assert.True(rt.Log.Contains("not started", LogLevel.Warning));
    }

    /// <summary>
    /// Sixty frames make one second, which holds 50 physics steps of 0.02 seconds, while the end of
    /// frame comes once in each of the 60 frames.
    /// </summary>
    [Fact]
    public void PhysicsWaitsFollowTheStepsAndEndOfFrameWaitsTheSameFrame()
    {
        var (rt, host, h) = Setup();
        using var _ = rt;
        rt.Time.FixedDeltaTime = 0.02f;
        int physics = 0, ends = 0;
        IEnumerator EveryStep()
        {
            while (true)
            {
                yield return WaitForPhysicsStep.Instance;
                physics++;
            }
        }
        IEnumerator EveryEnd()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                ends++;
            }
        }
        h.StartRoutine(EveryStep());
        h.StartRoutine(EveryEnd());
        host.Run(60);
        Assert.Equal(50, physics);
        Assert.Equal(60, ends);
    }

    /// <summary>
    /// RunRoutine reports only whether the start succeeded and gives out no handle, which lets the
    /// runtime reuse the routine object afterwards. The test follows one such object from owner A
    /// to owner B and checks that A has lost its hold on it.
    /// </summary>
    [Fact]
    public void APooledRoutineIsReusedOnlyOnceItsOwnerCanNoLongerReachIt()
    {
        var (rt, host, a) = Setup();
        using var _ = rt;
        var other = new SceneObject("Other");
        var b = other.AddComponent<Host>();
        rt.Scene.Add(other);
        int shortTicks = 0, longTicks = 0;
        IEnumerator Short()
        {
            shortTicks++;
            yield return null;
            shortTicks++;
        }
        IEnumerator Forever()
        {
            while (true)
            {
                longTicks++;
                yield return null;
            }
        }
        Assert.True(a.RunRoutine(Short()));
        var first = Assert.Single(a.Routines!);
        host.Run(2);
        // The first tick came with the start and the second in the first frame, after which the
        // body ended and left A's list.
        Assert.Equal(2, shortTicks);
        Assert.Empty(a.Routines!);

        // B gets the routine A's one ran in; A stopping everything it owns must not reach it.
        Assert.True(b.RunRoutine(Forever()));
        Assert.Same(first, Assert.Single(b.Routines!));
        Assert.Same(b, first.Owner);
        a.StopAllRoutines();
        host.Run(3);
        // One tick at the start and three frames make 4, so A's StopAllRoutines did not touch the
        // object it once owned.
        Assert.Equal(4, longTicks);

        // Deactivating B stops it; the routine goes back to the pool and runs the next start.
        other.SetActive(false);
        host.Run(1);
        Assert.Equal(4, longTicks);
        Assert.Equal(0, rt.Routines.Count);
        Assert.True(a.RunRoutine(Short()));
        // The body ticks during the start again, so a reused routine begins the new body from its
        // top.
        Assert.Equal(3, shortTicks);
        host.Run(1);
        Assert.Equal(4, shortTicks);
        Assert.Equal(0, rt.Log.Errors);
    }

    /// <summary>
    /// Covers three ways for a pooled routine to end: an exception, a body that finishes during the
    /// start, and a scene load for one with no owner.
    /// </summary>
    [Fact]
    public void PooledRoutinesThatFailOrEndAtOnceOrHaveNoOwnerAreCleanedUp()
    {
        var (rt, host, h) = Setup();
        using var _ = rt;
        // Both messages are declared before the calls that log them.
        _guard.Expect("Routine of 'Owner' failed and was stopped: System.InvalidOperationException: boom");
        _guard.Expect("Routine on 'Owner' not started: the object is inactive or not in the scene.");
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator EndsAtOnce()
        {
            yield break;
        }
        int unowned = 0;
        IEnumerator Unowned()
        {
            while (true)
            {
                unowned++;
                yield return null;
            }
        }
        h.RunRoutine(Fails());
        h.RunRoutine(EndsAtOnce());
        rt.RunRoutine(Unowned());
        // The body that ended at once is already gone, leaving the failing one and the unowned
        // one.
        Assert.Equal(2, rt.Routines.Count);
        // The exception comes in the first of these frames. It stops only its own routine, and the
        // unowned one keeps ticking.
        host.Run(2);
        Assert.Equal(1, rt.Log.Errors);
        Assert.True(rt.Log.Contains("boom", LogLevel.Error));
        Assert.Empty(h.Routines!);
        Assert.Equal(1, rt.Routines.Count);

        rt.RegisterScene(0, _ => { });
        rt.LoadSceneNow(0);
        host.Run(2);
        // One tick at the start and two frames before the load make 3; the load stopped the
        // routine, so the two frames after it add nothing.
        Assert.Equal(3, unowned);
        Assert.Equal(0, rt.Routines.Count);

        h.SceneObject.SetActive(false);
        Assert.False(h.RunRoutine(EndsAtOnce()));
    }

    /// <summary>
    /// Waits of one length on one clock are a single shared object, so that object must not hold
    /// the progress of any one routine.
    /// </summary>
    [Fact]
    public void SharedWaitsAreOnePerLengthAndClockAndServeManyRoutinesAtOnce()
    {
        var (rt, host, h) = Setup();
        using var _ = rt;
        var waits = rt.Routines;
        Assert.Same(waits.Seconds(0.5f), waits.Seconds(0.5f));
        Assert.NotSame(waits.Seconds(0.5f), waits.Seconds(0.25f));
        Assert.Equal(0.5f, waits.SecondsRealtime(0.5f).Seconds);
        rt.Time.TimeScale = 0.5f;
        int scaledAt = -1, unscaledAt = -1, secondAt = -1;
        h.StartRoutine(After(waits.Seconds(0.5f), () => scaledAt = rt.Time.FrameCount));
        h.StartRoutine(After(waits.SecondsRealtime(0.5f), () => unscaledAt = rt.Time.FrameCount));
        host.Run(10);
        // Starts 10 frames into the first wait, on the same object. At half speed 0.5 seconds take
        // 60 frames, so the two end near frames 60 and 70, each counted from its own start.
        h.StartRoutine(After(waits.Seconds(0.5f), () => secondAt = rt.Time.FrameCount));
        host.Run(100);
        Assert.Equal(30, unscaledAt);
        Assert.InRange(scaledAt, 60, 61);
        Assert.InRange(secondAt, 70, 71);
    }

    /// <summary>A body object kept and started again: counts its steps, so a second run on it shows.</summary>
    private sealed class Counter : IEnumerator
    {
        public int Steps;

        public object? Current => null;

        /// <summary>
        /// Resets the count and returns the same object, so a restart needs no new iterator.
        /// </summary>
        public Counter Begin()
        {
            Steps = 0;
            return this;
        }

        /// <summary>
        /// Ends at the 1000th step, far beyond what the test runs, so only a restart or a stop can
        /// end it here.
        /// </summary>
        public bool MoveNext() => ++Steps < 1000;

        public void Reset() => throw new NotSupportedException();
    }

    [Fact]
    public void A_kept_body_started_again_runs_once_per_frame_and_its_restarts_build_nothing()
    {
        var (_, host, h) = Setup();
        var body = new Counter();
        // The scheduler's first starts, and the owner's list of routines, are paid here.
        Assert.True(h.RestartRoutine(body.Begin()));
        host.Run(3);
        // One step at the start and one in each of three frames.
        Assert.Equal(4, body.Steps);

        long Restart()
        {
            // The measured stretch covers the restart and the five frames after it, so a frame
            // that allocates on this thread would show as well.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(h.RestartRoutine(body.Begin()));
            host.Run(5);
            long cost = GC.GetAllocatedBytesForCurrentThread() - before;
            // Started while its last run was going: that run stopped, so the body steps once a frame, not twice.
            Assert.Equal(6, body.Steps);
            return cost;
        }
        // The runtime now and then makes something of its own on this thread (a type loaded mid-window); a
        // cost of the restart's own shows in every restart, so the least of two more is the figure.
        long first = Restart();
        // Two more restarts are measured only if the first one cost something.
        Assert.Equal(0, first == 0 ? 0 : Math.Min(Restart(), Restart()));
        // The restarted routine still belongs to its owner, so stopping the owner's routines ends
        // it and the count stays at 6.
        h.StopAllRoutines();
        host.Run(2);
        Assert.Equal(6, body.Steps);
    }
}
