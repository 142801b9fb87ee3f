namespace QuasarRain.Engine;

/// <summary>
/// One instance per type: the managers a scene's installers register (<see cref="Scene.Services"/>) or the
/// ones that live as long as the runtime (<see cref="Runtime.Services"/>). Lookups never search the scene
/// and never create anything: what was not registered is missing.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly EngineLog? _log;
    private readonly string _owner;

    internal ServiceRegistry(EngineLog? log, string owner)
    {
        _log = log;
        _owner = owner;
    }

    /// <summary>How many services are registered.</summary>
    public int Count => _services.Count;

    /// <summary>
    /// Registers <paramref name="service"/> as the one T. A second, different T is refused with an error
    /// (the first stays), unless the first one's object was destroyed.
    /// </summary>
    public T Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (_services.TryGetValue(typeof(T), out var existing) && !ReferenceEquals(existing, service) && !IsGone(existing))
        {
            _log?.Error($"A {typeof(T).Name} is registered in the {_owner} already; the second one is not.");
            return (T)existing;
        }
        _services[typeof(T)] = service;
        return service;
    }

    /// <summary>The registered T, or null when none is (or its object was destroyed).</summary>
    public T? Get<T>() where T : class
    {
        if (!_services.TryGetValue(typeof(T), out var value)) return null;
        if (IsGone(value))
        {
            _services.Remove(typeof(T));
            return null;
        }
        return (T)value;
    }

    /// <summary>The registered T; a missing one is a wiring fault and throws with the type's name.</summary>
    public T Require<T>() where T : class
        => Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered in the {_owner}.");

    public bool TryGet<T>(out T service) where T : class
    {
        service = Get<T>()!;
        return service is not null;
    }

    /// <summary>Removes T if <paramref name="service"/> is the registered one.</summary>
    public void Unregister<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var value) && ReferenceEquals(value, service)) _services.Remove(typeof(T));
    }

    internal void Clear() => _services.Clear();

    private static bool IsGone(object value) => value is Component { IsDestroyed: true };
}
