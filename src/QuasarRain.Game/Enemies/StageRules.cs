namespace QuasarRain.Enemies;

/// <summary>
/// The stage arithmetic of the wave sequence: difficulty, enhancements beyond the last stage colour,
/// which kinds may appear and how many rocks fall. Pure functions of the stage s and the number of
/// stage colours c, so the spawner, the tests and the tools agree.
/// </summary>
public static class StageRules
{
    /// <summary>The stage of a wave: waves 1–10 are stage 0, 11–20 stage 1, …</summary>
    public static int WaveStage(int waveNumber) => waveNumber <= 0 ? 0 : (waveNumber - 1) / 10;

    /// <summary>The last stage with a colour of its own.</summary>
    public static int RedWaveStage(int colors) => colors - 1;

    public static int EliteEnhancements(int stage, int colors)
        => colors <= 0 ? 0 : Clamp(stage + 1 - colors, 0, Math.Max(colors - 1, 0));

    public static int AbyssalEnhancements(int stage, int colors)
        => colors <= 0 ? 0 : Clamp(stage + 2 - 2 * colors, 0, colors);

    public static float EliteProgress(int stage, int colors)
        => colors <= 1 ? 0f : EliteEnhancements(stage, colors) / (float)(colors - 1);

    public static float AbyssalProgress(int stage, int colors)
        => colors <= 0 ? 0f : AbyssalEnhancements(stage, colors) / (float)colors;

    /// <summary>0 at stage 0, 0.25 at 1, 0.5 at 2, then linearly up to 1 at the last stage colour.</summary>
    public static float Difficulty(int stage, int colors)
    {
        if (stage < 3) return 0.5f * Math.Clamp(stage / 2f, 0f, 1f);
        // With three colours or fewer there is no climb left: the last colour is already reached.
        if (colors - 3 <= 0) return 1f;
        return 0.5f + 0.5f * Math.Clamp((stage - 2) / (float)(colors - 3), 0f, 1f);
    }

    /// <summary>
    /// Allowed alien tag indexes [min, max): three kinds at stage 0, two more each stage; the weakest
    /// drop out one per <paramref name="colors"/> stages, always leaving the five strongest.
    /// </summary>
    public static (int Min, int Max) AlienRange(int stage, int colors, int alienTags)
    {
        int max = Clamp(2 * stage + 3, 0, alienTags);
        int min = Clamp(colors <= 0 ? 0 : stage / colors, 0, Math.Max(alienTags - 5, 0));
        return (Math.Min(min, Math.Max(max - 1, 0)), max);
    }

    public static (int Min, int Max) MinibossRange(int stage, int minibossTags)
        => (0, Clamp(stage + 1, 0, minibossTags));

    public static (int Min, int Max) BossRange(int stage, int colors, int bossTags)
        => (0, Clamp((colors <= 0 ? 0 : stage / colors) + 3, 0, bossTags));

    /// <summary>The stage colour shown: the stage's own, and in the abyssal range the colours start over.</summary>
    public static int GameplayColorIndex(int stage, int colors)
    {
        if (colors <= 0) return 0;
        int a = AbyssalEnhancements(stage, colors);
        return a > 0 ? Math.Min(a - 1, colors - 1) : Math.Min(stage, colors - 1);
    }

    /// <summary>The stage colour that outlines enhanced enemies, or -1 for none.</summary>
    public static int OutlineColorIndex(int stage, int colors)
    {
        int a = AbyssalEnhancements(stage, colors);
        if (a > 0) return a - 1;
        int e = EliteEnhancements(stage, colors);
        return e > 0 ? e - 1 : -1;
    }

    public static int AsteroidsToSpawn(int elite, int abyssal) => abyssal > 0 ? 10 : elite <= 0 ? 16 : 13;

    /// <summary>The factor on hit points and score beyond the red stage: e ÷ (c − 1) + 1 + a ÷ c.</summary>
    public static float EnhancementFactor(int elite, int abyssal, int colors)
    {
        float f = 1f;
        if (colors > 1) f += elite / (float)(colors - 1);
        if (colors > 0) f += abyssal / (float)colors;
        return f;
    }

    private static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
}
