/*
 * Checks that a bullet's body and core sprites can be baked into one two-tone sprite without
 * changing the picture. Pair supplies the small images for both tests. The first reads the baked
 * atlas page texel by texel; the second draws the same bullets in a window as separate body and
 * core sprites, then as single quads, and compares the two screenshots. That comparison relies on
 * both frames sharing one runtime, camera, atlas and bullet list, with only a flag changed between
 * them.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Engine.Tests.Raylib;

[Collection("Window")]
public class TwoToneBulletTests
{
    private static readonly Color32 Rim = new(200, 120, 60, 255), Under = new(90, 160, 70, 255);
    private static readonly Color32 Dark = new(34, 32, 52, 255), Light = new(250, 250, 240, 255);

    /// <summary>A 3×3 body (rim round an inner pixel) and its 5×5 core: a dark ring and a light centre dot.</summary>
    private static SpriteImage[] Pair()
    {
        var body = new Color32[9];
        Array.Fill(body, Rim);
        body[4] = Under;
        // Index 0 is the top left corner, so the bake has to carry a transparent body texel as
        // well as the two colours.
        body[0] = Color32.Clear;
        var core = new Color32[25];
        // On the border x + y is even at the corners and edge midpoints: (0,0) and (2,0) are dark,
        // (1,0) is clear. The ring lies outside the centred body, which covers 1 to 3 on both
        // axes.
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 5; x++)
                core[y * 5 + x] = x == 2 && y == 2 ? Light : (x is 0 or 4 || y is 0 or 4) && (x + y) % 2 == 0 ? Dark : Color32.Clear;
        return [new SpriteImage("Shot", 3, 3, new Vector2(0.5f, 0.5f), body), new SpriteImage("Shot_Core", 5, 5, new Vector2(0.5f, 0.5f), core)];
    }

    [Fact]
    public void Misaligned_pairs_bake_no_two_tone_and_aligned_texels_index_body_and_core()
    {
        var pair = Pair();
        // Measured from the pivot, Odd's body starts at 0 and its core at -2.5, half a pixel off
        // the grid. Big starts at -1.5 against -3.5, whole pixels apart but with a margin of two
        // where Shot has one.
        var atlas = SpriteAtlas.Build([pair[0], pair[1],
            new SpriteImage("Odd", 3, 3, new Vector2(0f, 0f), pair[0].Pixels), new SpriteImage("Odd_Core", 5, 5, new Vector2(0.5f, 0.5f), pair[1].Pixels),
            new SpriteImage("Big", 3, 3, new Vector2(0.5f, 0.5f), pair[0].Pixels), new SpriteImage("Big_Core", 7, 7, new Vector2(0.5f, 0.5f), new Color32[49])]);
        Assert.Null(atlas.Find("Odd" + SpriteAtlas.TwoToneSuffix));
        Assert.Null(atlas.Find("Big" + SpriteAtlas.TwoToneSuffix));
        var both = atlas.Find("Shot" + SpriteAtlas.TwoToneSuffix)!;
        Assert.Equal((5, 5), (both.Region.Width, both.Region.Height));
        var page = atlas.Pages[both.Page];
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 5; x++)
            {
                // Red is the body's index into TwoToneColors and green the core's. Region texel
                // (1,1) is body texel (0,0), the clear one.
                var t = page.GetPixel(both.Region.X + x, both.Region.Y + y);
                var body = x is >= 1 and <= 3 && y is >= 1 and <= 3 ? pair[0][x - 1, y - 1] : Color32.Clear;
                Assert.Equal(body, atlas.TwoToneColors[t.R]);
                Assert.Equal(pair[1][x, y], atlas.TwoToneColors[t.G]);
            }
    }

    [WindowFact]
    public void One_two_tone_quad_per_bullet_gives_the_pixels_of_every_body_then_every_core()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        using var window = new RaylibWindow();
        Assert.True(window.Open("two-tone test", rt.Log));
        var atlas = SpriteAtlas.Build(Pair());
        SpriteAtlas.Use(atlas);
        using var renderer = new RaylibRenderer(window, atlas, rt.Log);
        rt.Renderer = renderer;
        var cam = new SceneObject("Cam");
        cam.AddComponent(new Camera { BackgroundColor = Color.FromBytes(10, 20, 30) });
        rt.Scene.Add(cam);

        // Overlapping bullets: later bodies fall on earlier cores, and one body is half see-through.
        // The tints keep the bodies below the abyssal highlight, whose pulse runs on the clock.
        var at = new List<(Vector2 P, Color Tint)>();
        for (int i = 0; i < 12; i++)
            at.Add((new Vector2(-0.5f + 0.031f * i + 0.006f, 0.2f - 0.023f * i + 0.004f),
                new Color(0.3f + 0.05f * (i % 5), 0.6f, 0.2f + 0.1f * (i % 3), i == 5 ? 0.5f : 1f)));
        var body = atlas.Find("Shot")!;
        var core = atlas.Find("Shot_Core")!;
        var both = atlas.Find("Shot" + SpriteAtlas.TwoToneSuffix)!;
        var abyssal = new Material("abyssal");
        var twoTone = new Material(RaylibRenderer.BulletShader);
        bool single = false;
        // The handler reads the flag while the stage runs, so flipping it between captures changes
        // the next frame. Orders 5 and 6 put the separate cores above all the bodies.
        rt.DrawStage += () =>
        {
            foreach (var (p, tint) in at)
            {
                var m = Matrix3x2.CreateTranslation(p);
                if (single) rt.WorldDraw.AddSprite(both, m, tint, 0, 5, material: twoTone);
                else
                {
                    rt.WorldDraw.AddSprite(body, m, tint, 0, 5, material: abyssal);
                    rt.WorldDraw.AddSprite(core, m, Color.White, 0, 6);
                }
            }
        };
        var host = new HeadlessHost(rt);
        foreach (float deep in (ReadOnlySpan<float>)[0f, 1f])
        {
            abyssal.SetFloat("_Abyssal", deep);
            twoTone.SetFloat("_Abyssal", deep);
            single = false;
            var two = ScreenCapture.Pixels(renderer, host.Step);
            single = true;
            var one = ScreenCapture.Pixels(renderer, host.Step);
            Assert.Equal(two.Length, one.Length);
            int differ = 0;
            for (int i = 0; i < two.Length; i++)
                if (!two[i].Equals(one[i])) differ++;
            Assert.True(differ == 0, $"{differ} pixels differ at abyssal {deep}");
            // The scene is not empty: the light core dots and the tinted rims are both there.
            Assert.Contains(two, c => c.R >= 240 && c.G >= 240);
            // The first tint turns the rim (200, 120, 60) into about (60, 72, 12), which passes
            // here while the background (10, 20, 30) does not. At depth 1 neither the background
            // nor the dark ring (34, 32, 52) is blue enough, so the bodies themselves must have
            // been recoloured.
            if (deep == 0f) Assert.Contains(two, c => c.R > 50 && c.G > 50 && c.B < 45);
            else Assert.Contains(two, c => c.B > c.G + 20);
        }
        Assert.Equal(0, rt.Log.Warnings);
        Assert.Equal(0, rt.Log.Errors);
    }
}
