using System.Numerics;

namespace QuasarRain.Engine.Bullets;

/// <summary>
/// A uniform grid over the field's bounds, rebuilt from the dense array by a counting sort: per cell, the
/// dense indices of the bullets whose centre falls in it, ascending. Bullets outside the bounds are kept in
/// the border cells, so queries stay exact anywhere (only slower far outside).
/// </summary>
internal sealed class BulletGrid
{
    private readonly Vector2 _min;
    private readonly float _inv;
    private readonly int[] _start;
    private int[] _items;
    private int[] _cellOf;

    public BulletGrid(Vector2 min, Vector2 max, float cellSize, int capacity)
    {
        _min = min;
        CellSize = cellSize;
        _inv = 1f / cellSize;
        Columns = Math.Clamp((int)MathF.Ceiling((max.X - min.X) * _inv), 1, 4096);
        Rows = Math.Clamp((int)MathF.Ceiling((max.Y - min.Y) * _inv), 1, 4096);
        _start = new int[Columns * Rows + 1];
        _items = new int[capacity];
        _cellOf = new int[capacity];
    }

    public int Columns { get; }
    public int Rows { get; }
    public float CellSize { get; }

    /// <summary>The largest world radius among the binned bullets: queries widen their cell range by it.</summary>
    public float MaxRadius { get; private set; }

    /// <summary>Bullets left out of the last build for a non-finite position.</summary>
    public int Skipped { get; private set; }

    public void EnsureCapacity(int capacity)
    {
        if (capacity <= _items.Length) return;
        Array.Resize(ref _items, capacity);
        Array.Resize(ref _cellOf, capacity);
    }

    public void Build(ReadOnlySpan<Bullet> bullets)
    {
        var start = _start.AsSpan();
        start.Clear();
        float maxR = 0f;
        int skipped = 0;
        for (int i = 0; i < bullets.Length; i++)
        {
            ref readonly var b = ref bullets[i];
            var p = b.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                _cellOf[i] = -1;
                skipped++;
                continue;
            }
            int cell = CellY(p.Y) * Columns + CellX(p.X);
            _cellOf[i] = cell;
            start[cell + 1]++;
            float r = b.WorldRadius;
            if (r > maxR) maxR = r;
        }
        for (int c = 1; c < start.Length; c++) start[c] += start[c - 1];
        // Fill by walking the cells' running ends; indices go in ascending order within each cell.
        for (int i = 0; i < bullets.Length; i++)
        {
            int cell = _cellOf[i];
            if (cell < 0) continue;
            _items[start[cell]++] = i;
        }
        for (int c = start.Length - 1; c > 0; c--) start[c] = start[c - 1];
        start[0] = 0;
        MaxRadius = maxR;
        Skipped = skipped;
    }

    public int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _min.X) * _inv), 0, Columns - 1);
    public int CellY(float y) => Math.Clamp((int)MathF.Floor((y - _min.Y) * _inv), 0, Rows - 1);

    /// <summary>The dense indices binned in one cell.</summary>
    public ReadOnlySpan<int> Cell(int x, int y)
    {
        int c = y * Columns + x;
        return _items.AsSpan(_start[c], _start[c + 1] - _start[c]);
    }

    /// <summary>
    /// The dense indices in every cell touching the box from <paramref name="lo"/> to <paramref name="hi"/>:
    /// cell by cell (rows bottom up, columns left to right), ascending within a cell.
    /// </summary>
    public Candidates Near(Vector2 lo, Vector2 hi) => new(this, CellX(lo.X), CellX(hi.X), CellY(lo.Y), CellY(hi.Y));

    /// <summary>Allocation-free walk over the cells of <see cref="Near"/>.</summary>
    public ref struct Candidates
    {
        private readonly BulletGrid _grid;
        private readonly int _x0, _x1, _y1;
        private int _x, _y, _k;
        private ReadOnlySpan<int> _cell;

        internal Candidates(BulletGrid grid, int x0, int x1, int y0, int y1)
        {
            _grid = grid;
            _x0 = x0;
            _x1 = x1;
            _y1 = y1;
            _x = x0 - 1;
            _y = y0;
            _k = -1;
            _cell = default;
        }

        public readonly Candidates GetEnumerator() => this;

        public readonly int Current => _cell[_k];

        public bool MoveNext()
        {
            while (++_k >= _cell.Length)
            {
                if (++_x > _x1)
                {
                    _x = _x0;
                    if (++_y > _y1) return false;
                }
                _cell = _grid.Cell(_x, _y);
                _k = -1;
            }
            return true;
        }
    }
}
