using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace QuasarRain.Engine;

/// <summary>
/// The colliders of the scene, their contacts and the queries over them. Each physics step caches
/// every collider's world shape, files it in a uniform grid, finds the overlapping pairs whose layers
/// collide and raises enter, stay and exit on the behaviours of both objects. Queries read the shapes
/// as of the last step (or <see cref="SyncTransforms"/>), plus colliders switched on since.
/// Steady state allocates nothing: every buffer is kept and only grows.
/// </summary>
public sealed class PhysicsWorld
{
    private const int MaxCells = 1 << 16;

    private readonly Runtime _runtime;
    private readonly List<Collider> _colliders = new(1024);
    private readonly List<Collider> _fresh = new(64);
    private uint _nextContactId = 1;
    private int _queryStamp;

    // The snapshot: colliders by slot, the registration id they had, and the grid of slots.
    private Collider[] _slots = new Collider[1024];
    private uint[] _slotIds = new uint[1024];
    private uint[] _slotMasks = new uint[1024];
    private int[] _slotStamps = new int[1024];
    // Circle data and trigger flag by slot, so most query hits never touch the collider object itself.
    private SlotShape[] _slotShapes = new SlotShape[1024];
    private int _slotCount;
    private int[] _cellStart = new int[257];
    private uint[] _cellLayers = new uint[256];
    // Each cell's entries lie together and carry the slot and layer, so scans stay in one array.
    private CellEntry[] _entries = new CellEntry[2048];
    // The entries' bounds, one array per side, and where each continues from (FromLeft | FromBelow),
    // so an overlap query tests four entries with one compare each. Three spare values at the end let
    // the last group read past the last entry.
    private float[] _minX = new float[2048 + 3], _minY = new float[2048 + 3], _maxX = new float[2048 + 3], _maxY = new float[2048 + 3];
    private int[] _from = new int[2048 + 3];
    private const int FromLeft = 1, FromBelow = 2;
    private Vector2 _gridOrigin;
    private float _cell = 1f;
    private int _nx, _ny;
    // Within a cell the entries are grouped by layer (buckets cell × layer), so a query for some
    // layers reads only their runs.
    private readonly int[] _layerIndex = new int[Layers.Count];
    private int _layerCount = 1;

    // Contacts: pairs found this step, those of the last step, and the survivors being written.
    private ContactPair[] _current = new ContactPair[256];
    private ulong[] _currentKeys = new ulong[256];
    private int _currentCount;
    private ContactPair[] _previous = new ContactPair[256];
    private int _previousCount;
    private ContactPair[] _next = new ContactPair[256];

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    public Layers Layers { get; } = new();

    /// <summary>Colliders switched on in the scene.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => _previousCount;

    /// <summary>Side of a grid cell in world units; about twice the size of the common small collider.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>
    /// Allocates the broad-phase grid at its largest now (about half a megabyte), so a step whose colliders
    /// spread wide does not grow it mid-play. Worth it for a long-running scene; small worlds need not.
    /// </summary>
    public void ReserveGrid()
    {
        if (_cellStart.Length < MaxCells + 1) _cellStart = new int[MaxCells + 1];
        if (_cellLayers.Length < MaxCells + 1) _cellLayers = new uint[MaxCells + 1];
    }

