/*
 * Pins the order in which the engine calls behaviour hooks, from creation and activation through
 * the frame stages to destruction. A Recorder appends a tagged entry to a shared journal for each
 * hook it gets; the tests step a headless host and compare the journal with an expected sequence.
 * Setup supplies the runtime, host and journal, and Make wraps one Recorder in an object that is
 * not yet in the scene. Clearing the journal before a step limits the next expected list to what
 * happened since.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Scene;

/// <summary>Writes every hook it receives, tagged with its name, into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal = null!;
    public string Tag = "";
    public Action<Recorder>? OnFrameDo;
    public Action<Recorder>? OnActivateDo;

    /// <summary>
    /// Journal starts as null, so it has to be set before the first hook fires. With Tag "A", the
    /// frame hook is recorded as "A.Frame".
    /// </summary>
    private void Write(string hook) => Journal.Add($"{Tag}.{hook}");

    protected override void OnCreate() => Write("Create");
    protected override void OnActivate()
    {
        // Recorded before the callback runs, here and in OnFrame, so that hooks the callback sets
        // off appear after this entry.
        Write("Activate");
        OnActivateDo?.Invoke(this);
    }
    protected override void OnDeactivate() => Write("Deactivate");
    protected override void OnFirstFrame() => Write("FirstFrame");
    protected override void OnFrame()
    {
        Write("Frame");
        OnFrameDo?.Invoke(this);
    }
    protected override void OnAfterFrame() => Write("AfterFrame");
    protected override void OnPhysicsStep() => Write("Physics");
    protected override void OnDestroyed() => Write("Destroyed");
}

public sealed class LifecycleTests : IDisposable
{
    private readonly RuntimeGuard _guard = new();

    public void Dispose() => _guard.Dispose();

    /// <summary>
    /// The runtime comes back undisposed. Tests hold it in a using local, so it is disposed when
    /// the test body ends, before xUnit calls Dispose on this class.
    /// </summary>
    private (Runtime, HeadlessHost, List<string>) Setup()
    {
        var rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(rt);
        rt.Log.Echo = false;
        // One physics step every frame keeps the journal easy to read.
        rt.Time.FixedDeltaTime = 1f / 60f;
        return (rt, new HeadlessHost(rt), new List<string>());
    }

    private static SceneObject Make(string tag, List<string> journal, out Recorder recorder)
    {
        var o = new SceneObject(tag);
        recorder = o.AddComponent(new Recorder { Journal = journal, Tag = tag });
        return o;
    }

    [Fact]
    public void ANewTreeIsCreatedWholeBeforeAnyPartIsActivatedThenRunsTheFrameStagesInOrder()
    {
        var (rt, host, journal) = Setup();
        using var scope = rt;
        var parent = Make("P", journal, out _);
        parent.AddChild(Make("C", journal, out _));
        rt.Scene.Add(parent);
        Assert.Equal(["P.Create", "C.Create", "P.Activate", "C.Activate"], journal);

        journal.Clear();
        host.Step();
        // A stage covers the whole tree, parent before child, before the next stage begins.
        // FirstFrame is missing from the second step's list because it runs once.
        Assert.Equal(["P.FirstFrame", "C.FirstFrame", "P.Physics", "C.Physics", "P.Frame", "C.Frame", "P.AfterFrame", "C.AfterFrame"], journal);

        journal.Clear();
        host.Step();
        Assert.Equal(["P.Physics", "C.Physics", "P.Frame", "C.Frame", "P.AfterFrame", "C.AfterFrame"], journal);
    }

    [Fact]
    public void ObjectsMadeOrSwitchedOnDuringAFrameJoinFromTheNextFrameWithTheirFirstFrameHookFirst()
    {
        var (rt, host, journal) = Setup();
        using var scope = rt;
        var sleeper = Make("S", journal, out _);
        // Switched off before it enters the scene, so its creation is put off too: S.Create shows
        // up in the later step that activates it.
        sleeper.SetActive(false);
        rt.Scene.Add(sleeper);
        var spawner = Make("A", journal, out var a);
        rt.Scene.Add(spawner);
        // Gets A's own creation and first frame out of the way before the step under test.
        host.Step();
        a.OnFrameDo = r =>
        {
            // Clears itself so that the spawn happens in one frame; otherwise the next step would
            // make a second N.
            r.OnFrameDo = null;
            rt.Scene.Add(Make("N", journal, out _));
            sleeper.SetActive(true);
        };
        journal.Clear();
        host.Step();
        // N and S are created and activated at once, inside A.Frame, yet they sit out this frame's
        // remaining AfterFrame stage.
        Assert.Equal(["A.Physics", "A.Frame", "N.Create", "N.Activate", "S.Create", "S.Activate", "A.AfterFrame"], journal);

        journal.Clear();
        host.Step();
        // The order follows activation, not entry into the scene: S was added before A and N but
        // was activated last.
        Assert.Equal(["N.FirstFrame", "S.FirstFrame", "A.Physics", "N.Physics", "S.Physics", "A.Frame", "N.Frame", "S.Frame",
            "A.AfterFrame", "N.AfterFrame", "S.AfterFrame"], journal);
    }

    [Fact]
    public void AnActivationHookThatSwitchesItsObjectOffKeepsTheRestOfTheObjectOff()
    {
        var (rt, host, journal) = Setup();
        using var scope = rt;
        var o = new SceneObject("O");
        // X is added before Y, so its activation hook switches the object off while Y is still
        // waiting for its turn.
        o.AddComponent(new Recorder { Journal = journal, Tag = "X", OnActivateDo = r => r.SceneObject.SetActive(false) });
        var second = o.AddComponent(new Recorder { Journal = journal, Tag = "Y" });
        rt.Scene.Add(o);
        // Two frames, so that an activation merely postponed to a later frame would be caught as
        // well.
        host.Run(2);
        Assert.DoesNotContain("Y.Activate", journal);
        Assert.DoesNotContain("Y.Frame", journal);
        Assert.False(second.IsActiveAndEnabled);
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrameAndDeactivatesBeforeDestroying()
    {
        var (rt, host, journal) = Setup();
        using var scope = rt;
        var a = Make("A", journal, out var ra);
        var b = Make("B", journal, out _);
        rt.Scene.Add(a);
        rt.Scene.Add(b);
        host.Step();
        ra.OnFrameDo = r => { r.OnFrameDo = null; b.Destroy(); };
        journal.Clear();
        host.Step();
        // B is destroyed during A.Frame but still gets its own Frame and AfterFrame; Deactivate
        // and Destroyed follow once the stages are over.
        Assert.Equal(["A.Physics", "B.Physics", "A.Frame", "B.Frame", "A.AfterFrame", "B.AfterFrame", "B.Deactivate", "B.Destroyed"], journal);
        Assert.True(b.IsDestroyed);
        Assert.DoesNotContain(b, rt.Scene.Roots);
    }

    [Fact]
    public void DisablingAComponentStopsItsHooksAndEnablingItAgainDoesNotRepeatCreationOrFirstFrame()
    {
        var (rt, host, journal) = Setup();
        using var scope = rt;
        var o = Make("A", journal, out var r);
        rt.Scene.Add(o);
        host.Step();
        journal.Clear();
        r.Enabled = false;
        host.Step();
        Assert.Equal(["A.Deactivate"], journal);
        r.Enabled = true;
        host.Step();
        // The journal was not cleared after the disabling, so the earlier A.Deactivate still leads
        // the list.
        Assert.Equal(["A.Deactivate", "A.Activate", "A.Physics", "A.Frame", "A.AfterFrame"], journal);
    }
}
