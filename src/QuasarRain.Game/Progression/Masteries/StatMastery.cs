using QuasarRain.Common;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Progression.Masteries;

/// <summary>
/// A mastery that raises (or lowers) a statistic of the match ship by <see cref="BuffPerLevel"/> per
/// level, strengthened by prestige. Its description's "value" is that change in percent.
/// </summary>
public abstract class StatMastery : Mastery
{
    public abstract float BuffPerLevel { get; }

    /// <summary>Divides the shown figure: 100 for statistics that are themselves percent (critical chance, leech).</summary>
    protected virtual float ShownDivisor => 1f;

    public override IReadOnlyDictionary<string, object> GetDescriptionParameters(int level)
    {
        float buff = SpaceshipSystem.Instance.GetMasteryStatBuff(BuffPerLevel, level);
        return new Dictionary<string, object>(1) { ["value"] = FormatUtility.Percentage(buff / ShownDivisor, 2) };
    }
}

public sealed class AttackSpeedMastery : StatMastery
{
    public const float Buff = 0.02f;
    public override float BuffPerLevel => Buff;
    public override ref int GetMasteryData() => ref DataManager.Data.masteryAttackSpeed;
}

public sealed class EnergyGainMastery : StatMastery
{
    public const float Buff = 0.02f;
    public override float BuffPerLevel => Buff;
    public override ref int GetMasteryData() => ref DataManager.Data.masterySPGain;
}

public sealed class DamageMastery : StatMastery
{
    public const float Buff = 0.02f;
    public override float BuffPerLevel => Buff;
    public override ref int GetMasteryData() => ref DataManager.Data.masteryDamage;
}

public sealed class PickRangeMastery : StatMastery
{
    public const float Buff = 0.02f;
    public override float BuffPerLevel => Buff;
    public override ref int GetMasteryData() => ref DataManager.Data.masteryPickRange;
}

public sealed class DropRateMastery : StatMastery
{
    public const float Buff = 0.02f;
    public override float BuffPerLevel => Buff;
    public override ref int GetMasteryData() => ref DataManager.Data.masteryDropRate;
}

public sealed class BonusDurationMastery : StatMastery
{
    public const float Buff = 0.015f;
    public override float BuffPerLevel => Buff;
    public override ref int GetMasteryData() => ref DataManager.Data.masteryBonusTime;
}

/// <summary>Shortens debuffs: the ship's debuff duration falls by the figure.</summary>
public sealed class DebuffDurationMastery : StatMastery
{
    public const float Buff = 0.015f;
    public override float BuffPerLevel => Buff;
    public override ref int GetMasteryData() => ref DataManager.Data.masteryDebuffTime;
}

public sealed class GlowyMastery : StatMastery
{
    public const float Buff = 0.1f;
    public override float BuffPerLevel => Buff;
    public override ref int GetMasteryData() => ref DataManager.Data.masteryGlowy;
}

public sealed class BombDamageMastery : StatMastery
{
    public const float Buff = 0.05f;
    public override float BuffPerLevel => Buff;
    public override ref int GetMasteryData() => ref DataManager.Data.masteryBombDamage;
}

/// <summary>Adds percentage points of critical chance.</summary>
public sealed class CritChanceMastery : StatMastery
{
    public const float Buff = 0.5f;
    public override float BuffPerLevel => Buff;
    protected override float ShownDivisor => 100f;
    public override ref int GetMasteryData() => ref DataManager.Data.masteryCritChance;
}

/// <summary>Adds skill energy gained per bullet hit.</summary>
public sealed class EnergyLeechMastery : StatMastery
{
    public const float Buff = 0.003f;
    public override float BuffPerLevel => Buff;
    protected override float ShownDivisor => 100f;
    public override ref int GetMasteryData() => ref DataManager.Data.masterySPLeech;
}

/// <summary>Adds percentage points of the chance to heal on a bullet hit.</summary>
public sealed class HpLeechMastery : StatMastery
{
    public const float Buff = 0.003f;
    public override float BuffPerLevel => Buff;
    protected override float ShownDivisor => 100f;
    public override ref int GetMasteryData() => ref DataManager.Data.masteryHpLeech;
}
