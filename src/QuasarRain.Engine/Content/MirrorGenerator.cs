using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// Seeded left-right symmetric pixel art for variety (rocks, debris, small aliens): a random left half
/// mirrored, grown from the centre so it stays one connected body, shaded lighter towards the middle,
/// and ringed with a one-pixel outline. The same seed always gives the same sprite.
/// </summary>
public static class MirrorGenerator
{
    /// <param name="bodyColors">Body colours from the edge inwards (the last is the light core).</param>
    public static SpriteImage Generate(string name, int width, int height, ulong seed, Color32 outline,
        ReadOnlySpan<Color32> bodyColors, Vector2? pivot = null, string source = "")
    {
        if (width < 3 || height < 3) throw new ArgumentOutOfRangeException(nameof(width), "A generated sprite is at least 3×3.");
        if (bodyColors.Length == 0) throw new ArgumentException("Give at least one body colour.", nameof(bodyColors));
        var rng = new Rng(seed);
        int iw = width - 2, ih = height - 2;   // inner area, leaving room for the outline
        int half = (iw + 1) / 2;
        var filled = new bool[iw * ih];
        float cy = (ih - 1) * 0.5f;
        float lobeA = rng.Range(0.03f, 0.1f), lobeB = rng.Range(0.03f, 0.1f);
        float phaseA = rng.Range(0f, MathF.Tau), phaseB = rng.Range(0f, MathF.Tau);
        for (int y = 0; y < ih; y++)
        {
            for (int x = 0; x < half; x++)
            {
                // The silhouette's radius wobbles with the angle (a few random lobes), so edges stay
                // smooth pixel runs instead of noise, and the shape still reads as one body.
                float dx = (half - 1 - x + 0.5f) / Math.Max(1f, half);
                float dy = (y - cy) / Math.Max(1f, cy + 0.5f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float angle = MathF.Atan2(dy, dx);
                float radius = 0.86f + lobeA * MathF.Cos(2f * angle + phaseA) + lobeB * MathF.Cos(3f * angle + phaseB);
                bool on = d < radius;
                filled[y * iw + x] = on;
                filled[y * iw + (iw - 1 - x)] = on;
            }
        }
        KeepConnected(filled, iw, ih);
        var pixels = new Color32[width * height];
        var depth = new int[iw * ih];
        for (int i = 0; i < depth.Length; i++) depth[i] = filled[i] ? int.MaxValue : 0;
        // Distance to the nearest empty cell gives the shading bands.
        for (int pass = 0; pass < 2; pass++)
            for (int y = 0; y < ih; y++)
                for (int x = 0; x < iw; x++)
                {
                    int px = pass == 0 ? x : iw - 1 - x, py = pass == 0 ? y : ih - 1 - y;
                    int i = py * iw + px;
                    if (!filled[i]) continue;
                    int d = depth[i];
                    int step = pass == 0 ? -1 : 1;
                    d = Math.Min(d, Neighbour(depth, iw, ih, px + step, py) + 1);
                    d = Math.Min(d, Neighbour(depth, iw, ih, px, py + step) + 1);
                    depth[i] = d;
                }
        for (int y = 0; y < ih; y++)
            for (int x = 0; x < iw; x++)
            {
                int i = y * iw + x;
                if (!filled[i]) continue;
                int band = Math.Min(bodyColors.Length - 1, depth[i] - 1);
                pixels[(y + 1) * width + x + 1] = bodyColors[band];
            }
        // A few mirrored craters in the darkest body colour, on pixels well inside the body.
        if (bodyColors.Length > 1)
        {
            int craters = Math.Max(1, iw * ih / 60);
            for (int k = 0; k < craters; k++)
            {
                int x = rng.Range(0, half), y = rng.Range(0, ih);
                if (depth[y * iw + x] < 3) continue;
                pixels[(y + 1) * width + x + 1] = bodyColors[0];
                pixels[(y + 1) * width + (iw - 1 - x) + 1] = bodyColors[0];
                if (y + 1 < ih && depth[(y + 1) * iw + x] >= 3)
                {
                    pixels[(y + 2) * width + x + 1] = bodyColors[Math.Min(1, bodyColors.Length - 1)];
                    pixels[(y + 2) * width + (iw - 1 - x) + 1] = bodyColors[Math.Min(1, bodyColors.Length - 1)];
                }
            }
        }
        // Outline: every empty pixel touching the body.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (pixels[y * width + x].A != 0) continue;
                if (Body(filled, iw, ih, x - 2, y - 1) || Body(filled, iw, ih, x, y - 1) || Body(filled, iw, ih, x - 1, y - 2) || Body(filled, iw, ih, x - 1, y))
                    pixels[y * width + x] = outline;
            }
        return new SpriteImage(name, width, height, pivot ?? new Vector2(0.5f, 0.5f), pixels, source);
    }

    private static bool Body(bool[] filled, int w, int h, int x, int y) => x >= 0 && y >= 0 && x < w && y < h && filled[y * w + x];

    private static int Neighbour(int[] depth, int w, int h, int x, int y) => x < 0 || y < 0 || x >= w || y >= h ? 0 : depth[y * w + x];

    /// <summary>Drops cells not connected to the centre, so no stray pixels float beside the body.</summary>
    private static void KeepConnected(bool[] filled, int w, int h)
    {
        var seen = new bool[filled.Length];
        var stack = new Stack<int>();
        int start = (h / 2) * w + w / 2;
        if (!filled[start]) filled[start] = true;
        stack.Push(start);
        seen[start] = true;
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            int x = i % w, y = i / w;
            Visit(x - 1, y);
            Visit(x + 1, y);
            Visit(x, y - 1);
            Visit(x, y + 1);
        }
        for (int i = 0; i < filled.Length; i++) filled[i] &= seen[i];

        void Visit(int x, int y)
        {
            if (x < 0 || y < 0 || x >= w || y >= h) return;
            int j = y * w + x;
            if (seen[j] || !filled[j]) return;
            seen[j] = true;
            stack.Push(j);
        }
    }
}
