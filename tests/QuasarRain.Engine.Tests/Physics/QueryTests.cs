/*
 * Checks overlap, ray and box-cast queries against a small fixed scene whose answers can be worked
 * out by hand. The constructor places five shapes through Add and syncs them once; the tests then
 * query that scene, and two of them add or move colliders first. Overlap queries write into the
 * shared _buffer and return a count, which Names turns into sorted names, so Names must run before
 * the next query refills the buffer.
 */
using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly Collider _circle, _box, _turned, _poly, _shot;
    /// <summary>
    /// Room for the five shapes and the one a test may add, so results are cut short only where a
    /// test passes a smaller span.
    /// </summary>
    private readonly Collider[] _buffer = new Collider[8];

    public QueryTests()
    {
        _rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        // A circle at the origin, an upright box to its right, a box turned 45° above, a triangle to the
        // left, and a small trigger bullet on its own layer.
        _circle = Add("Circle", new Vector2(0, 0), 0, new CircleCollider { Radius = 0.5f, IsTrigger = false }, 10);
        _box = Add("Box", new Vector2(2, 0), 0, new BoxCollider { Size = new Vector2(1, 1), IsTrigger = false }, 10);
        _turned = Add("Turned", new Vector2(0, 2), 45, new BoxCollider { Size = new Vector2(1, 1), IsTrigger = false }, 10);
        var tri = new PolygonCollider { IsTrigger = false };
        tri.SetPoints([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)]);
        _poly = Add("Tri", new Vector2(-2, 0), 0, tri, 10);
        // IsTrigger is left at its default here. The filter test counts on that making this shape
        // a trigger.
        _shot = Add("Shot", new Vector2(0, -2), 0, new CircleCollider { Radius = 0.1f }, 11);
        _rt.Physics.SyncTransforms();
    }

    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    /// <summary>
    /// Places the object before the collider joins it and the object joins the scene. It does not
    /// sync: the constructor does that once at the end, and a later test relies on a collider added
    /// without one.
    /// </summary>
    private Collider Add(string name, Vector2 at, float angle, Collider c, int layer)
    {
        var o = new SceneObject(name, layer);
        o.Transform.SetLocal(at, angle);
        o.AddComponent(c);
        _rt.Scene.Add(o);
        return c;
    }

    /// <summary>
    /// Sorts by ordinal value so that the order in which a query reports its shapes does not matter
    /// to the tests.
    /// </summary>
    private string[] Names(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = _buffer[i].Name;
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    /// <summary>
    /// The misses are circles that lie partly or wholly in a shape's upright bounds yet clear of
    /// the shape. Off the turned box, (0.55, 0.55) from its centre is 0.78 along the edge's normal,
    /// 0.28 beyond the half width of 0.5 and so out of reach of radius 0.1. The triangle's slanted
    /// side is 0.27 away against 0.12. The circle inside the triangle crosses no edge, so
    /// containment must count as touching.
    /// </summary>
    public static TheoryData<string, float, float, float, string> CircleCases => new()
    {
        // query x, y, radius, names found (sorted, comma separated)
        { "origin", 0, 0, 0.1f, "Circle" },
        { "between circle and box", 0.98f, 0, 0.56f, "Box,Circle" },
        { "near the turned corner", 0.78f, 2, 0.1f, "Turned" },
        { "just off the turned edge", 0.55f, 2.55f, 0.1f, "" },
        { "triangle's slanted side", -1.6f, 0.3f, 0.12f, "" },
        { "inside the triangle", -2f, -0.2f, 0.05f, "Tri" },
        { "everything", 0, 0, 5f, "Box,Circle,Shot,Tri,Turned" },
    };

    [Theory]
    [MemberData(nameof(CircleCases))]
    public void OverlapCircleFindsTheShapesItTouches(string what, float x, float y, float r, string expected)
    {
        int n = _rt.Physics.OverlapCircle(new Vector2(x, y), r, ContactFilter.All, _buffer);
        Assert.True(string.Join(",", Names(n)) == expected, $"{what}: got {string.Join(",", Names(n))}");
    }

    [Fact]
    public void FiltersLeaveOutLayersAndTriggers()
    {
        Assert.Equal(["Shot"], Names(_rt.Physics.OverlapCircle(Vector2.Zero, 5, ContactFilter.Layers(1u << 11), _buffer)));
        // Five shapes lie in reach and only Shot is a trigger, which leaves four.
        Assert.Equal(4, _rt.Physics.OverlapCircle(Vector2.Zero, 5, ContactFilter.Layers(uint.MaxValue, includeTriggers: false), _buffer));
        // With room for two, the count returned is what was stored, not the five that touch.
        Assert.Equal(2, _rt.Physics.OverlapCircle(Vector2.Zero, 5, ContactFilter.All, _buffer.AsSpan(0, 2)));
    }

    [Fact]
    public void OverlapBoxTurnsWithItsAngleAndOverlapPointTestsInsideness()
    {
        // A long thin box: flat it misses the circle above it, turned 90° it reaches it.
        Assert.Equal(0, _rt.Physics.OverlapBox(new Vector2(0, 1.2f), new Vector2(1.6f, 0.1f), 0, ContactFilter.All, _buffer));
        // Flat, the box covers heights 1.15 to 1.25, between the circle's top at 0.5 and the
        // turned box's lowest corner at 1.29. Upright it covers 0.4 to 2.0 and meets both.
        Assert.Equal(["Circle", "Turned"], Names(_rt.Physics.OverlapBox(new Vector2(0, 1.2f), new Vector2(1.6f, 0.1f), 90, ContactFilter.All, _buffer)));
        Assert.Equal(["Box"], Names(_rt.Physics.OverlapPoint(new Vector2(2.49f, 0.49f), ContactFilter.All, _buffer)));
        // Inside the circle's bounding square but 0.57 from its centre, beyond the radius of 0.5.
        Assert.Equal(0, _rt.Physics.OverlapPoint(new Vector2(0.4f, 0.4f), ContactFilter.All, _buffer));
        // The turned box's top corner is at 2 + 0.707, so 2.69 is inside, though an upright box
        // would end at 2.5.
        Assert.Equal(["Turned"], Names(_rt.Physics.OverlapPoint(new Vector2(0, 2.69f), ContactFilter.All, _buffer)));
    }

    [Fact]
    public void RaycastReturnsTheNearestHitWithPointNormalAndDistance()
    {
        var hit = _rt.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX, 20, ContactFilter.All);
        Assert.Same(_poly, hit.Collider);
        // At height 0 the ray meets the triangle's left side halfway up, at x = -2.25, which is
        // 2.75 from the start. The circle and the box lie further along the same line and must
        // lose.
        Assert.Equal(2.75f, hit.Distance, 4);
        var slant = Vector2.Normalize(new Vector2(-1, 0.5f));
        Assert.Equal(slant.X, hit.Normal.X, 4);
        Assert.Equal(slant.Y, hit.Normal.Y, 4);

        // Starts between circle and box: the circle lies behind the ray and must not count.
        hit = _rt.Physics.Raycast(new Vector2(1, 0), Vector2.UnitX, 20, ContactFilter.All);
        Assert.Same(_box, hit.Collider);
        Assert.Equal(new Vector2(1.5f, 0), hit.Point);

        // Shot lies on this path at height -2, but the mask holds layer 10 only, so the ray passes
        // through it to the circle.
        hit = _rt.Physics.Raycast(new Vector2(0, -5), Vector2.UnitY, 20, ContactFilter.Layers(1u << 10));
        Assert.Same(_circle, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(-Vector2.UnitY, hit.Normal);

        hit = _rt.Physics.Raycast(new Vector2(0, 3.5f), -Vector2.UnitY, 20, ContactFilter.All);
        Assert.Same(_turned, hit.Collider);
        Assert.Equal(3.5f - (2 + MathF.Sqrt(0.5f)), hit.Distance, 3);

        // Two units end at x = -3, short of the triangle at -2.25. The next ray runs at height 5,
        // above every shape.
        Assert.False(_rt.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX, 2f, ContactFilter.All));
        Assert.False(_rt.Physics.Raycast(new Vector2(-5, 5), Vector2.UnitX, 20, ContactFilter.All));

        // A ray that begins inside a shape reports that shape at distance 0, not the box ahead.
        hit = _rt.Physics.Raycast(new Vector2(0.1f, 0), Vector2.UnitX, 20, ContactFilter.All);
        Assert.Same(_circle, hit.Collider);
        Assert.Equal(0, hit.Distance);
    }

    [Fact]
    public void BoxCastStopsWhereTheMovingBoxFirstTouches()
    {
        var hit = _rt.Physics.BoxCast(new Vector2(-1.9f, -2.5f), new Vector2(0.4f, 0.4f), 0, Vector2.UnitY, 10, ContactFilter.Layers(1u << 10));
        Assert.Same(_poly, hit.Collider);
        // Travel ends when the box's leading edge touches, so its half height comes off as well:
        // from -2.5 up to the triangle's base at -0.5, less 0.2, gives 1.8.
        Assert.Equal(2.5f - 0.5f - 0.2f, hit.Distance, 3);

        hit = _rt.Physics.BoxCast(new Vector2(0, -1), new Vector2(0.4f, 0.4f), 0, Vector2.UnitY, 10, ContactFilter.Layers(1u << 10));
        Assert.Same(_circle, hit.Collider);
        Assert.Equal(1 - 0.5f - 0.2f, hit.Distance, 3);
        Assert.Equal(-Vector2.UnitY, hit.Normal);
        // The point is where the surfaces meet, on the circle's underside, not the centre of the
        // stopped box; the normal points back against the motion.
        Assert.Equal(new Vector2(0, -0.5f), hit.Point);

        hit = _rt.Physics.BoxCast(new Vector2(4, 0.3f), new Vector2(0.2f, 0.2f), 0, -Vector2.UnitX, 10, ContactFilter.All);
        Assert.Same(_box, hit.Collider);
        Assert.Equal(4 - 2.5f - 0.1f, hit.Distance, 3);
        Assert.Equal(Vector2.UnitX, hit.Normal);

        // At height 3 the box's lower edge is at 2.9, which clears the turned box's top corner at
        // 2.71.
        Assert.False(_rt.Physics.BoxCast(new Vector2(4, 3), new Vector2(0.2f, 0.2f), 0, -Vector2.UnitX, 10, ContactFilter.All));
    }

    /// <summary>
    /// No sync follows either change, so the queries themselves must skip the box still in the
    /// snapshot and find the circle that is not in it.
    /// </summary>
    [Fact]
    public void QueriesSeeCollidersSwitchedOnSinceTheStepAndNotThoseSwitchedOff()
    {
        _box.Enabled = false;
        var late = Add("Late", new Vector2(5, 5), 0, new CircleCollider { Radius = 0.3f }, 10);
        Assert.Equal(0, _rt.Physics.OverlapPoint(new Vector2(2, 0), ContactFilter.All, _buffer));
        Assert.Equal(["Late"], Names(_rt.Physics.OverlapPoint(new Vector2(5, 5), ContactFilter.All, _buffer)));
        Assert.Same(late, _rt.Physics.Raycast(new Vector2(5, 0), Vector2.UnitY, 10, ContactFilter.All).Collider);
    }

    /// <summary>
    /// The cases stretch the spread along x alone, along y alone and along both at once, since a
    /// grid's cell count grows with the product of its sides.
    /// </summary>
    [Theory]
    [InlineData(50_000f, 0f)]
    [InlineData(0f, 80_000f)]
    [InlineData(3_000f, 3_000f)]
    public void A_far_flung_collider_keeps_the_grid_within_its_reserved_size_and_queries_right(float x, float y)
    {
        // The first sync with the collider close by; the second is the first to see the wide spread, so a grid
        // that outgrew its reserve would replace its tables (compared by size: a byte count would also catch
        // the runtime's own first-call costs on a busy machine).
        var far = Add("Far", new Vector2(1, -1), 0, new CircleCollider { Radius = 0.5f, IsTrigger = false }, 10);
        // The reserve is made with the far collider already in the scene, and its size is read
        // after a first sync, so any difference later comes from the move alone.
        _rt.Physics.ReserveGrid();
        _rt.Physics.SyncTransforms();
        var reserve = _rt.Physics.GridReserveSize;
        far.Transform.Position = new Vector2(x, y);
        _rt.Physics.SyncTransforms();
        Assert.Equal(reserve, _rt.Physics.GridReserveSize);
        int n = _rt.Physics.OverlapCircle(new Vector2(x, y), 0.6f, default, _buffer);
        Assert.Equal(["Far"], Names(n));
        // The shapes near the origin must still be told apart once the grid spans the wide spread:
        // only the circle is within 0.6.
        n = _rt.Physics.OverlapCircle(Vector2.Zero, 0.6f, default, _buffer);
        Assert.Equal(["Circle"], Names(n));
        Assert.NotNull(far);
    }
}
