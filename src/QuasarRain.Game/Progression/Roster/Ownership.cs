using QuasarRain.Engine;

namespace QuasarRain.Progression.Roster;

/// <summary>Which ships the player owns, looked up by title in the saved record.</summary>
public static class Ownership
{
    /// <summary>Whether the ship titled <paramref name="title"/> is owned; an unknown title is not, with a warning.</summary>
    public static bool Has(Data data, string title)
    {
        if (RosterTable.IsAlwaysOwned(title)) return true;
        if (TryGet(data, title, out bool owned)) return owned;
        Log.Warning("The spaceship " + title + " was not included in the status update.");
        return false;
    }

    /// <summary>Sets the ownership flag of <paramref name="title"/>; false when the title has none.</summary>
    public static bool Grant(Data data, string title)
    {
        switch (title)
        {
            case "Aether": data.haveAether = true; return true;
            case "Athena": data.haveAthena = true; return true;
            case "Plutus": data.havePlutus = true; return true;
            case "Geras": data.haveGeras = true; return true;
            case "Despoina": data.haveDespoina = true; return true;
            case "Nemesis": data.haveNemesis = true; return true;
            case "Kronos": data.haveKronos = true; return true;
            case "Phobos": data.havePhobos = true; return true;
            case "Eris": data.haveEris = true; return true;
            case "Dionysus": data.haveDionysus = true; return true;
            case "Tyche": data.haveTyche = true; return true;
            case "Uranus": data.hasUranus = true; return true;
            default: return false;
        }
    }

    private static bool TryGet(Data data, string title, out bool owned)
    {
        owned = title switch
        {
            "Aether" => data.haveAether,
            "Athena" => data.haveAthena,
            "Plutus" => data.havePlutus,
            "Geras" => data.haveGeras,
            "Despoina" => data.haveDespoina,
            "Nemesis" => data.haveNemesis,
            "Kronos" => data.haveKronos,
            "Phobos" => data.havePhobos,
            "Eris" => data.haveEris,
            "Dionysus" => data.haveDionysus,
            "Tyche" => data.haveTyche,
            "Uranus" => data.hasUranus,
            _ => false,
        };
        return title is "Aether" or "Athena" or "Plutus" or "Geras" or "Despoina" or "Nemesis"
            or "Kronos" or "Phobos" or "Eris" or "Dionysus" or "Tyche" or "Uranus";
    }
}
