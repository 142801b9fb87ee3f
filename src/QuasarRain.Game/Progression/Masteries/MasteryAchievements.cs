using QuasarRain.Match.GameOver;

namespace QuasarRain.Progression.Masteries;

/// <summary>What a bought mastery level reports to the games service.</summary>
public static class MasteryAchievements
{
    public const string FirstUpgrade = "achievement_first_mastery";
    public const string Devoted = "achievement_mastery_devoted";
    public const string Master = "achievement_mastery_master";
    public const int DevotedSteps = 5;
    public const int MasterSteps = 4;

    /// <summary>The first upgrade unlocks one achievement; every upgrade advances the two incremental ones.</summary>
    public static void Report(IGamesService games)
    {
        games.UnlockAchievement(FirstUpgrade);
        games.IncrementAchievementProgress(Devoted, DevotedSteps);
        games.IncrementAchievementProgress(Master, MasterSteps);
    }
}
