using System.Collections;
using System.Diagnostics;

namespace QuasarRain.Engine;

/// <summary>
/// One running game: its clocks, scene, routines, physics, input, log, random generator and platform.
/// The current runtime is ambient (an <see cref="AsyncLocal{T}"/>), so statics such as <see cref="Time"/>
/// and <see cref="Log"/> resolve to it and every test can own a runtime of its own.
/// <para>One frame (<see cref="Step"/>) runs these stages in order:</para>
/// <list type="number">
/// <item>input: the input source fills <see cref="Input"/>;</item>
/// <item>physics steps, as many as the scaled time owes: physics hooks, then contacts
/// (enter/stay/exit), then routines waiting for a physics step;</item>
/// <item>first-frame hooks of behaviours that became live since (also run before each physics step,
/// so a behaviour's first-frame hook always precedes its physics and contact hooks);</item>
/// <item>frame hooks;</item>
/// <item>routines whose wait is over;</item>
/// <item>animators;</item>
/// <item>after-frame hooks;</item>
/// <item>visibility (leave-screen hooks) and drawing;</item>
/// <item>end-of-frame routines;</item>
/// <item>destruction of objects marked during the frame, then a requested scene load (with
/// <see cref="SpreadSceneLoads"/>, its rest is built first thing in the next frame).</item>
/// </list>
/// Objects that become live during a stage join the next run of that stage.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> Ambient = new();

    private readonly HookList _frame = new(0);
    private readonly HookList _afterFrame = new(1);
    private readonly HookList _physics = new(2);
    private readonly List<Behaviour> _pendingStart = new(64);
    private readonly List<Behaviour> _startBatch = new(64);
    private readonly List<SceneObject> _destroyQueue = new(64);
    private readonly List<SceneObject> _destroyBatch = new(64);
    private readonly Dictionary<int, Action<Runtime>> _scenes = new();
    private readonly Dictionary<Type, object> _statics = new();
    private int _requestedScene = -1;
    private Runtime? _previous;

    public Runtime(ulong seed = 0, IPlatform? platform = null)
    {
        Time = new FrameTime();
        Log = new EngineLog(() => Time.FrameCount);
        Random = new Rng(seed);
        Services = new ServiceRegistry(Log, "runtime");
        Scene = new Scene(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Platform = platform ?? new MemoryPlatform();
        Seed = seed;
    }

    /// <summary>The runtime of the current flow of execution.</summary>
    public static Runtime Current => Ambient.Value ?? throw new InvalidOperationException("No runtime is current here; call Runtime.MakeCurrent first.");

    /// <summary>The current runtime or null.</summary>
    public static Runtime? CurrentOrNull => Ambient.Value;

    public ulong Seed { get; }
    public FrameTime Time { get; }
    public EngineLog Log { get; }
    public Rng Random { get; }
    public Scene Scene { get; }

    /// <summary>The services that live as long as the runtime (survivors of scene loads, records).</summary>
    public ServiceRegistry Services { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public IPlatform Platform { get; set; }

    /// <summary>Fills <see cref="Input"/> at the start of each frame (the host's devices or a script).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws the frame (the window host); null when headless.</summary>
    public IRenderBackend? Renderer { get; set; }

    /// <summary>The world commands of the frame being drawn (world units, through the main camera).</summary>
    public DrawList WorldDraw { get; } = new();

    /// <summary>The interface commands of the frame being drawn (target pixels, y down), drawn after the world.</summary>
    public DrawList InterfaceDraw { get; } = new();

    /// <summary>Fills <see cref="WorldDraw"/> and <see cref="InterfaceDraw"/>; runs only when a renderer is set.</summary>
    public event Action? DrawStage;

    /// <summary>Runs after the routine stage: the animation systems hook in here.</summary>
    public event Action? AnimationStage;

    /// <summary>Runs before drawing: visibility and leave-screen checks hook in here.</summary>
    public event Action? VisibilityStage;

    /// <summary>Raised when the host's window loses focus (true) or regains it (false).</summary>
    public event Action<bool>? Backgrounded;

    /// <summary>Raised after a scene has been built by <see cref="LoadScene"/>.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>
    /// Raised by <see cref="OneOffWork"/>: work done once per match in this frame (the match's save),
    /// which the frame profilers leave out of the steady figure as they do a scene load.
    /// </summary>
    public event Action<string>? OneOff;

    /// <summary>Says this frame does work that is paid once per match, not per frame (<paramref name="what"/> names it).</summary>
    public void OneOffWork(string what) => OneOff?.Invoke(what);

    /// <summary>True after <see cref="RequestQuit"/>; hosts stop their loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The writer of files that need not hold up a frame, once <see cref="WriteInBackground"/> turned it on.</summary>
    public BackgroundWriter? Writes { get; private set; }

    /// <summary>From now on, saves that can be written later are written on a thread of their own.</summary>
    public void WriteInBackground() => Writes ??= new BackgroundWriter(Log);

    /// <summary>Lands every background write and tells its owner how it went (the quit, tests).</summary>
    public void FlushWrites() => Writes?.Flush();

    /// <summary>Live behaviours with a frame hook (for reports and tests).</summary>
    public int FrameHookCount => _frame.LiveCount;

    /// <summary>Live behaviours with an after-frame hook (for tests).</summary>
    public int AfterFrameHookCount => _afterFrame.LiveCount;

    /// <summary>Live behaviours with a physics hook (for tests).</summary>
    public int PhysicsHookCount => _physics.LiveCount;

    /// <summary>Makes this runtime current for the calling flow; dispose the result to restore the previous one.</summary>
    public Runtime MakeCurrent()
    {
        _previous = Ambient.Value;
        Ambient.Value = this;
        return this;
    }

    public void Dispose()
    {
        // Nothing asked to be written is lost with the runtime.
        Writes?.Dispose();
        Writes = null;
        if (Ambient.Value == this) Ambient.Value = _previous;
    }

    /// <summary>A per-runtime instance of T, created on first use (the home of the game's "statics").</summary>
    public T Statics<T>() where T : class, new()
    {
        if (!_statics.TryGetValue(typeof(T), out var value)) _statics[typeof(T)] = value = new T();
        return (T)value;
    }

    /// <summary>Replaces the per-runtime instance of T with a fresh one (state that belongs to one scene).</summary>
    public T ResetStatics<T>() where T : class, new()
    {
        var fresh = new T();
        _statics[typeof(T)] = fresh;
        return fresh;
    }

    /// <summary>Registers the builder of scene <paramref name="index"/>.</summary>
    public void RegisterScene(int index, Action<Runtime> build) => _scenes[index] = build;

    /// <summary>Asks for scene <paramref name="index"/> to be loaded at the end of this frame.</summary>
    public void LoadScene(int index) => _requestedScene = index;

    /// <summary>
    /// Lets a scene asked for with <see cref="LoadScene"/> finish its build at the start of the next frame
    /// (see <see cref="ContinueSceneBuild"/>), so no one frame pays for the whole load. Hosts turn it on;
    /// a load made with <see cref="LoadSceneNow"/> is always whole.
    /// </summary>
    public bool SpreadSceneLoads { get; set; }

    /// <summary>True from a spread load's end-of-frame half until its rest is built.</summary>
    public bool SceneLoadPending => _pendingBuild is not null;

    /// <summary>
    /// Called by a scene's builder: runs <paramref name="rest"/> of the build now, or, in a spread load, at
    /// the start of the next frame, before its clock moves, input is read or anything of the scene runs.
    /// Nothing of the game runs in between, so the scene ends up as a whole build makes it; it is
    /// reported loaded (<see cref="SceneLoaded"/>) once the rest is built.
    /// </summary>
    public void ContinueSceneBuild(Action rest)
    {
        if (!_spreading || _pendingBuild is not null)
        {
            rest();
            return;
        }
        _pendingBuild = rest;
    }

    /// <summary>Builds the rest of a spread scene load now, if one is pending (hosts before reading the scene between frames).</summary>
    public void CompleteSceneLoad()
    {
        if (_pendingBuild is not { } rest) return;
        long start = Stopwatch.GetTimestamp();
        _pendingBuild = null;
        try
        {
            rest();
        }
        catch (Exception e)
        {
            Log.Error($"Building scene {_pendingIndex} failed: {e}");
        }
        var took = Stopwatch.GetElapsedTime(start);
        LastSceneLoad = LastSceneLoad with { Build = LastSceneLoad.Build + took, Continued = took };
        FrameSceneLoad = FrameSceneLoad with { Build = FrameSceneLoad.Build + took };
        SceneLoaded?.Invoke(_pendingIndex);
    }

    private Action? _pendingBuild;
    private int _pendingIndex;
    private bool _spreading;

    /// <summary>Loads a scene now: destroys every root not marked to survive, then builds the scene.</summary>
    public void LoadSceneNow(int index) => LoadScene(index, spread: false);

    private void LoadScene(int index, bool spread)
    {
        // A rest still pending belongs to the scene about to go: it is built first, so that scene is whole when it unloads.
        CompleteSceneLoad();
        _requestedScene = -1;
        long start = Stopwatch.GetTimestamp();
        var roots = new List<SceneObject>(Scene.Roots);
        Scene.BeginUnload();
        try
        {
            foreach (var root in roots)
                if (!root.SurvivesSceneLoads) DestroyNow(root);
        }
        finally
        {
            Scene.EndUnload();
        }
        // Routines without an owner belong to the scene that started them.
        Routines.StopUnowned();
        Scene.Services.Clear();
        if (_scenes.TryGetValue(index, out var build))
        {
            long built = Stopwatch.GetTimestamp();
            Scene.LoadCount++;
            _spreading = spread;
            try
            {
                build(this);
            }
            catch (Exception e)
            {
                Log.Error($"Building scene {index} failed: {e}");
            }
            finally
            {
                _spreading = false;
            }
            LastSceneLoad = new SceneLoadTimes(Stopwatch.GetElapsedTime(start, built), Stopwatch.GetElapsedTime(built));
            FrameSceneLoad = new SceneLoadTimes(FrameSceneLoad.Unload + LastSceneLoad.Unload, FrameSceneLoad.Build + LastSceneLoad.Build);
            _pendingIndex = index;
            if (_pendingBuild is null) SceneLoaded?.Invoke(index);
        }
        else Log.Error($"There is no scene {index}.");
    }

    /// <summary>How long the last scene load took to take the old scene down and to build the new one.</summary>
    public SceneLoadTimes LastSceneLoad { get; private set; }

    /// <summary>The scene-load work done in the last frame (<see cref="Step"/>): taking a scene down, building one or its rest.</summary>
    public SceneLoadTimes FrameSceneLoad { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells the game the window went to the background (true) or came back (false).</summary>
    public void RaiseBackgrounded(bool background) => Backgrounded?.Invoke(background);

    /// <summary>How long the last frame's physics, update and drawing took (the performance overlay shows them).</summary>
    public FrameStageTimes StageTimes { get; private set; }

    /// <summary>Draws the scene as it is, without running a frame (a paused replay still shows its picture).</summary>
    public void Redraw()
    {
        if (Renderer is null) return;
        // A paused replay may stand between a spread load's two halves: the picture is of the whole scene.
        CompleteSceneLoad();
        try
        {
            WorldDraw.Clear();
            InterfaceDraw.Clear();
            DrawStage?.Invoke();
            Renderer.Render(this);
        }
        catch (Exception e)
        {
            Log.Error($"Drawing failed: {e.Message}");
        }
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> unscaled seconds (clamped).</summary>
    public void Step(float realDelta)
    {
        long tInput = Stopwatch.GetTimestamp();
        FrameSceneLoad = default;
        // Before the clock moves: to the game the whole load happened between the two frames.
        CompleteSceneLoad();
        Time.BeginFrame(realDelta);
        Writes?.Deliver();

        InputSource?.Poll(Input, this);

        long t0 = Stopwatch.GetTimestamp();
        RunPhysics();
        long t1 = Stopwatch.GetTimestamp();

        RunFirstFrames();

        _frame.Run(static b => b.CallFrame(), Log);

        Routines.StepFrame();

        AnimationStage?.Invoke();

        _afterFrame.Run(static b => b.CallAfterFrame(), Log);

        VisibilityStage?.Invoke();
        long t2 = Stopwatch.GetTimestamp();
        Redraw();
        long t3 = Stopwatch.GetTimestamp();

        Routines.StepEndOfFrame();

        FlushDestroyed();
        if (_requestedScene >= 0) LoadScene(_requestedScene, SpreadSceneLoads);
        _frame.Compact();
        _afterFrame.Compact();
        _physics.Compact();
        StageTimes = new FrameStageTimes(Stopwatch.GetElapsedTime(t0, t1), Stopwatch.GetElapsedTime(t1, t2), Stopwatch.GetElapsedTime(t2, t3),
            Stopwatch.GetElapsedTime(tInput, t0), Stopwatch.GetElapsedTime(t3));
    }

    private void RunPhysics()
    {
        int steps = 0;
        // The step is read again each time round: a physics hook may change it, and the accumulator
        // must be paid in the same step length that the fixed clock advances by.
        // A small tolerance so float sums of equal steps do not lose a step to rounding.
        for (float step = Time.FixedDeltaTime; step > 0f && Time.PhysicsAccumulator >= step * 0.9999f
            && steps < Time.MaxPhysicsStepsPerFrame; step = Time.FixedDeltaTime)
        {
            // Behaviours made live since get their first-frame hook before their first physics step.
            RunFirstFrames();
            Time.PhysicsAccumulator -= step;
            Time.AdvanceFixed(step);
            Time.InPhysicsStep = true;
            try
            {
                _physics.Run(static b => b.CallPhysicsStep(), Log);
                Physics.Step();
                Routines.StepPhysics();
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            steps++;
        }
        if (Time.FixedDeltaTime <= 0f || steps == Time.MaxPhysicsStepsPerFrame) Time.PhysicsAccumulator = 0;
    }

    private void RunFirstFrames()
    {
        // Behaviours made live by a first-frame hook get theirs in the same stage.
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                b.PendingStart = false;
                if (b.Started || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                if (!b.Hooks.FirstFrame) continue;
                try
                {
                    b.CallFirstFrame();
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name}.OnFirstFrame on '{b.SceneObject.Name}' failed: {e}");
                }
            }
            _startBatch.Clear();
        }
    }

    private void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyBatch) DestroyNow(o);
            _destroyBatch.Clear();
        }
    }

    // ---- lifecycle plumbing used by SceneObject ----

    internal void QueueDestroy(SceneObject o) => _destroyQueue.Add(o);

    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Hooks see the object as inactive first, then destroyed; no hook runs after that, so the tree
        // leaves the runtime and is marked destroyed in one walk.
        // An object switched off has nothing live and no routine running (none can start on it): only
        // what is on is switched off first. Most of an unloading scene is its pools' idle instances.
        if (o.ActiveInHierarchy) DeactivateTree(o, stopRoutines: true);
        DestroyTree(o);
        if (o.Parent is not null) o.DetachFromHierarchy();
        else Scene.RemoveRoot(o);
        o.Retire();
    }

    internal void EnterScene(SceneObject root)
    {
        root.SetRuntime(this);
        if (!root.ActiveInHierarchy) return;
        CreateTree(root);
        RefreshTree(root);
    }

    internal void LeaveScene(SceneObject root)
    {
        DeactivateTree(root, stopRoutines: true);
        root.SetRuntime(null);
    }

    private void DestroyTree(SceneObject o)
    {
        // Index loops: a hook may add components or children while we walk.
        for (int i = 0; i < o.Components.Count; i++)
        {
            // Most behaviours have no destruction hook: a scene's unload passes them by without a call.
            if (o.Components[i] is Behaviour { Created: true, Hooks.Destroyed: true } b)
            {
                try
                {
                    b.CallDestroyed();
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name}.OnDestroyed on '{o.Name}' failed: {e}");
                }
            }
        }
        for (int i = 0; i < o.ChildList.Count; i++) DestroyTree(o.ChildList[i]);
    }

    private void DeactivateTree(SceneObject o, bool stopRoutines)
    {
        for (int i = 0; i < o.Components.Count; i++) SetLive(o.Components[i], false, stopRoutines);
        for (int i = 0; i < o.ChildList.Count; i++) DeactivateTree(o.ChildList[i], stopRoutines);
    }

    /// <summary>Brings a subtree's components in line with its active state (creation first, then activation).</summary>
    internal void RefreshTree(SceneObject root)
    {
        if (root.ActiveInHierarchy) CreateTree(root);
        RefreshLive(root);
    }

    private void RefreshLive(SceneObject o)
    {
        // The active state is read again for each component: an activation hook may switch the object
        // (or its parent) off, and the components after it must then stay off.
        for (int i = 0; i < o.Components.Count; i++)
        {
            var c = o.Components[i];
            bool active = o.ActiveInHierarchy && o.Runtime == this;
            SetLive(c, active && c.Enabled && !o.IsDestroyed, stopRoutines: !active);
        }
        for (int i = 0; i < o.ChildList.Count; i++) RefreshLive(o.ChildList[i]);
    }

    private void CreateTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        for (int i = 0; i < o.Components.Count; i++) CreateBehaviour(o.Components[i]);
        for (int i = 0; i < o.ChildList.Count; i++) CreateTree(o.ChildList[i]);
    }

    internal void CreateBehaviour(Component c)
    {
        if (c is not Behaviour b || b.Created) return;
        b.Created = true;
        try
        {
            b.CallCreate();
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.OnCreate on '{b.SceneObject.Name}' failed: {e}");
        }
    }

    internal void Refresh(Component c, bool objectActive)
    {
        SetLive(c, objectActive && c.Enabled && !c.SceneObject.IsDestroyed, stopRoutines: !objectActive);
    }

    private void SetLive(Component c, bool live, bool stopRoutines)
    {
        if (c.Live == live)
        {
            if (!live && stopRoutines && c is Behaviour idle) idle.StopAllRoutines();
            return;
        }
        c.Live = live;
        if (c is not Behaviour b)
        {
            if (live) c.Attach();
            else c.Detach();
            return;
        }
        if (live)
        {
            if (b.Hooks.Frame) _frame.Add(b, ref b.FrameSlot);
            if (b.Hooks.AfterFrame) _afterFrame.Add(b, ref b.AfterFrameSlot);
            if (b.Hooks.Physics) _physics.Add(b, ref b.PhysicsSlot);
            if (!b.Started && !b.PendingStart)
            {
                b.PendingStart = true;
                _pendingStart.Add(b);
            }
            b.Attach();
            try
            {
                b.CallActivate();
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}.OnActivate on '{b.SceneObject.Name}' failed: {e}");
            }
        }
        else
        {
            _frame.Remove(ref b.FrameSlot);
            _afterFrame.Remove(ref b.AfterFrameSlot);
            _physics.Remove(ref b.PhysicsSlot);
            b.Detach();
            if (stopRoutines) b.StopAllRoutines();
            try
            {
                b.CallDeactivate();
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}.OnDeactivate on '{b.SceneObject.Name}' failed: {e}");
            }
        }
    }

    /// <summary>Starts a routine with no owner on this runtime.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(routine);

    /// <summary>Starts a routine with no owner and no handle (pooled: see <see cref="RoutineScheduler.Run(IEnumerator)"/>).</summary>
    public void RunRoutine(IEnumerator routine) => Routines.Run(routine);
}

/// <summary>
/// The wall time of a frame's three stages, and of what runs around them: reading input before, and the
/// end-of-frame routines, destruction and a requested scene load after.
/// </summary>
public readonly record struct FrameStageTimes(TimeSpan Physics, TimeSpan Update, TimeSpan Draw, TimeSpan Input = default, TimeSpan End = default);

/// <summary>
/// The two halves of a scene load: taking the old scene down, and building the new one (of which
/// <paramref name="Continued"/> was built at the start of the next frame, in a spread load).
/// </summary>
public readonly record struct SceneLoadTimes(TimeSpan Unload, TimeSpan Build, TimeSpan Continued = default)
{
    /// <summary>Whether any load work was done.</summary>
    public bool Any => Unload > TimeSpan.Zero || Build > TimeSpan.Zero;
}
