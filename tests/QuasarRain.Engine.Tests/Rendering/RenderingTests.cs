/*
 * Runs scene components through a headless host and checks the draw commands they leave for the
 * renderer. Setup builds a runtime with a camera and installs a CapturingBackend, which copies the
 * world list whenever a frame is rendered, so a test changes the scene, steps the host and then
 * reads the copy. The tests cover sprites, particles, lines and text, and the hook that tells a
 * behaviour its object has left the view. No pixels are drawn.
 */
using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Rendering;

public sealed class RenderingTests : IDisposable
{
    /// <summary>
    /// Setup hands its runtime to this guard, and Dispose releases the guard when xUnit finishes
    /// the test.
    /// </summary>
    private readonly RuntimeGuard _guard = new();

    public void Dispose() => _guard.Dispose();

    /// <summary>Records what the world list held when the frame was drawn.</summary>
    private sealed class CapturingBackend : IRenderBackend
    {
        public readonly List<DrawCommand> World = new();

        /// <summary>
        /// Clearing first means World describes the latest frame only, so a test that steps twice
        /// sees no leftovers from the first step.
        /// </summary>
        public void Render(Runtime runtime)
        {
            World.Clear();
            foreach (var c in runtime.WorldDraw.Commands) World.Add(c);
        }
    }

    private sealed class LeaveCounter : Behaviour
    {
        public int Left;
        public bool DeactivateOnLeave;

        /// <summary>
        /// Counts before deactivating, so the call is recorded even when the object switches itself
        /// off during the hook.
        /// </summary>
        protected override void OnLeaveScreen()
        {
            Left++;
            if (DeactivateOnLeave) SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The caller owns the returned runtime and disposes it with a using. The camera is added here
    /// because the visibility tests measure against its view.
    /// </summary>
    private (Runtime rt, HeadlessHost host, CapturingBackend backend) Setup()
    {
        var rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(rt);
        rt.Log.Echo = false;
        var backend = new CapturingBackend();
        rt.Renderer = backend;
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>();
        rt.Scene.Add(cam);
        return (rt, new HeadlessHost(rt), backend);
    }

    /// <summary>
    /// The region names a place on page 0 that need not exist, since the capturing backend never
    /// samples a texture.
    /// </summary>
    private static Sprite Square(int px) => new("Sq", 0, new PixelRect(0, 0, px, px));

    [Fact]
    public void Sprite_renderers_fill_the_world_list_and_stop_when_inactive_or_disabled()
    {
        var (rt, host, backend) = Setup();
        using var _ = rt;
        var o = new SceneObject("Ship");
        var sr = o.AddComponent(new SpriteRenderer { Sprite = Square(24), Color = Color.Red, FlipX = true, SortingLayer = 2, SortingOrder = 5 });
        o.Transform.LocalPosition = new Vector2(1, 2);
        rt.Scene.Add(o);
        host.Step();
        // Assert.Single also shows that the camera puts no command of its own in the world list.
        var c = Assert.Single(backend.World);
        Assert.Equal((DrawKind.Sprite, 2, 5, true), (c.Kind, c.SortLayer, c.SortOrder, c.FlipX));
        Assert.Equal(Color.Red, c.Color);
        Assert.Equal(new Vector2(1, 2), c.Transform.Translation);
        sr.Enabled = false;
        host.Step();
        Assert.Empty(backend.World);
        sr.Enabled = true;
        o.SetActive(false);
        host.Step();
        Assert.Empty(backend.World);
        // The object is made active again before it is destroyed, so the empty list that follows
        // comes from the destruction and not from the earlier SetActive(false).
        o.SetActive(true);
        o.Destroy();
        host.Step();
        host.Step();
        Assert.Empty(backend.World);
    }

    /// <summary>
    /// One object starts in view and is moved out, the other stays at y 20 throughout. Only the
    /// first may get the call, because leaving requires having been seen.
    /// </summary>
    [Fact]
    public void Leaving_the_camera_view_calls_the_hook_once_and_only_after_being_seen()
    {
        var (rt, host, _) = Setup();
        using var __ = rt;
        var seen = new SceneObject("Seen");
        seen.AddComponent(new SpriteRenderer { Sprite = Square(24) });
        var seenHook = seen.AddComponent<LeaveCounter>();
        var never = new SceneObject("Never");
        never.Transform.LocalPosition = new Vector2(0, 20);
        never.AddComponent(new SpriteRenderer { Sprite = Square(24) });
        var neverHook = never.AddComponent<LeaveCounter>();
        rt.Scene.Add(seen);
        rt.Scene.Add(never);
        host.Step();
        Assert.True(seen.GetComponent<SpriteRenderer>()!.IsVisible);
        // Half the sprite (0.25 units) still overlaps the top edge at y 5.2: still seen.
        seen.Transform.LocalPosition = new Vector2(0, 5.2f);
        host.Step();
        Assert.Equal(0, seenHook.Left);
        // At y 5.3 the lower edge is at 5.05, just out of view, where at 5.2 it was at 4.95. The
        // second step shows that staying outside does not repeat the call.
        seen.Transform.LocalPosition = new Vector2(0, 5.3f);
        host.Step();
        host.Step();
        Assert.Equal(1, seenHook.Left);
        Assert.Equal(0, neverHook.Left);
    }

    /// <summary>
    /// Each hook removes its own object from drawing while the visibility pass is still going
    /// through the objects. The pass must neither skip nor repeat a neighbour, so all twenty
    /// counters have to read exactly 1.
    /// </summary>
    [Fact]
    public void A_leave_screen_hook_may_deactivate_its_object_mid_pass()
    {
        var (rt, host, backend) = Setup();
        using var _ = rt;
        var hooks = new List<LeaveCounter>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject($"B{i}");
            o.AddComponent(new SpriteRenderer { Sprite = Square(6) });
            hooks.Add(o.AddComponent(new LeaveCounter { DeactivateOnLeave = true }));
            rt.Scene.Add(o);
        }
        // This first frame makes the objects seen; without it the move below the view would not
        // count as leaving.
        host.Step();
        Assert.Equal(20, backend.World.Count);
        foreach (var h in hooks) h.Transform.LocalPosition = new Vector2(0, -9);
        host.Step();
        Assert.All(hooks, h => Assert.Equal(1, h.Left));
        Assert.Empty(backend.World);
        // The deactivated renderers must also be gone from the registry, not merely left out of
        // the drawing.
        Assert.Equal(0, rt.Statics<RenderRegistry>().Count);
        Assert.Equal(0, rt.Log.Errors);
    }

