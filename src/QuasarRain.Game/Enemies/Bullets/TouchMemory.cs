using QuasarRain.Engine;
using QuasarRain.Engine.Bullets;

namespace QuasarRain.Enemies;

/// <summary>
/// Which colliders each slot of a bullet field touched this step and the step before, stamped with the
/// bullet's generation, so a pair counts as a new contact only on the first step it overlaps. A slot
/// remembers a few colliders; its step's memory is cleared slot by slot, so a step costs only the slots
/// that touched something. Sized at build; noting allocates nothing.
/// </summary>
internal sealed class TouchMemory(int perSlot)
{
    private readonly int _per = Math.Max(perSlot, 1);
    private Collider?[] _prev = [];
    private Collider?[] _cur = [];
    private byte[] _prevCount = [];
    private byte[] _curCount = [];
    private int[] _prevGen = [];
    private int[] _curGen = [];
    private int[] _prevSlots = [];
    private int _prevSlotCount;
    private int[] _curSlots = [];
    private int _curSlotCount;
    private int[] _curStamp = [];
    private int _step = 1;

    public void Grow(int capacity)
    {
        if (capacity <= _prevCount.Length) return;
        Array.Resize(ref _prev, capacity * _per);
        Array.Resize(ref _cur, capacity * _per);
        Array.Resize(ref _prevCount, capacity);
        Array.Resize(ref _curCount, capacity);
        Array.Resize(ref _prevGen, capacity);
        Array.Resize(ref _curGen, capacity);
        Array.Resize(ref _prevSlots, capacity);
        Array.Resize(ref _curSlots, capacity);
        Array.Resize(ref _curStamp, capacity);
    }

    /// <summary>
    /// Notes that the bullet touches the collider this step; true when the pair was not touching the step
    /// before (and is not noted already this step). A slot holds one bullet through a step's gathering.
    /// </summary>
    public bool Note(BulletHandle h, Collider c)
    {
        int slot = h.Slot;
        if (_curStamp[slot] != _step)
        {
            _curStamp[slot] = _step;
            _curGen[slot] = h.Generation;
            _curCount[slot] = 0;
            _curSlots[_curSlotCount++] = slot;
        }
        int at = slot * _per;
        int count = _curCount[slot];
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(_cur[at + i], c)) return false;
        if (count < _per)
        {
            _cur[at + count] = c;
            _curCount[slot] = (byte)(count + 1);
        }
        return !WasTouching(slot, h.Generation, c);
    }

    private bool WasTouching(int slot, int generation, Collider c)
    {
        if (_prevGen[slot] != generation) return false;
        int at = slot * _per;
        int count = _prevCount[slot];
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(_prev[at + i], c)) return true;
        return false;
    }

    /// <summary>Ends a step's gathering: this step's memory becomes the last step's.</summary>
    public void EndStep()
    {
        for (int i = 0; i < _prevSlotCount; i++)
        {
            int slot = _prevSlots[i];
            Array.Clear(_prev, slot * _per, _per);
            _prevCount[slot] = 0;
            _prevGen[slot] = 0;
        }
        (_prev, _cur) = (_cur, _prev);
        (_prevCount, _curCount) = (_curCount, _prevCount);
        (_prevGen, _curGen) = (_curGen, _prevGen);
        (_prevSlots, _curSlots) = (_curSlots, _prevSlots);
        _prevSlotCount = _curSlotCount;
        _curSlotCount = 0;
        _step++;
    }
}
