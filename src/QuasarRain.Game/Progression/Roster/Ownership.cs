/*
 * Maps a ship's title to its ownership flag in the saved data, for reading and for setting. Has
 * lets RosterTable answer first, then reads the flag through TryGet, while Grant only sets the
 * flag and makes no save call itself. Titles match exactly, case included, so a ship with a flag
 * must appear under the same title in Grant and in both lists of TryGet.
 */
using QuasarRain.Engine;

namespace QuasarRain.Progression.Roster;

/// <summary>Which ships the player owns, looked up by title in the saved record.</summary>
public static class Ownership
{
    /// <summary>Whether the ship titled <paramref name="title"/> is owned; an unknown title is not, with a warning.</summary>
    public static bool Has(Data data, string title)
    {
        // Checked before the flags, so an always-owned ship needs none and never reaches the
        // warning.
        if (RosterTable.IsAlwaysOwned(title)) return true;
        if (TryGet(data, title, out bool owned)) return owned;
        Log.Warning("The spaceship " + title + " was not included in the status update.");
        return false;
    }

    /// <summary>Sets the ownership flag of <paramref name="title"/>; false when the title has none.</summary>
    public static bool Grant(Data data, string title)
    {
        // False means that no flag was set, not that the ship is unowned: an always-owned title
        // without a case here also ends in the default.
        switch (title)
        {
            case "Aether": data.HaveAether = true; return true;
            case "Athena": data.HaveAthena = true; return true;
            case "Plutus": data.HavePlutus = true; return true;
            case "Geras": data.HaveGeras = true; return true;
            case "Despoina": data.HaveDespoina = true; return true;
            case "Nemesis": data.HaveNemesis = true; return true;
            case "Kronos": data.HaveKronos = true; return true;
            case "Phobos": data.HavePhobos = true; return true;
            case "Eris": data.HaveEris = true; return true;
            case "Dionysus": data.HaveDionysus = true; return true;
            case "Tyche": data.HaveTyche = true; return true;
            case "Uranus": data.HasUranus = true; return true;
            default: return false;
        }
    }

    /// <summary>
    /// The result tells whether the title has a flag and owned carries its value, so a known ship
    /// not yet owned gives true with owned false, and Has answers without a warning.
    /// </summary>
    private static bool TryGet(Data data, string title, out bool owned)
    {
        owned = title switch
        {
            "Aether" => data.HaveAether,
            "Athena" => data.HaveAthena,
            "Plutus" => data.HavePlutus,
            "Geras" => data.HaveGeras,
            "Despoina" => data.HaveDespoina,
            "Nemesis" => data.HaveNemesis,
            "Kronos" => data.HaveKronos,
            "Phobos" => data.HavePhobos,
            "Eris" => data.HaveEris,
            "Dionysus" => data.HaveDionysus,
            "Tyche" => data.HaveTyche,
            "Uranus" => data.HasUranus,
            _ => false,
        };
        // The fallback arm above yields the same false as an unset flag, so the known titles are
        // listed again; one left out here would count as unknown even with its flag set.
        return title is "Aether" or "Athena" or "Plutus" or "Geras" or "Despoina" or "Nemesis"
            or "Kronos" or "Phobos" or "Eris" or "Dionysus" or "Tyche" or "Uranus";
    }
}
