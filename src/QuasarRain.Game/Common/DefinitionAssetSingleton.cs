using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// A one-of-a-kind definition asset found by its type's short name (the resource name): the asset
/// registered under that name with <see cref="DefinitionAssets.Register"/>. Assets are read with the rest of
/// the content and handed over; this opens no file. <see cref="Initialize"/> runs once, when the asset is
/// first used. Not registered: a warning and null.
/// </summary>
public abstract class DefinitionAssetSingleton<T> where T : DefinitionAssetSingleton<T>
{
    public static T? Instance
    {
        get
        {
            var assets = DefinitionAssets.Current;
            string name = typeof(T).Name;
            if (assets.TryGetLoaded(name, out var loaded)) return loaded as T;
            var asset = assets.Resolve<T>(name);
            if (asset is null)
            {
                Log.Warning($"There is no instance of type {typeof(T).FullName} in the path {name}.");
                return null;
            }
            assets.MarkLoaded(name, asset);
            asset.Initialize();
            return asset;
        }
    }

    /// <summary>Runs once, when this asset becomes the registered instance.</summary>
    protected virtual void Initialize() { }
}

/// <summary>Definition assets by resource name, per runtime.</summary>
public sealed class DefinitionAssets
{
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    public static DefinitionAssets Current => Runtime.Current.Statics<DefinitionAssets>();

    /// <summary>Registers an asset under a resource name (replaces an earlier one not yet in use).</summary>
    public static void Register(string resourceName, object asset) => Current._registered[resourceName] = asset;

    internal bool TryGetLoaded(string name, out object? asset) => _loaded.TryGetValue(name, out asset);

    internal void MarkLoaded(string name, object asset) => _loaded[name] = asset;

    internal T? Resolve<T>(string name) where T : class
    {
        if (!_registered.TryGetValue(name, out var registered)) return null;
        if (registered is T typed) return typed;
        Log.Error($"The asset registered as {name} is a {registered.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }
}
