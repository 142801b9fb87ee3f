using System.Numerics;

namespace QuasarRain.Engine.Bullets;

/// <summary>
/// Many alike bullets kept as data: one dense array of <see cref="Bullet"/> structs stepped in a single
/// pass, collided through a uniform grid of its own and drawn as one run of sprite commands, with no scene
/// object per bullet.
/// </summary>
/// <remarks>
/// <para><b>Storage.</b> Live bullets are packed in indices 0…<see cref="Count"/>−1. A release moves the
/// last bullet into the hole (swap-remove), so spawn and release are O(1). Handles go through a slot table
/// (slot → dense index, with a generation per slot), so a handle stays valid while its bullet moves and goes
/// stale when it is released. Free slots are reused last-released first.</para>
/// <para><b>Order.</b> Iteration, events, query results and drawing follow the dense order, which depends
/// only on the sequence of spawns and releases, never on time or addresses: a replay gives the same order.
/// Events are handed out sorted by spawn number. To release while walking <see cref="Live"/>, walk it from
/// the end: a release of the current bullet moves an already visited one into its place. Contacts and
/// query results hold handles, so releasing through them in any order is safe (a second release of the
/// same bullet does nothing).</para>
/// <para><b>Memory.</b> Everything is sized when the field is built (<see cref="BulletField(int, Vector2, Vector2, float, EngineLog?)"/>,
/// <see cref="EnsureCapacity"/>). Spawning into a full field fails and is counted; stepping, colliding,
/// querying and drawing never allocate.</para>
/// </remarks>
public sealed partial class BulletField
{
    private Bullet[] _bullets;
    private int[] _denseSlot;
    private int[] _slotDense;
    private int[] _generation;
    private int[] _freeSlots;
    private int _freeCount;
    private int _count;
    private uint _nextSeq;
    private BulletEvent[] _events;
    private int _eventCount;
    private readonly EngineLog? _log;
    private bool _warnedFull;

