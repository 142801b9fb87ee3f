using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// An authored object: a named builder that makes a fresh detached object tree each time it is
/// instantiated. Hooks run only once the whole tree is in the scene.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a detached copy (no hooks run).</summary>
    public SceneObject Build()
    {
        var o = _build();
        return o;
    }

    /// <summary>Builds a copy and puts it in the current scene, under <paramref name="parent"/> if given.</summary>
    public SceneObject Instantiate(Vector2 position = default, float rotation = 0f, SceneObject? parent = null)
    {
        var o = Build();
        o.Transform.SetLocal(position, rotation);
        if (parent is not null) o.SetParent(parent);
        else Runtime.Current.Scene.Add(o);
        return o;
    }

    public override string ToString() => Name;
}
