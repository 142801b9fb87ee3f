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
        ["AttackSpeedMastery"] = new(MasteryKind.Stat, static d => ref d.MasteryAttackSpeed),
        ["EnergyGainMastery"] = new(MasteryKind.Stat, static d => ref d.MasterySPGain),
        ["DamageMastery"] = new(MasteryKind.Stat, static d => ref d.MasteryDamage),
        ["PickRangeMastery"] = new(MasteryKind.Stat, static d => ref d.MasteryPickRange),
        ["DropRateMastery"] = new(MasteryKind.Stat, static d => ref d.MasteryDropRate),
        ["BonusDurationMastery"] = new(MasteryKind.Stat, static d => ref d.MasteryBonusTime),
        ["DebuffDurationMastery"] = new(MasteryKind.Stat, static d => ref d.MasteryDebuffTime),
        ["GlowyMastery"] = new(MasteryKind.Stat, static d => ref d.MasteryGlowy),
        ["BombDamageMastery"] = new(MasteryKind.Stat, static d => ref d.MasteryBombDamage),
        ["CritChanceMastery"] = new(MasteryKind.Stat, static d => ref d.MasteryCritChance),
        ["EnergyLeechMastery"] = new(MasteryKind.Stat, static d => ref d.MasterySPLeech),
        ["HpLeechMastery"] = new(MasteryKind.Stat, static d => ref d.MasteryHpLeech),
        ["LifeUpMastery"] = new(MasteryKind.Special, static d => ref d.Mastery1UP),
        ["LastChanceMastery"] = new(MasteryKind.Special, static d => ref d.MasteryLastChance),
        ["JumpMastery"] = new(MasteryKind.Special, static d => ref d.MasteryJump),
        ["AdvancedSkillMastery"] = new(MasteryKind.Special, static d => ref d.MasteryAdvancedSkill),
        ["DamageBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.MasteryDamageBuff),
        ["DronesBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.MasteryDronesBuff),
        ["GemBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.MasteryGemBuff),
        ["InvincibilityBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.MasteryInvincibilityBuff),
        ["LifeBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.MasteryLifeBuff),
        ["MissilesBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.MasteryMissilesBuff),
        ["PiercingBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.MasteryPiercingBuff),
        ["ReflectBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.MasteryReflectBuff),
        ["SkillEnergyBonusMastery"] = new(MasteryKind.PickupBonus, static d => ref d.MasterySkillEnergyBuff),
    };

    public static IEnumerable<string> Names => Entries.Keys;

    public static bool Contains(string name) => Entries.ContainsKey(name);

    public static bool TryGet(string name, out Entry entry) => Entries.TryGetValue(name, out entry);

    /// <summary>The saved level of mastery <paramref name="name"/> (a name of the catalogue).</summary>
    public static int Level(string name, Data data) => Entries[name].Level(data);
}
