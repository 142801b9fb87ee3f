/*
 * Turns the browsed ship's state into the status button's word, its outline and the details text.
 * For settles use and ownership first, then goes by the unlock case, and SpecialDetails words each
 * milestone with the player's progress from Data. Numbers are formatted with the invariant
 * culture, so they read the same on every device.
 */
using System.Globalization;
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Roster;

/// <summary>The status button's word and the details text under the browsed ship.</summary>
public readonly record struct StatusTexts(string Button, string? Details, bool Outline);

public static class RosterTexts
{
    /// <summary>
    /// The texts for <paramref name="watching"/>; a null details text leaves the label as it was.
    /// </summary>
    public static StatusTexts For(Spaceship watching, Spaceship? usingShip, bool owned, Data data)
    {
        // Compared by reference and ahead of ownership, so a ship in use reads "on" even when it
        // is not owned.
        if (ReferenceEquals(watching, usingShip)) return new StatusTexts("on", "Currently using", true);
        if (owned) return new StatusTexts("use", "Available to use", false);
        switch (watching.UnlockCase)
        {
            case UnlockCase.Gems:
                // With a price of 300 and a balance of 120 this reads "Price: 300 gems", then
                // "(You have 120 gems)"; the button says "buy" whether or not the balance is
                // enough.
                return new StatusTexts("buy", "Price: " + Int(watching.GemPrice) + " gems\n<size=85%>(You have " + Int(data.TotalGems) + " gems)", false);
            case UnlockCase.Special:
                return new StatusTexts("off", SpecialDetails(watching.Title, data), false);
            default:
                return new StatusTexts("use", null, false);
        }
    }

    private static string? SpecialDetails(string title, Data data)
    {
        switch (title)
        {
            case "Aether":
                return "Log-in 15 times (1 per day)\n" + Format("<size=85%>(Daily log-in: {0})", data.DailyLogLifetime);
            case "Athena":
                return Format("Reach a score of {0}\n", SpaceshipSystem.AthenaUnlockScore) + "<size=85%>(Best score " + Int(data.BestScore) + ")";
            case "Plutus":
                return Format("Obtain {0} gems\n", SpaceshipSystem.PlutusUnlockGems) + "<size=85%>(Gems obtained " + Int(data.GemsCollectedLifetime) + ")";
            case "Geras":
                // The target is part of the text here, as for Aether, Despoina and Nemesis, while
                // Athena and Plutus take theirs from SpaceshipSystem constants.
                return "Defeat 10000 aliens\n" + Format("<size=85%>(Aliens defeated {0})", data.AliensDefeatedLifetime);
            case "Despoina":
                return "Play 100 games\n<size=80%>(Games played " + Int(data.GamesPlayed) + ")";
            case "Nemesis":
                return "Reach wave 100\n<size=80%>(Best wave " + Int(data.BestWave) + ")";
            default:
                // Reached when a ship's case is Special but its title has no milestone text above;
                // the null then leaves the details label unchanged.
                Log.Warning("No unlock variable has been set for this spaceship or misstypying of \"var\"!");
                return null;
        }
    }

    /// <summary>The skill card's text: the ship's words with the values its advanced skill really uses.</summary>
    public static string SkillCard(Spaceship ship)
        => Combat.Skills.SkillCard.Fill(ship.AdvSkillText, Combat.Skills.SkillCatalogue.Current.Definition(ship.AdvancedSkill));

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
