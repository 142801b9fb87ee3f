/*
 * Checks which instance Pooler hands out for a tag, and when it builds its pools. The tests work
 * on a PoolFixture that has already run one frame, except the one that must spawn before a first
 * frame and sets up its own Runtime. The two numbers of a Pool are the count it starts with and
 * the most it may grow to. MyPool is kept in order of last spawn, with the least recent at the
 * front, so many asserts compare positions as well as counts. Messages provoked on purpose are
 * named to the guard with Expect.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Common;

public class PoolerTests
{
    [Fact]
    public void Building_creates_min_size_instances_switched_off()
    {
        using var f = new PoolFixture(new Pool("Shot", PoolFixture.Shot, 2, 3));
        // The fixture's one frame makes no instances, so it is GetPool that fills the pool here,
        // before the count is read.
        var pool = f.Pooler.GetPool("Shot")!;
        Assert.Equal(2, pool.MyPool.Count);
        Assert.All(pool.MyPool, o => Assert.False(o.ActiveSelf));
        Assert.All(pool.MyPool, o => Assert.True(o.InScene));
    }

    [Fact]
    public void Unknown_tag_warns_returns_nothing_and_changes_no_pool()
    {
        using var f = new PoolFixture(new Pool("Shot", PoolFixture.Shot, 2, 3));
        f.Guard.Expect("Nope");
        // Both ways of spawning are tried: TrySpawnFromPool answers false with a null instance,
        // and SpawnFromPool returns null even when given a position.
        Assert.False(f.Pooler.TrySpawnFromPool("Nope", out var o));
        Assert.Null(o);
        Assert.Null(f.Pooler.SpawnFromPool("Nope", Vector2.One, 10f));
        Assert.True(f.Runtime.Log.Contains("Pool with tagNopedoesn't exist.", LogLevel.Warning));
        var pool = f.Pooler.GetPool("Shot")!;
        Assert.Equal(2, pool.MyPool.Count);
        Assert.All(pool.MyPool, x => Assert.False(x.ActiveSelf));
    }

    [Fact]
    public void Grows_to_max_size_then_takes_over_the_least_recently_spawned()
    {
        using var f = new PoolFixture(new Pool("Shot", PoolFixture.Shot, 2, 3));
        var pool = f.Pooler.GetPool("Shot")!;
        var a = f.Pooler.SpawnFromPool("Shot")!;
        var b = f.Pooler.SpawnFromPool("Shot")!;
        Assert.Equal(2, pool.MyPool.Count);
        // Both first instances are in use, so this spawn adds a third. A spawned instance moves to
        // the end: [a, b] becomes [b, a], then [a, b] again, and c is appended.
        var c = f.Pooler.SpawnFromPool("Shot")!;
        Assert.Equal(3, pool.MyPool.Count);
        Assert.Equal(new[] { a, b, c }, pool.MyPool);

        // All three are in use: the one spawned first is handed out again and moves to the end.
        var d = f.Pooler.SpawnFromPool("Shot")!;
        Assert.Same(a, d);
        Assert.True(a.ActiveSelf);
        Assert.Equal(new[] { b, c, a }, pool.MyPool);
        // One spawn from the first hand-out and one from the takeover: the spawn hook runs again
        // although a was never switched off in between.
        Assert.Equal(2, a.GetComponent<SpawnRecorder>()!.Spawns);
    }

    [Fact]
    public void An_instance_switched_off_is_reused_before_growing_or_taking_over()
    {
        using var f = new PoolFixture(new Pool("Shot", PoolFixture.Shot, 2, 3));
        var pool = f.Pooler.GetPool("Shot")!;
        var a = f.Pooler.SpawnFromPool("Shot")!;
        var b = f.Pooler.SpawnFromPool("Shot")!;
        var c = f.Pooler.SpawnFromPool("Shot")!;
        // From [a, b, c], b is taken out of the middle and put at the end, which gives [a, c, b].
        b.SetActive(false);
        var next = f.Pooler.SpawnFromPool("Shot")!;
        Assert.Same(b, next);
        Assert.Equal(new[] { a, c, b }, pool.MyPool);

        // Of several switched off, the one nearest the front comes first.
        c.SetActive(false);
        // Switched off after c, yet taken first: the position in the list decides, not the order
        // of switching off.
        a.SetActive(false);
        Assert.Same(a, f.Pooler.SpawnFromPool("Shot"));
        Assert.Equal(3, pool.MyPool.Count);
    }

    [Fact]
    public void Positioned_spawn_sets_position_rotation_and_scale_before_the_spawn_hook()
    {
        using var f = new PoolFixture(new Pool("Shot", PoolFixture.Shot, 1, 4));
        var o = f.Pooler.SpawnFromPool("Shot", new Vector2(1, 2), 30f, new Vector2(2, 3))!;
        var rec = o.GetComponent<SpawnRecorder>()!;
        Assert.Equal(1, rec.Spawns);
        // The recorder holds the values it saw inside the hook, so a transform set only after the
        // hook would fail here even if it ended up right.
        Assert.Equal(new Vector2(1, 2), rec.PositionAtSpawn);
        Assert.Equal(30f, rec.RotationAtSpawn);
        Assert.Equal(new Vector2(2, 3), rec.ScaleAtSpawn);

        // The plain spawn leaves the transform as it was.
        o.SetActive(false);
        var again = f.Pooler.SpawnFromPool("Shot")!;
        Assert.Same(o, again);
        Assert.Equal(new Vector2(1, 2), again.Transform.LocalPosition);
        Assert.Equal(2, rec.Spawns);
    }

    [Fact]
    public void TrySpawn_does_not_call_the_spawn_hook()
    {
        using var f = new PoolFixture(new Pool("Shot", PoolFixture.Shot, 1, 1));
        Assert.True(f.Pooler.TrySpawnFromPool("Shot", out var o));
        // The instance is switched on as in a normal spawn; only the hook is left out, so the
        // recorder stays at 0.
        Assert.True(o!.ActiveSelf);
        Assert.Equal(0, o.GetComponent<SpawnRecorder>()!.Spawns);
    }

    [Fact]
    public void A_repeated_tag_stops_building_the_remaining_pools()
    {
        using var f = new PoolFixture(
            new Pool("A", PoolFixture.Shot, 1, 1),
            new Pool("A", PoolFixture.Shot, 1, 1),
            new Pool("B", PoolFixture.Shot, 1, 1));
        f.Guard.Expect("Pool with tag A is listed twice; the remaining pools are not built.");
        Assert.NotNull(f.Pooler.GetPool("A"));
        // The second A ends the building, so B is missing although its own entry is valid. The
        // first A stays usable.
        Assert.Null(f.Pooler.GetPool("B"));
        Assert.Equal(1, f.Runtime.Log.Errors);
    }

    [Fact]
    public void A_spawn_before_the_first_frame_builds_the_pools_first()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        // Built outside the scene so that SetPools runs before the pooler joins it. No frame is
        // stepped, which leaves the spawn itself to start the building.
        var pooler = new SceneObject("Pooler").AddComponent<Pooler>();
        pooler.SetPools([new Pool("Shot", PoolFixture.Shot, 3, 5)]);
        rt.Scene.Add(pooler.SceneObject);
        rt.Scene.Services.Register(pooler);
        Assert.NotNull(Pooler.Instance.SpawnFromPool("Shot"));
        // The spawn makes the whole starting count of 3, not just the one instance it needs.
        Assert.Equal(3, pooler.GetPool("Shot")!.MyPool.Count);
        Assert.Equal(0, rt.Log.Warnings);
    }

    [Fact]
    public void The_pools_make_their_first_instances_a_slice_a_frame_in_order_and_a_pool_asked_for_early_is_filled_then()
    {
        // The expected counts need an even number. With 8, the first slice is 4 for A and 4 for B,
        // and the second brings B to 8.
        int per = Pooler.InstancesPerFrame;
        // The fixture's one frame is the scene's first, left to the first-frame hooks: nothing is made.
        using var f = new PoolFixture(
            new Pool("A", PoolFixture.Shot, per / 2, per),
            new Pool("B", PoolFixture.Shot, per, 2 * per),
            new Pool("C", PoolFixture.Shot, per, 2 * per));
        // Read through Pools because GetPool would fill the pool it returns and spoil the counts.
        Pool[] pools = [.. f.Pooler.Pools];
        int[] Counts() => Array.ConvertAll(pools, p => p.MyPool.Count);
        Assert.Equal([0, 0, 0], Counts());
        // The next makes the first slice: all of A and the start of B.
        f.Host.Step();
        Assert.Equal([per / 2, per / 2, 0], Counts());
        Assert.False(f.Pooler.IsFilled);

        // C is asked for before its slice: it gets all its instances, and the spawn takes the first of them.
        var shot = f.Pooler.SpawnFromPool("C")!;
        Assert.Equal([per / 2, per / 2, per], Counts());
        // The spawn took the instance at the front and moved it to the end, hence the last index.
        Assert.Same(shot, pools[2].MyPool[per - 1]);
        Assert.Equal(per - 1, pools[2].MyPool.Count(o => !o.ActiveSelf));

        // The next slice finishes B and passes over C.
        f.Host.Step();
        Assert.Equal([per / 2, per, per], Counts());
        Assert.True(f.Pooler.IsFilled);
        // More frames add nothing: the slices stop at the starting counts and do not go on towards
        // the largest ones.
        f.Host.Run(3);
        Assert.Equal([per / 2, per, per], Counts());
    }

    [Fact]
    public void Finishing_the_build_makes_every_missing_first_instance_at_once()
    {
        // A alone needs three slices, so a full pool after a single call can only come from
        // FinishBuilding.
        using var f = new PoolFixture(
            new Pool("A", PoolFixture.Shot, 3 * Pooler.InstancesPerFrame, 4 * Pooler.InstancesPerFrame),
            new Pool("B", PoolFixture.Shot, 2, 2));
        Assert.False(f.Pooler.IsFilled);
        f.Pooler.FinishBuilding();
        Assert.True(f.Pooler.IsFilled);
        Assert.Equal(3 * Pooler.InstancesPerFrame, f.Pooler.GetPool("A")!.MyPool.Count);
        Assert.Equal(2, f.Pooler.GetPool("B")!.MyPool.Count);
    }

    [Fact]
    public void A_destroyed_instance_is_never_handed_out()
    {
        // Both sizes are 2, so the pool is at its limit when one instance is destroyed.
        using var f = new PoolFixture(new Pool("Shot", PoolFixture.Shot, 2, 2));
        var pool = f.Pooler.GetPool("Shot")!;
        var first = pool.MyPool[0];
        // The destroyed instance is at the front, where the search for a free one begins.
        first.DestroyImmediate();
        var o = f.Pooler.SpawnFromPool("Shot")!;
        Assert.NotSame(first, o);
        Assert.False(o.IsDestroyed);
        Assert.DoesNotContain(first, pool.MyPool);
    }
}
