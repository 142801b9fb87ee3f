using QuasarRain.Engine;

namespace QuasarRain.Combat.Drops;

/// <summary>A gem of one tier: adds its value to the match's gems; the gem mastery may make it turquoise.</summary>
public sealed class GemBonus : Bonus
{
    public const string Emoji = "GemEmoji";

    public int GemValue => Info.value;
    public string? TurquoiseGem => Info.buffed;

    public override void Effect()
    {
        Statuses.AddInstantStatus("gem", GemValue, false);
        Statuses.ShowStatusText(Emoji, $"Gem x{GemValue}", TextColor);
    }

    public override Template? AlternateDrop() => MasteryChance("GemBonusMastery", Save.MasteryGemBuff) ? Find(TurquoiseGem) : null;
}

/// <summary>The gem mastery's gem: more gems and some skill energy.</summary>
public sealed class TurquoiseGemBonus : Bonus
{
    public int GemValue => Info.value;
    public float Energy => Info.energy;

    public override void Effect()
    {
        Statuses.AddInstantStatus("gem", GemValue, false);
        Statuses.AddInstantStatus("energy", Energy, false);
        Statuses.ShowStatusText(GemBonus.Emoji, $"Gem+ x{GemValue}", TextColor);
    }
}
