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
        Statuses.ShowStatusText(Emoji, GemTexts.Of("Gem x", GemValue), TextColor);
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
        Statuses.ShowStatusText(GemBonus.Emoji, GemTexts.Of("Gem+ x", GemValue), TextColor);
    }
}

/// <summary>
/// The gem pickups' texts ("Gem x3"), built once per run for each label and value: gems are picked up
/// all match long and their values are few.
/// </summary>
public sealed class GemTexts
{
    private const int MaxTexts = 64;
    private readonly Dictionary<(string Label, int Value), string> _texts = new();

    public static string Of(string label, int value)
    {
        var texts = Runtime.Current.Statics<GemTexts>()._texts;
        if (texts.TryGetValue((label, value), out var text)) return text;
        text = label + value.ToString(System.Globalization.CultureInfo.CurrentCulture);
        if (texts.Count < MaxTexts) texts[(label, value)] = text;
        return text;
    }
}
