using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>Draws one sprite at its object's transform, tinted, optionally flipped.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels (sprites are drawn light so tints read).</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public override Aabb Bounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            if (Sprite is null) return new Aabb(m.Translation, m.Translation);
            return QuadBounds(m, Sprite.WorldSize, Sprite.Pivot);
        }
    }

    protected internal override void Draw(DrawList list)
    {
        if (Sprite is null || Color.A <= 0f) return;
        list.AddSprite(Sprite, Transform.WorldMatrix, Color, SortingLayer, SortingOrder, FlipX, FlipY, Material);
    }
}
