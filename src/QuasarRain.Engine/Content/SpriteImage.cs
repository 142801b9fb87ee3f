using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>One sprite's pixels before packing: RGBA rows from the top, a pivot from the bottom left.</summary>
public sealed class SpriteImage
{
    public SpriteImage(string name, int width, int height, Vector2 pivot, Color32[] pixels, string source = "")
    {
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pivot = pivot;
        Pixels = pixels;
        Source = source;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Vector2 Pivot { get; }

    /// <summary>Row-major from the top-left pixel.</summary>
    public Color32[] Pixels { get; }

    /// <summary>Where it was authored ("ships.txt:12"), for messages.</summary>
    public string Source { get; }

    public Color32 this[int x, int y] => Pixels[y * Width + x];
}
