/*
 * Checks the bullet field: motion, homing, splits, leaving the bounds, handles, collision, overlap
 * queries and drawing. Bullets are spawned into a field of fixed capacity and reached through
 * handles, while HandleAt and Count walk them in a dense order that changes on release. Step moves
 * the bullets and fills Events, which the tests read before stepping again. Releasing is left to
 * the caller, so several tests check what stale handles do. Each test has its own runtime and
 * guard, and the field writes its warnings to that runtime's log.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.Bullets;

namespace QuasarRain.Engine.Tests.Bullets;

public sealed class BulletFieldTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly RuntimeGuard _guard = new();
    private readonly Runtime _rt;

    public BulletFieldTests()
    {
        _rt = _guard.Watch(new Runtime(seed: 1));
        _rt.Log.Echo = false;
    }

    /// <summary>
    /// The runtime goes first so that the guard is still there while it shuts down.
    /// </summary>
    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    /// <summary>
    /// Passing the runtime's log lets the guard's expected messages match what the field reports
    /// about refused input.
    /// </summary>
    private BulletField Field(int capacity = 64) =>
        new(capacity, new Vector2(-3, -5.5f), new Vector2(3, 5.5f), 0.5f, _rt.Log);

    private static BulletSpawn At(float x, float y, float speed = 0f) =>
        new() { Position = new Vector2(x, y), Speed = speed };

    /// <summary>
    /// A dead handle yields NaN, which matches no real position, so a lost bullet fails the
    /// assertion instead of passing for one at the origin.
    /// </summary>
    private static Vector2 Pos(BulletField f, BulletHandle h) => f.TryGet(h, out var b) ? b.Position : new Vector2(float.NaN);

    // v0, a, limit, static; the closed form is v0·t + a·t²/2 up to the limit, then the limit's speed.
    public static TheoryData<float, float, float, bool> MotionCases => new()
    {
        { 2.5f, 0f, 0f, false },     // straight
        { 1f, 4f, 100f, false },     // accelerating, never reaching its limit
        { 1f, 6f, 4f, false },       // reaches its limit half a second in, then flies on at it
        { 5f, -8f, 1f, false },      // slows down to its limit
        { 5f, 3f, 9f, true },        // static: stays put, speed untouched
    };

    [Theory]
    [MemberData(nameof(MotionCases))]
    public void Motion_over_many_steps_lands_where_the_closed_form_puts_it(float v0, float a, float limit, bool isStatic)
    {
        var f = Field();
        var dir = Vector2.Normalize(new Vector2(0.6f, -0.8f));
        var s = At(0.25f, 4f, v0);
        s.Direction = dir * 3f;     // not unit on purpose: the spawn normalizes it
        s.Acceleration = a;
        s.SpeedLimit = limit;
        s.Static = isStatic;
        var h = f.Spawn(s);

        const int steps = 90;
        for (int i = 0; i < steps; i++) f.Step(Dt, Vector2.Zero);

        // The reference is worked out in double precision so that its own rounding stays far below
        // the tolerance.
        double t = steps * (double)Dt;
        double distance;
        if (isStatic) distance = 0;
        else if (a == 0) distance = v0 * t;
        else
        {
            // This is the time at which the speed reaches the limit. For 1, 6, 4 it is (4 - 1) / 6
            // = 0.5 s, so in 1.5 s the bullet covers 1.25 while accelerating and 4 × 1 at the
            // limit, 5.25 in all. Slowing down works the same way, as both differences turn
            // negative. With a limit of 100 the time lies beyond the run, so the first branch
            // applies.
            double tHit = (limit - v0) / (double)a;
            distance = tHit >= t ? v0 * t + 0.5 * a * t * t : v0 * tHit + 0.5 * a * tHit * tHit + limit * (t - tHit);
        }
        var expected = new Vector2(0.25f, 4f) + dir * (float)distance;
        var actual = Pos(f, h);
        // The tolerance is tight enough to tell integration methods apart: moving each step at its
        // end speed would be off by a·t·Dt / 2, which is 0.05 for an acceleration of 4 over 1.5 s.
        Assert.InRange(Vector2.Distance(actual, expected), 0f, 1e-4f);
        Assert.True(f.TryGet(h, out var b));
        Assert.Equal(steps * Dt, b.Age, 1e-4f);
        // The comparison is exact because the speed must be clamped to the limit, not merely come
        // near it.
        if (!isStatic && a != 0 && (limit - v0) / a < t) Assert.Equal(limit, b.Speed);
    }

    [Fact]
    public void A_homing_bullet_turns_by_its_rate_each_step_and_settles_on_the_target_without_overshooting()
    {
        var f = Field();
        var s = At(0, 0, 1f);
        s.TurnRateDegrees = 90f;     // down → right is 90°, so one second of turning
        var h = f.Spawn(s);
        var target = new Vector2(100f, 0f);   // far, so the bearing barely changes as it moves

        f.Step(Dt, target);
        f.TryGet(h, out var b);
        // The spawn set no direction, so the bullet starts out heading down, and the angle from
        // down is what it has turned: 90 / 60 = 1.5 degrees after one step.
        float turned = MathF.Acos(Vector2.Dot(b.Direction, new Vector2(0, -1))) * 180f / MathF.PI;
        Assert.Equal(90f * Dt, turned, 1e-3f);

        // The quarter turn needs about 60 steps. The second 60 would reveal a bullet that swings
        // past the target or wobbles around it.
        for (int i = 0; i < 120; i++) f.Step(Dt, target);
        f.TryGet(h, out b);
        var toTarget = Vector2.Normalize(target - b.Position);
        Assert.InRange(Vector2.Dot(b.Direction, toTarget), 0.99999f, 1.00001f);
        // Repeated turning must not let the heading drift from unit length, since that would
        // change the real speed.
        Assert.Equal(1f, b.Direction.Length(), 1e-5f);
    }

    [Fact]
    public void A_split_is_raised_once_on_the_step_its_clock_runs_out_and_the_bullet_holds_still_on_that_step()
    {
        var f = Field();
        var s = At(0, 0, 1f);
        s.SplitIn = 0.1f;
        s.SplitCount = 5;
        var h = f.Spawn(s);

        // Stays at -1 until the split is seen, so the first assertion in the loop below also fails
        // on a second one.
        int raisedAt = -1;
        Vector2 before = default;
        for (int i = 0; i < 20; i++)
        {
            var p = Pos(f, h);
            f.Step(Dt, Vector2.Zero);
            foreach (var e in f.Events)
            {
                Assert.Equal(-1, raisedAt);
                Assert.Equal((BulletEventKind.Split, h, 5), (e.Kind, e.Bullet, e.SplitCount));
                raisedAt = i;
                before = p;
            }
            // The position taken just before the raising step must still hold after it, so
            // whatever the caller spawns starts where the bullet split.
            if (raisedAt == i) Assert.Equal(before, Pos(f, h));
        }
        // 0.1 s of 1/60 s steps: the sixth step takes the clock to zero or below (float sums may need a seventh).
        Assert.InRange(raisedAt, 5, 6);
    }

    [Fact]
    public void Events_come_in_spawn_order_whatever_the_dense_order_after_releases()
    {
        var f = Field();
        var handles = new BulletHandle[6];
        for (int i = 0; i < handles.Length; i++)
        {
            var s = At(-2 + 0.5f * i, 0);
            s.SplitIn = 0f;
            handles[i] = f.Spawn(s);
        }
        // Swap-removes move the last bullets to the front.
        f.Release(handles[0]);
        f.Release(handles[1]);
        // Releasing 0 moves bullet 5 into its place, and releasing 1 moves bullet 4, leaving the
        // dense order 5, 4, 2, 3. Events that followed that order would not come out as 2, 3, 4,
        // 5.
        Assert.Equal(handles[5], f.HandleAt(0));

        f.Step(Dt, Vector2.Zero);
        var seqs = new List<uint>();
        foreach (var e in f.Events) seqs.Add(e.SpawnSeq);
        Assert.Equal(new uint[] { 2, 3, 4, 5 }, seqs);
    }

    [Fact]
    public void Leaving_the_bounds_by_more_than_the_radius_is_raised_once()
    {
        var f = Field();
        var s = At(0, 5.3f, 6f);
        s.Direction = new Vector2(0, 1);
        s.Radius = 0.2f;
        var h = f.Spawn(s);
        int left = 0;
        // At 6 units per second each step covers 0.1, so the bullet passes 5.5 + 0.2 after about
        // four steps. The remaining steps carry it further out and must raise nothing more.
        for (int i = 0; i < 30; i++)
        {
            f.Step(Dt, Vector2.Zero);
            foreach (var e in f.Events)
            {
                Assert.Equal(BulletEventKind.Left, e.Kind);
                Assert.True(e.Position.Y > 5.5f + 0.2f);
                left++;
            }
        }
        Assert.Equal(1, left);
        Assert.True(f.IsAlive(h));    // the field leaves releasing to the caller
    }

    [Fact]
    public void A_stale_handle_does_nothing_even_after_its_slot_is_reused()
    {
        var f = Field(4);
        var old = f.Spawn(At(1, 1));
        Assert.True(f.Release(old));
        var fresh = f.Spawn(At(2, 2));
        // The slot is the same but the handles differ, so a handle is more than an index.
        Assert.Equal(old.Slot, fresh.Slot);

        Assert.False(f.IsAlive(old));
        Assert.False(f.Release(old));
        Assert.False(f.SetSpeed(old, 9f));
        Assert.False(f.SetColor(old, Color.Red));
        Assert.False(f.TryGet(old, out _));
        Assert.False(f.IsAlive(BulletHandle.None));
        Assert.True(f.TryGet(fresh, out var b));
        // The new bullet keeps its spawned speed and colour, so the refused calls through the old
        // handle did not leak into the shared slot.
        Assert.Equal((new Vector2(2, 2), 0f, Color.White), (b.Position, b.Speed, b.Color));
        Assert.Equal(1, f.Count);
    }

    [Fact]
    public void Releasing_while_walking_the_live_bullets_from_the_end_visits_each_once_and_keeps_the_others()
    {
        var f = Field();
        var keep = new HashSet<BulletHandle>();
        for (int i = 0; i < 40; i++)
        {
            var h = f.Spawn(At(i * 0.1f - 2f, 0));
            if (i % 3 != 0) keep.Add(h);
        }
        int visited = 0;
        // Release moves the last live bullet into the freed index. Walking down, that bullet has
        // already been visited; walking up, it would land behind the walk and be skipped.
        for (int i = f.Count - 1; i >= 0; i--)
        {
            visited++;
            var h = f.HandleAt(i);
            if (!keep.Contains(h)) f.Release(h);
        }
        Assert.Equal(40, visited);
        Assert.Equal(keep.Count, f.Count);
        foreach (var h in keep) Assert.True(f.IsAlive(h));
        // Every kept handle still reaches its own bullet.
        foreach (var h in keep)
        {
            f.TryGet(h, out var b);
            // Looks the handle up by its dense index to show that both ways of finding a bullet
            // still agree after the moves.
            Assert.Equal(h, f.HandleAt(IndexOf(f, h)));
            Assert.Equal(0f, b.Position.Y);
        }
    }

    /// <summary>
    /// Searches the dense order from the front and returns -1 when the handle is not live.
    /// </summary>
    private static int IndexOf(BulletField f, BulletHandle h)
    {
        for (int i = 0; i < f.Count; i++) if (f.HandleAt(i) == h) return i;
        return -1;
    }

    [Fact]
    public void Releasing_through_contacts_is_safe_when_a_bullet_touches_two_targets()
    {
        var f = Field();
        var both = f.Spawn(At(0, 0));
        var one = f.Spawn(At(1, 0));
        var none = f.Spawn(At(-2, 0));
        // The bullet at 0 reaches both targets, at distances 0.3 and 0.55, the second only thanks
        // to its own radius. The bullet at 1 is 0.45 from the second target and 0.7 from the
        // first, so it touches one. That makes three contacts for two bullets.
        var targets = new[] { new BulletTarget(new Vector2(0.3f, 0), 0.5f), new BulletTarget(new Vector2(0.55f, 0), 0.5f) };
        var contacts = new BulletContact[8];

        int n = f.Collide(targets, contacts);
        Assert.Equal(3, n);
        int released = 0;
        // The second contact of the same bullet carries a handle that is already stale. Release
        // returns false for it, so callers can count kills without removing duplicates first.
        for (int i = 0; i < n; i++) if (f.Release(contacts[i].Bullet)) released++;

        Assert.Equal(2, released);
        Assert.False(f.IsAlive(both));
        Assert.False(f.IsAlive(one));
        Assert.True(f.IsAlive(none));
    }

    [Fact]
    public void A_full_field_refuses_spawns_without_growing_and_grows_only_when_asked_keeping_every_handle()
    {
        _guard.Expect("BulletField: full at 3 bullets");
        var f = Field(3);
        var handles = new List<BulletHandle>();
        for (int i = 0; i < 3; i++) handles.Add(f.Spawn(At(i, 0)));
        Assert.Equal(BulletHandle.None, f.Spawn(At(9, 9)));
        Assert.Equal(BulletHandle.None, f.Spawn(At(9, 9)));
        // Capacity and count stay at 3, and both failed spawns are counted.
        Assert.Equal((3, 3, 2), (f.Capacity, f.Count, f.Refused));

        f.EnsureCapacity(8);
        for (int i = 3; i < 8; i++) handles.Add(f.Spawn(At(i, 0)));
        Assert.Equal(8, f.Count);
        // Nothing was released, so the dense order is still the spawn order, and growing must not
        // have disturbed it.
        for (int i = 0; i < handles.Count; i++)
        {
            Assert.Equal(handles[i], f.HandleAt(i));
            Assert.Equal(new Vector2(i, 0), Pos(f, handles[i]));
        }
    }

    [Fact]
    public void Position_scale_and_turn_are_set_through_the_handle_and_the_queries_see_them_at_once()
    {
        var f = Field();
        var h = f.Spawn(new BulletSpawn { Position = new Vector2(0, 0), Radius = 0.1f });
        Assert.True(f.TryGet(h, out var b));
        // A spawn without its own sprite scale or turn is unturned at its scale.
        Assert.Equal((new Vector2(1, 0), Vector2.One), (b.Turn, b.SpriteScale));
        Span<BulletHandle> found = stackalloc BulletHandle[4];
        Assert.Equal(0, f.OverlapCircle(new Vector2(2, 2), 0.05f, found));

        Assert.True(f.SetPosition(h, new Vector2(2, 2)));
        Assert.Equal(1, f.OverlapCircle(new Vector2(2, 2), 0.05f, found));
        // The collider takes the larger side of a stretched scale, the sprite keeps both.
        Assert.True(f.SetScale(h, new Vector2(0.5f, -3f)));
        // The larger side counts by magnitude: 3 × 0.1 gives a radius of 0.3, which reaches a
        // query 0.3 away. A radius taken from the 0.5 side would be 0.05 and miss.
        Assert.Equal(1, f.OverlapCircle(new Vector2(2, 2.3f), 0.05f, found));
        Assert.True(f.SetTurn(h, new Vector2(0, 2)));
        Assert.True(f.TryGet(h, out b));
        // The turn given as (0, 2) comes back with unit length, and the negative sprite scale
        // keeps its sign while Scale is the positive 3.
        Assert.Equal((new Vector2(0.5f, -3f), 3f, new Vector2(0, 1)), (b.SpriteScale, b.Scale, b.Turn));
        // A zero turn counts as unturned; non-finite input changes nothing.
        Assert.True(f.SetTurn(h, Vector2.Zero));
        Assert.False(f.SetPosition(h, new Vector2(float.NaN, 0)));
        Assert.False(f.SetScale(h, new Vector2(float.PositiveInfinity, 1)));
        Assert.True(f.TryGet(h, out b));
        Assert.Equal((new Vector2(1, 0), new Vector2(2, 2), 3f), (b.Turn, b.Position, b.Scale));

        Assert.True(f.Release(h));
        Assert.False(f.SetPosition(h, Vector2.Zero));
        Assert.False(f.SetScale(h, Vector2.One));
        Assert.False(f.SetTurn(h, Vector2.One));
    }

    [Fact]
    public void Non_finite_input_is_refused_with_a_warning_and_changes_nothing()
    {
        // The two texts are registered before the calls that log them, one for the refused spawns
        // and one for the ignored step.
        _guard.Expect("non-finite value; not spawned").Expect("step of NaN s ignored");
        var f = Field();
        var h = f.Spawn(At(0, 0, 1f));
        Assert.Equal(BulletHandle.None, f.Spawn(At(float.NaN, 0)));
        var inf = At(0, 0);
        inf.Speed = float.PositiveInfinity;
        Assert.Equal(BulletHandle.None, f.Spawn(inf));
        Assert.False(f.SetDirection(h, new Vector2(float.NaN, 0)));
        f.Step(float.NaN, Vector2.Zero);
        // The bullet has speed 1, so an unmoved position shows that the NaN step was skipped as a
        // whole.
        Assert.Equal((1, new Vector2(0, 0)), (f.Count, Pos(f, h)));
    }

    [Fact]
    public void Draw_adds_one_tinted_sprite_per_bullet_of_a_drawn_kind_with_its_down_along_the_heading()
    {
        var f = Field();
        var sprite = new Sprite("dot", 0, new PixelRect(0, 0, 4, 4));
        f.SetSprite(1, sprite);
        var a = At(1, 2);
        a.Kind = 1;
        a.Direction = new Vector2(1, 0);
        a.Scale = 2f;
        a.Color = Color.Red;
        f.Spawn(a);
        var hidden = At(0, 0);
        hidden.Kind = 2;              // no sprite for kind 2
        f.Spawn(hidden);

        var list = new DrawList();
        f.Draw(list, sortLayer: 3, sortOrder: 20);

        // Two bullets are alive, but the one of kind 2 has no sprite and adds no command.
        var c = Assert.Single(list.Commands.ToArray());
        Assert.Equal((sprite, Color.Red, 3, 20), (c.Sprite, c.Color, c.SortLayer, c.SortOrder));
        var down = Vector2.Transform(new Vector2(0, -1), c.Transform);
        // A point one unit below the sprite's centre ends up two units along the heading: the
        // scale doubles it and the rotation turns down into right, giving (1 + 2, 2).
        Assert.Equal(new Vector2(1 + 2, 2), down);
        Assert.Equal(new Vector2(1, 2), Vector2.Transform(Vector2.Zero, c.Transform));
    }
}
