namespace QuasarRain.Engine;

/// <summary>The root objects of the one loaded scene, and lookups over them.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly Runtime _runtime;

    internal Scene(Runtime runtime)
    {
        _runtime = runtime;
        Services = new ServiceRegistry(runtime.Log, "scene");
    }

    /// <summary>The managers this scene's installers registered; emptied when the next scene is loaded.</summary>
    public ServiceRegistry Services { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>How many times a scene has been loaded (0 before the first load).</summary>
    public int LoadCount { get; internal set; }

    /// <summary>Puts a detached object (and its children) into the scene at the root.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.InScene) return root;
        if (root.Parent is not null) throw new InvalidOperationException("Only a root object can be added to the scene.");
        AddRoot(root);
        _runtime.EnterScene(root);
        return root;
    }

    /// <summary>Creates an empty object at the root of the scene.</summary>
    public SceneObject Create(string name, int layer = 0) => Add(new SceneObject(name, layer));

    /// <summary>The first component of type T in the scene, searched depth first.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null && !((found as Component)?.IsDestroyed ?? false)) return found;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Finds a root object by name, or a path below it ("Root/Child").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    // While a scene unloads its roots leave the list all at once at the end, not each with a shift of the rest.
    private bool _unloading;

    internal void AddRoot(SceneObject o)
    {
        if (o.IsRoot) return;
        o.IsRoot = true;
        // Taken out during an unload and back before its end: it goes to the end, as it would have.
        if (_unloading) _roots.Remove(o);
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!o.IsRoot) return;
        o.IsRoot = false;
        if (!_unloading) _roots.Remove(o);
    }

    /// <summary>From here to <see cref="EndUnload"/> roots taken out keep their place in the list until the end.</summary>
    internal void BeginUnload() => _unloading = true;

    internal void EndUnload()
    {
        _unloading = false;
        _roots.RemoveAll(static r => !r.IsRoot);
    }
}
