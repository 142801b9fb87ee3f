/*
 * Answers which colliders a circle, box, point, ray or moving box meets, each query in two passes.
 * The first reads the grid as the last SyncTransforms left it, so those colliders are tested where
 * they stood then; the second goes through _fresh and brings each shape up to date before testing
 * it. Overlaps gather hits until the caller's span is full, while rays and box casts carry the
 * best hit so far from the first pass into the second. Queries write visit stamps and recache
 * fresh shapes, so they change shared state even though they only ask questions.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace QuasarRain.Engine;

// Queries: overlaps, rays and box casts against the snapshot, plus colliders switched on since.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Number of the latest query that needed marks. A slot or collider carrying this number has
    /// been seen by that query, so marks need no clearing between queries.
    /// </summary>
    private int _queryStamp;

    /// <summary>
    /// A zero id makes queries pass over a slot whose entries still lie in the grid; the next sync
    /// writes the ids anew.
    /// </summary>
    private bool SnapshotValid(int slot) => _slotIds[slot] != 0;

    /// <summary>
    /// Slots and colliders keep separate marks, so a visit in the grid pass does not hide a
    /// collider from the fresh pass.
    /// </summary>
    private int NextStamp()
    {
        if (++_queryStamp == int.MaxValue)
        {
            // Restarts at 1, not 0, because a cleared mark holds 0 and would otherwise look
            // already visited. Old marks must go too, or one left from the earlier count could
            // match a new number.
            _queryStamp = 1;
            for (int i = 0; i < _colliders.Count; i++) _colliders[i].QueryStamp = 0;
            Array.Clear(_slotStamps);
        }
        return _queryStamp;
    }

    /// <summary>The colliders touching a circle, into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapCircle(Vector2 center, float radius, ContactFilter filter, Span<Collider> results)
        => Overlap(new QueryShape(center, radius), filter, results);

    /// <summary>The colliders touching a box turned by <paramref name="angle"/> degrees.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, ContactFilter filter, Span<Collider> results)
    {
        Span<Vector2> box = stackalloc Vector2[4];
        Geometry.BoxCorners(center, size, angle, box);
        return Overlap(new QueryShape(box), filter, results);
    }

    /// <summary>The colliders containing a point.</summary>
    public int OverlapPoint(Vector2 point, ContactFilter filter, Span<Collider> results)
        => Overlap(new QueryShape(point, -1f), filter, results);

    /// <summary>
    /// Hits come in grid order, not by distance, and the search stops once the span is full, so a
    /// short span gets an arbitrary part of them. The grid pass uses no stamps: a collider must not
    /// be in both a valid slot and _fresh, or it would be written twice.
    /// </summary>
    private int Overlap(QueryShape q, ContactFilter filter, Span<Collider> results)
    {
        // The check for a full span comes after each write, so an empty span has to leave here.
        if (results.Length == 0) return 0;
        int count = 0;
        var area = q.Bounds;
        uint layerMask = filter.UseLayerMask ? filter.LayerMask : uint.MaxValue;
        // CellRange clamps to the edge cells, so without this test a query far outside would still
        // scan the border. The grid spans all snapshot bounds, so nothing is missed; _nx is 0 when
        // the sync found no colliders or a position that was not finite.
        if (_nx > 0 && area.Max.X >= _gridOrigin.X && area.Max.Y >= _gridOrigin.Y
            && area.Min.X <= _gridOrigin.X + _nx * _cell && area.Min.Y <= _gridOrigin.Y + _ny * _cell)
        {
            CellRange(area, out int x0, out int y0, out int x1, out int y1);
            var entries = _entries;
            var qMinX = Vector128.Create(area.Min.X);
            var qMinY = Vector128.Create(area.Min.Y);
            var qMaxX = Vector128.Create(area.Max.X);
            var qMaxY = Vector128.Create(area.Max.Y);
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int k = y * _nx + x;
                    // Seen once: only in the cell where the query's box and the entry's begin to overlap,
                    // so past the query's first column (row) the entries continuing from the left (below) go.
                    var skip = Vector128.Create((x > x0 ? FromLeft : 0) | (y > y0 ? FromBelow : 0));
                    // Only the buckets of wanted layers that this cell holds.
                    for (uint layers = _cellLayers[k] & layerMask; layers != 0; layers &= layers - 1)
                    {
                        // With 3 layers in use, cell 5 and layer index 2 give bucket 5 * 3 + 2 =
                        // 17, whose entries run from _cellStart[17] up to _cellStart[18]. A layer
                        // bit set in _cellLayers was filed by the sync, so its _layerIndex is not
                        // -1.
                        int bucket = k * _layerCount + _layerIndex[BitOperations.TrailingZeroCount(layers)];
                        for (int s = _cellStart[bucket], e = _cellStart[bucket + 1]; s < e; s += 4)
                        {
                            // Which of the next four entries' boxes touch the query's; lanes past the bucket are dropped.
                            uint hits = (Vector128.LessThanOrEqual(Load(_minX, s), qMaxX) & Vector128.GreaterThanOrEqual(Load(_maxX, s), qMinX)
                                & Vector128.LessThanOrEqual(Load(_minY, s), qMaxY) & Vector128.GreaterThanOrEqual(Load(_maxY, s), qMinY)
                                & Vector128.Equals(Load(_from, s) & skip, Vector128<int>.Zero).AsSingle())
                                .ExtractMostSignificantBits();
                            // With 3 entries left the mask is (1 << 3) - 1 = 7, which drops the
                            // fourth lane: it belongs to the next bucket or to the spare values.
                            if (e - s < 4) hits &= (1u << (e - s)) - 1;
                            // Takes the set lanes lowest first, clearing one each round: hits of
                            // binary 1010 visit lane 1, then lane 3.
                            for (; hits != 0; hits &= hits - 1)
                            {
                                int slot = entries[s + BitOperations.TrailingZeroCount(hits)].Slot;
                                if (_slotIds[slot] == 0) continue;
                                ref readonly var shape = ref _slotShapes[slot];
                                // The bucket has already settled the layer, so the trigger flag is
                                // tested here from the copy made at the sync.
                                if (filter.ExcludeTriggers && shape.Trigger) continue;
                                var c = _slots[slot];
                                // A cached radius of -1 marks a polygon, which needs the
                                // collider's own points; a circle is settled from the slot data
                                // alone.
                                if (shape.Radius >= 0 ? !q.TouchesCircle(shape.Center, shape.Radius) : !q.Touches(c)) continue;
                                results[count++] = c;
                                if (count == results.Length) return count;
                            }
                        }
                    }
                }
            }
        }
        if (_fresh.Count == 0) return count;
        int stamp = NextStamp();
        for (int i = 0; i < _fresh.Count; i++)
        {
            var c = _fresh[i];
            // The stamp keeps a collider listed twice in _fresh from being reported twice.
            if (c.QueryStamp == stamp || c.ProxyId < 0) continue;
            c.QueryStamp = stamp;
            PrepareFresh(c);
            if (!filter.Accepts(c) || !area.Overlaps(c.CachedBounds) || !q.Touches(c)) continue;
            results[count++] = c;
            if (count == results.Length) return count;
        }
        return count;
    }

    /// <summary>
    /// Reads four values with no bounds check. With 2048 entries, a group starting at the last one
    /// reads indices 2047 to 2050, which the 3 spare places just cover.
    /// </summary>
    private static Vector128<T> Load<T>(T[] values, int at)
        => Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(values), (nuint)at);

    /// <summary>
    /// Does for one collider what the sync does for all, and must run before its bounds, layer or
    /// shape are tested. It runs again for each query, as a fresh collider has no snapshot to rely
    /// on.
    /// </summary>
    private static void PrepareFresh(Collider c)
    {
        c.UpdateShape();
        c.CachedLayer = c.SceneObject.Layer & 31;
    }

    /// <summary>
    /// The first collider along a ray from <paramref name="origin"/> in <paramref name="direction"/>
    /// within <paramref name="distance"/>; a ray starting inside a collider hits it at distance 0.
    /// </summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance, ContactFilter filter)
    {
        // A zero direction cannot be normalised. A distance of 0 is let through and tests just the
        // origin.
        if (direction.LengthSquared() == 0 || float.IsNaN(distance) || distance < 0) return default;
        // With unit length, t is a distance in world units: direction (3, 4) and distance 10 end
        // the ray at (6, 8) from the origin.
        var d = Vector2.Normalize(direction);
        int stamp = NextStamp();
        uint layerMask = filter.UseLayerMask ? filter.LayerMask : uint.MaxValue;
        Collider? best = null;
        // Serves as the ray's length until something is hit, then as the distance of the nearest
        // hit, so later tests get a shorter ray.
        float bestT = float.IsFinite(distance) ? distance : float.MaxValue;
        Vector2 bestN = default;

        if (_nx > 0)
        {
            var gridMax = _gridOrigin + new Vector2(_nx * _cell, _ny * _cell);
            // The walk starts where the ray enters the grid and ends at tOut, so an origin far
            // away costs no empty steps.
            if (ClipToBox(origin, d, bestT, _gridOrigin, gridMax, out float tIn, out float tOut))
            {
                var p = origin + d * tIn;
                int cx = ClampCell((p.X - _gridOrigin.X) / _cell, _nx);
                int cy = ClampCell((p.Y - _gridOrigin.Y) / _cell, _ny);
                int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
                int stepY = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
                float nextX = _gridOrigin.X + (cx + (stepX > 0 ? 1 : 0)) * _cell;
                float nextY = _gridOrigin.Y + (cy + (stepY > 0 ? 1 : 0)) * _cell;
                // tMaxX and tMaxY are the distances from the origin to the next vertical and
                // horizontal cell border; dX and dY are the distances between borders. With the
                // grid at 0, cells of 0.5, origin.X 0.2 and d.X 0.8, the first border is at 0.3 /
                // 0.8 = 0.375 and the next 0.625 later, at 1.0. An axis the ray does not move
                // along gets infinity and is not stepped.
                float tMaxX = stepX != 0 ? (nextX - origin.X) / d.X : float.PositiveInfinity;
                float tMaxY = stepY != 0 ? (nextY - origin.Y) / d.Y : float.PositiveInfinity;
                float dX = stepX != 0 ? _cell / MathF.Abs(d.X) : float.PositiveInfinity;
                float dY = stepY != 0 ? _cell / MathF.Abs(d.Y) : float.PositiveInfinity;
                while (true)
                {
                    int k = cy * _nx + cx;
                    // Only the buckets of wanted layers that this cell holds.
                    for (uint layers = _cellLayers[k] & layerMask; layers != 0; layers &= layers - 1)
                    {
                        int bucket = k * _layerCount + _layerIndex[BitOperations.TrailingZeroCount(layers)];
                        for (int s = _cellStart[bucket], e = _cellStart[bucket + 1]; s < e; s++)
                        {
                            int slot = _entries[s].Slot;
                            // A collider filed in several cells is tested once. That is enough
                            // because the test covers the whole ray, not just the part inside this
                            // cell.
                            if (_slotStamps[slot] == stamp) continue;
                            _slotStamps[slot] = stamp;
                            var c = _slots[slot];
                            if (!SnapshotValid(slot) || !filter.Accepts(c)) continue;
                            // The first hit counts even at exactly the full distance; after that
                            // only a strictly nearer one replaces it.
                            if (RayHits(c, origin, d, bestT, out float t, out var n) && (best is null || t < bestT))
                            {
                                best = c;
                                bestT = t;
                                bestN = n;
                            }
                        }
                    }
                    float cellExit = MathF.Min(tMaxX, tMaxY);
                    // A large collider found here may be hit beyond this cell, with a nearer one
                    // waiting in the next. With bestT 2.0 and the cell left at 1.2 the walk goes
                    // on; it ends once the hit lies within the cells walked, or the ray has left
                    // the grid or run out.
                    if ((best is not null && bestT <= cellExit) || cellExit > tOut) break;
                    if (tMaxX < tMaxY)
                    {
                        cx += stepX;
                        tMaxX += dX;
                        if (cx < 0 || cx >= _nx) break;
                    }
                    else
                    {
                        cy += stepY;
                        tMaxY += dY;
                        if (cy < 0 || cy >= _ny) break;
                    }
                }
            }
        }
        // Fresh colliders are in no cell, so each is tested against the ray, already cut to the
        // best grid hit.
        for (int i = 0; i < _fresh.Count; i++)
        {
            var c = _fresh[i];
            if (c.QueryStamp == stamp || c.ProxyId < 0) continue;
            c.QueryStamp = stamp;
            PrepareFresh(c);
            if (!filter.Accepts(c)) continue;
            if (RayHits(c, origin, d, bestT, out float t, out var n) && (best is null || t < bestT))
            {
                best = c;
                bestT = t;
                bestN = n;
            }
        }
        if (best is null) return default;
        var point = origin + d * bestT;
        // A ray has no width, so the contact point is also the centroid.
        return new RaycastHit(best, point, bestN, bestT, point);
    }

    private static bool RayHits(Collider c, Vector2 o, Vector2 d, float maxT, out float t, out Vector2 n)
    {
        if (c.IsCircle) return Geometry.RayCircle(o, d, maxT, c.ShapeCenter, c.ShapeRadius, out t, out n);
        return Geometry.RayPolygon(o, d, maxT, c.ShapePoints.AsSpan(0, c.ShapePointCount), out t, out n);
    }

    /// <summary>
    /// Narrows the range 0 to maxT to the part of the ray inside the box, one axis at a time; an
    /// origin inside leaves tIn at 0. The two distances are meaningful only when it returns true.
    /// </summary>
    private static bool ClipToBox(Vector2 o, Vector2 d, float maxT, Vector2 min, Vector2 max, out float tIn, out float tOut)
    {
        tIn = 0;
        tOut = maxT;
        for (int axis = 0; axis < 2; axis++)
        {
            float od = axis == 0 ? o.X : o.Y, dd = axis == 0 ? d.X : d.Y;
            float lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
            // A ray parallel to this axis's sides would divide by zero: it either lies between
            // them all along or misses.
            if (dd == 0)
            {
                if (od < lo || od > hi) return false;
                continue;
            }
            // For a side range of 0 to 4, origin 6 and direction -1, t0 is 6 and t1 is 2; the swap
            // puts the entry, 2, first.
            float t0 = (lo - od) / dd, t1 = (hi - od) / dd;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tIn) tIn = t0;
            if (t1 < tOut) tOut = t1;
            if (tIn > tOut) return false;
        }
        return true;
    }

    /// <summary>
    /// Moves a box (turned by <paramref name="angle"/> degrees) from <paramref name="center"/> along
    /// <paramref name="direction"/> up to <paramref name="distance"/> and returns the first collider it
    /// touches; the normal is the surface normal of what was hit, the centroid is the box centre at contact.
    /// </summary>
    public RaycastHit BoxCast(Vector2 center, Vector2 size, float angle, Vector2 direction, float distance, ContactFilter filter)
    {
        if (direction.LengthSquared() == 0 || float.IsNaN(distance) || distance < 0) return default;
        var d = Vector2.Normalize(direction);
        // The sweep needs a finite vector, so an endless cast goes 10,000 units.
        if (!float.IsFinite(distance)) distance = 1e4f;
        var v = d * distance;
        Span<Vector2> box = stackalloc Vector2[4];
        Geometry.BoxCorners(center, size, angle, box);
        var start = Geometry.BoundsOf(box);
        // Covers the start and end boxes whichever way the box moves: from 0..1 on X with v.X = -3
        // it spans -3..1.
        var swept = new Aabb(Vector2.Min(start.Min, start.Min + v), Vector2.Max(start.Max, start.Max + v));
        int stamp = NextStamp();
        uint layerMask = filter.UseLayerMask ? filter.LayerMask : uint.MaxValue;
        Collider? best = null;
        // Here t is a share of v, not a distance as in Raycast.
        float bestT = float.MaxValue;
        Vector2 bestN = default, bestP = default;

        if (_nx > 0 && swept.Max.X >= _gridOrigin.X && swept.Max.Y >= _gridOrigin.Y
            && swept.Min.X <= _gridOrigin.X + _nx * _cell && swept.Min.Y <= _gridOrigin.Y + _ny * _cell)
        {
            // Scans the whole rectangle of cells under the swept bounds, in no order along the
            // path, so it cannot stop at the first hit. A diagonal cast also meets colliders well
            // off its path, which the exact sweep rejects.
            CellRange(swept, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int k = y * _nx + x;
                    // Reads all of the cell's layer buckets as one run, up to the next cell's
                    // first, so each entry's layer is tested on its own.
                    for (int s = _cellStart[k * _layerCount], e = _cellStart[(k + 1) * _layerCount]; s < e; s++)
                    {
                        int slot = _entries[s].Slot;
                        if ((layerMask & _entries[s].LayerBit) == 0 || _slotStamps[slot] == stamp) continue;
                        _slotStamps[slot] = stamp;
                        var c = _slots[slot];
                        if (!SnapshotValid(slot) || !filter.Accepts(c) || !swept.Overlaps(c.CachedBounds)) continue;
                        TrySweep(c, box, v, ref best, ref bestT, ref bestN, ref bestP);
                    }
                }
        }
        for (int i = 0; i < _fresh.Count; i++)
        {
            var c = _fresh[i];
            if (c.QueryStamp == stamp || c.ProxyId < 0) continue;
            c.QueryStamp = stamp;
            PrepareFresh(c);
            if (!filter.Accepts(c) || !swept.Overlaps(c.CachedBounds)) continue;
            TrySweep(c, box, v, ref best, ref bestT, ref bestN, ref bestP);
        }
        if (best is null) return default;
        // A bestT of 0.25 over distance 8 gives a hit at 2, with the centre moved by a quarter of
        // v.
        return new RaycastHit(best, bestP, bestN, bestT * distance, center + v * bestT);
    }

    /// <summary>
    /// Sweeps the box against one collider and overwrites the four best values together, only if
    /// this contact comes earlier.
    /// </summary>
    private static void TrySweep(Collider c, ReadOnlySpan<Vector2> box, Vector2 v, ref Collider? best, ref float bestT, ref Vector2 bestN, ref Vector2 bestP)
    {
        float t;
        Vector2 n, p;
        if (c.IsCircle)
        {
            if (!Geometry.SweepPolygonCircle(box, v, c.ShapeCenter, c.ShapeRadius, out t, out n, out p)) return;
        }
        else
        {
            var poly = c.ShapePoints.AsSpan(0, c.ShapePointCount);
            if (!Geometry.SweepPolygonPolygon(box, v, poly, out t, out n, out bool fromTarget)) return;
            // The touching point: the target's corner when a box edge met it, else the box's corner.
            p = fromTarget ? Geometry.Support(box, -n) + v * t : Geometry.Support(poly, n);
        }
        // On a tie the collider found first stays.
        if (best is not null && t >= bestT) return;
        best = c;
        bestT = t;
        bestN = n;
        bestP = p;
    }

    /// <summary>A query's own shape: a circle, a point (negative radius) or a convex polygon.</summary>
    private readonly ref struct QueryShape
    {
        private readonly Vector2 _center;
        private readonly float _radius;
        /// <summary>
        /// Empty for a circle or point, which is how the tests tell them from a polygon. It refers
        /// to the caller's corners without copying them, so those must outlive the query.
        /// </summary>
        private readonly ReadOnlySpan<Vector2> _polygon;

        public QueryShape(Vector2 center, float radius)
        {
            _center = center;
            _radius = radius;
            _polygon = default;
            // A point's radius of -1 is raised to 0, since a negative extent would turn the bounds
            // inside out.
            Bounds = Aabb.FromCenter(center, new Vector2(MathF.Max(radius, 0f)));
        }

        public QueryShape(ReadOnlySpan<Vector2> polygon)
        {
            _polygon = polygon;
            _center = default;
            _radius = 0;
            Bounds = Geometry.BoundsOf(polygon);
        }

        public Aabb Bounds { get; }

        public bool TouchesCircle(Vector2 center, float radius)
        {
            // The polygon test has to come first: a polygon query leaves _radius at 0 and would
            // otherwise pass for a circle at the world origin.
            if (!_polygon.IsEmpty) return Geometry.CirclePolygon(center, radius, _polygon);
            // Compares squares to avoid a root; a point exactly on the rim counts as touching.
            if (_radius < 0) return Vector2.DistanceSquared(_center, center) <= radius * radius;
            return Geometry.CircleCircle(_center, _radius, center, radius);
        }

        /// <summary>
        /// Reads the collider's cached shape, so that must already be set, by the sync or by
        /// PrepareFresh.
        /// </summary>
        public bool Touches(Collider c)
        {
            var points = c.ShapePoints.AsSpan(0, c.ShapePointCount);
            if (!_polygon.IsEmpty)
                return c.IsCircle ? Geometry.CirclePolygon(c.ShapeCenter, c.ShapeRadius, _polygon) : Geometry.PolygonPolygon(_polygon, points);
            if (_radius < 0)
                return c.IsCircle ? Vector2.DistanceSquared(_center, c.ShapeCenter) <= c.ShapeRadius * c.ShapeRadius : Geometry.PointInPolygon(_center, points);
            return c.IsCircle ? Geometry.CircleCircle(_center, _radius, c.ShapeCenter, c.ShapeRadius) : Geometry.CirclePolygon(_center, _radius, points);
        }
    }
}
