using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>
/// A crisp wave front: a circle one target pixel wide whatever its size, with a fainter pixel inside
/// it. Its diameter is the transform's scale times <see cref="BaseDiameter"/>, so a ring grown by
/// scale (the radiant bomb) keeps its one-pixel line instead of scaling a sprite into blocks.
/// </summary>
public sealed class PixelRing : Renderer
{
    public const int Segments = 96;
    private const float Pixel = 1f / Sprite.DefaultPixelsPerUnit;

    /// <summary>World diameter at scale 1.</summary>
    public float BaseDiameter { get; init; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The ring's radius in world units now.</summary>
    public float Radius => 0.5f * BaseDiameter * MathF.Abs(Transform.LocalScale.X);

    public override Aabb Bounds
    {
        get
        {
            var c = Transform.Position;
            var r = new Vector2(Radius + Pixel);
            return new Aabb(c - r, c + r);
        }
    }

    protected override void Draw(DrawList list)
    {
        float r = Radius;
        if (r < Pixel || Color.A <= 0f) return;
        var c = Transform.Position;
        Circle(list, c, r, Color);
        if (r > 3f * Pixel) Circle(list, c, r - 2f * Pixel, Color.WithAlpha(Color.A * 0.35f));
    }

    private void Circle(DrawList list, Vector2 c, float r, Color color)
    {
        var prev = c + new Vector2(r, 0f);
        for (int i = 1; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var next = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            ref var cmd = ref list.Add(DrawKind.Line);
            cmd.Transform = Matrix3x2.CreateTranslation(prev);
            cmd.Size = next;
            cmd.Width = Pixel;
            cmd.Color = color;
            cmd.SortLayer = SortingLayer;
            cmd.SortOrder = SortingOrder;
            prev = next;
        }
    }
}
