using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace QuasarRain.Engine;

/// <summary>
/// A component with lifecycle hooks. The hooks and the frame stage each runs in:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the object is first active in the scene.</item>
/// <item><see cref="OnActivate"/> / <see cref="OnDeactivate"/>: whenever it becomes live or stops being live
/// (object active in the hierarchy and component enabled).</item>
/// <item><see cref="OnPhysicsStep"/> and the trigger hooks: in the physics stage, once per fixed step.</item>
/// <item><see cref="OnFirstFrame"/>: before the first <see cref="OnFrame"/>, in the first-frame stage.</item>
/// <item><see cref="OnFrame"/>, then (after routines and animators) <see cref="OnAfterFrame"/>.</item>
/// <item><see cref="OnLeaveScreen"/>: when a renderer of the object stops being visible to the camera.</item>
/// <item><see cref="OnDestroyed"/>: at the end of the frame the object is destroyed in.</item>
/// </list>
/// Only overridden hooks are scheduled, so an empty behaviour costs nothing per frame.
/// Disabling a behaviour keeps its routines running; deactivating its object stops them.
/// </summary>
// The hook mask looks for overridden hooks by reflection; this keeps them in a trimmed (native) build.
[DynamicallyAccessedMembers(HookMask.Hooks)]
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool Started;
    internal bool PendingStart;
    internal int FrameSlot = -1;
    internal int AfterFrameSlot = -1;
    internal int PhysicsSlot = -1;
    internal readonly HookMask Hooks;
    internal List<Routine>? Routines;

    protected Behaviour() => Hooks = HookMask.For(GetType());

    internal ref int SlotOf(int kind)
    {
        if (kind == 0) return ref FrameSlot;
        if (kind == 1) return ref AfterFrameSlot;
        return ref PhysicsSlot;
    }

    protected virtual void OnCreate() { }
    protected virtual void OnActivate() { }
    protected virtual void OnDeactivate() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnLeaveScreen() { }
    protected virtual void OnDestroyed() { }

    // The runtime calls the hooks through these, so subclasses in any assembly override them as plain
    // protected members whatever internals are visible to them.
    internal void CallCreate() => OnCreate();
    internal void CallActivate() => OnActivate();
    internal void CallDeactivate() => OnDeactivate();
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallFrame() => OnFrame();
    internal void CallAfterFrame() => OnAfterFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallLeaveScreen() => OnLeaveScreen();
    internal void CallDestroyed() => OnDestroyed();

    /// <summary>Starts a timed routine owned by this behaviour; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var runtime = Runtime.Current;
        return CanStartRoutine(runtime) ? runtime.Routines.Start(this, routine) : Routine.Finished;
    }

    /// <summary>
    /// Starts a timed routine like <see cref="StartRoutine"/> but hands back no handle, so it can be
    /// stopped only by <see cref="StopAllRoutines"/> or by deactivating the object. Its bookkeeping is
    /// pooled: the start allocates nothing beyond the iterator. False when it could not start.
    /// </summary>
    public bool RunRoutine(IEnumerator routine)
    {
        var runtime = Runtime.Current;
        if (!CanStartRoutine(runtime)) return false;
        runtime.Routines.Run(this, routine);
        return true;
    }

    /// <summary>
    /// Runs a body object the behaviour keeps and starts again and again (no iterator per start), as
    /// <see cref="RunRoutine"/> does; a routine of this behaviour still running the same object is
    /// stopped first, so one object never runs twice at once.
    /// </summary>
    public bool RestartRoutine(IEnumerator body)
    {
        if (Routines is { } running)
            for (int i = 0; i < running.Count; i++)
                if (running[i].Runs(body)) running[i].Stop();
        return RunRoutine(body);
    }

    /// <summary>Makes room for <paramref name="count"/> running routines now, so the first start in play does not.</summary>
    protected void ReserveRoutines(int count) => (Routines ??= new List<Routine>(count)).EnsureCapacity(count);

    private bool CanStartRoutine(Runtime runtime)
    {
        if (SceneObject is not null && SceneObject.InScene && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed) return true;
        runtime.Log.Warning($"Routine on '{SceneObject?.Name}' not started: the object is inactive or not in the scene.");
        return false;
    }

    /// <summary>Stops one routine of this behaviour; a finished or foreign one is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines()
    {
        if (Routines is null) return;
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }
}

/// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
internal readonly struct HookMask
{
    /// <summary>What the hook lookup reads of a behaviour's type.</summary>
    public const DynamicallyAccessedMemberTypes Hooks = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly Dictionary<Type, HookMask> Cache = new();
    private static readonly Lock CacheLock = new();

    public readonly bool Frame, AfterFrame, Physics, FirstFrame, Triggers, LeaveScreen, Destroyed;

    private HookMask([DynamicallyAccessedMembers(Hooks)] Type t)
    {
        Frame = Overrides(t, "OnFrame");
        AfterFrame = Overrides(t, "OnAfterFrame");
        Physics = Overrides(t, "OnPhysicsStep");
        FirstFrame = Overrides(t, "OnFirstFrame");
        Triggers = Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay")
            || Overrides(t, "OnTriggerExit");
        LeaveScreen = Overrides(t, "OnLeaveScreen");
        Destroyed = Overrides(t, "OnDestroyed");
    }

    public static HookMask For([DynamicallyAccessedMembers(Hooks)] Type t)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(t, out var mask)) Cache[t] = mask = new HookMask(t);
            return mask;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Hooks)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
