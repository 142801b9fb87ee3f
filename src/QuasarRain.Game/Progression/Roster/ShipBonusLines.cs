/*
 * Builds the two text lists of strengths and weaknesses for a ship. Build passes each statistic
 * with its neutral value to the local Add, which skips it or appends one line to the matching
 * list; the call order is the display order. Leech and movement effects have no neutral value to
 * compare with and are added afterwards.
 */
using System.Globalization;
using System.Text;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Roster;

/// <summary>The names the roster screen gives each statistic (localized by the screen).</summary>
public sealed class StatNames
{
    /// <summary>
    /// The English words are defaults; Build reads the fields on each call, so replaced names show
    /// the next time it runs.
    /// </summary>
    public string DamageStat = "Damage";
    public string EnergyRechargeStat = "Energy Recharge";
    public string FireRateStat = "Fire Rate";
    public string PickUpRangeStat = "Pick-up Range";
    public string DropRateStat = "Drop Rate";
    public string GlowyEnemyStat = "Glowy Enemies";
    public string BonusDurationStat = "Bonus Duration";
    public string DebuffDurationStat = "Debuff Duration";
    public string CriticalChanceStat = "Critical Chance";
    public string EnergyLeechStat = "Energy Leech";
    public string HpLeechStat = "HP Leech";
    public string AdvancedSkillCostStat = "Adv. Skill Cost";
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
        // Multipliers are neutral at 1 and scaled by 100: 1.25 gives "+25% Damage".
        Add(ship.BaseDamage, 1f, 100f, reversed: false, names.DamageStat);
        Add(ship.BaseAttackSpeed, 1f, 100f, reversed: false, names.FireRateStat);
        Add(ship.EnergyRecharge, 1f, 100f, reversed: false, names.EnergyRechargeStat);
        Add(ship.PickupRange, 1f, 100f, reversed: false, names.PickUpRangeStat);
        Add(ship.DropRate, 1f, 100f, reversed: false, names.DropRateStat);
        // Critical chance is neutral at 0 and already counted in percent, so 5 gives "+5%".
        Add(ship.CritChance, 0f, 1f, reversed: false, names.CriticalChanceStat);
        Add(ship.BonusDuration, 1f, 100f, reversed: false, names.BonusDurationStat);
        Add(ship.DebuffDuration, 1f, 100f, reversed: true, names.DebuffDurationStat);
        Add(ship.GlowyChanceMult, 1f, 100f, reversed: false, names.GlowyEnemyStat);
        // The cost is neutral at 100 and less is better: 80 gives "-20%" among the strengths.
        Add(ship.AdvancedSkillCost, 100f, 1f, reversed: true, names.AdvancedSkillCostStat);
        if (ship.EnergyLeechAmount > 0f) positive.Append(Leech(ship.EnergyLeechAmount, names.EnergyLeechStat));
        if (ship.HPLeechAmount > 0f) positive.Append(Leech(ship.HPLeechAmount, names.HpLeechStat));
        if (ship.SpecialEffect == PlayerSpecialEffect.OnlyXMovement) negative.Append(OnlyLateral);
        return (positive.Length == 0 ? None : positive.ToString(), negative.Length == 0 ? None : negative.ToString());

        void Add(float value, float defaultValue, float factor, bool reversed, string name)
        {
            // The tolerance keeps float noise around the neutral value from producing a line.
            if (MathF.Abs(value - defaultValue) <= 0.001f) return;
            // Rounded, not cut off: 1.15f comes out just under 15 and a plain cast would show 14.
            int v = (int)Math.Round((value - defaultValue) * factor, MidpointRounding.ToEven);
            string line = v > 0
                ? string.Format(CultureInfo.InvariantCulture, "+{0}% {1}\n", v, name)
                : string.Format(CultureInfo.InvariantCulture, "{0}% {1}\n", v, name);
            // Reads as (v > 0) != reversed: a debuff duration of 0.8 gives v = -20, and false !=
            // true makes it a strength.
            bool strength = v > 0 != reversed;
            (strength ? positive : negative).Append(line);
        }
    }

    /// <summary>
    /// The amount is already in percent, so 0.5 reads "+0.50%"; halves round to the even digit, so
    /// 0.125 reads "+0.12%".
    /// </summary>
    private static string Leech(float amount, string name)
        => string.Format(CultureInfo.InvariantCulture, "+{0:F2}% {1}\n", Math.Round(amount, 2, MidpointRounding.ToEven), name);
}
