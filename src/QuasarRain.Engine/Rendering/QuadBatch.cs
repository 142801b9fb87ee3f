using System.Numerics;
using System.Runtime.InteropServices;

namespace QuasarRain.Engine;

/// <summary>One corner of a textured quad as the window's shaders read it: position in target pixels (z is
/// unused), texture coordinate (0…1 on the page), colour bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct QuadVertex
{
    public float X, Y, Z;
    public float U, V;
    public byte R, G, B, A;

    /// <summary>Bytes per vertex, as the vertex layout is declared to the GPU.</summary>
    public const int Stride = 24;
}

/// <summary>
/// A run of textured quads on one atlas page under one material, packed in one managed pass into a vertex
/// array the backend uploads and draws with one indexed call. The corners are computed as Raylib's
/// DrawTexturePro computes them from the destination rect, origin and rotation our quads used to go through (a turned quad's sine and cosine read off the matrix),
/// so a frame looks the same to the pixel. Each quad's corners are top-left, bottom-left, bottom-right,
/// top-right, split into two triangles by <see cref="FillIndices"/>.
/// </summary>
public sealed class QuadBatch
{
    /// <summary>Quads per run: four corners each must stay within 16-bit indices.</summary>
    public const int MaxQuads = 16384;

    /// <summary>Depth of every corner: inside the targets' orthographic range (the bullet shader writes its own).</summary>
    public const float Depth = -0.5f;

    private readonly QuadVertex[] _vertices;
    private int _count;
    private int _page = -1;
    private Material? _material;
    private int _materialVersion;

    public QuadBatch(int maxQuads = MaxQuads)
    {
        if (maxQuads is < 1 or > MaxQuads) throw new ArgumentOutOfRangeException(nameof(maxQuads));
        Capacity = maxQuads;
        _vertices = new QuadVertex[maxQuads * 4];
    }

    public int Capacity { get; }

    /// <summary>Quads in the open run.</summary>
    public int Count => _count;

    /// <summary>The open run's page (-1 when empty).</summary>
    public int Page => _count == 0 ? -1 : _page;

    /// <summary>The open run's corners, four per quad.</summary>
    public ReadOnlySpan<QuadVertex> Vertices => _vertices.AsSpan(0, _count * 4);

    /// <summary>
    /// Whether a quad on <paramref name="page"/> under <paramref name="material"/> (at its current version)
    /// may join the open run; when not, the caller draws the run and clears it first.
    /// </summary>
    public bool Accepts(int page, Material? material)
        => _count == 0 || (_count < Capacity && page == _page && material == _material && (material?.Version ?? 0) == _materialVersion);

    /// <summary>Empties the run (after it was drawn).</summary>
    public void Clear() => _count = 0;

