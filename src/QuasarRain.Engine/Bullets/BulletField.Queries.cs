using System.Numerics;

namespace QuasarRain.Engine.Bullets;

public sealed partial class BulletField
{
    /// <summary>Every layer, for the queries' masks.</summary>
    public const uint AllLayers = uint.MaxValue;

    private readonly BulletGrid _grid;
    private bool _gridDirty = true;

    /// <summary>
    /// Bullets touching a circle, written into <paramref name="results"/> until it is full. Results go cell by
    /// cell (rows bottom up, columns left to right), then by dense index within a cell; the count written is
    /// returned. A bullet touches when the distance of the centres is at most the sum of the radii.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, Span<BulletHandle> results, uint layerMask = AllLayers)
    {
        if (results.IsEmpty || !IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        EnsureGrid();
        int n = 0;
        foreach (int i in NearCircle(center, radius))
        {
            if (!TouchesCircle(i, center, radius, layerMask)) continue;
            results[n++] = HandleAt(i);
            if (n == results.Length) return n;
        }
        return n;
    }

    /// <summary>
    /// Bullets touching an axis-aligned box given by its centre and half size, in the same order and with the
    /// same buffer rule as <see cref="OverlapCircle"/>.
    /// </summary>
    public int OverlapBox(Vector2 center, Vector2 halfSize, Span<BulletHandle> results, uint layerMask = AllLayers)
    {
        if (results.IsEmpty || !IsFinite(center) || !IsFinite(halfSize) || halfSize.X < 0f || halfSize.Y < 0f) return 0;
        EnsureGrid();
        var lo = center - halfSize;
        var hi = center + halfSize;
        var reach = new Vector2(_grid.MaxRadius);
        int n = 0;
        foreach (int i in _grid.Near(lo - reach, hi + reach))
        {
            ref readonly var b = ref _bullets[i];
            if ((layerMask & (1u << b.Layer)) == 0) continue;
            var p = b.Position;
            float r = b.WorldRadius;
            var nearest = Vector2.Clamp(p, lo, hi);
            if (Vector2.DistanceSquared(p, nearest) > r * r) continue;
            results[n++] = HandleAt(i);
            if (n == results.Length) return n;
        }
        return n;
    }

    /// <summary>
    /// Every bullet on <paramref name="layerMask"/> touching each target, target by target in the span's
    /// order (then in <see cref="OverlapCircle"/>'s order), into <paramref name="contacts"/> until it is full.
    /// Returns the count written. A bullet touching two targets gives two contacts.
    /// </summary>
    public int Collide(ReadOnlySpan<BulletTarget> targets, Span<BulletContact> contacts, uint layerMask = AllLayers)
    {
        if (contacts.IsEmpty) return 0;
        EnsureGrid();
        int n = 0;
        for (int t = 0; t < targets.Length; t++)
        {
            var center = targets[t].Center;
            float radius = targets[t].Radius;
            if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) continue;
            foreach (int i in NearCircle(center, radius))
            {
                if (!TouchesCircle(i, center, radius, layerMask)) continue;
                contacts[n++] = new BulletContact(t, HandleAt(i));
                if (n == contacts.Length) return n;
            }
        }
        return n;
    }

    private BulletGrid.Candidates NearCircle(Vector2 center, float radius)
    {
        var reach = new Vector2(radius + _grid.MaxRadius);
        return _grid.Near(center - reach, center + reach);
    }

    private bool TouchesCircle(int i, Vector2 center, float radius, uint layerMask)
    {
        ref readonly var b = ref _bullets[i];
        if ((layerMask & (1u << b.Layer)) == 0) return false;
        float r = radius + b.WorldRadius;
        // Written as a negated "too far" so a NaN distance counts the same as in the box query.
        return !(Vector2.DistanceSquared(b.Position, center) > r * r);
    }

    /// <summary>
    /// Bins the bullets now if anything moved, spawned or was released since the last binning. Queries do it
    /// themselves; call it to keep the cost out of the first query of a step.
    /// </summary>
    public void EnsureGrid()
    {
        if (!_gridDirty) return;
        _gridDirty = false;
        _grid.Build(_bullets.AsSpan(0, _count));
        if (_grid.Skipped > 0)
            _log?.Warning($"BulletField: {_grid.Skipped} bullet(s) with a non-finite position left out of collisions");
    }
}
