using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Engine.Tests.Raylib;

[Collection("Window")]
public class RaylibRendererTests
{
    private static readonly Color Back = Color.FromBytes(10, 20, 30);

    [WindowFact]
    public void Shaders_compile_and_world_interface_and_clip_land_where_they_should()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        guard.Expect("Shader 'no_such_shader' could not be read", LogLevel.Warning);
        rt.Log.Echo = false;
        using var window = new RaylibWindow();
        Assert.True(window.Open("renderer test", rt.Log));
        var px = new Color32[64];
        Array.Fill(px, new Color32(255, 255, 255, 255));
        var atlas = SpriteAtlas.Build([new SpriteImage("Block", 8, 8, new Vector2(0.5f, 0.5f), px)]);
        SpriteAtlas.Use(atlas);
        using var renderer = new RaylibRenderer(window, atlas, rt.Log);
        rt.Renderer = renderer;
        PostEffects.Of(rt).BloomIntensity = 0f;   // exact colours below; bloom has its own pass check

        var cam = new SceneObject("Cam");
        cam.AddComponent(new Camera { BackgroundColor = Back });
        rt.Scene.Add(cam);
        // A white 8×8 block drawn with the outline shader, left of centre.
        var block = new SceneObject("Block");
        block.Transform.LocalPosition = new Vector2(-1f, 0f);
        var outline = new Material("outline");
        outline.SetColor("_OutlineColor", Color.Red);
        outline.SetFloat("_OutlineSize", 1f);
        block.AddComponent(new SpriteRenderer { Sprite = atlas.Find("Block"), Material = outline });
        rt.Scene.Add(block);
        var abyssal = new Material("abyssal");
        abyssal.SetFloat("_Abyssal", 1f);
        var deep = new SceneObject("Deep");
        deep.Transform.LocalPosition = new Vector2(1f, 0f);
        deep.AddComponent(new SpriteRenderer { Sprite = atlas.Find("Block"), Material = abyssal });
        rt.Scene.Add(deep);
        // Interface: a green rect clipped to its top half, and text.
        rt.DrawStage += () =>
        {
            ref var clip = ref rt.InterfaceDraw.Add(DrawKind.PushClip);
            clip.Transform = Matrix3x2.CreateTranslation(10, 10);
            clip.Size = new Vector2(40, 10);
            ref var rect = ref rt.InterfaceDraw.Add(DrawKind.Rect);
            rect.Transform = Matrix3x2.CreateTranslation(10, 10);
            rect.Size = new Vector2(40, 20);
            rect.Color = Color.Green;
            rt.InterfaceDraw.Add(DrawKind.PopClip);
            ref var text = ref rt.InterfaceDraw.Add(DrawKind.Text);
            text.Transform = Matrix3x2.CreateTranslation(10, 40);
            text.Text = "HI";
            text.Width = 2;
            text.Color = Color.White;
        };
        string png = Path.Combine(Path.GetTempPath(), $"qr-render-{Guid.NewGuid():N}.png");
        var host = new HeadlessHost(rt);
        host.Run(2);
        renderer.RequestScreenshot(png);
        host.Step();
        // The glitch pass must compile too: switch it on for one more frame.
        PostEffects.Of(rt).Glitch.SetFloat(PostEffects.ColorDrift, 0.5f);
        PostEffects.Of(rt).BloomIntensity = 1f;
        host.Step();
        Assert.Equal(0, rt.Log.Warnings);
        Assert.Equal(0, rt.Log.Errors);
        // A material naming a shader that does not exist draws plainly and warns once.
        block.GetComponent<SpriteRenderer>()!.Material = new Material("no_such_shader");
        host.Run(3);
        Assert.Equal(1, rt.Log.Warnings);
        Assert.True(rt.Log.Contains("no_such_shader", LogLevel.Warning));
        Assert.Equal(0, rt.Log.Errors);

        var img = Rl.LoadImage(png);
        try
        {
            int s = img.Width / Camera.TargetWidth;
            Raylib_cs.Color At(int x, int y) => Rl.GetImageColor(img, x * s, y * s);
            // The block spans target x 83…90 (centre 135 − 48 px), y 236…243; its outline one pixel outside.
            Assert.Equal(new Raylib_cs.Color(255, 255, 255, 255), At(87, 240));
            Assert.Equal((byte)255, At(82, 240).R);
            Assert.Equal((byte)0, At(82, 240).G);
            Assert.Equal((byte)255, At(91, 240).R);
            Assert.Equal(new Raylib_cs.Color(10, 20, 30, 255), At(81, 240));
            // The abyssal look turns the white block at x 183 violet-white: no longer neutral.
            var d = At(183, 240);
            Assert.True(d.B > d.G, $"abyssal pixel {d} is not tinted");
            // Clipped rect: drawn in its top half only.
            Assert.Equal((byte)255, At(20, 15).G);
            Assert.Equal((byte)0, At(20, 15).R);
            Assert.Equal(new Raylib_cs.Color(10, 20, 30, 255), At(20, 25));
            // "H" at scale 2: its left stem is lit at (10, 40), the gap between the stems is not.
            Assert.Equal((byte)255, At(10, 41).R);
            Assert.Equal((byte)10, At(14, 41).R);
        }
        finally
        {
            Rl.UnloadImage(img);
            File.Delete(png);
        }
    }
}