    /// <summary>The index list of <paramref name="quads"/> quads: two triangles per quad, as Raylib splits its quads.</summary>
    public static void FillIndices(Span<ushort> indices, int quads)
    {
        for (int k = 0; k < quads; k++)
        {
            int v = k * 4, i = k * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
    }

    /// <summary>Colour bytes as the backend always rounded them (clamped, to nearest).</summary>
    public static (byte R, byte G, byte B, byte A) ToBytes(Color c) => (
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    /// <summary>
    /// Adds a sprite: the quad of its region around its pivot through <paramref name="toTarget"/> (sprite pixels,
    /// y down, origin at the pivot, to target pixels). <paramref name="outline"/> grows it by the one-pixel
    /// padding the outline shader draws into. The caller checked <see cref="Accepts"/>.
    /// </summary>
    public void AddSprite(Sprite s, Material? material, int pageWidth, int pageHeight, in Matrix3x2 toTarget, Color color,
        bool flipX, bool flipY, bool outline)
    {
        var r = s.Region;
        float minX = -s.Pivot.X * r.Width, minY = -(1f - s.Pivot.Y) * r.Height;
        if (outline)
            AddQuad(s.Page, material, pageWidth, pageHeight, new PixelRect(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2), minX - 1, minY - 1,
                r.Width + 2, r.Height + 2, 1f, 1f, toTarget, color, flipX, flipY);
        else
            AddQuad(s.Page, material, pageWidth, pageHeight, r, minX, minY, r.Width, r.Height, 1f, 1f, toTarget, color, flipX, flipY);
    }

    /// <summary>
    /// Adds the local quad [minX, minX + w·sx] × [minY, minY + h·sy] (sx, sy scale the source pixels) mapped
    /// through <paramref name="m"/> into target pixels (scale and rotation taken from the matrix; a mirrored
    /// matrix flips the source; unrotated quads snap to whole pixels). A degenerate matrix adds nothing.
    /// </summary>
    public void AddQuad(int page, Material? material, int pageWidth, int pageHeight, PixelRect src, float minX, float minY, float w, float h,
        float sx, float sy, in Matrix3x2 m, Color color, bool flipX, bool flipY)
    {
        float ax = m.M11, ay = m.M12, bx = m.M21, by = m.M22;
        float lenA = MathF.Sqrt(ax * ax + ay * ay);
        float lenB = MathF.Sqrt(bx * bx + by * by);
        if (lenA <= 0f || lenB <= 0f) return;
        float det = ax * by - ay * bx;
        float localW = w * sx, localH = h * sy;
        // Flips mirror around the pivot (the local origin), as a flipped sprite should.
        if (flipX) minX = -(minX + localW);
        if (flipY) minY = -(minY + localH);
        if (det < 0f)
        {
            // Mirrored: flip the source vertically and mirror the quad's y range.
            flipY = !flipY;
            minY = -(minY + localH);
        }
        float dw = MathF.Abs(localW * lenA), dh = MathF.Abs(localH * lenB);
        float ox = -minX * lenA, oy = -minY * lenB;
        float x = m.M31, y = m.M32;
        bool turned = ay != 0f || ax < 0f;
        if (!turned)
        {
            x = MathF.Round(x - ox) + ox;
            y = MathF.Round(y - oy) + oy;
        }

        // From here on the steps are DrawTexturePro's, but a turned quad takes its sine and cosine straight
        // from the matrix's first axis instead of through an angle (atan2, then sin and cos): a few ulps
        // apart at most, far below what moves a pixel, and the costliest part of packing a turned bullet.
        float tlx, tly, trx, try_, blx, bly, brx, bry;
        if (!turned)
        {
            float px = x - ox, py = y - oy;
            tlx = px; tly = py;
            trx = px + dw; try_ = py;
            blx = px; bly = py + dh;
            brx = px + dw; bry = py + dh;
        }
        else
        {
            float cos = ax / lenA, sin = ay / lenA;
            float dx = -ox, dy = -oy;
            tlx = x + dx * cos - dy * sin;
            tly = y + dx * sin + dy * cos;
            trx = x + (dx + dw) * cos - dy * sin;
            try_ = y + (dx + dw) * sin + dy * cos;
            blx = x + dx * cos - (dy + dh) * sin;
            bly = y + dx * sin + (dy + dh) * cos;
            brx = x + (dx + dw) * cos - (dy + dh) * sin;
            bry = y + (dx + dw) * sin + (dy + dh) * cos;
        }
        float srcX = src.X, srcW = src.Width;
        float srcY = flipY ? src.Y + (float)src.Height : src.Y;
        float srcH = flipY ? -(float)src.Height : src.Height;
        float texW = pageWidth, texH = pageHeight;
        float u0 = srcX / texW, u1 = (srcX + srcW) / texW;
        if (flipX) (u0, u1) = (u1, u0);
        float v0 = srcY / texH, v1 = (srcY + srcH) / texH;

        if (_count == 0)
        {
            _page = page;
            _material = material;
            _materialVersion = material?.Version ?? 0;
        }
        var (r, g, b, a) = ToBytes(color);
        var q = _vertices.AsSpan(_count * 4, 4);
        q[0] = new QuadVertex { X = tlx, Y = tly, Z = Depth, U = u0, V = v0, R = r, G = g, B = b, A = a };
        q[1] = new QuadVertex { X = blx, Y = bly, Z = Depth, U = u0, V = v1, R = r, G = g, B = b, A = a };
        q[2] = new QuadVertex { X = brx, Y = bry, Z = Depth, U = u1, V = v1, R = r, G = g, B = b, A = a };
        q[3] = new QuadVertex { X = trx, Y = try_, Z = Depth, U = u1, V = v0, R = r, G = g, B = b, A = a };
        _count++;
    }
}
