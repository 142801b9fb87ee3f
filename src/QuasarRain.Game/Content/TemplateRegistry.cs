using QuasarRain.Engine;

namespace QuasarRain.Content;

/// <summary>
/// The game's templates by name, per runtime. Each folder registers its own templates in one call from
/// its scene installer; the pool list and spawners look them up by name.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public static TemplateRegistry Current => Runtime.Current.Statics<TemplateRegistry>();

    public int Count => _templates.Count;

    public IEnumerable<string> Names => _templates.Keys;

    /// <summary>Registers templates by their names. A name taken by another template is an error and keeps the first.</summary>
    public void Register(params Template[] templates)
    {
        foreach (var t in templates)
        {
            if (_templates.TryGetValue(t.Name, out var existing))
            {
                if (!ReferenceEquals(existing, t)) Log.Error($"Template {t.Name} is registered twice; the first one is kept.");
                continue;
            }
            _templates.Add(t.Name, t);
        }
    }

    public bool TryGet(string name, out Template template) => _templates.TryGetValue(name, out template!);

    /// <summary>The template of that name, or null with an error logged.</summary>
    public Template? Get(string name)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        Log.Error($"There is no template named {name}.");
        return null;
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    /// <summary>Forgets every template (a scene build registers them afresh).</summary>
    public void Clear() => _templates.Clear();
}
