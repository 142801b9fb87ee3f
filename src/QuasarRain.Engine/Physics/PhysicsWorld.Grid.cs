using System.Numerics;

namespace QuasarRain.Engine;

// The snapshot and its grid: each collider's world shape cached by slot and filed in uniform cells,
// grouped by layer within a cell, rebuilt by every step (or SyncTransforms).
public sealed partial class PhysicsWorld
{
    private const int MaxCells = 1 << 16;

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

    /// <summary>Side of a grid cell in world units; about twice the size of the common small collider.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Cell entries <see cref="ReserveGrid"/> makes room for: a crowded match with a boss and beams stays under it.</summary>
    public const int ReservedEntries = 8192;

    /// <summary>
    /// Allocates the broad-phase grid at its largest now (about half a megabyte) and room for
    /// <see cref="ReservedEntries"/> cell entries, so a step whose colliders spread wide does not grow
    /// them mid-play. Worth it for a long-running scene; small worlds need not.
    /// </summary>
    public void ReserveGrid()
    {
        if (_cellStart.Length < MaxCells + 1) _cellStart = new int[MaxCells + 1];
        if (_cellLayers.Length < MaxCells + 1) _cellLayers = new uint[MaxCells + 1];
        if (_entries.Length < ReservedEntries) ResizeEntries(ReservedEntries);
    }

    private void ResizeEntries(int size)
    {
        _entries = new CellEntry[size];
        _minX = new float[size + 3];
        _minY = new float[size + 3];
        _maxX = new float[size + 3];
        _maxY = new float[size + 3];
        _from = new int[size + 3];
    }

    /// <summary>The grid's bucket and layer table lengths: unchanged by a sync that stayed within the reserve.</summary>
    internal (int Buckets, int Layers) GridReserveSize => (_cellStart.Length, _cellLayers.Length);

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
        if (_entries.Length < total) ResizeEntries(Math.Max(total, _entries.Length * 2));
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

    private readonly record struct SlotShape(Vector2 Center, float Radius, bool Trigger);

    private readonly record struct CellEntry(int Slot, uint LayerBit);
}
