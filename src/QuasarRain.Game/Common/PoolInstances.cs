using System.Collections;
using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// The instances of one pool in spawn order, from the least recently spawned to the most recently
/// spawned, and the free ones ordered the same way. Moving an instance to the end leaves a hole and
/// appends; the holes are closed when the slots run out or when the list is read by index, so a spawn
/// costs O(log n) (the free heap) and nothing moves or allocates once the pool is built.
/// </summary>
public sealed class PoolInstances : IReadOnlyList<SceneObject>
{
    private PoolMember?[] _slots;
    private int _start; // every slot before it is empty, and not counted in _holes
    private int _end;
    private int _holes;
    private long _nextStamp;
    private int _version;

    // Free instances by stamp, least first. An entry is stale once its instance is spawned, switched on,
    // destroyed or given a new stamp; stale entries are dropped when they reach the top.
    private (long Stamp, PoolMember Member)[] _free;
    private int _freeCount;

    // Destroyed instances still listed: they leave the order when a spawn's choice passes them, as a
    // front-to-back scan would drop them.
    private readonly List<PoolMember> _destroyed = new(0);

    public PoolInstances(int capacity)
    {
        capacity = Math.Max(capacity, 1);
        _slots = new PoolMember?[capacity];
        _free = new (long, PoolMember)[capacity];
    }

    public int Count => _end - _start - _holes;

    public SceneObject this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            Compact();
            return _slots[index]!.SceneObject;
        }
    }

    /// <summary>The first instance, in order, that matches; null when none does.</summary>
    public SceneObject? Find(Predicate<SceneObject> match)
    {
        for (int i = _start; i < _end; i++)
        {
            var m = _slots[i];
            if (m is not null && match(m.SceneObject)) return m.SceneObject;
        }
        return null;
    }

    public Enumerator GetEnumerator()
    {
        Compact();
        return new(this);
    }

    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the instances in order without allocating; changing the order meanwhile throws, as a list does.</summary>
    public struct Enumerator : IEnumerator<SceneObject>
    {
        private readonly PoolInstances _list;
        private readonly int _version;
        private int _index;

        internal Enumerator(PoolInstances list)
        {
            _list = list;
            _version = list._version;
            _index = -1;
            Current = null!;
        }

        public SceneObject Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _list._version) throw new InvalidOperationException("The pool changed while it was walked.");
            // The walk starts on a compacted list and throws on any change, so there are no holes.
            if (++_index < _list._end)
            {
                Current = _list._slots[_index]!.SceneObject;
                return true;
            }
            Current = null!;
            return false;
        }

        public void Reset()
        {
            _index = -1;
            Current = null!;
        }

        public readonly void Dispose() { }
    }

    /// <summary>Puts a member at the end of the order with the next stamp.</summary>
    internal void Append(PoolMember m)
    {
        if (_end == _slots.Length)
        {
            Compact();
            // Only when more are live than the pool was sized for (a pool built below its bounds).
            if (_end > _slots.Length * 3 / 4) Array.Resize(ref _slots, _slots.Length * 2);
        }
        m.Slot = _end;
        m.Stamp = _nextStamp++;
        _slots[_end++] = m;
        _version++;
    }

    /// <summary>Takes a member out of the order, leaving a hole.</summary>
    internal void Remove(PoolMember m)
    {
        if (m.Slot < 0) return;
        _slots[m.Slot] = null;
        m.Slot = -1;
        _holes++;
        while (_start < _end && _slots[_start] is null)
        {
            _start++;
            _holes--;
        }
        _version++;
    }

    /// <summary>The first member in order, or null when the pool is empty.</summary>
    internal PoolMember? Head => _start < _end ? _slots[_start] : null;

    /// <summary>
    /// Takes the free member with the smallest stamp: the first switched-off, not destroyed instance from
    /// the front. Null when every instance is in use.
    /// </summary>
    internal PoolMember? TakeFree()
    {
        while (_freeCount > 0)
        {
            var (stamp, m) = _free[0];
            PopFree();
            if (m.FreeStamp == stamp) m.FreeStamp = -1;
            if (IsFree(m, stamp)) return m;
        }
        return null;
    }

    /// <summary>Drops the destroyed members that stand before <paramref name="stamp"/> in the order.</summary>
    internal void DropDestroyedBefore(long stamp)
    {
        for (int i = _destroyed.Count - 1; i >= 0; i--)
        {
            var m = _destroyed[i];
            if (m.Slot < 0)
            {
                _destroyed.RemoveAt(i);
                continue;
            }
            if (m.Stamp >= stamp || !m.SceneObject.IsDestroyed) continue;
            Remove(m);
            _destroyed.RemoveAt(i);
        }
    }

    /// <summary>Records that a member may be free: it was switched off, or handed out and is still off.</summary>
    internal void Released(PoolMember m)
    {
        if (m.Slot < 0 || m.FreeStamp == m.Stamp) return;
        if (_freeCount == _free.Length) RebuildFree();
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        m.FreeStamp = m.Stamp;
        PushFree(m.Stamp, m);
    }

    internal void Destroyed(PoolMember m)
    {
        if (m.DestroyQueued || m.Slot < 0) return;
        m.DestroyQueued = true;
        _destroyed.Add(m);
    }

    private static bool IsFree(PoolMember m, long stamp)
        => m.Stamp == stamp && m.Slot >= 0 && !m.SceneObject.IsDestroyed && !m.SceneObject.ActiveInHierarchy;

    // The heap holds more stale entries than it has room for: start again from the listed free members.
    private void RebuildFree()
    {
        for (int i = 0; i < _freeCount; i++) _free[i].Member.FreeStamp = -1;
        Array.Clear(_free, 0, _freeCount);
        _freeCount = 0;
        for (int i = _start; i < _end; i++)
        {
            var m = _slots[i];
            if (m is null || !IsFree(m, m.Stamp)) continue;
            m.FreeStamp = m.Stamp;
            // Slots run in stamp order, so appending keeps the heap ordered.
            _free[_freeCount++] = (m.Stamp, m);
        }
    }

    private void PushFree(long stamp, PoolMember m)
    {
        int i = _freeCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_free[parent].Stamp <= stamp) break;
            _free[i] = _free[parent];
            i = parent;
        }
        _free[i] = (stamp, m);
    }

    private void PopFree()
    {
        var last = _free[--_freeCount];
        _free[_freeCount] = default;
        if (_freeCount == 0) return;
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _freeCount) break;
            if (child + 1 < _freeCount && _free[child + 1].Stamp < _free[child].Stamp) child++;
            if (_free[child].Stamp >= last.Stamp) break;
            _free[i] = _free[child];
            i = child;
        }
        _free[i] = last;
    }

    private void Compact()
    {
        if (_start == 0 && _holes == 0) return;
        int n = 0;
        for (int i = _start; i < _end; i++)
        {
            var m = _slots[i];
            if (m is null) continue;
            m.Slot = n;
            _slots[n++] = m;
        }
        Array.Clear(_slots, n, _end - n);
        _start = 0;
        _end = n;
        _holes = 0;
        _version++;
    }
}
