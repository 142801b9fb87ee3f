/*
 * Runs controllers built in code on a headless host and checks how the animator moves between
 * states, fires clip events, writes properties and puts them back. Make builds a fresh runtime
 * with one object named "Boss" and a fixed frame step, so a count of frames is an exact stretch of
 * clip time. Each test then sets triggers, runs some frames and reads the state, the object or a
 * list filled by events; the last one only validates a graph and needs no runtime.
 */
using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly RuntimeGuard _guard = new();

    public void Dispose() => _guard.Dispose();

    /// <summary>
    /// The two sprites have equal rectangles, so tests tell them apart with Assert.Same, by
    /// reference.
    /// </summary>
    private static readonly Sprite A = new("A", 0, new PixelRect(0, 0, 4, 4));
    private static readonly Sprite B = new("B", 0, new PixelRect(0, 0, 4, 4));

    /// <summary>
    /// Sprite A, white and the untouched unit scale are the starting values that the reset test
    /// expects to get back.
    /// </summary>
    private (Runtime, HeadlessHost, SceneObject, Animator) Make(AnimatorController controller, float dt = 0.1f)
    {
        var rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(rt);
        rt.Log.Echo = false;
        var o = new SceneObject("Boss");
        o.AddComponent(new SpriteRenderer { Sprite = A, Color = Color.White });
        var anim = o.AddComponent(new Animator { Controller = controller });
        rt.Scene.Add(o);
        return (rt, new HeadlessHost(rt, dt), o, anim);
    }

    [Fact]
    public void Triggers_switch_states_and_one_shot_clips_go_on_to_their_next_state()
    {
        var idle = new AnimationClip("Idle", loop: true).Frames(0.2f, [A, B]);
        var attack = new AnimationClip("Attack").Position(0f, Vector2.Zero).Position(1f, new Vector2(0, -2));
        var c = new AnimatorController();
        c.AddLayer().AddState("Idle", idle);
        c.Layers[0].AddState("Attack", attack, next: "Idle");
        c.Layers[0].AddTransition("Idle", "Attack", "Attack");
        Assert.Empty(c.Validate());
        var (rt, host, o, anim) = Make(c);
        using var _ = rt;
        // With 0.2 s per sprite, 0.3 s falls inside B's turn, away from either edge.
        host.Run(3);   // 0.3 s: second frame of the idle loop
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.Same(B, o.GetComponent<SpriteRenderer>()!.Sprite);
        anim.SetTrigger("Attack");
        host.Run(5);   // consumed on the next frame, which also plays its first step: 0.5 s in
        Assert.Equal("Attack", anim.GetCurrentStateName());
        // Halfway through the one-second move from 0 to -2.
        Assert.Equal(-1f, o.Transform.LocalPosition.Y, 3);
        anim.Speed = 2f;
        // Four frames at double speed play 0.8 s, more than the 0.5 s left, so Attack ends and
        // hands over to Idle.
        host.Run(4);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.False(anim.IsTriggerSet("Attack"));
    }

    [Fact]
    public void Events_fire_once_per_pass_including_loop_wraps_and_time_zero()
    {
        var fired = new List<string>();
        var clip = new AnimationClip("Spin", loop: true) { Length = 1f };
        clip.Event(0f, () => fired.Add("start")).Event(0.5f, a => fired.Add("mid:" + a.Name)).Event(1f, () => fired.Add("end"));
        var c = new AnimatorController();
        c.AddLayer().AddState("Spin", clip);
        var (rt, host, _, _) = Make(c, 0.0625f);   // exact in binary, so sixteen frames are exactly one loop
        using var __ = rt;
        Assert.Empty(fired);   // events run in the animation stage, not on entry
        host.Run(16);
        // After exactly one second the wrap fires both the end at 1 s and the start of the next
        // pass at 0 s, hence the second "start".
        Assert.Equal(["start", "mid:Boss", "end", "start"], fired);
        // Another half second reaches only the middle event, the fifth entry.
        host.Run(8);
        Assert.Equal(5, fired.Count);
    }

    /// <summary>
    /// The trigger is set at 0.2 s and the old clip's next event is at 0.3 s. The null source lets
    /// the transition leave from any state, so Wind is gone before "late" comes due.
    /// </summary>
    [Fact]
    public void An_event_that_fires_a_trigger_moves_on_without_firing_later_events_of_the_old_state()
    {
        var fired = new List<string>();
        var c = new AnimatorController();
        var layer = c.AddLayer();
        layer.AddState("Wind", new AnimationClip("Wind").Event(0.2f, a => { fired.Add("fire"); a.SetTrigger("Go"); }).Event(0.3f, () => fired.Add("late")));
        layer.AddState("Shoot", new AnimationClip("Shoot", loop: true) { Length = 1f });
        layer.AddTransition(null, "Go", "Shoot");
        var (rt, host, _, anim) = Make(c);
        using var _ = rt;
        host.Run(5);
        Assert.Equal(["fire"], fired);
        Assert.Equal("Shoot", anim.GetCurrentStateName());
    }

    /// <summary>
    /// Idle has no clip, so entering it writes no properties; the restored values must come from
    /// the reset itself.
    /// </summary>
    [Fact]
    public void Reset_to_defaults_restores_properties_state_and_triggers()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer();
        layer.AddState("Idle", null);
        layer.AddState("Death", new AnimationClip("Death").Tint(0f, Color.White).Tint(1f, Color.Clear).Scale(1f, new Vector2(3, 3)).Sprite(0.5f, B));
        layer.AddTransition(null, "Death", "Death");
        layer.AddTransition(null, "Damaged", "Idle");
        var (rt, host, o, anim) = Make(c);
        using var _ = rt;
        anim.SetTrigger("Death");
        // 1.1 s runs past the last key at 1 s. Death neither loops nor names a next state, so its
        // final look holds.
        host.Run(11);
        var sr = o.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, sr.Color.A, 3);
        Assert.Same(B, sr.Sprite);
        // Set but never given a frame to be consumed, so a false reading afterwards shows that the
        // reset dropped it.
        anim.SetTrigger("Damaged");
        anim.ResetToDefaults();
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.Equal(Color.White, sr.Color);
        Assert.Same(A, sr.Sprite);
        Assert.Equal(Vector2.One, o.Transform.LocalScale);
        Assert.False(anim.IsTriggerSet("Damaged"));
    }

    [Fact]
    public void Unknown_triggers_and_states_warn_and_do_nothing()
    {
        // Both warnings are announced to the guard before the calls that cause them.
        _guard.Expect("Animator on 'Boss' has no trigger 'Nope'.");
        _guard.Expect("Animator on 'Boss' has no state 'Nowhere' on layer 0.");
        var c = new AnimatorController();
        c.AddLayer().AddState("Idle", null);
        var (rt, host, _, anim) = Make(c);
        using var _ = rt;
        anim.SetTrigger("Nope");
        anim.Play("Nowhere");
        host.Step();
        Assert.Equal("Idle", anim.GetCurrentStateName());
        // One warning for each bad call, with none added by the frame that follows.
        Assert.Equal(2, rt.Log.Warnings);
    }

    /// <summary>
    /// One broken link of each kind: a next state, a transition's source and a transition's
    /// destination. The other ends are valid or null, so the count comes to exactly three.
    /// </summary>
    [Fact]
    public void Validation_names_broken_links()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.AddState("Idle", null, next: "Gone");
        l.AddTransition("Nowhere", "T", "Idle");
        l.AddTransition(null, "U", "Missing");
        var problems = c.Validate();
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("'Gone'", StringComparison.Ordinal));
    }
}
