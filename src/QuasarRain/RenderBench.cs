/*
 * Times two ways of drawing the same moving sprites and prints how their CPU costs compare. Run
 * builds the sprite data once, gives it to scene objects for the engine, and reads the same arrays
 * for the direct Raylib calls. Both paths share one renderer, so within a loop pass the engine's
 * step must finish before the plain frame begins. Samples gather in lists after the warm-up, and
 * Median and P95 reduce them at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Color = QuasarRain.Engine.Color;

namespace QuasarRain.Desktop;

/// <summary>
/// <c>--bench render --sprites N --frames F</c>: N moving sprites with bloom, drawn F frames through the
/// engine (renderers, draw list, sort, backend) and F frames through plain Raylib calls drawing the same
/// sprites into the same targets with the same post passes. Prints the per-frame CPU cost of each (from
/// the drawing stage to handing the frame to the window; the present itself is shown apart) and the ratio.
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 30;

    public static int Run(Runtime runtime, RaylibWindow window, RaylibRenderer renderer, LaunchOptions options)
    {
        // Lifts the frame limit and vertical sync so that waiting for the display does not pace
        // the loop.
        window.Cap = FrameCap.Max;
        window.VSync = false;
        int n = options.Sprites;
        int frames = options.Frames ?? 300;
        PostEffects.Of(runtime).BloomIntensity = 1f;

        string[] kinds = ["Ship", "Rock_0", "Rock_1", "PlayerBullet", "StarBig", "Planet", "Flame_1", "Spark"];
        var sprites = new Sprite[n];
        var basePos = new Vector2[n];
        var vel = new Vector2[n];
        var spin = new float[n];
        var colors = new Color[n];
        // The fixed seed repeats the layout from run to run, as long as the calls below keep their
        // order and number.
        var rng = new Rng(42);
        for (int i = 0; i < n; i++)
        {
            sprites[i] = SpriteAtlas.Get(kinds[i % kinds.Length]);
            basePos[i] = new Vector2(rng.Range(-2.8f, 2.8f), rng.Range(-5f, 5f));
            vel[i] = new Vector2(rng.Range(-0.5f, 0.5f), rng.Range(-2f, -0.5f));
            spin[i] = i % 4 == 0 ? rng.Range(-90f, 90f) : 0f;
            colors[i] = Color.Lerp(Color.White, Color.FromBytes(0x5f, 0xcd, 0xe4), rng.Value);
        }

        // Engine path: one object per sprite, moved by one behaviour (moving is not part of the cost).
        long drawStart = 0;
        // Stamps the start of drawing inside Step, which keeps moving the sprites and the earlier
        // stages out of the engine's figure.
        runtime.DrawStage += () => drawStart = Stopwatch.GetTimestamp();
        var cam = new SceneObject("Main Camera");
        cam.AddComponent(new Camera { BackgroundColor = Color.FromBytes(0x12, 0x10, 0x22) });
        runtime.Scene.Add(cam);
        var transforms = new QuasarRain.Engine.Transform[n];
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject("S");
            o.AddComponent(new SpriteRenderer { Sprite = sprites[i], Color = colors[i], SortingOrder = i % 3 });
            runtime.Scene.Add(o);
            transforms[i] = o.Transform;
        }
        var post = PostEffects.Of(runtime);
        var toTarget = RaylibRenderer.WorldToTarget(null);
        var engine = new List<double>(frames);
        var enginePresent = new List<double>(frames);
        var plain = new List<double>(frames);
        var plainPresent = new List<double>(frames);
        long engineBytes = 0;
        // The two paths take turns frame by frame, so both see the same machine load.
        double t = 0;
        for (int f = 0; f < Warmup + frames && !window.CloseRequested; f++)
        {
            t += 1.0 / 60.0;
            for (int i = 0; i < n; i++)
            {
                Place(basePos[i], vel[i], spin[i], (float)t, out var p, out float r);
                transforms[i].SetLocal(p, r);
            }
            // The renderer is attached for the step alone; the plain path below drives it
            // directly.
            runtime.Renderer = renderer;
            // Counts what this thread allocates over the whole step, not just while drawing.
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Step(1f / 60f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            runtime.Renderer = null;
            if (f >= Warmup)
            {
                engineBytes += allocated;
                // Here two timestamps are subtracted, while LastSubmitTicks and LastFrameTicks are
                // already durations; their difference is the present.
                engine.Add(Ms(renderer.LastSubmitEnd - drawStart));
                enginePresent.Add(Ms(renderer.LastFrameTicks - renderer.LastSubmitTicks));
            }

            long start = Stopwatch.GetTimestamp();
            renderer.BeginScene(Color.FromBytes(0x12, 0x10, 0x22));
            var pages = renderer.Pages;
            // Repeats the engine's SortingOrder of i % 3 without a sort: with 7 sprites the passes
            // draw 0, 3, 6, then 1, 4, then 2, 5.
            for (int layer = 0; layer < 3; layer++)
                for (int i = layer; i < n; i += 3)
                {
                    Place(basePos[i], vel[i], spin[i], (float)t, out var p, out float r);
                    var s = sprites[i];
                    var px = Vector2.Transform(p, toTarget);
                    var rg = s.Region;
                    var c = colors[i];
                    // Raylib takes the origin from the top left and turns clockwise, hence the
                    // flipped pivot Y and negated angle: pivot (0.5, 0.25) on a 16x8 region gives
                    // origin (8, 6).
                    Rl.DrawTexturePro(pages[s.Page], new Rectangle(rg.X, rg.Y, rg.Width, rg.Height), new Rectangle(px.X, px.Y, rg.Width, rg.Height),
                        new Vector2(s.Pivot.X * rg.Width, (1f - s.Pivot.Y) * rg.Height), -r,
                        new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255)));
                }
            renderer.EndScene();
            renderer.FinishFrame(post, null, start);
            // Warm-up frames are drawn in full and only their times are dropped.
            if (f < Warmup) continue;
            plain.Add(Ms(renderer.LastSubmitTicks));
            plainPresent.Add(Ms(renderer.LastFrameTicks - renderer.LastSubmitTicks));
        }
        // Reached when the window closes during warm-up or no frames were asked for; the
        // statistics below need at least one sample.
        if (engine.Count == 0 || plain.Count == 0)
        {
            Console.Error.WriteLine("The benchmark was interrupted.");
            return 1;
        }
        double e = Median(engine), pl = Median(plain);
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci, "render bench: {0} sprites, {1} frames each, bloom on", n, frames));
        Console.WriteLine(string.Format(ci, "  engine renderer: {0:0.000} ms/frame median, {1:0.000} p95   (present {2:0.000} ms)", e, P95(engine), Median(enginePresent)));
        Console.WriteLine(string.Format(ci, "  plain Raylib:    {0:0.000} ms/frame median, {1:0.000} p95   (present {2:0.000} ms)", pl, P95(plain), Median(plainPresent)));
        Console.WriteLine(string.Format(ci, "  engine frame allocations: {0:0} bytes/frame", engineBytes / (double)engine.Count));
        // Above 1 the engine costs more; the target is only printed, and missing it still returns
        // 0.
        Console.WriteLine(string.Format(ci, "  ratio engine/plain: {0:0.00} (target <= 1.15)", e / pl));
        return 0;
    }

    /// <summary>Where sprite i is at time t: a straight drift wrapped round the field, and its spin.</summary>
    private static void Place(Vector2 basePos, Vector2 vel, float spin, float t, out Vector2 p, out float rotation)
    {
        // Worked out from the total time, not step by step, so both paths get identical positions
        // for the same t.
        p = basePos + vel * t;
        p.X = Wrap(p.X, 3f);
        p.Y = Wrap(p.Y, 5.5f);
        rotation = spin * t % 360f;
    }

    private static float Wrap(float v, float half)
    {
        float span = half * 2f;
        v = (v + half) % span;
        // The remainder keeps the sign of v, so negatives need one more span: -3.5 with half 3
        // gives -0.5, then 5.5, and returns 2.5.
        if (v < 0) v += span;
        return v - half;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        // For an even count this is the upper of the two middle values: index 2 of 4.
        return s[s.Length / 2];
    }

    private static double P95(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        // The index is cut to a whole number: 300 samples give 285, the 286th smallest.
        return s[Math.Min(s.Length - 1, (int)(s.Length * 0.95))];
    }
}
