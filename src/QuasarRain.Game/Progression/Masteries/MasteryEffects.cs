using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Masteries;

/// <summary>
/// The one place the table's figures turn into effects: the ship's statistics at match start, the
/// attack speed mastery of every attack speed change, and the figures the descriptions show.
/// </summary>
public static class MasteryEffects
{
    /// <summary>
    /// A stat mastery's buff at <paramref name="level"/>: prestige × level × buff per level. The prestige
    /// buff multiplies in here and nowhere else.
    /// </summary>
    public static float StatBuff(float buffPerLevel, int level, float prestige) => prestige * level * buffPerLevel;

    /// <summary>A pickup bonus chance at <paramref name="level"/> (1 or more is certain); prestige does not change it.</summary>
    public static float PickupChance(float buffPerLevel, int level) => level * buffPerLevel;

    /// <summary><paramref name="value"/> changed by <paramref name="buff"/> the way <paramref name="operation"/> says.</summary>
    public static float Apply(MasteryOperation operation, float value, float buff) => operation switch
    {
        MasteryOperation.Multiply => value * (1f + buff),
        MasteryOperation.Reduce => value * (1f - buff),
        MasteryOperation.Add => value + buff,
        _ => value,
    };

    /// <summary>Applies every stat mastery of <paramref name="table"/> at its saved level to <paramref name="ship"/>.</summary>
    public static void ApplyAll(MasteryTable table, Spaceship ship, Data data, Func<float> prestige)
    {
        var rows = table.StatRows;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            float buff = StatBuff(row.BuffPerLevel, MasteryCatalogue.Level(row.Mastery, data), prestige());
            ShipStats.Set(ship, row.Stat, Apply(row.Operation, ShipStats.Get(ship, row.Stat), buff));
        }
    }

    /// <summary>What the stat masteries of <paramref name="stat"/> make of a statistic of 1.</summary>
    public static float Factor(MasteryTable table, ShipStat stat, Data data, Func<float> prestige)
    {
        float factor = 1f;
        var rows = table.StatRows;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.Stat != stat) continue;
            factor = Apply(row.Operation, factor, StatBuff(row.BuffPerLevel, MasteryCatalogue.Level(row.Mastery, data), prestige()));
        }
        return factor;
    }

    /// <summary>The figure a description shows at <paramref name="level"/>, as a fraction (0.06 for "6%").</summary>
    public static float ShownFigure(MasteryRow row, int level, float prestige) => row.Kind switch
    {
        MasteryKind.Stat => StatBuff(row.BuffPerLevel, level, prestige) / row.ShownDivisor,
        MasteryKind.PickupBonus => PickupChance(row.BuffPerLevel, level),
        _ => 0f,
    };
}
