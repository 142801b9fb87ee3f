namespace QuasarRain.Engine;

// Contacts: the pairs the grid yields whose layers collide, and enter, stay and exit raised on both
// objects' behaviours by comparing this step's sorted pairs with the last step's.
public sealed partial class PhysicsWorld
{
    // Contacts: pairs found this step, those of the last step, and the survivors being written.
    private ContactPair[] _current = new ContactPair[256];
    private ulong[] _currentKeys = new ulong[256];
    private int _currentCount;
    private ContactPair[] _previous = new ContactPair[256];
    private int _previousCount;
    private ContactPair[] _next = new ContactPair[256];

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

    private enum ContactStage : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct ContactPair(ulong Key, Collider A, Collider B);
}
