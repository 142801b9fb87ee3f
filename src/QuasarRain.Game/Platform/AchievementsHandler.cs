using QuasarRain.Engine;

namespace QuasarRain.Platform;

/// <summary>Reports an achievement's progress as a share of its requirement.</summary>
public static class AchievementsHandler
{
    /// <summary>
    /// Reports <paramref name="newProgress"/> of <paramref name="completeRequirement"/> (as a percentage,
    /// two decimals, halves to even) for a signed-in player; a failure is logged.
    /// </summary>
    public static void ReportProgress(AchievementId achievementId, int newProgress, int completeRequirement)
    {
        if (!SocialManager.IsUserConnected() || string.IsNullOrEmpty(achievementId.GoogleId) || completeRequirement <= 0) return;
        double percent = Math.Round(newProgress / (double)completeRequirement * 100, 2, MidpointRounding.ToEven);
        try
        {
            SocialManager.Local!.ReportAchievementProgress(achievementId.GoogleId, percent);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Failed to update the achievement with id: " + achievementId.GoogleId);
        }
    }
}
