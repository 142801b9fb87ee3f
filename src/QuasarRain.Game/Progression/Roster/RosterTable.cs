/*
 * Sorts ship titles into three fixed lists and answers from them how a ship is obtained. The
 * lookups share one ordinal scan, so a title must match exactly, including its case.
 * SpaceshipRoster.Check compares each ship's unlock case with TryGetUnlockCase, and ShipPurchase
 * asks IsSoldForGems before it charges gems.
 */
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Roster;

/// <summary>How each ship of the roster is obtained, by title.</summary>
public static class RosterTable
{
    /// <summary>Titles owned from the start; they have no ownership flag.</summary>
    public static readonly IReadOnlyList<string> AlwaysOwned = ["Andromeda", "Hermes", "Ares", "Aphrodite", "Artemis", "Aion"];

    /// <summary>Titles sold for gems.</summary>
    public static readonly IReadOnlyList<string> SoldForGems = ["Kronos", "Phobos", "Eris", "Dionysus", "Tyche", "Uranus"];

    /// <summary>Titles earned by milestones.</summary>
    public static readonly IReadOnlyList<string> EarnedByMilestone = ["Aether", "Athena", "Plutus", "Geras", "Despoina", "Nemesis"];

    public static bool IsAlwaysOwned(string title) => Contains(AlwaysOwned, title);

    public static bool IsSoldForGems(string title) => Contains(SoldForGems, title);

    public static bool TryGetUnlockCase(string title, out UnlockCase unlockCase)
    {
        // Tested before the AlwaysOwned list, which also holds Andromeda and would turn its case
        // into Included.
        if (title == "Andromeda") unlockCase = UnlockCase.None;
        else if (IsAlwaysOwned(title)) unlockCase = UnlockCase.Included;
        else if (IsSoldForGems(title)) unlockCase = UnlockCase.Gems;
        else if (Contains(EarnedByMilestone, title)) unlockCase = UnlockCase.Special;
        else
        {
            // None is Andromeda's case too, so only the false result marks a title as unknown.
            unlockCase = UnlockCase.None;
            return false;
        }
        return true;
    }

    private static bool Contains(IReadOnlyList<string> list, string title)
    {
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i], title, StringComparison.Ordinal)) return true;
        return false;
    }
}
