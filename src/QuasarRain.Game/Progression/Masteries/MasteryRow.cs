namespace QuasarRain.Progression.Masteries;

/// <summary>How a stat mastery's buff changes its statistic.</summary>
public enum MasteryOperation
{
    None,

    /// <summary>statistic × (1 + buff).</summary>
    Multiply,

    /// <summary>statistic × (1 − buff).</summary>
    Reduce,

    /// <summary>statistic + buff.</summary>
    Add,
}

/// <summary>
/// One checked mastery of the table. <see cref="BuffPerLevel"/> is the figure both the effect and the
/// description use; <see cref="ShownDivisor"/> only scales the description (100 for statistics that are
/// themselves percent, like critical chance).
/// </summary>
public sealed record MasteryRow(
    string Mastery,
    MasteryKind Kind,
    string Title,
    string Description,
    int BasePrice,
    int Limit,
    ShipStat Stat = ShipStat.None,
    MasteryOperation Operation = MasteryOperation.None,
    float BuffPerLevel = 0f,
    float ShownDivisor = 1f)
{
    /// <summary>The description's variable: "value" for stat masteries, "chance" for pickup bonuses.</summary>
    public string? Variable => Kind switch
    {
        MasteryKind.Stat => "value",
        MasteryKind.PickupBonus => "chance",
        _ => null,
    };
}
