namespace QuasarRain.Engine.Bullets;

/// <summary>A bullet and the id of the target it touches, as kept from one step to the next.</summary>
public readonly record struct BulletPair(BulletHandle Bullet, int TargetId)
{
    /// <summary>The order of the enter and exit lists: by bullet slot, then generation, then target id.</summary>
    public static int Compare(BulletPair a, BulletPair b)
    {
        int c = a.Bullet.Slot.CompareTo(b.Bullet.Slot);
        if (c != 0) return c;
        c = a.Bullet.Generation.CompareTo(b.Bullet.Generation);
        return c != 0 ? c : a.TargetId.CompareTo(b.TargetId);
    }
}

/// <summary>
/// Turns each step's contacts into enters and exits: a pair is entered on the first step it touches, not
/// again while it stays, and exited on the first step it does not (a released bullet's pairs exit too).
/// Both lists are sorted by bullet slot, generation and target id, so they do not depend on the dense
/// order. Sized at build; pairs beyond the capacity in one step are dropped and counted.
/// </summary>
public sealed class BulletContactPairs
{
    private static readonly Comparison<BulletPair> Order = BulletPair.Compare;
    private BulletPair[] _previous;
    private BulletPair[] _current;
    private readonly BulletPair[] _entered;
    private readonly BulletPair[] _exited;
    private int _previousCount;
    private int _enteredCount;
    private int _exitedCount;

    /// <summary>Keeps up to <paramref name="capacity"/> touching pairs per step.</summary>
    public BulletContactPairs(int capacity)
    {
        capacity = Math.Max(1, capacity);
        _previous = new BulletPair[capacity];
        _current = new BulletPair[capacity];
        _entered = new BulletPair[capacity];
        _exited = new BulletPair[capacity];
    }

    /// <summary>Pairs dropped over the whole run because a step had more than the capacity.</summary>
    public int Dropped { get; private set; }

    /// <summary>The pairs that began touching in the last <see cref="Update"/>.</summary>
    public ReadOnlySpan<BulletPair> Entered => _entered.AsSpan(0, _enteredCount);

    /// <summary>The pairs that stopped touching (or whose bullet went) in the last <see cref="Update"/>.</summary>
    public ReadOnlySpan<BulletPair> Exited => _exited.AsSpan(0, _exitedCount);

    /// <summary>The pairs touching after the last <see cref="Update"/>.</summary>
    public ReadOnlySpan<BulletPair> Touching => _previous.AsSpan(0, _previousCount);

    /// <summary>
    /// Takes this step's contacts, as <see cref="BulletField.Collide"/> wrote them against
    /// <paramref name="targets"/>, and works out the enters and exits against the previous step.
    /// </summary>
    public void Update(ReadOnlySpan<BulletContact> contacts, ReadOnlySpan<BulletTarget> targets)
    {
        int n = 0;
        foreach (var c in contacts)
        {
            if ((uint)c.Target >= (uint)targets.Length) continue;
            if (n == _current.Length) { Dropped++; continue; }
            _current[n++] = new BulletPair(c.Bullet, targets[c.Target].Id);
        }
        var current = _current.AsSpan(0, n);
        current.Sort(Order);
        // Two targets sharing an id count as one pair.
        int unique = 0;
        for (int i = 0; i < current.Length; i++)
            if (unique == 0 || current[i] != current[unique - 1]) current[unique++] = current[i];
        current = current[..unique];

        var previous = _previous.AsSpan(0, _previousCount);
        _enteredCount = 0;
        _exitedCount = 0;
        int p = 0, q = 0;
        while (p < previous.Length || q < current.Length)
        {
            int cmp = p == previous.Length ? 1 : q == current.Length ? -1 : BulletPair.Compare(previous[p], current[q]);
            if (cmp < 0) _exited[_exitedCount++] = previous[p++];
            else if (cmp > 0) _entered[_enteredCount++] = current[q++];
            else { p++; q++; }
        }
        (_previous, _current) = (_current, _previous);
        _previousCount = unique;
    }

    /// <summary>Forgets every pair without reporting exits (a scene reload).</summary>
    public void Clear()
    {
        _previousCount = 0;
        _enteredCount = 0;
        _exitedCount = 0;
    }
}
