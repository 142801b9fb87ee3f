namespace QuasarRain.Engine;

/// <summary>
/// An object of the scene: a name, a layer, an active flag, a place in the hierarchy, a transform and
/// components. A new object is detached until it is added to the scene (<see cref="Scene.Add"/>, an
/// instantiation, or parenting under an object that is in the scene); hooks run only in the scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private readonly List<SceneObject> _children = new(0);
    private bool _activeSelf = true;

    public SceneObject(string name = "Object", int layer = 0)
    {
        Name = name;
        Layer = layer;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>The physics/drawing layer (an index into <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    /// <summary>An optional free-form tag.</summary>
    public string? Tag { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>Makes room for <paramref name="count"/> children now, so parenting them later (in play) does not grow the list.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    internal List<SceneObject> ChildList => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The runtime whose scene holds this object, or null while detached.</summary>
    public Runtime? Runtime { get; private set; }

    public bool InScene => Runtime is not null;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Parent is null || Parent.ActiveInHierarchy);

    /// <summary>Kept when scene 0 is loaded again (only meaningful on root objects).</summary>
    public bool SurvivesSceneLoads { get; set; }

    public bool IsDestroyed { get; private set; }

    internal bool PendingDestroy;

    /// <summary>Whether the object is listed among its scene's roots (kept here so listing it costs no search).</summary>
    internal bool IsRoot;

    /// <summary>Attaches a new component of type T.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller; it goes live at once if the object is live.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.SceneObject is not null) throw new InvalidOperationException("The component is already attached.");
        component.SceneObject = this;
        _components.Add(component);
        if (Runtime is not null && ActiveInHierarchy)
        {
            Runtime.CreateBehaviour(component);
            Runtime.Refresh(component, ActiveInHierarchy);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by name ("a/b" walks a path).</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Switches the object on or off; children follow through the hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (Runtime is null || wasActive == ActiveInHierarchy) return;
        Runtime.RefreshTree(this);
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null for the scene root). The local values are
    /// kept unless <paramref name="keepWorldPosition"/>, in which case the world position is kept.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent || IsDestroyed) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be parented under itself.");
        var world = Transform.Position;
        var oldRuntime = Runtime;
        if (Parent is not null) Parent._children.Remove(this);
        else oldRuntime?.Scene.RemoveRoot(this);
        Parent = parent;
        if (parent is not null) parent._children.Add(this);
        var newRuntime = parent is null ? oldRuntime : parent.Runtime;
        if (parent is null && newRuntime is not null) newRuntime.Scene.AddRoot(this);
        Transform.ForceDirty();
        if (keepWorldPosition) Transform.Position = world;
        if (newRuntime != oldRuntime)
        {
            if (oldRuntime is not null) oldRuntime.LeaveScene(this);
            if (newRuntime is not null) newRuntime.EnterScene(this);
        }
        else newRuntime?.RefreshTree(this);
    }

    /// <summary>This object's place among its parent's children (drawing order in the interface).</summary>
    public int GetSiblingIndex() => Parent is null ? -1 : Parent._children.IndexOf(this);

    /// <summary>Moves this object to <paramref name="index"/> among its parent's children (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Adds a child built by the caller and returns it.</summary>
    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Marks the object for destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || PendingDestroy) return;
        if (Runtime is null)
        {
            DestroyDetached();
            return;
        }
        PendingDestroy = true;
        Runtime.QueueDestroy(this);
    }

    /// <summary>Destroys the object at once (scene loads and tests).</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed) return;
        if (Runtime is null) DestroyDetached();
        else Runtime.DestroyNow(this);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var child in _children) child.MarkDestroyed();
    }

    /// <summary>Leaves the runtime and is marked destroyed, with every descendant (destruction's last step).</summary>
    internal void Retire()
    {
        Runtime = null;
        IsDestroyed = true;
        for (int i = 0; i < _children.Count; i++) _children[i].Retire();
    }

    internal void DetachFromHierarchy()
    {
        if (Parent is not null) Parent._children.Remove(this);
        Parent = null;
    }

    internal void SetRuntime(Runtime? runtime)
    {
        Runtime = runtime;
        foreach (var child in _children) child.SetRuntime(runtime);
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (Runtime is null || IsDestroyed) return;
        if (ActiveInHierarchy) Runtime.CreateBehaviour(component);
        Runtime.Refresh(component, ActiveInHierarchy);
    }

    private void DestroyDetached()
    {
        DetachFromHierarchy();
        MarkDestroyed();
    }

    public override string ToString() => $"{Name} ({(ActiveInHierarchy ? "active" : "inactive")})";
}
