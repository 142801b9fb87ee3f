namespace QuasarRain.Progression;

/// <summary>The stored members of <see cref="Data"/> in declaration order, with their names in the file.</summary>
internal static class DataMembers
{
    public const string VersionName = "_version";
    public const string PrestigeLevelName = "_prestigeLevel";
    public const string RedeemedGiftCodesName = "_redeemedGiftCodes";

    public readonly record struct IntMember(string Name, Func<Data, int> Get, Action<Data, int> Set);
    public readonly record struct BoolMember(string Name, Func<Data, bool> Get, Action<Data, bool> Set);

    /// <summary>The integers before the flags.</summary>
    public static readonly IntMember[] Leading =
    [
        new("totalGems", d => d.totalGems, (d, v) => d.totalGems = v),
        new("masteryAttackSpeed", d => d.masteryAttackSpeed, (d, v) => d.masteryAttackSpeed = v),
        new("masteryDamage", d => d.masteryDamage, (d, v) => d.masteryDamage = v),
        new("masterySPGain", d => d.masterySPGain, (d, v) => d.masterySPGain = v),
        new("masteryDropRate", d => d.masteryDropRate, (d, v) => d.masteryDropRate = v),
        new("masteryPickRange", d => d.masteryPickRange, (d, v) => d.masteryPickRange = v),
        new("masteryBonusTime", d => d.masteryBonusTime, (d, v) => d.masteryBonusTime = v),
        new("masteryDebuffTime", d => d.masteryDebuffTime, (d, v) => d.masteryDebuffTime = v),
        new("mastery1UP", d => d.mastery1UP, (d, v) => d.mastery1UP = v),
        new("masteryGlowy", d => d.masteryGlowy, (d, v) => d.masteryGlowy = v),
        new("masteryBombDamage", d => d.masteryBombDamage, (d, v) => d.masteryBombDamage = v),
        new("masteryJump", d => d.masteryJump, (d, v) => d.masteryJump = v),
        new("masteryAdvancedSkill", d => d.masteryAdvancedSkill, (d, v) => d.masteryAdvancedSkill = v),
        new("masteryCritChance", d => d.masteryCritChance, (d, v) => d.masteryCritChance = v),
        new("masteryLastChance", d => d.masteryLastChance, (d, v) => d.masteryLastChance = v),
        new("masteryLifeBuff", d => d.masteryLifeBuff, (d, v) => d.masteryLifeBuff = v),
        new("masteryPiercingBuff", d => d.masteryPiercingBuff, (d, v) => d.masteryPiercingBuff = v),
        new("masteryDamageBuff", d => d.masteryDamageBuff, (d, v) => d.masteryDamageBuff = v),
        new("masteryInvincibilityBuff", d => d.masteryInvincibilityBuff, (d, v) => d.masteryInvincibilityBuff = v),
        new("masteryMissilesBuff", d => d.masteryMissilesBuff, (d, v) => d.masteryMissilesBuff = v),
        new("masterySkillEnergyBuff", d => d.masterySkillEnergyBuff, (d, v) => d.masterySkillEnergyBuff = v),
        new("masterySPLeech", d => d.masterySPLeech, (d, v) => d.masterySPLeech = v),
        new("masteryGemBuff", d => d.masteryGemBuff, (d, v) => d.masteryGemBuff = v),
        new("masteryReflectBuff", d => d.masteryReflectBuff, (d, v) => d.masteryReflectBuff = v),
        new("masteryHpLeech", d => d.masteryHpLeech, (d, v) => d.masteryHpLeech = v),
        new("masteryDronesBuff", d => d.masteryDronesBuff, (d, v) => d.masteryDronesBuff = v),
    ];

    public static readonly BoolMember[] Flags =
    [
        new("haveAether", d => d.haveAether, (d, v) => d.haveAether = v),
        new("haveKronos", d => d.haveKronos, (d, v) => d.haveKronos = v),
        new("haveAthena", d => d.haveAthena, (d, v) => d.haveAthena = v),
        new("havePhobos", d => d.havePhobos, (d, v) => d.havePhobos = v),
        new("havePlutus", d => d.havePlutus, (d, v) => d.havePlutus = v),
        new("haveDespoina", d => d.haveDespoina, (d, v) => d.haveDespoina = v),
        new("haveGeras", d => d.haveGeras, (d, v) => d.haveGeras = v),
        new("haveEris", d => d.haveEris, (d, v) => d.haveEris = v),
        new("haveDionysus", d => d.haveDionysus, (d, v) => d.haveDionysus = v),
        new("haveNemesis", d => d.haveNemesis, (d, v) => d.haveNemesis = v),
        new("haveTyche", d => d.haveTyche, (d, v) => d.haveTyche = v),
        new("hasUranus", d => d.hasUranus, (d, v) => d.hasUranus = v),
        new("goldenClover", d => d.goldenClover, (d, v) => d.goldenClover = v),
        new("hasWishlistedQzx3", d => d.hasWishlistedQzx3, (d, v) => d.hasWishlistedQzx3 = v),
    ];

    /// <summary>The integers after the flags, then <see cref="PrestigeLevelName"/> after the version.</summary>
    public static readonly IntMember[] Records =
    [
        new("dailyLogLifetime", d => d.dailyLogLifetime, (d, v) => d.dailyLogLifetime = v),
        new("bestScore", d => d.bestScore, (d, v) => d.bestScore = v),
        new("bestWave", d => d.bestWave, (d, v) => d.bestWave = v),
        new("aliensDefeatedLifetime", d => d.aliensDefeatedLifetime, (d, v) => d.aliensDefeatedLifetime = v),
        new("gemsCollectedLifetime", d => d.gemsCollectedLifetime, (d, v) => d.gemsCollectedLifetime = v),
        new("gamesPlayed", d => d.gamesPlayed, (d, v) => d.gamesPlayed = v),
    ];

    public static readonly IntMember PrestigeLevel = new(PrestigeLevelName, d => d.PrestigeLevel, (d, v) => d.PrestigeLevel = v);
}
