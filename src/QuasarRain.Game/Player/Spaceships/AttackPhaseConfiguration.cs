using System.Numerics;

namespace QuasarRain.Player.Spaceships;

/// <summary>The muzzle positions that fire in one attack phase, in firing order.</summary>
public sealed class BulletsIndexes
{
    private readonly int[] _indexes;

    public BulletsIndexes() : this([0]) { }

    public BulletsIndexes(int[] indexes) => _indexes = indexes;

    public IReadOnlyList<int> Indexes => _indexes;
}

/// <summary>
/// The bullet pattern of a ship: a set of muzzle poses (x, y offset from the ship; z the bullet's
/// rotation in degrees, 0 straight up) and, per attack phase, which of them fire.
/// </summary>
public sealed class AttackPhaseConfiguration
{
    private readonly Vector3[] _bulletsPoses;
    private readonly BulletsIndexes[] _bulletsPosesIndexPerAttackPhase;

    /// <summary>A new configuration: five poses at the ship's centre, each phase firing the first one.</summary>
    public AttackPhaseConfiguration()
        : this(new Vector3[5], [new BulletsIndexes(), new BulletsIndexes(), new BulletsIndexes()])
    {
    }

    public AttackPhaseConfiguration(Vector3[] bulletsPoses, BulletsIndexes[] bulletsPosesIndexPerAttackPhase)
    {
        _bulletsPoses = bulletsPoses;
        _bulletsPosesIndexPerAttackPhase = bulletsPosesIndexPerAttackPhase;
    }

    public IReadOnlyList<Vector3> BulletsPoses => _bulletsPoses;

    public IReadOnlyList<BulletsIndexes> BulletsPosesIndexPerAttackPhase => _bulletsPosesIndexPerAttackPhase;

    /// <summary>
    /// Fills <paramref name="bulletsPositionsAndRotations"/> (emptied first) with the poses of
    /// <paramref name="attackPhase"/> in firing order and returns how many there are. The caller keeps
    /// one list and reuses it, so a volley allocates nothing.
    /// </summary>
    public int GetBulletsPositionsAndRotation(int attackPhase, List<Vector3> bulletsPositionsAndRotations)
    {
        bulletsPositionsAndRotations.Clear();
        if ((uint)attackPhase >= (uint)_bulletsPosesIndexPerAttackPhase.Length) return 0;
        var indexes = _bulletsPosesIndexPerAttackPhase[attackPhase].Indexes;
        for (int i = 0; i < indexes.Count; i++) bulletsPositionsAndRotations.Add(_bulletsPoses[indexes[i]]);
        return indexes.Count;
    }
}
