using QuasarRain.Engine;

namespace QuasarRain.Combat.Drops;

/// <summary>A gem of one tier: adds its value to the match's gems; the gem mastery may make it turquoise.</summary>
public sealed class GemBonus : Bonus
{
    public const string Emoji = "GemEmoji";

    public int gemValue = 1;
    public Color textColor = Color.White;
    public string? turquoiseGem;

    public override void Effect()
    {
        Statuses.AddInstantStatus("gem", gemValue, false);
        Statuses.ShowStatusText(Emoji, $"Gem x{gemValue}", textColor);
    }

    public override Template? AlternateDrop() => MasteryChance(Save.masteryGemBuff) ? Find(turquoiseGem) : null;
}

/// <summary>The gem mastery's gem: more gems and some skill energy.</summary>
public sealed class TurquoiseGemBonus : Bonus
{
    public int _gemValue = 2;
    public float _energy = 5f;
    public Color _textColor = Color.White;

    public override void Effect()
    {
        Statuses.AddInstantStatus("gem", _gemValue, false);
        Statuses.AddInstantStatus("energy", _energy, false);
        Statuses.ShowStatusText(GemBonus.Emoji, $"Gem+ x{_gemValue}", _textColor);
    }
}
