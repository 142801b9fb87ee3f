using QuasarRain.Engine.Bullets;

namespace QuasarRain.Enemies;

/// <summary>
/// One tag's bullets of a field in spawn order, stale handles included, for the take-over of the oldest
/// at the tag's maximum. Room for twice the maximum, so clearing out the stale ones is paid at most once
/// per maximum's worth of spawns.
/// </summary>
internal sealed class SpawnRing(int max)
{
    private BulletHandle[] _ring = new BulletHandle[Math.Max(2 * Math.Max(max, 0), 1)];
    private int _head;
    private int _count;

    /// <summary>Handles held, stale ones included.</summary>
    public int Count => _count;

    /// <summary>The <paramref name="i"/>-th oldest handle held (it may be stale).</summary>
    public BulletHandle this[int i] => _ring[(_head + i) % _ring.Length];

    /// <summary>Makes room for a new maximum, keeping the order.</summary>
    public void Resize(int max)
    {
        max = Math.Max(max, 0);
        if (_ring.Length >= 2 * max) return;
        var ring = new BulletHandle[2 * max];
        for (int i = 0; i < _count; i++) ring[i] = this[i];
        _ring = ring;
        _head = 0;
    }

    public void Push(BulletHandle h, BulletField field)
    {
        if (_count == _ring.Length) Compact(field);
        if (_count == _ring.Length) return;
        _ring[(_head + _count) % _ring.Length] = h;
        _count++;
    }

    /// <summary>The oldest live bullet, taken off the order (stale ones before it are dropped).</summary>
    public BulletHandle TakeOldest(BulletField field)
    {
        while (_count > 0)
        {
            var h = _ring[_head];
            _head = (_head + 1) % _ring.Length;
            _count--;
            if (field.IsAlive(h)) return h;
        }
        return BulletHandle.None;
    }

    private void Compact(BulletField field)
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var h = this[i];
            if (field.IsAlive(h)) _ring[(_head + w++) % _ring.Length] = h;
        }
        _count = w;
    }
}
