namespace QuasarRain.Combat.Drops;

/// <summary>The golden clover: no more debuffs, a hit point, a short invincibility and a long glow.</summary>
public sealed class GoldenCloverBonus : Bonus
{
    public override void Effect()
    {
        var statuses = Statuses;
        statuses.RemoveAllDebuffs();
        statuses.AddInstantStatus("hp", 1, false);
        statuses.AddLongStatus("invincibility", 5f, false, 0f);
        statuses.AddLongStatus("glowy", 25f, false, 5f);
        statuses.ShowStatusText("CloverEmoji", "Golden Clover", PickupColors.Gold);
    }
}

/// <summary>The emerald clover: no more debuffs and six seconds of every offensive power-up.</summary>
public sealed class EmeraldCloverBonus : Bonus
{
    public const float Seconds = 6f;

    public override void Effect()
    {
        var statuses = Statuses;
        statuses.RemoveAllDebuffs();
        statuses.AddLongStatus("invincibility", Seconds, false, 0f);
        statuses.AddLongStatus("piercing", Seconds, false, 0f);
        statuses.AddLongStatus("damage", Seconds, false, 2f);
        statuses.AddLongStatus("missiles", Seconds, false, 0f);
        statuses.AddLongStatus("drones", Seconds, false, 0f);
        statuses.ShowStatusText("CloverEmoji", "Emerald Clover", PickupColors.Emerald);
    }
}
