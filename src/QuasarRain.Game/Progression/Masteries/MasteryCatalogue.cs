namespace QuasarRain.Progression.Masteries;

/// <summary>What a mastery does with its level.</summary>
public enum MasteryKind
{
    /// <summary>Changes a statistic of the match ship, strengthened by prestige.</summary>
    Stat,

    /// <summary>A chance per level that a dropped pickup comes as its stronger version; prestige leaves it alone.</summary>
    PickupBonus,

    /// <summary>An ability switched on at level 1, or a stored level with no effect of its own.</summary>
    Special,
}

/// <summary>A mastery's level field in the saved record.</summary>
public delegate ref int MasteryLevelField(Data data);

/// <summary>
/// Every mastery id with its kind and its level field in the saved record. The save format fixes these,
/// so they live in code; the authored table gives the rest.
/// </summary>
public static class MasteryCatalogue
{
    public readonly record struct Entry(MasteryKind Kind, MasteryLevelField Level);

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal)
    {
        ["AttackSpeedMastery"] = new(MasteryKind.Stat, static d => ref d.masteryAttackSpeed),
        ["EnergyGainMastery"] = new(MasteryKind.Stat, static d => ref d.masterySPGain),
        ["DamageMastery"] = new(MasteryKind.Stat, static d => ref d.masteryDamage),
        ["PickRangeMastery"] = new(MasteryKind.Stat, static d => ref d.masteryPickRange),
        ["DropRateMastery"] = new(MasteryKind.Stat, static d => ref d.masteryDropRate),
        ["BonusDurationMastery"] = new(MasteryKind.Stat, static d => ref d.masteryBonusTime),
        ["DebuffDurationMastery"] = new(MasteryKind.Stat, static d => ref d.masteryDebuffTime),
        ["GlowyMastery"] = new(MasteryKind.Stat, static d => ref d.masteryGlowy),
        ["BombDamageMastery"] = new(MasteryKind.Stat, static d => ref d.masteryBombDamage),
        ["CritChanceMastery"] = new(MasteryKind.Stat, static d => ref d.masteryCritChance),
        ["EnergyLeechMastery"] = new(MasteryKind.Stat, static d => ref d.masterySPLeech),
        ["HpLeechMastery"] = new(MasteryKind.Stat, static d => ref d.masteryHpLeech),
        ["LifeUpMastery"] = new(MasteryKind.Special, static d => ref d.mastery1UP),
        ["LastChanceMastery"] = new(MasteryKind.Special, static d => ref d.masteryLastChance),
        ["JumpMastery"] = new(MasteryKind.Special, static d => ref d.masteryJump),
        ["AdvancedSkillMastery"] = new(MasteryKind.Special, static d => ref d.masteryAdvancedSkill),
        ["DamageBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.masteryDamageBuff),
        ["DronesBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.masteryDronesBuff),
        ["GemBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.masteryGemBuff),
        ["InvincibilityBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.masteryInvincibilityBuff),
        ["LifeBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.masteryLifeBuff),
        ["MissilesBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.masteryMissilesBuff),
        ["PiercingBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.masteryPiercingBuff),
        ["ReflectBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.masteryReflectBuff),
        ["SkillEnergyBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.masterySkillEnergyBuff),
    };

    public static IEnumerable<string> Names => Entries.Keys;

    public static bool Contains(string name) => Entries.ContainsKey(name);

    public static bool TryGet(string name, out Entry entry) => Entries.TryGetValue(name, out entry);

    /// <summary>The saved level of mastery <paramref name="name"/> (a name of the catalogue).</summary>
    public static int Level(string name, Data data) => Entries[name].Level(data);
}
