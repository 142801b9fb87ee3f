/*
 * Draws through the real renderer in a real window and checks the resulting pixels, to prove that
 * quads packed into vertex buffers look right. One test overfills a buffer and mixes in a line,
 * then reads a screenshot back from disk. The other captures a frame of packed sprites and
 * compares it pixel by pixel with the same sprites drawn through DrawTexturePro by OneByOne. Both
 * need the runtime, window, atlas and renderer set up in that order before a frame is stepped.
 */
using System.Diagnostics;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Color = QuasarRain.Engine.Color;

namespace QuasarRain.Engine.Tests.Raylib;

/// <summary>
/// Raylib keeps one window and one graphics context per process, and xUnit does not run the classes
/// of one collection in parallel.
/// </summary>
[Collection("Window")]
public class QuadRunTests
{
    private static readonly Color Back = Color.FromBytes(10, 20, 30);

    /// <summary>
    /// A run longer than one buffer still draws every quad, and a line between two runs (it goes through
    /// Raylib's own batch) stays above the quads before it and below the quads after it.
    /// </summary>
    [WindowFact]
    public void Long_runs_draw_every_quad_and_lines_keep_their_place_between_runs()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        using var window = new RaylibWindow();
        Assert.True(window.Open("quad run test", rt.Log));
        var px = new Color32[4];
        Array.Fill(px, new Color32(255, 255, 255, 255));
        var atlas = SpriteAtlas.Build([new SpriteImage("Dot", 2, 2, new Vector2(0.5f, 0.5f), px)]);
        SpriteAtlas.Use(atlas);
        // Declared after the window so that it is disposed before it, while the graphics context
        // still exists.
        using var renderer = new RaylibRenderer(window, atlas, rt.Log);
        rt.Renderer = renderer;
        // Bloom would spread light into neighbouring pixels and spoil the exact colour checks.
        PostEffects.Of(rt).BloomIntensity = 0f;
        var cam = new SceneObject("Cam");
        cam.AddComponent(new Camera { BackgroundColor = Back });
        rt.Scene.Add(cam);

        // Seven quads spill into a second buffer. Columns cover x 10 to 259 of the 270 available,
        // and rows from y 100 to 479 hold 380 * 250 = 95,000 quads, so a larger Count would run
        // off the target.
        const int Width = 250, Count = QuadBatch.MaxQuads + 7;
        rt.DrawStage += () =>
        {
            var ui = rt.InterfaceDraw;
            // One pixel per quad, row by row from y 100; the quads past the first buffer are green.
            for (int i = 0; i < Count; i++)
            {
                ref var dot = ref ui.Add(DrawKind.Rect);
                dot.Transform = Matrix3x2.CreateTranslation(10 + i % Width, 100 + i / Width);
                dot.Size = Vector2.One;
                dot.Color = i < QuadBatch.MaxQuads ? Color.Red : Color.Green;
            }
            // The dots keep the default sort order; these three overlap and are ordered 1, 2, 3,
            // which forces the sequence quads, line, quads.
            ref var under = ref ui.Add(DrawKind.Rect);
            under.Transform = Matrix3x2.CreateTranslation(10, 10);
            under.Size = new Vector2(40, 40);
            under.Color = Color.Blue;
            under.SortOrder = 1;
            ref var line = ref ui.Add(DrawKind.Line);
            line.Transform = Matrix3x2.CreateTranslation(5, 30.5f);
            // For a line, Size holds the end point rather than an extent, so this one is
            // horizontal from x 5 to 60. The half in y centres its one-pixel width on row 30.
            line.Size = new Vector2(60, 30.5f);
            line.Width = 1;
            line.Color = Color.Red;
            line.SortOrder = 2;
            ref var over = ref ui.Add(DrawKind.Rect);
            over.Transform = Matrix3x2.CreateTranslation(20, 25);
            over.Size = new Vector2(10, 10);
            over.Color = Color.Green;
            over.SortOrder = 3;
        };
        string png = Path.Combine(Path.GetTempPath(), $"qr-quadrun-{Guid.NewGuid():N}.png");
        var host = new HeadlessHost(rt);
        host.Step();
        // The request has to come before the step whose frame it saves.
        renderer.RequestScreenshot(png);
        host.Step();
        Assert.Equal(0, rt.Log.Warnings);
        Assert.Equal(0, rt.Log.Errors);

