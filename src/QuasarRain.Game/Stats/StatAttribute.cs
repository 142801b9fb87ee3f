namespace QuasarRain.Stats;

/// <summary>Named statistics; the values are spaced so new ones fit between without renumbering.</summary>
public enum StatAttribute
{
    MeleeDamage = 0,
    RangedDamage = 50,
    CriticalChance = 100,
    CriticalDamage = 200,
    AttackSpeed = 300,
    MaxHp = 400,
    Resistance = 500,
    Defense = 510,
    StatusEffectDurationMultiplier = 550,
    MovementSpeed = 600,
    ExpMultiplier = 700,
    HealingBonus = 800,
    EnergyRecharge = 900,
    BlockRate = 1000,
    PickupRadius = 1100,
    HarvestSpeed = 3000,
    HeatResistance = 4000,
}

/// <summary>An authored pair of the stats table.</summary>
public sealed class StatAttributeToStat
{
    public StatAttributeToStat() { }

    public StatAttributeToStat(StatAttribute attribute, Stat stat)
    {
        Attribute = attribute;
        Stat = stat;
    }

    public StatAttribute Attribute { get; set; }
    public Stat Stat { get; set; } = new();
}
