using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Rendering;

public class QuadBatchTests
{
    private const int PageW = 64, PageH = 32;

    // A 6×4 sprite at (10, 8) on the page, pivot off centre so that mistakes in the pivot show.
    private static readonly Sprite Shot = new("Shot", 0, new PixelRect(10, 8, 6, 4), new Vector2(0.25f, 0.75f), 48f);

    public static TheoryData<string, float, float, bool, bool, bool> Placements => new()
    {
        // name, degrees, scale, mirrored matrix, flipX, flipY
        { "turned 30°, doubled, tinted", 30f, 2f, false, false, false },
        { "turned 90°", 90f, 1f, false, false, false },
        { "turned 180°, flipped across", 180f, 1.5f, false, true, false },
        { "turned −135°, flipped down", -135f, 3f, false, false, true },
        { "mirrored and turned 45°", 45f, 1f, true, false, false },
        { "mirrored, turned 200°, flipped both", 200f, 0.5f, true, true, true },
    };

    /// <summary>
    /// Every corner carries a texel's coordinate and sits where the matrix puts that texel's local point
    /// (sprite pixels around the pivot, a flip mirroring around the pivot): the packed quad is the sprite
    /// drawn through the matrix, whatever path the corners took.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Corners_sit_where_the_matrix_puts_their_texels(string name, float degrees, float scale, bool mirrored, bool flipX, bool flipY)
    {
        var batch = new QuadBatch();
        var toTarget = Matrix3x2.CreateScale(scale, mirrored ? -scale : scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(100.25f, 200.75f);
        var tint = new Color(0.5f, 0.25f, 1f, 0.5f);
        batch.AddSprite(Shot, null, PageW, PageH, toTarget, tint, flipX, flipY, outline: false);

        Assert.Equal(1, batch.Count);
        Assert.True(Matrix3x2.Invert(toTarget, out var back));
        var r = Shot.Region;
        float minX = -Shot.Pivot.X * r.Width, minY = -(1f - Shot.Pivot.Y) * r.Height;
        var seen = new HashSet<(float, float)>();
        foreach (var v in batch.Vertices)
        {
            // The texel this corner samples, in sprite pixels from the region's top left.
            float tx = v.U * PageW - r.X, ty = v.V * PageH - r.Y;
            Assert.InRange(tx, -1e-3f, r.Width + 1e-3f);
            Assert.InRange(ty, -1e-3f, r.Height + 1e-3f);
            var local = new Vector2(minX + tx, minY + ty);
            if (flipX) local.X = -local.X;
            if (flipY) local.Y = -local.Y;
            var at = Vector2.Transform(new Vector2(v.X, v.Y), back);
            Assert.True(Vector2.Distance(at, local) < 1e-3f, $"{name}: corner ({v.X}, {v.Y}) maps back to {at}, its texel to {local}");
            Assert.Equal(((byte)128, (byte)64, (byte)255, (byte)128), (v.R, v.G, v.B, v.A));
            seen.Add((MathF.Round(tx), MathF.Round(ty)));
        }
        // The four corners are the region's four corners, each once.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Unturned_quads_snap_to_whole_pixels_and_the_outline_pads_one_pixel_all_round()
    {
        var batch = new QuadBatch();
        var m = Matrix3x2.CreateTranslation(100.3f, 50.6f);
        batch.AddSprite(Shot, null, PageW, PageH, m, Color.White, false, false, outline: false);
        batch.AddSprite(Shot, null, PageW, PageH, m, Color.White, false, false, outline: true);
        var plain = batch.Vertices[..4];
        var padded = batch.Vertices[4..];
        // Pivot at 1.5 px from the left and 1 px from the top: the top left lands on a whole pixel near 98.8, 49.6.
        Assert.Equal((99f, 50f), (plain[0].X, plain[0].Y));
        Assert.Equal((105f, 54f), (plain[2].X, plain[2].Y));
        Assert.Equal((98f, 49f), (padded[0].X, padded[0].Y));
        Assert.Equal((106f, 55f), (padded[2].X, padded[2].Y));
        Assert.Equal((9f / PageW, 7f / PageH), (padded[0].U, padded[0].V));
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), (plain[0].R, plain[0].G, plain[0].B, plain[0].A));
    }

    [Fact]
    public void A_collapsed_matrix_adds_nothing_and_colours_clamp()
    {
        var batch = new QuadBatch();
        batch.AddSprite(Shot, null, PageW, PageH, new Matrix3x2(0, 0, 1, 1, 5, 5), Color.White, false, false, false);
        Assert.Equal(0, batch.Count);
        Assert.Equal(-1, batch.Page);
        batch.AddSprite(Shot, null, PageW, PageH, Matrix3x2.Identity, new Color(1.5f, -0.2f, 0.999f, 2f), false, false, false);
        var v = batch.Vertices[0];
        Assert.Equal(((byte)255, (byte)0, (byte)255, (byte)255), (v.R, v.G, v.B, v.A));
    }

    public static TheoryData<string, int[]> Splits => new()
    {
        // Each quad: page, material slot (0 none, 1 or 2 a material, 3 material 1 after a change); the runs it makes.
        { "0/0 0/0 0/0", [3] },
        { "0/0 1/0 1/0 0/0", [1, 2, 1] },
        { "0/1 0/1 0/2 0/2 0/0", [2, 2, 1] },
        { "0/1 0/3 0/3", [1, 2] },
        { "0/0 0/0 0/0 0/0 0/0 0/0 0/0", [3, 3, 1] },
    };

    /// <summary>A run holds one page under one material at one version, up to its capacity.</summary>
    [Theory]
    [MemberData(nameof(Splits))]
    public void Runs_split_on_page_material_or_its_change_and_when_full(string quads, int[] runs)
    {
        var batch = new QuadBatch(maxQuads: 3);
        var a = new Material("outline");
        var b = new Material("abyssal");
        var made = new List<int>();
        foreach (var q in quads.Split(' '))
        {
            int page = q[0] - '0';
            int slot = q[2] - '0';
            if (slot == 3) a.SetFloat("_OutlineSize", 2f);
            var material = slot switch { 0 => null, 2 => b, _ => a };
            if (!batch.Accepts(page, material))
            {
                made.Add(batch.Count);
                batch.Clear();
            }
            batch.AddQuad(page, material, PageW, PageH, new PixelRect(0, 0, 1, 1), 0, 0, 1, 1, 1, 1, Matrix3x2.Identity, Color.White, false, false);
            Assert.Equal(page, batch.Page);
        }
        made.Add(batch.Count);
        Assert.Equal(runs, made);
    }

    [Fact]
    public void Indices_make_two_triangles_per_quad_over_its_own_corners()
    {
        var indices = new ushort[QuadBatch.MaxQuads * 6];
        QuadBatch.FillIndices(indices, QuadBatch.MaxQuads);
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, indices[..12]);
        Assert.Equal(ushort.MaxValue, indices.Max());
    }
}
