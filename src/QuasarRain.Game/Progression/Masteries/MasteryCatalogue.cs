namespace QuasarRain.Progression.Masteries;

/// <summary>Every mastery by its class name, as the definitions name them.</summary>
public static class MasteryCatalogue
{
    private static readonly Dictionary<string, Func<Mastery>> Factories = new(StringComparer.Ordinal)
    {
        [nameof(AttackSpeedMastery)] = static () => new AttackSpeedMastery(),
        [nameof(EnergyGainMastery)] = static () => new EnergyGainMastery(),
        [nameof(DamageMastery)] = static () => new DamageMastery(),
        [nameof(PickRangeMastery)] = static () => new PickRangeMastery(),
        [nameof(DropRateMastery)] = static () => new DropRateMastery(),
        [nameof(BonusDurationMastery)] = static () => new BonusDurationMastery(),
        [nameof(DebuffDurationMastery)] = static () => new DebuffDurationMastery(),
        [nameof(GlowyMastery)] = static () => new GlowyMastery(),
        [nameof(BombDamageMastery)] = static () => new BombDamageMastery(),
        [nameof(CritChanceMastery)] = static () => new CritChanceMastery(),
        [nameof(EnergyLeechMastery)] = static () => new EnergyLeechMastery(),
        [nameof(HpLeechMastery)] = static () => new HpLeechMastery(),
        [nameof(LifeUpMastery)] = static () => new LifeUpMastery(),
        [nameof(LastChanceMastery)] = static () => new LastChanceMastery(),
        [nameof(JumpMastery)] = static () => new JumpMastery(),
        [nameof(AdvancedSkillMastery)] = static () => new AdvancedSkillMastery(),
        [nameof(DamageBonusMastery)] = static () => new DamageBonusMastery(),
        [nameof(DronesBonusMastery)] = static () => new DronesBonusMastery(),
        [nameof(GemBonusMastery)] = static () => new GemBonusMastery(),
        [nameof(InvincibilityBonusMastery)] = static () => new InvincibilityBonusMastery(),
        [nameof(LifeBonusMastery)] = static () => new LifeBonusMastery(),
        [nameof(MissilesBonusMastery)] = static () => new MissilesBonusMastery(),
        [nameof(PiercingBonusMastery)] = static () => new PiercingBonusMastery(),
        [nameof(ReflectBonusMastery)] = static () => new ReflectBonusMastery(),
        [nameof(SkillEnergyBonusMastery)] = static () => new SkillEnergyBonusMastery(),
    };

    public static IEnumerable<string> Names => Factories.Keys;

    public static bool Contains(string name) => Factories.ContainsKey(name);

    /// <summary>A new, unconfigured mastery of that class, or null for an unknown name.</summary>
    public static Mastery? Create(string name) => Factories.TryGetValue(name, out var make) ? make() : null;
}
