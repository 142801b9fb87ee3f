namespace QuasarRain.Engine;

/// <summary>
/// Behaviours registered for one hook, in registration order. Removal leaves a hole that is compacted
/// at the end of the frame, so adds and removes during a stage are safe and cost O(1).
/// </summary>
internal sealed class HookList
{
    // Room for a busy match's live behaviours and a frame's holes: growing in play would allocate.
    private Behaviour?[] _items = new Behaviour?[512];
    private int _count;
    private int _holes;
    private readonly int _kind;

    /// <param name="kind">Which slot field of the behaviour this list owns (0 frame, 1 after frame, 2 physics).</param>
    public HookList(int kind) => _kind = kind;

    public int LiveCount => _count - _holes;

    public void Add(Behaviour b, ref int slot)
    {
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        slot = _count;
        _items[_count++] = b;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Calls the hook on every behaviour live when the stage began (and started).</summary>
    public void Run(Action<Behaviour> hook, EngineLog log)
    {
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            var b = _items[i];
            if (b is null || !b.Started) continue;
            try
            {
                hook(b);
            }
            catch (Exception e)
            {
                log.Error($"{b.GetType().Name} on '{b.SceneObject?.Name}' failed: {e}");
            }
        }
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            SetSlot(b, w);
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }

    private void SetSlot(Behaviour b, int slot) => b.SlotOf(_kind) = slot;
}
