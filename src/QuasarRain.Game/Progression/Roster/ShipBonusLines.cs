using System.Globalization;
using System.Text;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Roster;

/// <summary>The names the roster screen gives each statistic (localized by the screen).</summary>
public sealed class StatNames
{
    public string damageStat = "Damage";
    public string energyRechargeStat = "Energy Recharge";
    public string fireRateStat = "Fire Rate";
    public string pickUpRangeStat = "Pick-up Range";
    public string dropRateStat = "Drop Rate";
    public string glowyEnemyStat = "Glowy Enemies";
    public string bonusDurationStat = "Bonus Duration";
    public string debuffDurationStat = "Debuff Duration";
    public string criticalChanceStat = "Critical Chance";
    public string energyLeechStat = "Energy Leech";
    public string hpLeechStat = "HP Leech";
    public string advancedSkillCostStat = "Adv. Skill Cost";
}

/// <summary>
/// A ship's strengths and weaknesses as the roster screen lists them: every statistic that differs
/// from a new definition's, in percent, with the two "less is better" statistics counted the other way.
/// </summary>
public static class ShipBonusLines
{
    public const string None = "None";
    public const string OnlyLateral = "Can move only laterally\n";

    /// <summary>(strengths, weaknesses) of <paramref name="ship"/>; an empty list reads "None".</summary>
    public static (string Positive, string Negative) Build(Spaceship ship, StatNames names)
    {
        var positive = new StringBuilder();
        var negative = new StringBuilder();
        Add(ship.BaseDamage, 1f, 100f, reversed: false, names.damageStat);
        Add(ship.baseAttackSpeed, 1f, 100f, reversed: false, names.fireRateStat);
        Add(ship.EnergyRecharge, 1f, 100f, reversed: false, names.energyRechargeStat);
        Add(ship.pickupRange, 1f, 100f, reversed: false, names.pickUpRangeStat);
        Add(ship.dropRate, 1f, 100f, reversed: false, names.dropRateStat);
        Add(ship.critChance, 0f, 1f, reversed: false, names.criticalChanceStat);
        Add(ship.bonusDuration, 1f, 100f, reversed: false, names.bonusDurationStat);
        Add(ship.debuffDuration, 1f, 100f, reversed: true, names.debuffDurationStat);
        Add(ship.glowyChanceMult, 1f, 100f, reversed: false, names.glowyEnemyStat);
        Add(ship.advancedSkillCost, 100f, 1f, reversed: true, names.advancedSkillCostStat);
        if (ship.EnergyLeechAmount > 0f) positive.Append(Leech(ship.EnergyLeechAmount, names.energyLeechStat));
        if (ship.HPLeechAmount > 0f) positive.Append(Leech(ship.HPLeechAmount, names.hpLeechStat));
        if (ship.specialEffect == PlayerSpecialEffect.OnlyXMovement) negative.Append(OnlyLateral);
        return (positive.Length == 0 ? None : positive.ToString(), negative.Length == 0 ? None : negative.ToString());

        void Add(float value, float defaultValue, float factor, bool reversed, string name)
        {
            if (MathF.Abs(value - defaultValue) <= 0.001f) return;
            int v = (int)Math.Round((value - defaultValue) * factor, MidpointRounding.ToEven);
            string line = v > 0
                ? string.Format(CultureInfo.InvariantCulture, "+{0}% {1}\n", v, name)
                : string.Format(CultureInfo.InvariantCulture, "{0}% {1}\n", v, name);
            bool strength = v > 0 != reversed;
            (strength ? positive : negative).Append(line);
        }
    }

    private static string Leech(float amount, string name)
        => string.Format(CultureInfo.InvariantCulture, "+{0:F2}% {1}\n", Math.Round(amount, 2, MidpointRounding.ToEven), name);
}