    /// <summary>
    /// Follows one burst from birth to expiry. With the rate at zero and no play on awake, the 30
    /// particles can only come from the burst that Play sets off.
    /// </summary>
    [Fact]
    public void Particles_burst_expire_recolour_and_respect_the_pool()
    {
        var (rt, host, backend) = Setup();
        using var _ = rt;
        var o = new SceneObject("Fx");
        var ps = o.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false, RateOverTime = 0, Looping = false, Duration = 1f,
            StartLifetime = new Vector2(0.5f, 0.5f), StartSpeed = new Vector2(2, 2), MaxParticles = 50,
            ColorOverLifetime = [Color.White, new Color(1, 1, 1, 0)],
        });
        ps.Bursts.Add(new ParticleSystem.Burst(0f, 30));
        rt.Scene.Add(o);
        ps.Play();
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        Assert.Equal(30, backend.World.Count);
        foreach (ref readonly var p in ps.LiveParticles)
        {
            Assert.InRange(p.Position.Length(), 0f, 0.1001f);   // born inside the radius…
            Assert.Equal(2f, p.Velocity.Length(), 3);             // …moving outwards at the start speed
            Assert.True(Vector2.Dot(p.Position, p.Velocity) >= 0f);
        }
        ps.SetLiveColor(Color.Red);
        Assert.All(ps.LiveParticles.ToArray(), p => Assert.Equal(Color.Red, p.StartColor));
        // Asking for 100 with 30 alive adds only 20, because MaxParticles is 50.
        ps.Emit(100);
        Assert.Equal(50, ps.ParticleCount);
        // 1.2 seconds outlasts both the 0.5 second lifetime and the 1 second duration, so the
        // system ends with nothing alive and, not looping, stops playing.
        host.RunSeconds(1.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Particle_rate_follows_scaled_time()
    {
        var (rt, host, _) = Setup();
        using var __ = rt;
        var o = new SceneObject("Fx");
        // A lifetime of 10 seconds and a cap of 1000 keep expiry and the pool out of the count,
        // leaving 60 per second × 1 second, with a little room for rounding.
        var ps = o.AddComponent(new ParticleSystem { RateOverTime = 60, StartLifetime = new Vector2(10, 10), MaxParticles = 1000 });
        rt.Scene.Add(o);
        host.RunSeconds(1f);
        Assert.InRange(ps.ParticleCount, 58, 61);
        // Frames go on at time scale 0 but scaled time stands still, so no particles are added in
        // this second.
        rt.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.InRange(ps.ParticleCount, 58, 61);
        // Clearing takes effect at once, without another step.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Line_and_text_renderers_emit_their_commands()
    {
        var (rt, host, backend) = Setup();
        using var _ = rt;
        var o = new SceneObject("Fx");
        var line = o.AddComponent(new LineRenderer { Width = 0.1f, Loop = true });
        line.SetPositions([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1)]);
        var t = new SceneObject("Label");
        t.AddComponent(new TextRenderer { Text = "AB\nC", Scale = 2 });
        rt.Scene.Add(o);
        rt.Scene.Add(t);
        host.Step();
        // Three points in a loop give three segments, the last one closing the shape; an open line
        // would give two.
        Assert.Equal(3, backend.World.Count(c => c.Kind == DrawKind.Line));
        var text = Assert.Single(backend.World, c => c.Kind == DrawKind.Text);
        Assert.Equal("AB\nC", text.Text);
        // Two glyphs at scale 2: 22 pixels wide, two lines 36 high (a 9-pixel line, then a 9-pixel
        // glyph with its descender rows); the block is centred on the object.
        var topLeft = Vector2.Transform(Vector2.Zero, text.Transform);
        // Half of 22 × 36 pixels at 48 pixels per unit puts the corner at about (-0.2292, 0.375),
        // with y pointing up.
        Assert.Equal(-11f / 48f, topLeft.X, 4);
        Assert.Equal(18f / 48f, topLeft.Y, 4);
    }
}
