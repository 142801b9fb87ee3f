namespace QuasarRain.Combat.Weapons;

/// <summary>The weapons' and companions' damage curve over the game difficulty, always taken in 0…1.</summary>
public static class DifficultyScale
{
    /// <summary>The difficulty as the damages read it: clamped to 0…1, and 0 when it is not a number.</summary>
    public static float Clamp(float difficulty) => float.IsNaN(difficulty) ? 0f : Math.Clamp(difficulty, 0f, 1f);

    /// <summary>From <paramref name="atEasiest"/> at difficulty 0 to <paramref name="atHardest"/> at 1.</summary>
    public static float Lerp(float atEasiest, float atHardest, float difficulty) => atEasiest + (atHardest - atEasiest) * Clamp(difficulty);

    /// <summary>The common form: from a base at difficulty 0 to five times it at 1.</summary>
    public static float FiveFold(float baseValue, float difficulty) => Lerp(baseValue, 5f * baseValue, difficulty);
}
