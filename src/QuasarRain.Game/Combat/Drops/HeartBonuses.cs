using QuasarRain.Engine;

namespace QuasarRain.Combat.Drops;

/// <summary>A heart: one hit point; a gold gem for a ship already at full health.</summary>
public sealed class HpBonus : Bonus
{
    public string? GoldGemBonus => Info.gem;
    public string? BuffedBonus => Info.buffed;

    public override void Effect() => Statuses.AddInstantStatus("hp", 1, true);

    public override Template? AlternateDrop()
    {
        if (Ship is { } ship && ship.Hp >= ship.MaxHp) return Find(GoldGemBonus);
        return MasteryChance("LifeBonusMastery", Save.MasteryLifeBuff) ? Find(BuffedBonus) : null;
    }
}

/// <summary>The life mastery's heart: two hit points.</summary>
public sealed class HPBonusBuffed : Bonus
{
    public string? GoldGemBonus => Info.gem;

    public override void Effect()
    {
        Statuses.AddInstantStatus("hp", 2, false);
        Statuses.ShowStatusText("HeartEmoji", "HP+", PickupColors.Gold);
    }

    public override Template? AlternateDrop() => Ship is { } ship && ship.Hp >= ship.MaxHp ? Find(GoldGemBonus) : null;
}

/// <summary>The treat: ends the debuffs and heals one hit point.</summary>
public sealed class TreatBonus : Bonus
{
    public override void Effect()
    {
        Statuses.AddInstantStatus("dispeldebuff", 1, false);
        Statuses.AddInstantStatus("hp", 1, false);
        Statuses.ShowStatusText("DispelDebuffEmoji", "HP+", PickupColors.Pink);
    }
}
