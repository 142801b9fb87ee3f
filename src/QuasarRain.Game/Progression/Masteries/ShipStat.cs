/*
 * Links three forms of a ship statistic: its name in the mastery table, its enum value and the
 * Spaceship property that holds it. MasteryTable looks a row's text up in ByName and rejects the
 * row when the name is absent; Get and Set then turn the enum value into a property access. A new
 * enum member gets its table name by itself, but needs its own arm in both Get and Set, or they
 * throw for it.
 */
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Masteries;

/// <summary>The statistics of the match ship a stat mastery may change, by their names in the table.</summary>
public enum ShipStat
{
    /// <summary>
    /// The zero value, so also what an unset ShipStat holds; it has no table name, and Get and Set
    /// throw for it.
    /// </summary>
    None,
    AttackSpeed,
    EnergyRecharge,
    Damage,
    PickupRange,
    DropRate,
    BonusDuration,
    DebuffDuration,
    GlowyChance,
    BombDamage,
    CritChance,
    EnergyLeech,
    HpLeech,
}

/// <summary>Reads and writes a <see cref="ShipStat"/> of a ship.</summary>
public static class ShipStats
{
    /// <summary>The table's names of the statistics (camel case of the enum).</summary>
    public static readonly IReadOnlyDictionary<string, ShipStat> ByName = BuildNames();

    public static float Get(Spaceship ship, ShipStat stat) => stat switch
    {
        ShipStat.AttackSpeed => ship.BaseAttackSpeed,
        ShipStat.EnergyRecharge => ship.EnergyRecharge,
        ShipStat.Damage => ship.BaseDamage,
        ShipStat.PickupRange => ship.PickupRange,
        ShipStat.DropRate => ship.DropRate,
        ShipStat.BonusDuration => ship.BonusDuration,
        ShipStat.DebuffDuration => ship.DebuffDuration,
        ShipStat.GlowyChance => ship.GlowyChanceMult,
        ShipStat.BombDamage => ship.BombDamageMult,
        ShipStat.CritChance => ship.CritChance,
        ShipStat.EnergyLeech => ship.EnergyLeechAmount,
        ShipStat.HpLeech => ship.HPLeechAmount,
        _ => throw new ArgumentOutOfRangeException(nameof(stat), stat, null),
    };

    /// <summary>
    /// Replaces the property with the value as given, without clamping or combining, so a relative
    /// change has to start from Get.
    /// </summary>
    public static void Set(Spaceship ship, ShipStat stat, float value)
    {
        switch (stat)
        {
            case ShipStat.AttackSpeed: ship.BaseAttackSpeed = value; break;
            case ShipStat.EnergyRecharge: ship.EnergyRecharge = value; break;
            case ShipStat.Damage: ship.BaseDamage = value; break;
            case ShipStat.PickupRange: ship.PickupRange = value; break;
            case ShipStat.DropRate: ship.DropRate = value; break;
            case ShipStat.BonusDuration: ship.BonusDuration = value; break;
            case ShipStat.DebuffDuration: ship.DebuffDuration = value; break;
            case ShipStat.GlowyChance: ship.GlowyChanceMult = value; break;
            case ShipStat.BombDamage: ship.BombDamageMult = value; break;
            case ShipStat.CritChance: ship.CritChance = value; break;
            case ShipStat.EnergyLeech: ship.EnergyLeechAmount = value; break;
            case ShipStat.HpLeech: ship.HPLeechAmount = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(stat), stat, null);
        }
    }

    private static Dictionary<string, ShipStat> BuildNames()
    {
        var names = new Dictionary<string, ShipStat>(StringComparer.Ordinal);
        foreach (var stat in Enum.GetValues<ShipStat>())
        {
            // Without this skip, a row with the stat "none" would pass the table's check and fail
            // only at Get or Set.
            if (stat == ShipStat.None) continue;
            string name = stat.ToString();
            // Lowers just the first letter, so HpLeech becomes "hpLeech". Renaming an enum member
            // therefore changes the text the table must use, and the ordinal comparer makes
            // "HpLeech" itself miss.
            names[char.ToLowerInvariant(name[0]) + name[1..]] = stat;
        }
        return names;
    }
}
