/*
 * Ties the stored integers and flags of a Data object to their names in the save file and to a
 * pair of delegates that get and set the field, so saving and loading need no reflection.
 * DataSerializer uses the tables in both directions: Serialize walks them twice, first to declare
 * names and kinds and then to write the values, while Deserialize looks each name up and sets what
 * it finds. An integer or flag added to Data is stored only once it has a row here. The tables
 * hold no progress themselves.
 */
namespace QuasarRain.Progression;

/// <summary>The stored members of <see cref="Data"/> in declaration order, with their names in the file.</summary>
internal static class DataMembers
{
    /// <summary>
    /// The version text and the code set fit neither row type, so the serializer handles them by
    /// these names. As with the rows, the spelling is the key to existing saves: a renamed member
    /// is not found on load, and its value silently falls back to the default.
    /// </summary>
    public const string VersionName = "_version";
    public const string PrestigeLevelName = "_prestigeLevel";
    public const string RedeemedGiftCodesName = "_redeemedGiftCodes";

    /// <summary>
    /// Name, Get and Set of a row must concern the same field; a mismatched pair would save one
    /// value and load it into another. Both delegates act on the object passed in, so a row serves
    /// whichever Data instance is being saved or filled.
    /// </summary>
    public readonly record struct IntMember(string Name, Func<Data, int> Get, Action<Data, int> Set);
    public readonly record struct BoolMember(string Name, Func<Data, bool> Get, Action<Data, bool> Set);

    /// <summary>The integers before the flags.</summary>
    public static readonly IntMember[] Leading =
    [
        new("totalGems", d => d.TotalGems, (d, v) => d.TotalGems = v),
        new("masteryAttackSpeed", d => d.MasteryAttackSpeed, (d, v) => d.MasteryAttackSpeed = v),
        new("masteryDamage", d => d.MasteryDamage, (d, v) => d.MasteryDamage = v),
        new("masterySPGain", d => d.MasterySPGain, (d, v) => d.MasterySPGain = v),
        new("masteryDropRate", d => d.MasteryDropRate, (d, v) => d.MasteryDropRate = v),
        new("masteryPickRange", d => d.MasteryPickRange, (d, v) => d.MasteryPickRange = v),
        new("masteryBonusTime", d => d.MasteryBonusTime, (d, v) => d.MasteryBonusTime = v),
        new("masteryDebuffTime", d => d.MasteryDebuffTime, (d, v) => d.MasteryDebuffTime = v),
        new("mastery1UP", d => d.Mastery1UP, (d, v) => d.Mastery1UP = v),
        new("masteryGlowy", d => d.MasteryGlowy, (d, v) => d.MasteryGlowy = v),
        new("masteryBombDamage", d => d.MasteryBombDamage, (d, v) => d.MasteryBombDamage = v),
        new("masteryJump", d => d.MasteryJump, (d, v) => d.MasteryJump = v),
        new("masteryAdvancedSkill", d => d.MasteryAdvancedSkill, (d, v) => d.MasteryAdvancedSkill = v),
        new("masteryCritChance", d => d.MasteryCritChance, (d, v) => d.MasteryCritChance = v),
        new("masteryLastChance", d => d.MasteryLastChance, (d, v) => d.MasteryLastChance = v),
        new("masteryLifeBuff", d => d.MasteryLifeBuff, (d, v) => d.MasteryLifeBuff = v),
        new("masteryPiercingBuff", d => d.MasteryPiercingBuff, (d, v) => d.MasteryPiercingBuff = v),
        new("masteryDamageBuff", d => d.MasteryDamageBuff, (d, v) => d.MasteryDamageBuff = v),
        new("masteryInvincibilityBuff", d => d.MasteryInvincibilityBuff, (d, v) => d.MasteryInvincibilityBuff = v),
        new("masteryMissilesBuff", d => d.MasteryMissilesBuff, (d, v) => d.MasteryMissilesBuff = v),
        new("masterySkillEnergyBuff", d => d.MasterySkillEnergyBuff, (d, v) => d.MasterySkillEnergyBuff = v),
        new("masterySPLeech", d => d.MasterySPLeech, (d, v) => d.MasterySPLeech = v),
        new("masteryGemBuff", d => d.MasteryGemBuff, (d, v) => d.MasteryGemBuff = v),
        new("masteryReflectBuff", d => d.MasteryReflectBuff, (d, v) => d.MasteryReflectBuff = v),
        new("masteryHpLeech", d => d.MasteryHpLeech, (d, v) => d.MasteryHpLeech = v),
        new("masteryDronesBuff", d => d.MasteryDronesBuff, (d, v) => d.MasteryDronesBuff = v),
    ];

    /// <summary>
    /// Row order matters for writing only: values carry no names in the file and are matched to the
    /// declared members by position. Loading goes by name, so a file with its flags in another
    /// order still reads.
    /// </summary>
    public static readonly BoolMember[] Flags =
    [
        new("haveAether", d => d.HaveAether, (d, v) => d.HaveAether = v),
        new("haveKronos", d => d.HaveKronos, (d, v) => d.HaveKronos = v),
        new("haveAthena", d => d.HaveAthena, (d, v) => d.HaveAthena = v),
        new("havePhobos", d => d.HavePhobos, (d, v) => d.HavePhobos = v),
        new("havePlutus", d => d.HavePlutus, (d, v) => d.HavePlutus = v),
        new("haveDespoina", d => d.HaveDespoina, (d, v) => d.HaveDespoina = v),
        new("haveGeras", d => d.HaveGeras, (d, v) => d.HaveGeras = v),
        new("haveEris", d => d.HaveEris, (d, v) => d.HaveEris = v),
        new("haveDionysus", d => d.HaveDionysus, (d, v) => d.HaveDionysus = v),
        new("haveNemesis", d => d.HaveNemesis, (d, v) => d.HaveNemesis = v),
        new("haveTyche", d => d.HaveTyche, (d, v) => d.HaveTyche = v),
        new("hasUranus", d => d.HasUranus, (d, v) => d.HasUranus = v),
        new("goldenClover", d => d.GoldenClover, (d, v) => d.GoldenClover = v),
        new("hasWishlistedQzx3", d => d.HasWishlistedQzx3, (d, v) => d.HasWishlistedQzx3 = v),
    ];

    /// <summary>The integers after the flags, then <see cref="PrestigeLevelName"/> after the version.</summary>
    public static readonly IntMember[] Records =
    [
        new("dailyLogLifetime", d => d.DailyLogLifetime, (d, v) => d.DailyLogLifetime = v),
        new("bestScore", d => d.BestScore, (d, v) => d.BestScore = v),
        new("bestWave", d => d.BestWave, (d, v) => d.BestWave = v),
        new("aliensDefeatedLifetime", d => d.AliensDefeatedLifetime, (d, v) => d.AliensDefeatedLifetime = v),
        new("gemsCollectedLifetime", d => d.GemsCollectedLifetime, (d, v) => d.GemsCollectedLifetime = v),
        new("gamesPlayed", d => d.GamesPlayed, (d, v) => d.GamesPlayed = v),
    ];

    /// <summary>
    /// Kept out of Records because the version text is written between gamesPlayed and this value;
    /// it is loaded by the same ReadInt as the table rows.
    /// </summary>
    public static readonly IntMember PrestigeLevel = new(PrestigeLevelName, d => d.PrestigeLevel, (d, v) => d.PrestigeLevel = v);
}
