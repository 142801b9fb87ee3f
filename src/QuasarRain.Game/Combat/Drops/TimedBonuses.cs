/*
 * Each pickup here starts one or two lasting statuses for the inherited Duration when its Effect
 * runs. The plain forms also override AlternateDrop: if the mastery roll succeeds, the template
 * named by the entry's buffed value is returned, and null otherwise leaves the drop without a
 * substitute. The buffed forms have no such override, so the upgrade goes one step. Wherever a
 * class shows its own status text, it passes false as the third argument of AddLongStatus; the
 * others pass true.
 */
using QuasarRain.Engine;

namespace QuasarRain.Combat.Drops;

// The timed power-ups. Each plain one may turn into its mastery's buffed form at the drop.

public sealed class InvincibilityBonus : Bonus
{
    public string? BuffedBonus => Info.buffed;

    public override void Effect() => Statuses.AddLongStatus("invincibility", Duration, true, 0f);

    public override Template? AlternateDrop() => MasteryChance("InvincibilityBonusMastery", Save.MasteryInvincibilityBuff) ? Find(BuffedBonus) : null;
}

/// <summary>
/// Adds an attack speed status to the invincibility, both for the same Duration. The 0.5 is fixed
/// here and does not come from the entry's strength.
/// </summary>
public sealed class InvincibilityBonusBuffed : Bonus
{

    public override void Effect()
    {
        Statuses.AddLongStatus("invincibility", Duration, false, 0f);
        Statuses.AddLongStatus("attackspeedmultiplier", Duration, false, 0.5f);
        Statuses.ShowStatusText("StarEmoji", "Invincibility+", PickupColors.Gold);
    }
}

public sealed class PiercingBonus : Bonus
{
    public string? BuffedBonus => Info.buffed;

    public override void Effect() => Statuses.AddLongStatus("piercing", Duration, true, 0f);

    public override Template? AlternateDrop() => MasteryChance("PiercingBonusMastery", Save.MasteryPiercingBuff) ? Find(BuffedBonus) : null;
}

public sealed class PiercingBonusBuffed : Bonus
{
    /// <summary>
    /// The entry's strength if positive, otherwise 15: a strength of 20 gives 20, while 0 or -5
    /// gives 15.
    /// </summary>
    public float CritRateBuff => Info.strength > 0 ? Info.strength : 15f;

    public override void Effect()
    {
        // Two separate statuses with equal durations; only the crit rate one carries a strength.
        Statuses.AddLongStatus("piercing", Duration, false, 0f);
        Statuses.AddLongStatus("critrate", Duration, false, CritRateBuff);
        Statuses.ShowStatusText("CrossEmoji", "Piercing+", PickupColors.Gold);
    }
}

public sealed class DoubleDamageBonus : Bonus
{
    public string? BuffedBonus => Info.buffed;

    public override void Effect()
    {
        // The factor 2 is written here and again in the text below, so a change must touch both.
        Statuses.AddLongStatus("damage", Duration, false, 2f);
        Statuses.ShowStatusText("DamageEmoji", "Damage x2", PickupColors.DamageRed);
    }

    public override Template? AlternateDrop() => MasteryChance("DamageBonusMastery", Save.MasteryDamageBuff) ? Find(BuffedBonus) : null;
}

public sealed class TripleDamageBonus : Bonus
{

    public override void Effect()
    {
        // Uses the same "damage" status as the double form, with 3 in place of 2, rather than a
        // status of its own.
        Statuses.AddLongStatus("damage", Duration, false, 3f);
        Statuses.ShowStatusText("DamageEmoji", "Damage x3", PickupColors.Gold);
    }
}

public sealed class MissilesBonus : Bonus
{
    public string? BuffedBonus => Info.buffed;

    public override void Effect() => Statuses.AddLongStatus("missiles", Duration, true, 0f);

    public override Template? AlternateDrop() => MasteryChance("MissilesBonusMastery", Save.MasteryMissilesBuff) ? Find(BuffedBonus) : null;
}

public sealed class MissilesBonusBuffed : Bonus
{

    public override void Effect()
    {
        // Unlike the other buffed forms, this starts a different status from its plain form and
        // does not add "missiles" beside it.
        Statuses.AddLongStatus("missilesamplified", Duration, false, 0f);
        Statuses.ShowStatusText("MissileEmoji", "Missiles+", PickupColors.Gold);
    }
}

public sealed class DroneBonus : Bonus
{
    public string? BuffedBonus => Info.buffed;

    public override void Effect() => Statuses.AddLongStatus("drones", Duration, true, 0f);

    public override Template? AlternateDrop() => MasteryChance("DronesBonusMastery", Save.MasteryDronesBuff) ? Find(BuffedBonus) : null;
}

public sealed class DronesBonusBuffed : Bonus
{

    public override void Effect()
    {
        // The plain form's status comes first and "fardrones" is added to it, so both are needed
        // for the full effect.
        Statuses.AddLongStatus("drones", Duration, false, 0f);
        Statuses.AddLongStatus("fardrones", Duration, false, 0f);
        Statuses.ShowStatusText("DroneEmoji", "Drones+", PickupColors.Gold);
    }
}

public sealed class ReflectBonus : Bonus
{
    /// <summary>
    /// Kinds lists no buffed reflect class, so a pickup entry named here is built from one of the
    /// listed kinds and differs through its own values, for example a longer duration.
    /// </summary>
    public string? DurableReflectBonus => Info.buffed;

    public override void Effect() => Statuses.AddLongStatus("reflect", Duration, true, 0f);

    public override Template? AlternateDrop() => MasteryChance("ReflectBonusMastery", Save.MasteryReflectBuff) ? Find(DurableReflectBonus) : null;
}
