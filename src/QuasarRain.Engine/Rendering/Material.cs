using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// A shader by name with named properties ("_OutlineColor", "_Abyssal", …). Materials can be shared
/// between renderers; the backend maps the properties onto shader uniforms.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector4> _values = new(StringComparer.Ordinal);

    public Material(string shader) => Shader = shader;

    /// <summary>The shader's name ("sprite", "outline", "abyssal", "glitch", …).</summary>
    public string Shader { get; }

    /// <summary>Bumped on every change so backends can cache uniform uploads.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, Vector4> Values => _values;

    /// <summary>The values without an interface, so backends enumerate them without allocating.</summary>
    internal Dictionary<string, Vector4> RawValues => _values;

    public void SetFloat(string name, float value) => Set(name, new Vector4(value, 0, 0, 0));

    public void SetColor(string name, Color value) => Set(name, value.ToVector4());

    public void SetVector(string name, Vector4 value) => Set(name, value);

    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v.X : 0f;

    public Color GetColor(string name) => _values.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;

    public Vector4 GetVector(string name) => _values.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public bool HasProperty(string name) => _values.ContainsKey(name);

    public Material Clone()
    {
        var m = new Material(Shader);
        foreach (var (k, v) in _values) m._values[k] = v;
        return m;
    }

    private void Set(string name, Vector4 value)
    {
        if (_values.TryGetValue(name, out var old) && old == value) return;
        _values[name] = value;
        Version++;
    }
}
