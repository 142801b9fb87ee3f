using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>Keeps its sprite's outline shader properties at this colour and thickness.</summary>
public sealed class SpriteOutline : Behaviour
{
    public const string OutlineColorProperty = "_OutlineColor";
    public const string OutlineSizeProperty = "_OutlineSize";

    private SpriteRenderer? _renderer;
    public Color OutlineColor = Color.White;
    private float _thickness = 1f;

    protected override void OnFrame()
    {
        var r = _renderer ??= SceneObject.GetComponent<SpriteRenderer>();
        if (r is null) return;
        // Its own material: a shared one would outline every sprite that uses it.
        r.Material ??= new Material("outline");
        r.Material.SetColor(OutlineColorProperty, OutlineColor);
        r.Material.SetFloat(OutlineSizeProperty, _thickness);
    }
}
