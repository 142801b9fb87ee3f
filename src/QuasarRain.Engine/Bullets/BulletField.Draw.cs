using System.Numerics;

namespace QuasarRain.Engine.Bullets;

public sealed partial class BulletField
{
    private readonly Sprite?[] _sprites = new Sprite?[256];

    /// <summary>The sprite drawn for a kind (null draws nothing for it). A build-time setting.</summary>
    public void SetSprite(byte kind, Sprite? sprite) => _sprites[kind] = sprite;

    /// <summary>The sprite of a kind, or null.</summary>
    public Sprite? SpriteOf(byte kind) => _sprites[kind];

    /// <summary>
    /// Appends one sprite command per live bullet whose kind has a sprite, in dense order: the kind's sprite,
    /// tinted by the bullet's colour, scaled by its scale and turned so that the sprite's "down" points along
    /// its heading (no trigonometry: the heading is the rotation). All at one sort layer and order, so the
    /// backend batches them as one run.
    /// </summary>
    public void Draw(DrawList list, int sortLayer = 0, int sortOrder = 20, Material? material = null)
    {
        var bullets = _bullets.AsSpan(0, _count);
        for (int i = 0; i < bullets.Length; i++)
        {
            ref readonly var b = ref bullets[i];
            var sprite = _sprites[b.Kind];
            if (sprite is null) continue;
            // Turning (0, −1) by θ gives (sin θ, −cos θ), so the heading hands over sin and cos directly.
            float s = b.Direction.X, c = -b.Direction.Y;
            if (s == 0f && c == 0f) c = 1f;
            float k = b.Scale;
            var m = new Matrix3x2(c * k, s * k, -s * k, c * k, b.Position.X, b.Position.Y);
            list.AddSprite(sprite, m, b.Color, sortLayer, sortOrder, material: material);
        }
    }
}