    internal void Register(Collider c)
    {
        if (c.ProxyId >= 0) return;
        c.ProxyId = _colliders.Count;
        c.ContactId = _nextContactId++;
        if (_nextContactId == 0) _nextContactId = 1;
        _colliders.Add(c);
        _fresh.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.ProxyId < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.ProxyId] = moved;
        moved.ProxyId = c.ProxyId;
        _colliders.RemoveAt(last);
        c.ProxyId = -1;
        // Queries stop seeing it at once.
        int slot = c.SnapshotSlot;
        if (slot >= 0 && slot < _slotCount && _slots[slot] == c) _slotIds[slot] = 0;
        c.SnapshotSlot = -1;
        // Its contacts end at the next step: the pair is no longer found, so exit is raised then.
    }

    private static bool IsCurrent(Collider c, uint id) => c.ProxyId >= 0 && c.ContactId == id;

    /// <summary>Recaches every collider's world shape and rebuilds the grid (queries then see the current transforms).</summary>
    public void SyncTransforms()
    {
        int n = _colliders.Count;
        if (_slots.Length < n)
        {
            int size = Math.Max(n, _slots.Length * 2);
            _slots = new Collider[size];
            _slotIds = new uint[size];
            _slotMasks = new uint[size];
            _slotStamps = new int[size];
            _slotShapes = new SlotShape[size];
        }
        else if (_slotCount > n) Array.Clear(_slots, n, _slotCount - n);
        _slotCount = n;
        _fresh.Clear();
        if (n == 0)
        {
            _nx = _ny = 0;
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Array.Fill(_layerIndex, -1);
        _layerCount = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            c.UpdateShape();
            c.CachedLayer = c.SceneObject.Layer & 31;
            if (_layerIndex[c.CachedLayer] < 0)
                _layerIndex[c.CachedLayer] = _layerCount++;
            _slots[i] = c;
            _slotIds[i] = c.ContactId;
            c.SnapshotSlot = i;
            _slotShapes[i] = new SlotShape(c.ShapeCenter, c.IsCircle ? c.ShapeRadius : -1f, c.IsTrigger);
            _slotMasks[i] = Layers.CollisionMask(c.CachedLayer);
            min = Vector2.Min(min, c.CachedBounds.Min);
            max = Vector2.Max(max, c.CachedBounds.Max);
        }
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
        {
            _runtime.Log.Warning("A collider has a position that is not a finite number; contacts and queries skip this step.");
            _nx = _ny = 0;
            return;
        }

        float cell = CellSize > 0 ? CellSize : 0.5f;
        var span = max - min;
        double cells = (Math.Floor(span.X / cell) + 1) * (Math.Floor(span.Y / cell) + 1);
        if (cells * _layerCount > MaxCells) cell *= (float)Math.Sqrt(cells * _layerCount / MaxCells) * 1.01f;
        _cell = cell;
        _gridOrigin = min;
        _nx = (int)(span.X / cell) + 1;
        _ny = (int)(span.Y / cell) + 1;
        // A long thin spread (one collider far off to a side) can still pass the cap after the scaling
        // above; widen the cells until it holds, so the grid never outgrows its reserved size.
        while ((long)_nx * _ny * _layerCount > MaxCells)
        {
            cell *= 1.05f;
            _cell = cell;
            _nx = (int)(span.X / cell) + 1;
            _ny = (int)(span.Y / cell) + 1;
        }
        int cellCount = _nx * _ny;
        int L = _layerCount;
        int buckets = cellCount * L;
        if (_cellStart.Length < buckets + 1) _cellStart = new int[Math.Max(buckets + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, buckets + 1);
        if (_cellLayers.Length < cellCount) _cellLayers = new uint[_cellStart.Length];
        Array.Clear(_cellLayers, 0, cellCount);

        int total = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _slots[i];
            CellRange(c.CachedBounds, out c.CellX0, out c.CellY0, out c.CellX1, out c.CellY1);
            int li = _layerIndex[c.CachedLayer];
            for (int y = c.CellY0; y <= c.CellY1; y++)
                for (int x = c.CellX0; x <= c.CellX1; x++)
                    _cellStart[(y * _nx + x) * L + li]++;
            total += (c.CellX1 - c.CellX0 + 1) * (c.CellY1 - c.CellY0 + 1);
        }
        // Each cell's count becomes its end; filling backwards then walks each end down to its start.
        for (int k = 1; k < buckets; k++) _cellStart[k] += _cellStart[k - 1];
        _cellStart[buckets] = total;
        if (_entries.Length < total)
        {
            int size = Math.Max(total, _entries.Length * 2);
            _entries = new CellEntry[size];
            _minX = new float[size + 3];
            _minY = new float[size + 3];
            _maxX = new float[size + 3];
            _maxY = new float[size + 3];
            _from = new int[size + 3];
        }
        for (int i = n - 1; i >= 0; i--)
        {
            var c = _slots[i];
            int li = _layerIndex[c.CachedLayer];
            for (int y = c.CellY0; y <= c.CellY1; y++)
                for (int x = c.CellX0; x <= c.CellX1; x++)
                {
                    int k = y * _nx + x;
                    int e = --_cellStart[k * L + li];
                    _entries[e] = new CellEntry(i, 1u << c.CachedLayer);
                    _from[e] = (x > c.CellX0 ? FromLeft : 0) | (y > c.CellY0 ? FromBelow : 0);
                    _minX[e] = c.CachedBounds.Min.X;
                    _minY[e] = c.CachedBounds.Min.Y;
                    _maxX[e] = c.CachedBounds.Max.X;
                    _maxY[e] = c.CachedBounds.Max.Y;
                    _cellLayers[k] |= 1u << c.CachedLayer;
                }
        }
    }

    private void CellRange(in Aabb b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = ClampCell((b.Min.X - _gridOrigin.X) / _cell, _nx);
        y0 = ClampCell((b.Min.Y - _gridOrigin.Y) / _cell, _ny);
        x1 = ClampCell((b.Max.X - _gridOrigin.X) / _cell, _nx);
        y1 = ClampCell((b.Max.Y - _gridOrigin.Y) / _cell, _ny);
    }

    private static int ClampCell(float v, int n)
    {
        if (!(v > 0)) return 0;
        int i = (int)v;
        return i >= n ? n - 1 : i;
    }

    /// <summary>One physics step: recache, find pairs, raise contacts.</summary>
    internal void Step()
    {
        SyncTransforms();
        FindPairs();
        if (_currentCount > 1) Array.Sort(_currentKeys, _current, 0, _currentCount);
        RaiseContacts();
    }

    private void FindPairs()
    {
        _currentCount = 0;
        int cellCount = _nx * _ny;
        var entries = _entries;
        for (int k = 0; k < cellCount; k++)
        {
            int start = _cellStart[k * _layerCount], end = _cellStart[(k + 1) * _layerCount];
            if (end - start < 2) continue;
            // Most cells hold only layers that ignore each other (bullets among bullets): skip them whole.
            uint present = _cellLayers[k];
            for (int i = start; i < end - 1; i++)
            {
                ref readonly var ea = ref entries[i];
                uint aMask = _slotMasks[ea.Slot];
                if ((aMask & present) == 0) continue;
                for (int j = i + 1; j < end; j++)
                {
                    ref readonly var eb = ref entries[j];
                    if ((aMask & eb.LayerBit) == 0 || !EntriesOverlap(i, j)) continue;
                    // A pair sharing several cells is handled only in the cell holding the corner where
                    // their boxes start to overlap: the cell where one of the two begins, on each axis.
                    if ((_from[i] & _from[j]) != 0) continue;
                    var a = _slots[ea.Slot];
                    var b = _slots[eb.Slot];
                    if (a.SceneObject == b.SceneObject) continue;
                    if (!ShapesOverlap(a, b)) continue;
                    AddPair(a, b);
                }
            }
        }
    }

    private bool EntriesOverlap(int i, int j)
        => _minX[i] <= _maxX[j] && _maxX[i] >= _minX[j] && _minY[i] <= _maxY[j] && _maxY[i] >= _minY[j];

    private void AddPair(Collider a, Collider b)
    {
        if (a.ContactId > b.ContactId) (a, b) = (b, a);
        if (_currentCount == _current.Length)
        {
            Array.Resize(ref _current, _currentCount * 2);
            Array.Resize(ref _currentKeys, _currentCount * 2);
        }
        ulong key = ((ulong)a.ContactId << 32) | b.ContactId;
        _currentKeys[_currentCount] = key;
        _current[_currentCount++] = new ContactPair(key, a, b);
    }

    internal static bool ShapesOverlap(Collider a, Collider b)
    {
        if (a.IsCircle)
        {
            if (b.IsCircle) return Geometry.CircleCircle(a.ShapeCenter, a.ShapeRadius, b.ShapeCenter, b.ShapeRadius);
            return Geometry.CirclePolygon(a.ShapeCenter, a.ShapeRadius, b.ShapePoints.AsSpan(0, b.ShapePointCount));
        }
        var pa = a.ShapePoints.AsSpan(0, a.ShapePointCount);
        if (b.IsCircle) return Geometry.CirclePolygon(b.ShapeCenter, b.ShapeRadius, pa);
        return Geometry.PolygonPolygon(pa, b.ShapePoints.AsSpan(0, b.ShapePointCount));
    }

    /// <summary>
    /// Walks this step's pairs and the last step's together (both sorted by key): new pairs enter,
    /// kept pairs stay, missing ones exit. A pair whose collider went away during the walk exits.
    /// </summary>
    private void RaiseContacts()
    {
        if (_next.Length < _currentCount) _next = new ContactPair[Math.Max(_currentCount, _next.Length * 2)];
        int i = 0, j = 0, w = 0;
        while (i < _currentCount || j < _previousCount)
        {
            if (j >= _previousCount || (i < _currentCount && _current[i].Key < _previous[j].Key))
            {
                var p = _current[i++];
                if (!Alive(p)) continue;
                _next[w++] = p;
                Raise(p, ContactStage.Enter);
            }
            else if (i >= _currentCount || _previous[j].Key < _current[i].Key)
            {
                Raise(_previous[j++], ContactStage.Exit);
            }
            else
            {
                var p = _current[i++];
                j++;
                if (Alive(p))
                {
                    _next[w++] = p;
                    Raise(p, ContactStage.Stay);
                }
                else Raise(p, ContactStage.Exit);
            }
        }
        // The survivors become the last step's pairs; drop references to the rest.
        var old = _previous;
        int oldCount = _previousCount;
        _previous = _next;
        _previousCount = w;
        _next = old;
        Array.Clear(_next, 0, oldCount);
        Array.Clear(_current, 0, _currentCount);
        _currentCount = 0;
    }

    private static bool Alive(in ContactPair p) => IsCurrent(p.A, (uint)(p.Key >> 32)) && IsCurrent(p.B, (uint)p.Key);

    private void Raise(in ContactPair p, ContactStage stage)
    {
        RaiseOn(p.A, p.B, stage);
        RaiseOn(p.B, p.A, stage);
    }

    private void RaiseOn(Collider self, Collider other, ContactStage stage)
    {
        var o = self.SceneObject;
        if (o is null) return;
        var components = o.Components;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is not Behaviour { Live: true, Started: true } b || !b.Hooks.Triggers) continue;
            try
            {
                switch (stage)
                {
                    case ContactStage.Enter: b.CallTriggerEnter(other); break;
                    case ContactStage.Stay: b.CallTriggerStay(other); break;
                    default: b.CallTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"{b.GetType().Name}.OnTrigger{stage} on '{o.Name}' failed: {e}");
            }
        }
    }

    // ---- queries ----

    private bool SnapshotValid(int slot) => _slotIds[slot] != 0;

    private int NextStamp()
    {
        if (++_queryStamp == int.MaxValue)
        {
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

    private int Overlap(QueryShape q, ContactFilter filter, Span<Collider> results)
    {
        if (results.Length == 0) return 0;
        int count = 0;
        var area = q.Bounds;
        uint layerMask = filter.UseLayerMask ? filter.LayerMask : uint.MaxValue;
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
                        int bucket = k * _layerCount + _layerIndex[BitOperations.TrailingZeroCount(layers)];
                        for (int s = _cellStart[bucket], e = _cellStart[bucket + 1]; s < e; s += 4)
                        {
                            // Which of the next four entries' boxes touch the query's; lanes past the bucket are dropped.
                            uint hits = (Vector128.LessThanOrEqual(Load(_minX, s), qMaxX) & Vector128.GreaterThanOrEqual(Load(_maxX, s), qMinX)
                                & Vector128.LessThanOrEqual(Load(_minY, s), qMaxY) & Vector128.GreaterThanOrEqual(Load(_maxY, s), qMinY)
                                & Vector128.Equals(Load(_from, s) & skip, Vector128<int>.Zero).AsSingle())
                                .ExtractMostSignificantBits();
                            if (e - s < 4) hits &= (1u << (e - s)) - 1;
                            for (; hits != 0; hits &= hits - 1)
                            {
                                int slot = entries[s + BitOperations.TrailingZeroCount(hits)].Slot;
                                if (_slotIds[slot] == 0) continue;
                                ref readonly var shape = ref _slotShapes[slot];
                                if (filter.ExcludeTriggers && shape.Trigger) continue;
                                var c = _slots[slot];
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
            if (c.QueryStamp == stamp || c.ProxyId < 0) continue;
            c.QueryStamp = stamp;
            PrepareFresh(c);
            if (!filter.Accepts(c) || !area.Overlaps(c.CachedBounds) || !q.Touches(c)) continue;
            results[count++] = c;
            if (count == results.Length) return count;
        }
        return count;
    }

    private static Vector128<T> Load<T>(T[] values, int at)
        => Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(values), (nuint)at);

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
        if (direction.LengthSquared() == 0 || float.IsNaN(distance) || distance < 0) return default;
        var d = Vector2.Normalize(direction);
        int stamp = NextStamp();
        uint layerMask = filter.UseLayerMask ? filter.LayerMask : uint.MaxValue;
        Collider? best = null;
        float bestT = float.IsFinite(distance) ? distance : float.MaxValue;
        Vector2 bestN = default;

        if (_nx > 0)
        {
            var gridMax = _gridOrigin + new Vector2(_nx * _cell, _ny * _cell);
            if (ClipToBox(origin, d, bestT, _gridOrigin, gridMax, out float tIn, out float tOut))
            {
                var p = origin + d * tIn;
                int cx = ClampCell((p.X - _gridOrigin.X) / _cell, _nx);
                int cy = ClampCell((p.Y - _gridOrigin.Y) / _cell, _ny);
                int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
                int stepY = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
                float nextX = _gridOrigin.X + (cx + (stepX > 0 ? 1 : 0)) * _cell;
                float nextY = _gridOrigin.Y + (cy + (stepY > 0 ? 1 : 0)) * _cell;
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
                            if (_slotStamps[slot] == stamp) continue;
                            _slotStamps[slot] = stamp;
                            var c = _slots[slot];
                            if (!SnapshotValid(slot) || !filter.Accepts(c)) continue;
                            if (RayHits(c, origin, d, bestT, out float t, out var n) && (best is null || t < bestT))
                            {
                                best = c;
                                bestT = t;
                                bestN = n;
                            }
                        }
                    }
                    float cellExit = MathF.Min(tMaxX, tMaxY);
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
        return new RaycastHit(best, point, bestN, bestT, point);
    }

    private static bool RayHits(Collider c, Vector2 o, Vector2 d, float maxT, out float t, out Vector2 n)
    {
        if (c.IsCircle) return Geometry.RayCircle(o, d, maxT, c.ShapeCenter, c.ShapeRadius, out t, out n);
        return Geometry.RayPolygon(o, d, maxT, c.ShapePoints.AsSpan(0, c.ShapePointCount), out t, out n);
    }

    private static bool ClipToBox(Vector2 o, Vector2 d, float maxT, Vector2 min, Vector2 max, out float tIn, out float tOut)
    {
        tIn = 0;
        tOut = maxT;
        for (int axis = 0; axis < 2; axis++)
        {
            float od = axis == 0 ? o.X : o.Y, dd = axis == 0 ? d.X : d.Y;
            float lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
            if (dd == 0)
            {
                if (od < lo || od > hi) return false;
                continue;
            }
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
        if (!float.IsFinite(distance)) distance = 1e4f;
        var v = d * distance;
        Span<Vector2> box = stackalloc Vector2[4];
        Geometry.BoxCorners(center, size, angle, box);
        var start = Geometry.BoundsOf(box);
        var swept = new Aabb(Vector2.Min(start.Min, start.Min + v), Vector2.Max(start.Max, start.Max + v));
        int stamp = NextStamp();
        uint layerMask = filter.UseLayerMask ? filter.LayerMask : uint.MaxValue;
        Collider? best = null;
        float bestT = float.MaxValue;
        Vector2 bestN = default, bestP = default;

        if (_nx > 0 && swept.Max.X >= _gridOrigin.X && swept.Max.Y >= _gridOrigin.Y
            && swept.Min.X <= _gridOrigin.X + _nx * _cell && swept.Min.Y <= _gridOrigin.Y + _ny * _cell)
        {
            CellRange(swept, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int k = y * _nx + x;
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
        return new RaycastHit(best, bestP, bestN, bestT * distance, center + v * bestT);
    }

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
        if (best is not null && t >= bestT) return;
        best = c;
        bestT = t;
        bestN = n;
        bestP = p;
    }

    private enum ContactStage : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct SlotShape(Vector2 Center, float Radius, bool Trigger);

    private readonly record struct CellEntry(int Slot, uint LayerBit);

    private readonly record struct ContactPair(ulong Key, Collider A, Collider B);

    /// <summary>A query's own shape: a circle, a point (negative radius) or a convex polygon.</summary>
    private readonly ref struct QueryShape
    {
        private readonly Vector2 _center;
        private readonly float _radius;
        private readonly ReadOnlySpan<Vector2> _polygon;

        public QueryShape(Vector2 center, float radius)
        {
            _center = center;
            _radius = radius;
            _polygon = default;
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
            if (!_polygon.IsEmpty) return Geometry.CirclePolygon(center, radius, _polygon);
            if (_radius < 0) return Vector2.DistanceSquared(_center, center) <= radius * radius;
            return Geometry.CircleCircle(_center, _radius, center, radius);
        }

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
