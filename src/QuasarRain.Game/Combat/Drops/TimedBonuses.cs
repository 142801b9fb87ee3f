using QuasarRain.Engine;

namespace QuasarRain.Combat.Drops;

// The timed power-ups. Each plain one may turn into its mastery's buffed form at the drop.

public sealed class InvincibilityBonus : Bonus
{
    public float duration = 7f;
    public string? buffedBonus;

    public override void Effect() => Statuses.AddLongStatus("invincibility", duration, true, 0f);

    public override Template? AlternateDrop() => MasteryChance(Save.masteryInvincibilityBuff) ? Find(buffedBonus) : null;
}

public sealed class InvincibilityBonusBuffed : Bonus
{
    public float duration = 7f;

    public override void Effect()
    {
        Statuses.AddLongStatus("invincibility", duration, false, 0f);
        Statuses.AddLongStatus("attackspeedmultiplier", duration, false, 0.5f);
        Statuses.ShowStatusText("StarEmoji", "Invincibility+", PickupColors.Gold);
    }
}

public sealed class PiercingBonus : Bonus
{
    public float duration = 7f;
    public string? buffedBonus;

    public override void Effect() => Statuses.AddLongStatus("piercing", duration, true, 0f);

    public override Template? AlternateDrop() => MasteryChance(Save.masteryPiercingBuff) ? Find(buffedBonus) : null;
}

public sealed class PiercingBonusBuffed : Bonus
{
    public float duration = 7f;
    public float _critRateBuff = 15f;

    public override void Effect()
    {
        Statuses.AddLongStatus("piercing", duration, false, 0f);
        Statuses.AddLongStatus("critrate", duration, false, _critRateBuff);
        Statuses.ShowStatusText("CrossEmoji", "Piercing+", PickupColors.Gold);
    }
}

public sealed class DoubleDamageBonus : Bonus
{
    public float duration = 7f;
    public string? buffedBonus;

    public override void Effect()
    {
        Statuses.AddLongStatus("damage", duration, false, 2f);
        Statuses.ShowStatusText("DamageEmoji", "Damage x2", PickupColors.DamageRed);
    }

    public override Template? AlternateDrop() => MasteryChance(Save.masteryDamageBuff) ? Find(buffedBonus) : null;
}

public sealed class TripleDamageBonus : Bonus
{
    public float duration = 7f;

    public override void Effect()
    {
        Statuses.AddLongStatus("damage", duration, false, 3f);
        Statuses.ShowStatusText("DamageEmoji", "Damage x3", PickupColors.Gold);
    }
}

public sealed class MissilesBonus : Bonus
{
    public float duration = 7f;
    public string? buffedBonus;

    public override void Effect() => Statuses.AddLongStatus("missiles", duration, true, 0f);

    public override Template? AlternateDrop() => MasteryChance(Save.masteryMissilesBuff) ? Find(buffedBonus) : null;
}

public sealed class MissilesBonusBuffed : Bonus
{
    public float duration = 7f;

    public override void Effect()
    {
        Statuses.AddLongStatus("missilesamplified", duration, false, 0f);
        Statuses.ShowStatusText("MissileEmoji", "Missiles+", PickupColors.Gold);
    }
}

public sealed class DroneBonus : Bonus
{
    public float duration = 7f;
    public string? buffedBonus;

    public override void Effect() => Statuses.AddLongStatus("drones", duration, true, 0f);

    public override Template? AlternateDrop() => MasteryChance(Save.masteryDronesBuff) ? Find(buffedBonus) : null;
}

public sealed class DronesBonusBuffed : Bonus
{
    public float duration = 7f;

    public override void Effect()
    {
        Statuses.AddLongStatus("drones", duration, false, 0f);
        Statuses.AddLongStatus("fardrones", duration, false, 0f);
        Statuses.ShowStatusText("DroneEmoji", "Drones+", PickupColors.Gold);
    }
}

public sealed class ReflectBonus : Bonus
{
    public float duration = 7f;
    public string? durableReflectBonus;

    public override void Effect() => Statuses.AddLongStatus("reflect", duration, true, 0f);

    public override Template? AlternateDrop() => MasteryChance(Save.masteryReflectBuff) ? Find(durableReflectBonus) : null;
}
