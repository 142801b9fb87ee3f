/*
 * Checks the bullet field's circle, box and target queries against brute force, then against fixed
 * layouts whose answers are known by hand. The random test builds a field with RandomField, asks
 * it the same questions as Scan, and compares the two as sets of handles, since order is not the
 * point there. The other two tests pin down what a set comparison cannot show: that results follow
 * movement and release, and which results a buffer too small for them receives.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.Bullets;

namespace QuasarRain.Engine.Tests.Bullets;

/// <summary>The grid's answers against a plain scan of every bullet, on random fields.</summary>
public sealed class BulletQueryTests
{
    /// <summary>
    /// The bounds are 6 by 11 units, while random bullets reach ±4 by ±7 and query centres ±4.5 by
    /// ±7.5, so both also fall outside the grid.
    /// </summary>
    private static readonly Vector2 Min = new(-3, -5.5f), Max = new(3, 5.5f);

    /// <summary>A field of random bullets, some outside the bounds, on layers 0–3, with some released.</summary>
    private static BulletField RandomField(Rng rng, int count, float cellSize)
    {
        var f = new BulletField(count, Min, Max, cellSize);
        for (int i = 0; i < count; i++)
        {
            var s = new BulletSpawn
            {
                Position = new Vector2(rng.Range(-4f, 4f), rng.Range(-7f, 7f)),
                Radius = rng.Range(0f, 0.3f),
                Scale = rng.Range(0.5f, 2f),
                Layer = (byte)rng.Range(0, 4),
            };
            f.Spawn(s);
        }
        // Releasing shrinks Count, so the walk goes downwards: the next index, seven lower, is
        // still in range after each release. With 600 bullets it releases indices 599, 592 and so
        // on down to 4.
        for (int i = f.Count - 1; i >= 0; i -= 7) f.Release(f.HandleAt(i));
        return f;
    }

    /// <summary>
    /// Relies on Live and HandleAt sharing one index. The mask has one bit per layer, so layer 2
    /// passes when bit 0b100 is set.
    /// </summary>
    private static HashSet<BulletHandle> Scan(BulletField f, Func<Bullet, bool> touches, uint mask)
    {
        var set = new HashSet<BulletHandle>();
        var live = f.Live.ToArray();
        for (int i = 0; i < live.Length; i++)
            if ((mask & (1u << live[i].Layer)) != 0 && touches(live[i])) set.Add(f.HandleAt(i));
        return set;
    }

    private static bool CircleTouches(Bullet b, Vector2 c, float r) =>
        Vector2.DistanceSquared(b.Position, c) <= (r + b.WorldRadius) * (r + b.WorldRadius);

    [Theory]
    [InlineData(1ul, 0.5f)]
    [InlineData(2ul, 0.25f)]
    [InlineData(3ul, 1.7f)]
    [InlineData(4ul, 20f)]   // one cell for the whole field
    public void Circle_box_and_target_queries_find_exactly_what_a_scan_finds(ulong seed, float cellSize)
    {
        var rng = new Rng(seed);
        var f = RandomField(rng, 600, cellSize);
        // Larger than the 600 bullets spawned, so a correct circle or box query is not cut short
        // by the buffer.
        var buffer = new BulletHandle[1024];
        var contacts = new BulletContact[8192];
        for (int q = 0; q < 60; q++)
        {
            var c = new Vector2(rng.Range(-4.5f, 4.5f), rng.Range(-7.5f, 7.5f));
            float r = rng.Range(0f, 1.2f);
            var half = new Vector2(rng.Range(0f, 1f), rng.Range(0f, 1f));
            // Every fourth query takes all layers; the rest take a mask from 1 to 15, which is
            // some non-empty mix of layers 0–3.
            uint mask = q % 4 == 0 ? BulletField.AllLayers : (uint)rng.Range(1, 16);

            int n = f.OverlapCircle(c, r, buffer, mask);
            Assert.Equal(Scan(f, b => CircleTouches(b, c, r), mask), buffer[..n].ToHashSet());
            // The set comparison above hides repeats, so this catches a bullet reported twice.
            Assert.Equal(n, buffer[..n].Distinct().Count());

            n = f.OverlapBox(c, half, buffer, mask);
            // A bullet touches the box when the box point nearest its centre lies within its
            // radius. For a box of half width 1 at the origin and a bullet at (1.3, 0), that point
            // is (1, 0), 0.3 away.
            var expected = Scan(f, b =>
            {
                var nearest = Vector2.Clamp(b.Position, c - half, c + half);
                return Vector2.DistanceSquared(b.Position, nearest) <= b.WorldRadius * b.WorldRadius;
            }, mask);
            Assert.Equal(expected, buffer[..n].ToHashSet());
        }

        var targets = new BulletTarget[40];
        for (int t = 0; t < targets.Length; t++)
            targets[t] = new BulletTarget(new Vector2(rng.Range(-3f, 3f), rng.Range(-5f, 5f)), rng.Range(0.05f, 0.6f));
        int m = f.Collide(targets, contacts, 0b0101);
        var got = contacts[..m].Select(x => (x.Target, x.Bullet)).ToHashSet();
        var want = new HashSet<(int, BulletHandle)>();
        for (int t = 0; t < targets.Length; t++)
            foreach (var h in Scan(f, b => CircleTouches(b, targets[t].Center, targets[t].Radius), 0b0101)) want.Add((t, h));
        Assert.Equal(want, got);
        // As many contacts as distinct pairs means no target and bullet pair was reported twice.
        Assert.Equal(m, got.Count);
    }

    [Fact]
    public void Queries_follow_the_bullets_after_a_step_and_a_release()
    {
        var f = new BulletField(8, Min, Max);
        var mover = f.Spawn(new BulletSpawn { Position = new Vector2(-2, 0), Direction = new Vector2(1, 0), Speed = 2f });
        var gone = f.Spawn(new BulletSpawn { Position = new Vector2(2, 0) });
        var buffer = new BulletHandle[4];
        // Both bullets are still 2 units from the origin here. The mover then covers 2 units in
        // one second and lands on it.
        Assert.Equal(0, f.OverlapCircle(Vector2.Zero, 0.5f, buffer));

        f.Step(1f, Vector2.Zero);
        Assert.Equal(1, f.OverlapCircle(Vector2.Zero, 0.5f, buffer));
        Assert.Equal(mover, buffer[0]);

        f.Release(gone);
        Assert.Equal(0, f.OverlapCircle(new Vector2(2, 0), 0.5f, buffer));
    }

    [Fact]
    public void A_short_buffer_takes_the_first_results_in_the_documented_order_and_stops()
    {
        var f = new BulletField(64, Min, Max, 0.5f);
        // Two rows of bullets across cells: the lower row's cells come first, left to right.
        for (int i = 0; i < 10; i++) f.Spawn(new BulletSpawn { Position = new Vector2(1f - 0.2f * i, 0.7f) });
        // Spawn order is the upper row first and right to left, the reverse of the expected cell
        // order, so results in spawn order would fail.
        for (int i = 0; i < 10; i++) f.Spawn(new BulletSpawn { Position = new Vector2(1f - 0.2f * i, -0.7f) });
        var all = new BulletHandle[64];
        int n = f.OverlapBox(Vector2.Zero, new Vector2(2, 2), all);
        Assert.Equal(20, n);
        // Cell row, cell column, then dense index: strictly increasing along the results.
        (int, int, int) Key(BulletHandle h)
        {
            // With cells of 0.5, y = -0.7 gives row floor(4.8 / 0.5) = 9 and y = 0.7 gives row 12.
            // The bullets at x = 0.8 and 0.6 share column 7, so the dense index decides between
            // them.
            f.TryGet(h, out var b);
            int dense = Enumerable.Range(0, f.Count).First(i => f.HandleAt(i) == h);
            return ((int)MathF.Floor((b.Position.Y - Min.Y) / 0.5f), (int)MathF.Floor((b.Position.X - Min.X) / 0.5f), dense);
        }
        for (int i = 1; i < n; i++)
            Assert.True(Key(all[i - 1]).CompareTo(Key(all[i])) < 0, $"{Key(all[i - 1])} came before {Key(all[i])}");

        var shortBuffer = new BulletHandle[5];
        Assert.Equal(5, f.OverlapBox(Vector2.Zero, new Vector2(2, 2), shortBuffer));
        Assert.Equal(all[..5], shortBuffer);
        var contacts = new BulletContact[3];
        // The target reaches all twenty bullets, so only the buffer's length limits the count to
        // 3.
        Assert.Equal(3, f.Collide([new BulletTarget(Vector2.Zero, 2f)], contacts));
    }
}
