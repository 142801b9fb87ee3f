using QuasarRain.Common;

namespace QuasarRain.Progression.Masteries;

/// <summary>
/// A chance of <see cref="BuffPerLevel"/> per level that a dropped pickup of its kind comes as its
/// stronger version. Prestige does not change it. Its description's "chance" is that chance in percent.
/// </summary>
public abstract class PickupBonusMastery : Mastery
{
    public const float BuffPerLevel = 0.1f;

    /// <summary>The chance at <paramref name="level"/> (1 or more is certain).</summary>
    public static float ChanceAt(int level) => level * BuffPerLevel;

    /// <summary>The chance at the current level.</summary>
    public float Chance => ChanceAt(Level);

    public override IReadOnlyDictionary<string, object> GetDescriptionParameters(int level)
        => new Dictionary<string, object>(1) { ["chance"] = FormatUtility.Percentage(ChanceAt(level), 2) };
}

public sealed class DamageBonusMastery : PickupBonusMastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.masteryDamageBuff;
}

public sealed class DronesBonusMastery : PickupBonusMastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.masteryDronesBuff;
}

public sealed class GemBonusMastery : PickupBonusMastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.masteryGemBuff;
}

public sealed class InvincibilityBonusMastery : PickupBonusMastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.masteryInvincibilityBuff;
}

public sealed class LifeBonusMastery : PickupBonusMastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.masteryLifeBuff;
}

public sealed class MissilesBonusMastery : PickupBonusMastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.masteryMissilesBuff;
}

public sealed class PiercingBonusMastery : PickupBonusMastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.masteryPiercingBuff;
}

public sealed class ReflectBonusMastery : PickupBonusMastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.masteryReflectBuff;
}

public sealed class SkillEnergyBonusMastery : PickupBonusMastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.masterySkillEnergyBuff;
}
