/*
 * Builds one crowded field of 700 random colliders and puts random overlap and ray queries to it,
 * checking the answers against a plain loop over the colliders. The constructor fills the scene,
 * syncs it into the physics world and then switches some shapes off; those left on go into _live,
 * which the scans read. xUnit makes a new instance for each test, so both tests start from the
 * same seeded field. Overlap results land in the shared _buffer and must be checked before the
 * next query overwrites them.
 */
using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Physics;

/// <summary>
/// Every query over a crowded random field, compared with a scan of every collider: the grid, its
/// per-layer buckets and the once-per-collider rule must neither lose nor repeat a shape.
/// </summary>
public sealed class QueryCrossCheckTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly List<Collider> _live = new();
    /// <summary>
    /// Field and queries draw from this one generator in turn, so a failure repeats on the next
    /// run, and adding or moving a draw changes every value after it.
    /// </summary>
    private readonly Rng _rng = new(7);
    /// <summary>
    /// Larger than the 700 colliders, so no overlap result is cut short for lack of room.
    /// </summary>
    private readonly Collider[] _buffer = new Collider[1024];

    public QueryCrossCheckTests()
    {
        _rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        var all = new List<Collider>();
        for (int i = 0; i < 700; i++)
        {
            // Shape kinds repeat every 3 and layers every 4, so all twelve pairings of kind and
            // layer occur in the field.
            Collider shape = (i % 3) switch
            {
                0 => new CircleCollider { Radius = _rng.Range(0.02f, 0.4f) },
                1 => new BoxCollider { Size = new Vector2(_rng.Range(0.05f, 1.5f), _rng.Range(0.05f, 0.6f)) },
                _ => Polygon(_rng.Range(0.1f, 0.5f)),
            };
            shape.IsTrigger = _rng.Chance(0.5f);
            var o = new SceneObject("O" + i, 8 + i % 4);
            o.Transform.SetLocal(new Vector2(_rng.Range(-4f, 4f), _rng.Range(-6f, 6f)), _rng.Range(0f, 360f));
            // A few long shapes that lie in many cells.
            if (i % 60 == 0) o.Transform.LocalScale = new Vector2(8f, 1f);
            all.Add(o.AddComponent(shape));
            _rt.Scene.Add(o);
        }
        // The sync has to come before the switching off: the other way round, no disabled shape
        // would be left in the snapshot for a query to trip over.
        _rt.Physics.SyncTransforms();
        // Switched off after the snapshot: queries must already leave these out.
        foreach (var c in all)
        {
            if (_rng.Chance(0.05f)) c.Enabled = false;
            else _live.Add(c);
        }
    }

    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    private static PolygonCollider Polygon(float r)
    {
        var p = new PolygonCollider();
        // A lopsided convex outline, listed counterclockwise. The assertion stops the setup if the
        // points are refused, rather than letting a polygon without its outline join the field.
        Assert.True(p.SetPoints([new(-r, -r), new(r, -r * 0.5f), new(r * 0.8f, r), new(-r * 0.5f, r)]));
        return p;
    }

    /// <summary>
    /// Reaches one unit past the colliders' centres on each side (4 and 6), so some queries start
    /// at or beyond the rim of the field.
    /// </summary>
    private Vector2 SomePoint() => new(_rng.Range(-5f, 5f), _rng.Range(-7f, 7f));

    /// <summary>
    /// The last case joins two drawn layers, possibly the same one, with layer 0, on which the
    /// field has nothing. Layers 9 and 11 give 512 + 2048 + 1 = 2561.
    /// </summary>
    private ContactFilter SomeFilter() => _rng.Range(0, 3) switch
    {
        0 => ContactFilter.All,
        1 => ContactFilter.Layers(1u << _rng.Range(8, 12), includeTriggers: _rng.Chance(0.5f)),
        _ => ContactFilter.Layers((1u << _rng.Range(8, 12)) | (1u << _rng.Range(8, 12)) | 1u, includeTriggers: _rng.Chance(0.5f)),
    };

    private static ReadOnlySpan<Vector2> Points(Collider c) => c.ShapePoints.AsSpan(0, c.ShapePointCount);

    private void AssertSameSet(string what, int count, Func<Collider, bool> touches, ContactFilter filter)
    {
        var found = new HashSet<Collider>(_buffer.AsSpan(0, count).ToArray());
        // A set drops repeats, so five results with one shape listed twice leave four entries and
        // fail here. The set comparison below could not notice that.
        Assert.True(found.Count == count, $"{what}: a collider was reported twice");
        var expected = _live.Where(c => filter.Accepts(c) && touches(c)).ToHashSet();
        Assert.True(expected.SetEquals(found), $"{what}: expected {expected.Count}, got {count}");
    }

    [Fact]
    public void OverlapCircleBoxAndPointFindWhatAScanOfEveryColliderFinds()
    {
        int seen = 0;
        for (int i = 0; i < 300; i++)
        {
            var at = SomePoint();
            float r = _rng.Range(0.01f, 1.5f);
            var filter = SomeFilter();
            int n = _rt.Physics.OverlapCircle(at, r, filter, _buffer);
            AssertSameSet($"circle {at} r {r}", n, c => c.IsCircle
                ? Geometry.CircleCircle(at, r, c.ShapeCenter, c.ShapeRadius)
                : Geometry.CirclePolygon(at, r, Points(c)), filter);
            seen += n;

            var size = new Vector2(_rng.Range(0.05f, 3f), _rng.Range(0.05f, 1f));
            float angle = _rng.Range(0f, 360f);
            var box = new Vector2[4];
            Geometry.BoxCorners(at, size, angle, box);
            n = _rt.Physics.OverlapBox(at, size, angle, filter, _buffer);
            // For a circle collider the roles swap: the collider is the circle and the query's
            // box, as four corners, is the polygon.
            AssertSameSet($"box {at} {size} {angle}°", n, c => c.IsCircle
                ? Geometry.CirclePolygon(c.ShapeCenter, c.ShapeRadius, box)
                : Geometry.PolygonPolygon(box, Points(c)), filter);

            n = _rt.Physics.OverlapPoint(at, filter, _buffer);
            AssertSameSet($"point {at}", n, c => c.IsCircle
                ? Vector2.DistanceSquared(at, c.ShapeCenter) <= c.ShapeRadius * c.ShapeRadius
                : Geometry.PointInPolygon(at, Points(c)), filter);
        }
        // Empty answers would agree with empty scans, so the 300 circles must average more than
        // three hits each for the comparison to mean something.
        Assert.True(seen > 1000, $"the field is too sparse to test anything ({seen} circle hits)");
    }

    [Fact]
    public void RaycastStopsAtTheNearestShapeAScanOfEveryColliderFinds()
    {
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            var from = SomePoint();
            float a = _rng.Range(0f, MathF.Tau);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float distance = _rng.Range(0.5f, 12f);
            var filter = SomeFilter();
            // Stands for no hit; real distances end at 12, so the two cannot be confused.
            float nearest = float.MaxValue;
            foreach (var c in _live)
            {
                if (!filter.Accepts(c)) continue;
                bool hit = c.IsCircle
                    ? Geometry.RayCircle(from, d, distance, c.ShapeCenter, c.ShapeRadius, out float t, out _)
                    : Geometry.RayPolygon(from, d, distance, Points(c), out t, out _);
                if (hit) nearest = MathF.Min(nearest, t);
            }
            var got = _rt.Physics.Raycast(from, d, distance, filter);
            if (nearest == float.MaxValue)
            {
                Assert.False(got, $"ray {from} {d}: hit {got.Collider?.Name} where nothing lies");
                continue;
            }
            hits++;
            Assert.True(got, $"ray {from} {d}: missed a shape at {nearest}");
            // The distance is compared, not the collider, since two shapes may tie for nearest.
            // This line makes sure the reported one passes the filter and is still switched on.
            Assert.True(filter.Accepts(got.Collider!) && _live.Contains(got.Collider!), $"ray {from} {d}: hit a collider it must not see");
            Assert.Equal(nearest, got.Distance, 4);
        }
        Assert.True(hits > 100, $"too few rays hit anything ({hits})");
    }
}
