namespace QuasarRain.Progression;

/// <summary>
/// Everything the game remembers about the player's progress. Stored in "/data.bf" with these member
/// names; the fields are public because every part of the game edits them in place.
/// </summary>
public sealed class Data
{
    public int totalGems;
    public int masteryAttackSpeed;
    public int masteryDamage;
    public int masterySPGain;
    public int masteryDropRate;
    public int masteryPickRange;
    public int masteryBonusTime;
    public int masteryDebuffTime;
    public int mastery1UP;
    public int masteryGlowy;
    public int masteryBombDamage;
    public int masteryJump;
    public int masteryAdvancedSkill;
    public int masteryCritChance;
    public int masteryLastChance;
    public int masteryLifeBuff;
    public int masteryPiercingBuff;
    public int masteryDamageBuff;
    public int masteryInvincibilityBuff;
    public int masteryMissilesBuff;
    public int masterySkillEnergyBuff;
    public int masterySPLeech;
    public int masteryGemBuff;
    public int masteryReflectBuff;
    public int masteryHpLeech;
    public int masteryDronesBuff;
    public bool haveAether;
    public bool haveKronos;
    public bool haveAthena;
    public bool havePhobos;
    public bool havePlutus;
    public bool haveDespoina;
    public bool haveGeras;
    public bool haveEris;
    public bool haveDionysus;
    public bool haveNemesis;
    public bool haveTyche;
    public bool hasUranus;
    public bool goldenClover;
    public bool hasWishlistedQzx3;
    public int dailyLogLifetime;
    public int bestScore;
    public int bestWave;
    public int aliensDefeatedLifetime;
    public int gemsCollectedLifetime;
    public int gamesPlayed;
    private string? _version;
    private int _prestigeLevel;
    private HashSet<string>? _redeemedGiftCodes;

    /// <summary>The application version at the last save; kept for diagnosis only.</summary>
    public string? Version
    {
        get => _version;
        set => _version = value;
    }

    public int PrestigeLevel
    {
        get => _prestigeLevel;
        set => _prestigeLevel = value;
    }

    /// <summary>Redeemed gift codes, compared ignoring letter case; created empty for records saved before it existed.</summary>
    public HashSet<string> RedeemedGiftCodes => _redeemedGiftCodes ??= new HashSet<string>(StringComparer.OrdinalIgnoreCase);
}
