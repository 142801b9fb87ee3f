/*
 * Lists the names accepted as a ship's advanced skill; SpaceshipLoader looks a definition's skill
 * up here and rejects one that is not found.
 */
namespace QuasarRain.Player.Spaceships;

/// <summary>The advanced skills a ship can carry, by catalogue name.</summary>
public static class AdvancedSkillCatalogue
{
    public static readonly IReadOnlyList<string> Names =
    [
        "MaximumOverdrive", "BombMayhem", "TimeSlack", "SuperHyperBeam", "AionSwords", "CelestialBlows",
        "Drones", "UnmatchedSkills", "FormidableAlly", "Shield", "RetroStyle", "AlienBreaker", "LoveAbsorb",
        "TrickOrTreat", "Enigma", "Spawn",
    ];

    public static bool Contains(string name)
    {
        // The ordinal comparison is case-sensitive: "Shield" matches, "shield" does not.
        foreach (var n in Names)
            if (string.Equals(n, name, StringComparison.Ordinal)) return true;
        return false;
    }
}
