using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Engine.Tests.Raylib;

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
        using var renderer = new RaylibRenderer(window, atlas, rt.Log);
        rt.Renderer = renderer;
        PostEffects.Of(rt).BloomIntensity = 0f;
        var cam = new SceneObject("Cam");
        cam.AddComponent(new Camera { BackgroundColor = Back });
        rt.Scene.Add(cam);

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
            ref var under = ref ui.Add(DrawKind.Rect);
            under.Transform = Matrix3x2.CreateTranslation(10, 10);
            under.Size = new Vector2(40, 40);
            under.Color = Color.Blue;
            under.SortOrder = 1;
            ref var line = ref ui.Add(DrawKind.Line);
            line.Transform = Matrix3x2.CreateTranslation(5, 30.5f);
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
        renderer.RequestScreenshot(png);
        host.Step();
        Assert.Equal(0, rt.Log.Warnings);
        Assert.Equal(0, rt.Log.Errors);

        var img = Rl.LoadImage(png);
        try
        {
            int s = img.Width / Camera.TargetWidth;
            Raylib_cs.Color At(int x, int y) => Rl.GetImageColor(img, x * s, y * s);
            int missing = 0;
            for (int i = 0; i < Count; i++)
            {
                var c = At(10 + i % Width, 100 + i / Width);
                var want = i < QuadBatch.MaxQuads ? new Raylib_cs.Color(255, 0, 0, 255) : new Raylib_cs.Color(0, 255, 0, 255);
                if (!c.Equals(want)) missing++;
            }
            Assert.True(missing == 0, $"{missing} of {Count} quads are missing or wrong");
            Assert.Equal(new Raylib_cs.Color(0, 0, 255, 255), At(15, 15));
            Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), At(40, 30));
            Assert.Equal(new Raylib_cs.Color(0, 255, 0, 255), At(25, 30));
            Assert.Equal(new Raylib_cs.Color(10, 20, 30, 255), At(60, 15));
        }
        finally
        {
            Rl.UnloadImage(img);
            File.Delete(png);
        }
    }
}