    /// <summary>Builds a field for up to <paramref name="capacity"/> bullets.</summary>
    /// <param name="capacity">Live bullets it can hold without growing.</param>
    /// <param name="boundsMin">Lower left corner of the area bullets live in: leaving it raises <see cref="BulletEventKind.Left"/>, and the grid covers it.</param>
    /// <param name="boundsMax">Upper right corner of that area.</param>
    /// <param name="cellSize">Side of a grid cell in world units (a few bullet diameters works well).</param>
    /// <param name="log">Where warnings about bad input go; none if null.</param>
    public BulletField(int capacity, Vector2 boundsMin, Vector2 boundsMax, float cellSize = 0.5f, EngineLog? log = null)
    {
        _log = log;
        capacity = Math.Max(1, capacity);
        _bullets = new Bullet[capacity];
        _denseSlot = new int[capacity];
        _slotDense = new int[capacity];
        _generation = new int[capacity];
        _freeSlots = new int[capacity];
        _events = new BulletEvent[capacity];
        for (int i = 0; i < capacity; i++) _freeSlots[i] = capacity - 1 - i;
        _freeCount = capacity;
        if (!(boundsMax.X > boundsMin.X && boundsMax.Y > boundsMin.Y) || !IsFinite(boundsMin) || !IsFinite(boundsMax))
        {
            _log?.Warning($"BulletField: bounds {boundsMin}…{boundsMax} are empty or not finite; using (-10, -10)…(10, 10)");
            boundsMin = new Vector2(-10, -10);
            boundsMax = new Vector2(10, 10);
        }
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            _log?.Warning($"BulletField: cell size {cellSize} is not a positive number; using 0.5");
            cellSize = 0.5f;
        }
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
        _grid = new BulletGrid(boundsMin, boundsMax, cellSize, capacity);
    }

    /// <summary>Live bullets.</summary>
    public int Count => _count;

    /// <summary>Bullets the field holds without growing.</summary>
    public int Capacity => _bullets.Length;

    /// <summary>Spawns refused because the field was full.</summary>
    public int Refused { get; private set; }

    /// <summary>Lower left corner of the field's area.</summary>
    public Vector2 BoundsMin { get; }

    /// <summary>Upper right corner of the field's area.</summary>
    public Vector2 BoundsMax { get; }

    /// <summary>The live bullets in dense order (see the remarks on order). Invalidated by a spawn or release.</summary>
    public ReadOnlySpan<Bullet> Live => _bullets.AsSpan(0, _count);

    /// <summary>The events of the last <see cref="Step"/>, sorted by spawn number.</summary>
    public ReadOnlySpan<BulletEvent> Events => _events.AsSpan(0, _eventCount);

    /// <summary>The handle of the bullet at dense index <paramref name="index"/> (0…Count−1).</summary>
    public BulletHandle HandleAt(int index)
    {
        int slot = _denseSlot[index];
        return new BulletHandle(slot, _generation[slot]);
    }

    /// <summary>
    /// Grows the field to hold <paramref name="capacity"/> bullets. A build-time call: it allocates, keeps
    /// every bullet, handle and the order. Never called by the field itself.
    /// </summary>
    public void EnsureCapacity(int capacity)
    {
        int old = _bullets.Length;
        if (capacity <= old) return;
        Array.Resize(ref _bullets, capacity);
        Array.Resize(ref _denseSlot, capacity);
        Array.Resize(ref _slotDense, capacity);
        Array.Resize(ref _generation, capacity);
        Array.Resize(ref _events, capacity);
        // New slots go under the free ones, so the reuse order of the existing free slots stays as it was.
        var free = new int[capacity];
        int added = capacity - old;
        for (int i = 0; i < added; i++) free[i] = capacity - 1 - i;
        Array.Copy(_freeSlots, 0, free, added, _freeCount);
        _freeSlots = free;
        _freeCount += added;
        _grid.EnsureCapacity(capacity);
    }

    /// <summary>
    /// Adds a bullet in O(1). Returns <see cref="BulletHandle.None"/> when the field is full or the spawn
    /// holds a non-finite number (warned once / each time, nothing spawned).
    /// </summary>
    public BulletHandle Spawn(in BulletSpawn spawn)
    {
        if (_freeCount == 0)
        {
            Refused++;
            if (!_warnedFull)
            {
                _warnedFull = true;
                _log?.Warning($"BulletField: full at {Capacity} bullets; further spawns are refused (counted in Refused)");
            }
            return BulletHandle.None;
        }
        if (!IsFinite(spawn.Position) || !IsFinite(spawn.Direction) || !float.IsFinite(spawn.Speed)
            || !float.IsFinite(spawn.Acceleration) || !float.IsFinite(spawn.SpeedLimit) || !float.IsFinite(spawn.TurnRateDegrees)
            || !float.IsFinite(spawn.Radius) || !float.IsFinite(spawn.Scale) || float.IsNaN(spawn.SplitIn)
            || !IsFinite(spawn.Turn) || (spawn.SpriteScale is { } ss && !IsFinite(ss)))
        {
            _log?.Warning($"BulletField: a bullet at {spawn.Position} moving {spawn.Direction} × {spawn.Speed} has a non-finite value; not spawned");
            return BulletHandle.None;
        }
        int slot = _freeSlots[--_freeCount];
        int index = _count++;
        _slotDense[slot] = index;
        _denseSlot[index] = slot;
        int gen = _generation[slot] + 1;
        if (gen <= 0) gen = 1;
        _generation[slot] = gen;

        var flags = spawn.UserFlags & (BulletFlags)0xFF00;
        if (spawn.Static) flags |= BulletFlags.Static;
        if (spawn.TurnRateDegrees > 0f) flags |= BulletFlags.Homing;
        if (spawn.SplitIn >= 0f) flags |= BulletFlags.SplitPending;
        ref var b = ref _bullets[index];
        b = new Bullet
        {
            Position = spawn.Position,
            Direction = Normalized(spawn.Direction),
            Speed = spawn.Speed,
            Acceleration = spawn.Acceleration,
            SpeedLimit = spawn.SpeedLimit,
            TurnRate = spawn.TurnRateDegrees * (MathF.PI / 180f),
            Radius = MathF.Max(0f, spawn.Radius),
            Scale = spawn.Scale,
            SpriteScale = spawn.SpriteScale ?? new Vector2(spawn.Scale),
            Turn = UnitTurn(spawn.Turn),
            Color = spawn.Color,
            SplitIn = spawn.SplitIn,
            SplitCount = spawn.SplitCount,
            SpawnSeq = _nextSeq++,
            Kind = spawn.Kind,
            Layer = (byte)(spawn.Layer & 31),
            Flags = flags,
        };
        _gridDirty = true;
        return new BulletHandle(slot, gen);
    }

    /// <summary>Removes a bullet in O(1): the last bullet moves into its place. False for a stale handle.</summary>
    public bool Release(BulletHandle handle)
    {
        if (!TryIndex(handle, out int index)) return false;
        int slot = handle.Slot;
        int last = --_count;
        if (index != last)
        {
            _bullets[index] = _bullets[last];
            int moved = _denseSlot[last];
            _denseSlot[index] = moved;
            _slotDense[moved] = index;
        }
        _bullets[last] = default;
        // Bumping the generation here, not at the next spawn, makes the old handle stale at once.
        int gen = _generation[slot] + 1;
        _generation[slot] = gen <= 0 ? 1 : gen;
        _freeSlots[_freeCount++] = slot;
        _gridDirty = true;
        return true;
    }

    /// <summary>Releases every bullet; handles go stale, slots are reused in a fixed order afterwards.</summary>
    public void Clear()
    {
        for (int i = _count - 1; i >= 0; i--) Release(HandleAt(i));
        _eventCount = 0;
    }

    /// <summary>Whether the handle names a live bullet.</summary>
    public bool IsAlive(BulletHandle handle) => TryIndex(handle, out _);

    /// <summary>Reads a bullet; false (and a default value) for a stale handle.</summary>
    public bool TryGet(BulletHandle handle, out Bullet bullet)
    {
        if (TryIndex(handle, out int i)) { bullet = _bullets[i]; return true; }
        bullet = default;
        return false;
    }

    /// <summary>Sets the speed; false for a stale handle or a non-finite speed.</summary>
    public bool SetSpeed(BulletHandle handle, float speed)
    {
        if (!float.IsFinite(speed) || !TryIndex(handle, out int i)) return false;
        _bullets[i].Speed = speed;
        return true;
    }

    /// <summary>Sets the heading (normalized; zero stays zero); false for a stale handle or a non-finite vector.</summary>
    public bool SetDirection(BulletHandle handle, Vector2 direction)
    {
        if (!IsFinite(direction) || !TryIndex(handle, out int i)) return false;
        _bullets[i].Direction = Normalized(direction);
        return true;
    }

    /// <summary>Sets the acceleration and the speed it stops at; false for a stale handle or a non-finite value.</summary>
    public bool SetAcceleration(BulletHandle handle, float acceleration, float speedLimit)
    {
        if (!float.IsFinite(acceleration) || !float.IsFinite(speedLimit) || !TryIndex(handle, out int i)) return false;
        _bullets[i].Acceleration = acceleration;
        _bullets[i].SpeedLimit = speedLimit;
        return true;
    }

    /// <summary>Starts homing at a turn rate in degrees per second, or stops it with zero or less.</summary>
    public bool SetHoming(BulletHandle handle, float turnRateDegrees)
    {
        if (!float.IsFinite(turnRateDegrees) || !TryIndex(handle, out int i)) return false;
        ref var b = ref _bullets[i];
        b.TurnRate = MathF.Max(0f, turnRateDegrees) * (MathF.PI / 180f);
        b.Flags = turnRateDegrees > 0f ? b.Flags | BulletFlags.Homing : b.Flags & ~BulletFlags.Homing;
        return true;
    }

    /// <summary>Holds the bullet still, or lets it move again.</summary>
    public bool SetStatic(BulletHandle handle, bool isStatic) => SetFlag(handle, BulletFlags.Static, isStatic);

    /// <summary>Sets or clears one of the <c>User</c> flags (other flags are the field's own).</summary>
    public bool SetUserFlag(BulletHandle handle, BulletFlags flag, bool on) =>
        (flag & (BulletFlags)0x00FF) == 0 && SetFlag(handle, flag, on);

    /// <summary>Moves the bullet; false for a stale handle or a non-finite position.</summary>
    public bool SetPosition(BulletHandle handle, Vector2 position)
    {
        if (!IsFinite(position) || !TryIndex(handle, out int i)) return false;
        _bullets[i].Position = position;
        _gridDirty = true;
        return true;
    }

    /// <summary>
    /// Sets the sprite's two-axis scale, and the collider's scale to the larger of its sizes (as a circle
    /// collider takes a stretched object's scale); false for a stale handle or a non-finite scale.
    /// </summary>
    public bool SetScale(BulletHandle handle, Vector2 scale)
    {
        if (!IsFinite(scale) || !TryIndex(handle, out int i)) return false;
        ref var b = ref _bullets[i];
        b.SpriteScale = scale;
        b.Scale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        _gridDirty = true;
        return true;
    }

    /// <summary>Sets the sprite's turn as (cos, sin), normalized (zero counts as unturned); false for a stale handle or a non-finite vector.</summary>
    public bool SetTurn(BulletHandle handle, Vector2 turn)
    {
        if (!IsFinite(turn) || !TryIndex(handle, out int i)) return false;
        _bullets[i].Turn = UnitTurn(turn);
        return true;
    }

    /// <summary>Sets the tint.</summary>
    public bool SetColor(BulletHandle handle, Color color)
    {
        if (!TryIndex(handle, out int i)) return false;
        _bullets[i].Color = color;
        return true;
    }

    /// <summary>Moves the bullet to another collision layer (0…31).</summary>
    public bool SetLayer(BulletHandle handle, int layer)
    {
        if ((uint)layer > 31 || !TryIndex(handle, out int i)) return false;
        _bullets[i].Layer = (byte)layer;
        return true;
    }

    /// <summary>
    /// Raises a <see cref="BulletEventKind.Split"/> in <paramref name="seconds"/> (negative cancels a pending
    /// split); the event carries <paramref name="count"/>.
    /// </summary>
    public bool ScheduleSplit(BulletHandle handle, float seconds, int count)
    {
        if (float.IsNaN(seconds) || !TryIndex(handle, out int i)) return false;
        ref var b = ref _bullets[i];
        b.SplitIn = seconds;
        b.SplitCount = count;
        b.Flags = seconds >= 0f ? b.Flags | BulletFlags.SplitPending : b.Flags & ~BulletFlags.SplitPending;
        return true;
    }

    private bool SetFlag(BulletHandle handle, BulletFlags flag, bool on)
    {
        if (!TryIndex(handle, out int i)) return false;
        ref var b = ref _bullets[i];
        b.Flags = on ? b.Flags | flag : b.Flags & ~flag;
        return true;
    }

    private bool TryIndex(BulletHandle handle, out int index)
    {
        int slot = handle.Slot;
        index = -1;
        if ((uint)slot >= (uint)_generation.Length || handle.Generation == 0 || _generation[slot] != handle.Generation) return false;
        index = _slotDense[slot];
        // A released slot keeps its generation bumped, so a live generation match means a live bullet.
        return (uint)index < (uint)_count && _denseSlot[index] == slot;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private static Vector2 UnitTurn(Vector2 v)
    {
        var n = Normalized(v);
        return n == Vector2.Zero ? new Vector2(1, 0) : n;
    }

    private static Vector2 Normalized(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector2.Zero;
    }
}