        var img = Rl.LoadImage(png);
        try
        {
            // The screenshot has the window's scale, so a target pixel is a block of s × s and At
            // reads its first corner: with s = 2, target (15, 15) is read at (30, 30).
            int s = img.Width / Camera.TargetWidth;
            Raylib_cs.Color At(int x, int y) => Rl.GetImageColor(img, x * s, y * s);
            // Counts the failures instead of stopping at the first, so the message shows whether a
            // few quads or a whole buffer went missing.
            int missing = 0;
            for (int i = 0; i < Count; i++)
            {
                var c = At(10 + i % Width, 100 + i / Width);
                var want = i < QuadBatch.MaxQuads ? new Raylib_cs.Color(255, 0, 0, 255) : new Raylib_cs.Color(0, 255, 0, 255);
                if (!c.Equals(want)) missing++;
            }
            Assert.True(missing == 0, $"{missing} of {Count} quads are missing or wrong");
            // Blue alone at (15, 15), the line over blue at (40, 30), the last rectangle over the
            // line at (25, 30), and bare background at (60, 15).
            Assert.Equal(new Raylib_cs.Color(0, 0, 255, 255), At(15, 15));
            Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), At(40, 30));
            Assert.Equal(new Raylib_cs.Color(0, 255, 0, 255), At(25, 30));
            Assert.Equal(new Raylib_cs.Color(10, 20, 30, 255), At(60, 15));
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion throws.
            Rl.UnloadImage(img);
            File.Delete(png);
        }
    }

    /// <summary>
    /// Turned, scaled, mirrored, flipped and tinted sprites packed into a run give the very pixels of the same
    /// quads drawn one by one with Raylib's DrawTexturePro (the reference below is how the renderer drew them
    /// before it packed its own vertices).
    /// </summary>
    [WindowFact]
    public void Packed_sprites_give_the_pixels_of_the_same_quads_drawn_one_by_one_by_raylib()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        using var window = new RaylibWindow();
        Assert.True(window.Open("quad pixels test", rt.Log));
        // A 5×3 sprite with no symmetry, so every turn and flip shows.
        var px = new Color32[15];
        // Colours differ from pixel to pixel, and pixel 7, the centre of the 5×3 grid, is fully
        // transparent.
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)(40 + i * 13), (byte)(250 - i * 11), (byte)(i % 3 * 100), i == 7 ? (byte)0 : (byte)255);
        var atlas = SpriteAtlas.Build([new SpriteImage("Arrow", 5, 3, new Vector2(0.3f, 0.6f), px)]);
        SpriteAtlas.Use(atlas);
        using var renderer = new RaylibRenderer(window, atlas, rt.Log);
        rt.Renderer = renderer;
        PostEffects.Of(rt).BloomIntensity = 0f;
        var cam = new SceneObject("Cam");
        cam.AddComponent(new Camera { BackgroundColor = Back });
        rt.Scene.Add(cam);
        var arrow = atlas.Find("Arrow")!;

        var placed = new List<(Matrix3x2 M, Color Tint, bool FlipX, bool FlipY)>();
        float[] turns = [0f, 17f, 90f, 180f, -45f, 123.4f, 270f, 359f];
        // Remainders of i mix the cases. For i = 10: scale 1.5, mirrored since 10 % 7 is 3, turned
        // by 90°, column 2 of row 1, half transparent, flipped in y but not in x.
        for (int i = 0; i < 48; i++)
        {
            float k = 1f + i % 3 * 0.5f;
            // System.Numerics applies the left matrix first: scale, then turn, then move. The
            // small multiples of i put sprites at fractional positions, so snapping to whole
            // pixels is exercised too.
            var m = Matrix3x2.CreateScale(k, i % 7 == 3 ? -k : k) * Matrix3x2.CreateRotation(turns[i % turns.Length] * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(-2.5f + i % 8 * 0.7f + 0.013f * i, -3.5f + i / 8 * 1.2f + 0.007f * i);
            placed.Add((m, new Color(1f, 0.4f + i % 4 * 0.2f, 0.9f, i % 5 == 0 ? 0.5f : 1f), i % 2 == 1, i % 4 >= 2));
        }
        rt.DrawStage += () =>
        {
            foreach (var (m, tint, fx, fy) in placed) rt.WorldDraw.AddSprite(arrow, m, tint, flipX: fx, flipY: fy);
        };
        var host = new HeadlessHost(rt);
        host.Step();
        var packed = ScreenCapture.Pixels(renderer, host.Step);

        var toTarget = RaylibRenderer.WorldToTarget(Camera.Main);
        var page = renderer.Pages[arrow.Page];
        // The reference bypasses the draw list and drives the renderer by hand, with the same
        // background and the same final pass, so that just the way the quads are drawn differs.
        var reference = ScreenCapture.Pixels(renderer, () =>
        {
            long start = Stopwatch.GetTimestamp();
            renderer.BeginScene(Back);
            var r = arrow.Region;
            // Sprite pixels become world units, and the negative y in the matrix below turns their
            // downward axis into the world's upward one. The pivot is measured from the bottom,
            // hence 1 - Pivot.Y: a 5×3 region with pivot (0.3, 0.6) starts at (-1.5, -1.2).
            float k = 1f / arrow.PixelsPerUnit;
            foreach (var (m, tint, fx, fy) in placed)
                OneByOne(page, r, -arrow.Pivot.X * r.Width, -(1f - arrow.Pivot.Y) * r.Height, r.Width, r.Height,
                    new Matrix3x2(k, 0, 0, -k, 0, 0) * m * toTarget, ToRl(tint), fx, fy);
            renderer.EndScene();
            renderer.FinishFrame(PostEffects.Of(rt), null, start);
        });
        Assert.Equal(packed.Length, reference.Length);
        int differ = 0;
        for (int i = 0; i < packed.Length; i++)
            if (!packed[i].Equals(reference[i])) differ++;
        Assert.True(differ == 0, $"{differ} pixels differ");
        // Two empty frames would also be equal; a bright green pixel, unlike the dark background,
        // shows that sprites were really drawn.
        Assert.Contains(packed, c => c.G > 150 && c.R < 120);
        Assert.Equal(0, rt.Log.Warnings);
        Assert.Equal(0, rt.Log.Errors);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte, so 0.5 becomes 128, and the clamp
    /// keeps channels outside 0 to 1 from wrapping round.
    /// </summary>
    private static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    // One quad through DrawTexturePro: destination, origin and rotation taken from the matrix, a mirrored
    // matrix flipping the source, unturned quads snapped to whole pixels.
    private static void OneByOne(Texture2D tex, PixelRect src, float minX, float minY, float w, float h, Matrix3x2 m,
        Raylib_cs.Color color, bool flipX, bool flipY)
    {
        // The first two matrix rows are where the quad's x and y axes end up, so their lengths are
        // the scales along width and height.
        float ax = m.M11, ay = m.M12, bx = m.M21, by = m.M22;
        float lenA = MathF.Sqrt(ax * ax + ay * ay), lenB = MathF.Sqrt(bx * bx + by * by);
        // A flip mirrors the quad about its pivot, not about its own middle: minX -1.5 with width
        // 5 becomes -3.5.
        if (flipX) minX = -(minX + w);
        if (flipY) minY = -(minY + h);
        // A negative determinant means the matrix mirrors, which a rotation angle cannot express.
        // The mirror is moved into the source as a y flip, and with flipY already set the two
        // cancel out.
        if (ax * by - ay * bx < 0f)
        {
            flipY = !flipY;
            minY = -(minY + h);
        }
        // DrawTexturePro places this point of the destination at (x, y) and turns the quad around
        // it, so it is the pivot's distance from the top left corner in scaled pixels.
        var origin = new Vector2(-minX * lenA, -minY * lenB);
        float x = m.M31, y = m.M32, rotation = 0f;
        // A half turn can leave ay at 0, so a negative ax has to count as turned as well.
        if (ay != 0f || ax < 0f) rotation = MathF.Atan2(ay, ax) * (180f / MathF.PI);
        else
        {
            // Rounds the quad's left edge, not its pivot: x 10.3 with origin 1.5 has its edge at
            // 8.8, which snaps to 9 and moves x to 10.5.
            x = MathF.Round(x - origin.X) + origin.X;
            y = MathF.Round(y - origin.Y) + origin.Y;
        }
        // A negative source width or height makes Raylib read the texture backwards along that
        // axis.
        var source = new Rectangle(src.X, src.Y, flipX ? -src.Width : src.Width, flipY ? -src.Height : src.Height);
        Rl.DrawTexturePro(tex, source, new Rectangle(x, y, w * lenA, h * lenB), origin, rotation, color);
    }
}
