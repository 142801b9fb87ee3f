using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Animation;

/// <summary>Clip events as the bosses use them: exact times, once per pass, triggers and speed.</summary>
public sealed class AnimationEventTests : IDisposable
{
    private readonly RuntimeGuard _guard = new();

    public void Dispose() => _guard.Dispose();

    private (Runtime, HeadlessHost, Animator) Make(AnimatorController controller, float dt)
    {
        var rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(rt);
        rt.Log.Echo = false;
        var o = new SceneObject("Boss");
        var anim = o.AddComponent(new Animator { Controller = controller });
        rt.Scene.Add(o);
        return (rt, new HeadlessHost(rt, dt), anim);
    }

    /// <summary>Wind (0.3 s, events at 0.1, 0.2, 0.2, 0.3) goes on to Fire (0.2 s, events at 0 and 0.15), which holds.</summary>
    private static AnimatorController Chain(List<string> fired)
    {
        var wind = new AnimationClip("Wind") { Length = 0.3f }
            .Event(0.1f, () => fired.Add("a")).Event(0.2f, () => fired.Add("b")).Event(0.2f, () => fired.Add("b2")).Event(0.3f, () => fired.Add("c"));
        var fire = new AnimationClip("Fire") { Length = 0.2f }.Event(0f, () => fired.Add("fire0")).Event(0.15f, () => fired.Add("fire1"));
        var c = new AnimatorController();
        var layer = c.AddLayer();
        layer.AddState("Wind", wind, next: "Fire");
        layer.AddState("Fire", fire);
        return c;
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.0625f)]
    [InlineData(0.1f)]   // lands exactly on keys
    [InlineData(0.25f)]  // jumps over two keys in one step
    [InlineData(0.1f / 0.3f * 2f)]
    public void Every_event_fires_once_in_order_whatever_the_frame_step(float dt)
    {
        var fired = new List<string>();
        var (rt, host, anim) = Make(Chain(fired), dt);
        using var _ = rt;
        host.Run((int)MathF.Ceiling(3f / dt));   // far past the end: the held last frame must not fire again
        Assert.Equal(["a", "b", "b2", "c", "fire0", "fire1"], fired);
        Assert.Equal("Fire", anim.GetCurrentStateName());
    }

    [Fact]
    public void A_step_that_crosses_into_the_next_clip_plays_the_rest_of_it_there()
    {
        var fired = new List<(string, int)>();
        var c = new AnimatorController();
        var layer = c.AddLayer();
        var (rt, host, anim) = Make(new AnimatorController(), 0.1f);
        using var _ = rt;
        layer.AddState("Wind", new AnimationClip("Wind") { Length = 0.25f }.Event(0.25f, () => fired.Add(("end", rt.Time.FrameCount))), next: "Fire");
        layer.AddState("Fire", new AnimationClip("Fire") { Length = 1f }.Event(0.04f, () => fired.Add(("early", rt.Time.FrameCount))));
        anim.Controller = c;
        host.Run(3);   // the third step ends Wind at 0.25 s and has 0.05 s left for Fire
        Assert.Equal(2, fired.Count);
        Assert.Equal(fired[0].Item2, fired[1].Item2);
        Assert.Equal(0.05f, anim.GetStateTime(), 4);
    }

    [Fact]
    public void A_trigger_set_twice_is_consumed_by_one_transition()
    {
        int entries = 0;
        var c = new AnimatorController();
        var layer = c.AddLayer();
        layer.AddState("Idle", new AnimationClip("Idle", loop: true) { Length = 1f });
        layer.AddState("Attack", new AnimationClip("Attack") { Length = 0.5f }.Event(0f, () => entries++), next: "Idle");
        layer.AddTransition(null, "Attack", "Attack");
        var (rt, host, anim) = Make(c, 0.1f);
        using var _ = rt;
        anim.SetTrigger("Attack");
        anim.SetTrigger("Attack");
        host.Run(20);
        Assert.Equal(1, entries);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.False(anim.IsTriggerSet("Attack"));
    }

    [Fact]
    public void An_event_that_sets_its_own_state_trigger_replays_the_clip_once_per_pass()
    {
        // The idle loop of the bosses: the last key counts the pass and asks for the state again.
        int passes = 0;
        var c = new AnimatorController();
        var layer = c.AddLayer();
        Animator? self = null;
        layer.AddState("Idle", new AnimationClip("Idle") { Length = 0.5f }.Event(0.5f, () =>
        {
            passes++;
            if (passes < 3) self!.SetTrigger("Idle");
        }));
        layer.AddTransition(null, "Idle", "Idle");
        var (rt, host, anim) = Make(c, 0.1f);
        self = anim;
        using var _ = rt;
        host.Run(30);
        Assert.Equal(3, passes);
        Assert.False(anim.IsTriggerSet("Idle"));
    }

    [Theory]
    [InlineData(1f, 1f, 6)]     // 0.6 s of clip at 0.1 s a frame
    [InlineData(1.5f, 1f, 4)]   // the bosses' fastest speed factor: 0.6 s of clip in 0.4 s
    [InlineData(1f, 2f, 3)]     // the state's own speed multiplies
    [InlineData(0f, 1f, -1)]    // frozen
    [InlineData(-1f, 1f, -1)]   // backwards would replay events: taken as frozen
    [InlineData(float.NaN, 1f, -1)]
    public void Speed_scales_when_an_event_fires(float speed, float stateSpeed, int frame)
    {
        int firedAt = -1;
        var (rt, host, anim) = Make(new AnimatorController(), 0.1f);
        using var _ = rt;
        var c = new AnimatorController();
        c.AddLayer().AddState("Cast", new AnimationClip("Cast") { Length = 1f }.Event(0.6f, () => firedAt = rt.Time.FrameCount), speed: stateSpeed);
        anim.Controller = c;
        anim.Speed = speed;
        int start = rt.Time.FrameCount;
        host.Run(12);
        Assert.Equal(frame, firedAt < 0 ? -1 : firedAt - start);
    }
}
