/*
 * Checks three effect components in a headless runtime: sampling along sprite outlines, a glow
 * that cycles colours, and pooled damage numbers. The constructor builds a fresh seeded runtime
 * for each test, makes it the current one and advances it through a host in steps of 0.05 s, so a
 * number of steps stands for a fixed time. The outline test never steps the host, because Rebuild
 * does its work at once.
 */
using System.Numerics;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Effects;

public sealed class EffectComponentTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly HeadlessHost _host;

    public EffectComponentTests()
    {
        _rt = new Runtime(seed: 5).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        _host = new HeadlessHost(_rt, 0.05f);
    }

    public void Dispose()
    {
        // The runtime goes first, so the guard still exists while it shuts down.
        _rt.Dispose();
        _guard.Dispose();
    }

    [Fact]
    public void Outline_samples_are_shared_by_perimeter_and_spaced_by_arc_length()
    {
        var o = new SceneObject("Outline");
        var emitter = o.AddComponent(new SpriteOutlineEmitter { TotalSamples = 400 });
        emitter.Shapes.Add([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);           // perimeter 4
        emitter.Shapes.Add([new(5, 0), new(7, 0), new(7, 1), new(5, 1)]);           // perimeter 6
        emitter.Shapes.Add([new(9, 9)]);                                            // one point: no outline
        // The 400 samples are split by length: of the total of 10, perimeter 4 gets 400 × 4 / 10 =
        // 160 and perimeter 6 the other 240, so the second shape starts at index 160.
        emitter.Rebuild();
        Assert.Equal(400, emitter.Samples.Count);
        Assert.Equal(new Vector2(0, 0), emitter.Samples[0]);
        Assert.Equal(new Vector2(0.025f, 0f), emitter.Samples[1]); // 160 points over a perimeter of 4
        Assert.Equal(new Vector2(5, 0), emitter.Samples[160]);
        // Halfway round the first square is its opposite corner.
        Assert.Equal(1f, emitter.Samples[80].X, 4);
        Assert.Equal(1f, emitter.Samples[80].Y, 4);
    }

    [Fact]
    public void A_glow_on_unscaled_time_keeps_changing_while_paused_and_stops_on_request()
    {
        var colors = new SceneObject("Colors");
        _rt.Scene.Services.Register(colors.AddComponent<ColorManager>());
        _rt.Scene.Add(colors);
        var o = new SceneObject("Glow");
        var sr = o.AddComponent(new SpriteRenderer { Color = Color.White });
        var glow = o.AddComponent(new Glowy { UnscaledTime = true, TimeToChangeColor = 0.1f });
        glow.GraphicalComponents.Add(sr);
        _rt.Scene.Add(o);
        // With scaled time stopped, a colour change can only come from unscaled time. The 20 steps
        // below add up to 1 s, ten times TimeToChangeColor.
        Time.TimeScale = 0f;
        glow.Glow();
        Assert.True(glow.IsGlowing);
        var seen = new HashSet<Color>();
        for (int i = 0; i < 20; i++)
        {
            _host.Step();
            seen.Add(sr.Color);
        }
        Assert.True(seen.Count > 3);
        glow.StopGlow();
        Assert.False(glow.IsGlowing);
        var last = sr.Color;
        _host.Run(10);
        Assert.Equal(last, sr.Color);
    }

    [Fact]
    public void Damage_numbers_take_the_first_scaling_that_holds_them_and_go_back_to_the_pool()
    {
        var o = new SceneObject("Damage");
        var system = o.AddComponent(new DamageTextSystem { DefaultPoolCapacity = 2 });
        // The larger threshold is listed first, yet 7 must come out green and 50 red: the smallest
        // threshold that holds the damage wins, whatever the order of the list.
        system.DamageScalings = [new DamageScaling { MaxDamageThreshold = 100, Gradient = Color.Red }, new DamageScaling { MaxDamageThreshold = 10, Gradient = Color.Green }];
        _rt.Scene.Add(o);
        _host.Step();
        system.Pool(7, new Vector2(1, 1), "none");
        system.Pool(50, new Vector2(2, 1), "none");
        Assert.Equal(2, system.OnScreen.Count);
        Assert.Equal("7", system.OnScreen[0].SceneObject.GetComponent<TextRenderer>()!.Text);
        Assert.Equal(Color.Green, system.OnScreen[0].SceneObject.GetComponent<TextRenderer>()!.Color);
        Assert.Equal(Color.Red, system.OnScreen[1].SceneObject.GetComponent<TextRenderer>()!.Color);
        _host.Run(20);
        Assert.Empty(system.OnScreen);
        system.ShowDamages = false;
        system.Pool(3, Vector2.Zero, "none");
        Assert.Empty(system.OnScreen);
    }
}
