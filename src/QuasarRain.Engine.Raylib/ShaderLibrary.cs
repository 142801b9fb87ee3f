using System.Numerics;
using System.Text.RegularExpressions;
using QuasarRain.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Engine.Raylib;

/// <summary>One loaded fragment shader with its uniforms' locations and types (read from its source).</summary>
public sealed partial class LoadedShader
{
    private readonly Dictionary<string, (int Location, ShaderUniformDataType Type)> _uniforms = new(StringComparer.Ordinal);

    internal LoadedShader(string name, Shader shader, string source)
    {
        Name = name;
        Shader = shader;
        foreach (Match m in UniformPattern().Matches(source))
        {
            var type = m.Groups[1].Value switch
            {
                "float" => ShaderUniformDataType.Float,
                "vec2" => ShaderUniformDataType.Vec2,
                "vec3" => ShaderUniformDataType.Vec3,
                "vec4" => ShaderUniformDataType.Vec4,
                _ => ShaderUniformDataType.Sampler2D,
            };
            string uniform = m.Groups[2].Value;
            int loc = Rl.GetShaderLocation(shader, uniform);
            if (loc >= 0) _uniforms[uniform] = (loc, type);
        }
    }

    public string Name { get; }
    public Shader Shader { get; }

    public bool Has(string uniform) => _uniforms.ContainsKey(uniform);

    /// <summary>The location of a uniform the source declares (arrays included), or -1.</summary>
    public int Location(string uniform) => Rl.GetShaderLocation(Shader, uniform);

    /// <summary>Sets a uniform by name from a vector (floats use x); unknown names are ignored.</summary>
    public void Set(string uniform, Vector4 v)
    {
        if (!_uniforms.TryGetValue(uniform, out var u)) return;
        switch (u.Type)
        {
            case ShaderUniformDataType.Float:
                Rl.SetShaderValue(Shader, u.Location, v.X, ShaderUniformDataType.Float);
                break;
            case ShaderUniformDataType.Vec2:
                Rl.SetShaderValue(Shader, u.Location, new Vector2(v.X, v.Y), ShaderUniformDataType.Vec2);
                break;
            case ShaderUniformDataType.Vec3:
                Rl.SetShaderValue(Shader, u.Location, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3);
                break;
            case ShaderUniformDataType.Vec4:
                Rl.SetShaderValue(Shader, u.Location, v, ShaderUniformDataType.Vec4);
                break;
        }
    }

    public void Set(string uniform, float v) => Set(uniform, new Vector4(v, 0, 0, 0));

    public void SetTexture(string uniform, Texture2D texture)
    {
        if (_uniforms.TryGetValue(uniform, out var u)) Rl.SetShaderValueTexture(Shader, u.Location, texture);
    }

    [GeneratedRegex(@"uniform\s+(float|vec2|vec3|vec4|sampler2D)\s+(\w+)\s*;")]
    private static partial Regex UniformPattern();
}

/// <summary>
/// The GLSL 330 fragment shaders of <c>content/shaders/NAME.fs</c>, loaded at run time. A shader that is
/// missing or does not compile logs a warning once and reads as absent, so its effect is simply skipped.
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, LoadedShader?> _shaders = new(StringComparer.Ordinal);
    private readonly EngineLog _log;

    public ShaderLibrary(EngineLog log) => _log = log;

    /// <summary>The shader of that name, loading it on first use; null when unavailable.</summary>
    public LoadedShader? Get(string name)
    {
        if (_shaders.TryGetValue(name, out var s)) return s;
        s = Load(name);
        _shaders[name] = s;
        return s;
    }

    private LoadedShader? Load(string name)
    {
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                _log.Warning($"Shader name '{name}' is not valid; drawing without it.");
                return null;
            }
        string path = ContentFolder.PathOf(Path.Combine("shaders", name + ".fs"));
        string source;
        try
        {
            source = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Shader '{name}' could not be read ({e.Message}); drawing without it.");
            return null;
        }
        var shader = Rl.LoadShaderFromMemory(null, source);
        // A shader that fails to compile comes back as raylib's default one: treat that as a failure too.
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _log.Warning($"Shader '{name}' did not compile; drawing without it.");
            return null;
        }
        return new LoadedShader(name, shader, source);
    }

    public void Dispose()
    {
        foreach (var s in _shaders.Values)
            if (s is not null) Rl.UnloadShader(s.Shader);
        _shaders.Clear();
    }
}
