/*
 * Holds the static tables of achievements and leaderboards, with a lookup by identifier over the
 * achievements. The tables are built once, when the catalog's static fields are initialized, and
 * the lookup dictionary is derived from the achievement list, so a new entry is added in one
 * place. AchievementId is separate from these plain string ids: it is what AchievementsHandler
 * takes when it reports progress as a percentage.
 */
using QuasarRain.Enemies;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression.Masteries;

namespace QuasarRain.Platform;

/// <summary>An achievement's identifier at the games service (a setting).</summary>
public sealed record AchievementId(string GoogleId);

/// <summary>
/// One achievement as the in-game screen lists it: its identifier, its icon, its text keys and, for an
/// incremental one, the steps that complete it (0 for a one-time unlock).
/// </summary>
public sealed record AchievementInfo(string Id, string Icon, string NameKey, string TextKey, int TotalSteps = 0)
{
    /// <summary>
    /// Derived from the step count, so an entry becomes incremental just by being given a positive
    /// total: 100 for GlowingAliens, while Wave100 leaves it out and stays a one-time unlock.
    /// </summary>
    public bool IsIncremental => TotalSteps > 0;
}

/// <summary>A leaderboard as the in-game screen lists it.</summary>
public sealed record LeaderboardInfo(string Id, string NameKey);

/// <summary>The achievements and leaderboards the game reports, in the order the screens list them.</summary>
public static class AchievementCatalog
{
    public const string BossAvatar = "achievement_boss_avatar";
    public const string BossInvader = "achievement_boss_invader";
    public const string BossNightmare = "achievement_boss_nightmare";
    public const string BossMadness = "achievement_boss_madness";
    public const string BossThoughness = "achievement_boss_thoughness";
    public const string BossBlitheness = "achievement_boss_blitheness";
    public const string BossIncarnation = "achievement_boss_incarnation";

    /// <summary>
    /// Each Id must be unique and not null, because ById is keyed by it and a clash throws while
    /// the class initializes, which makes the whole catalog unusable. Names and texts are keys, not
    /// display strings; the boss entries share one icon and one text key and differ in id and name
    /// key.
    /// </summary>
    public static readonly IReadOnlyList<AchievementInfo> All =
    [
        new(GamesServiceIds.Score3000, "AchScore", "ach_score_3000", "ach_score_3000_text"),
        new(GamesServiceIds.Score10000, "AchScore", "ach_score_10000", "ach_score_10000_text"),
        new(GamesServiceIds.Score50000, "AchScore", "ach_score_50000", "ach_score_50000_text"),
        new(GamesServiceIds.Score100000, "AchScore", "ach_score_100000", "ach_score_100000_text"),
        new(GamesServiceIds.ZeroScore, "AchZero", "ach_zero_score", "ach_zero_score_text"),
        new(GamesServiceIds.Aliens100, "AchAlien", "ach_aliens_100", "ach_aliens_100_text"),
        new(GamesServiceIds.Aliens250, "AchAlien", "ach_aliens_250", "ach_aliens_250_text"),
        new(GamesServiceIds.Aliens500, "AchAlien", "ach_aliens_500", "ach_aliens_500_text"),
        new(AchievementIds.Wave100, "AchWave", "ach_wave_100", "ach_wave_100_text"),
        new(AchievementIds.GlowingAliens, "AchGlow", "ach_glowing", "ach_glowing_text", 100),
        new(AchievementIds.RewardingAlien, "AchGem", "ach_rewarding", "ach_rewarding_text"),
        new(AchievementIds.AlienSpaceship, "AchSaucer", "ach_saucer", "ach_saucer_text"),
        new(AchievementIds.AlienSpaceshipHunter, "AchSaucer", "ach_saucer_hunter", "ach_saucer_hunter_text", 10),
        new(AchievementIds.AlienSpaceshipVeteran, "AchSaucer", "ach_saucer_veteran", "ach_saucer_veteran_text", 50),
        new(AchievementIds.MenuAlien, "AchAlien", "ach_menu_alien", "ach_menu_alien_text"),
        new(MasteryAchievements.FirstUpgrade, "AchMastery", "ach_first_mastery", "ach_first_mastery_text"),
        new(MasteryAchievements.Devoted, "AchMastery", "ach_mastery_devoted", "ach_mastery_devoted_text", 100),
        new(MasteryAchievements.Master, "AchMastery", "ach_mastery_master", "ach_mastery_master_text", 200),
        new(BossAvatar, "AchBoss", "ach_boss_avatar", "ach_boss_text"),
        new(BossInvader, "AchBoss", "ach_boss_invader", "ach_boss_text"),
        new(BossNightmare, "AchBoss", "ach_boss_nightmare", "ach_boss_text"),
        new(BossMadness, "AchBoss", "ach_boss_madness", "ach_boss_text"),
        new(BossThoughness, "AchBoss", "ach_boss_thoughness", "ach_boss_text"),
        new(BossBlitheness, "AchBoss", "ach_boss_blitheness", "ach_boss_text"),
        new(BossIncarnation, "AchBoss", "ach_boss_incarnation", "ach_boss_text"),
    ];

    /// <summary>
    /// These ids are not in ById, so Find returns null for a leaderboard id unless an achievement
    /// has the same one.
    /// </summary>
    public static readonly IReadOnlyList<LeaderboardInfo> Leaderboards =
    [
        new(GamesServiceIds.ScoreLeaderboard, "board_score"),
        new(GamesServiceIds.WavesLeaderboard, "board_waves"),
        new(GamesServiceIds.AliensLeaderboard, "board_aliens"),
    ];

    /// <summary>
    /// Must stay below All: static fields initialize in textual order, and above it All would still
    /// be null here. Ordinal comparison makes the lookup case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, AchievementInfo> ById = All.ToDictionary(a => a.Id, StringComparer.Ordinal);

    /// <summary>
    /// Gives null for an id that is not listed, where TotalStepsOf gives 0; a null id throws in
    /// both.
    /// </summary>
    public static AchievementInfo? Find(string id) => ById.GetValueOrDefault(id);

    /// <summary>The steps that complete <paramref name="id"/>; 0 for a one-time unlock or an id the catalog does not list.</summary>
    public static int TotalStepsOf(string id) => ById.TryGetValue(id, out var a) ? a.TotalSteps : 0;
}
