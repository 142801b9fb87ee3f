using QuasarRain.Engine;

namespace QuasarRain.Stats;

/// <summary>
/// A table of named stats with default bases. A stat can follow another ("copycat"): its base is
/// re-snapshotted from the source every time the source changes.
/// </summary>
public sealed class Stats : Behaviour
{
    /// <summary>The base each attribute starts from when it has no authored entry.</summary>
    public static readonly IReadOnlyDictionary<StatAttribute, float> DefaultStats = new Dictionary<StatAttribute, float>
    {
        [StatAttribute.MeleeDamage] = 10f,
        [StatAttribute.RangedDamage] = 10f,
        [StatAttribute.CriticalChance] = 0f,
        [StatAttribute.CriticalDamage] = 2f,
        [StatAttribute.AttackSpeed] = 1f,
        [StatAttribute.MaxHp] = 100f,
        [StatAttribute.Resistance] = 0f,
        [StatAttribute.Defense] = 0f,
        [StatAttribute.StatusEffectDurationMultiplier] = 1f,
        [StatAttribute.MovementSpeed] = 0.5f,
        [StatAttribute.ExpMultiplier] = 1f,
        [StatAttribute.HealingBonus] = 1f,
        [StatAttribute.EnergyRecharge] = 1f,
        [StatAttribute.BlockRate] = 0f,
        [StatAttribute.PickupRadius] = 0.5f,
        [StatAttribute.HarvestSpeed] = 1f,
        [StatAttribute.HeatResistance] = 0f,
    };

    private SceneObject? _ownerOverride;
    private readonly List<StatAttributeToStat> _statAttributeToStats = new();
    private Dictionary<StatAttribute, Stat>? _currentStats;
    private readonly Dictionary<Stat, Copycat> _copycatStats = new();

    /// <summary>What a copied stat follows: which attribute takes the snapshot, scaled by how much.</summary>
    public readonly record struct Copycat(StatAttribute StatAttribute, float Multiplier);

    public SceneObject Owner => _ownerOverride ?? SceneObject;

    public SceneObject? OwnerOverride
    {
        get => _ownerOverride;
        set => _ownerOverride = value;
    }

    /// <summary>The authored table; read once, on the first fetch.</summary>
    public List<StatAttributeToStat> StatAttributeToStats => _statAttributeToStats;

    public Stat Fetch(StatAttribute attribute)
    {
        _currentStats ??= BuildTable();
        if (_currentStats.TryGetValue(attribute, out var stat)) return stat;
        if (DefaultStats.TryGetValue(attribute, out float value)) stat = new Stat(value);
        else
        {
            Runtime.CurrentOrNull?.Log.Warning($"No default value exists for stat: {attribute}.");
            stat = new Stat(0f);
        }
        _currentStats.Add(attribute, stat);
        return stat;
    }

    public float FetchValue(StatAttribute attribute) => Fetch(attribute).Value;

    /// <summary>Sets the attribute's base to the other stat's value times <paramref name="multiplier"/>.</summary>
    public void SnapshotStat(StatAttribute attribute, Stat statToCopy, float multiplier)
        => Fetch(attribute).BaseStat = statToCopy.Value * multiplier;

    /// <summary>Snapshots now and again after every change of the source. A source already followed keeps its first entry.</summary>
    public void CopycatStat(StatAttribute attribute, Stat targetStatToCopy, float multiplier)
    {
        bool isNew = _copycatStats.TryAdd(targetStatToCopy, new Copycat(attribute, multiplier));
        SnapshotStat(attribute, targetStatToCopy, multiplier);
        // One subscription per source: a second call must not make every change snapshot twice.
        if (isNew) targetStatToCopy.OnValueModified += OnCopiedStatModified;
    }

    protected override void OnDestroyed()
    {
        foreach (var source in _copycatStats.Keys) source.OnValueModified -= OnCopiedStatModified;
        _copycatStats.Clear();
    }

    private void OnCopiedStatModified(Stat source)
    {
        if (_copycatStats.TryGetValue(source, out var entry)) SnapshotStat(entry.StatAttribute, source, entry.Multiplier);
    }

    private Dictionary<StatAttribute, Stat> BuildTable()
    {
        var table = new Dictionary<StatAttribute, Stat>(_statAttributeToStats.Count);
        foreach (var pair in _statAttributeToStats)
        {
            if (!table.TryAdd(pair.Attribute, pair.Stat))
                Runtime.CurrentOrNull?.Log.Warning($"The stat {pair.Attribute} is listed twice; the first entry is kept.");
        }
        return table;
    }
}
