namespace QuasarRain.Progression;

/// <summary>
/// Everything the game remembers about the player's progress. Stored in "/data.bf" with these member
/// names; the fields are public because every part of the game edits them in place.
/// </summary>
public sealed class Data
{
    public int TotalGems;
    public int MasteryAttackSpeed;
    public int MasteryDamage;
    public int MasterySPGain;
    public int MasteryDropRate;
    public int MasteryPickRange;
    public int MasteryBonusTime;
    public int MasteryDebuffTime;
    public int Mastery1UP;
    public int MasteryGlowy;
    public int MasteryBombDamage;
    public int MasteryJump;
    public int MasteryAdvancedSkill;
    public int MasteryCritChance;
    public int MasteryLastChance;
    public int MasteryLifeBuff;
    public int MasteryPiercingBuff;
    public int MasteryDamageBuff;
    public int MasteryInvincibilityBuff;
    public int MasteryMissilesBuff;
    public int MasterySkillEnergyBuff;
    public int MasterySPLeech;
    public int MasteryGemBuff;
    public int MasteryReflectBuff;
    public int MasteryHpLeech;
    public int MasteryDronesBuff;
    public bool HaveAether;
    public bool HaveKronos;
    public bool HaveAthena;
    public bool HavePhobos;
    public bool HavePlutus;
    public bool HaveDespoina;
    public bool HaveGeras;
    public bool HaveEris;
    public bool HaveDionysus;
    public bool HaveNemesis;
    public bool HaveTyche;
    public bool HasUranus;
    public bool GoldenClover;
    public bool HasWishlistedQzx3;
    public int DailyLogLifetime;
    public int BestScore;
    public int BestWave;
    public int AliensDefeatedLifetime;
    public int GemsCollectedLifetime;
    public int GamesPlayed;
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
