using QuasarRain.Enemies;

namespace QuasarRain.Progression;

/// <summary>
/// The arithmetic of the wave jump, as pure functions of the jump k (tens of waves skipped), the best
/// wave and the number of stage colours c, so the panel, the match start and the tests agree.
/// </summary>
public static class WaveJumpRules
{
    /// <summary>The largest jump the rules allow at all: 2R + 1, R being the last stage with a colour.</summary>
    public static int JumpLimit(int colors) => 2 * StageRules.RedWaveStage(Math.Max(colors, 1)) + 1;

    /// <summary>
    /// The largest jump a best wave allows: a jump of k needs a best wave of at least 10 k + 11, and none
    /// goes past <see cref="JumpLimit"/>; 0 below wave 21.
    /// </summary>
    public static int CurrentPossibleWaveJumpAmount(int bestWave, int colors)
        => Math.Clamp((bestWave - 11) / 10, 0, JumpLimit(colors));

    /// <summary>The stages a jump of k skips that are elite (e) and abyssal (a), counted as the spawner will at wave 10 k + 1.</summary>
    public static (int Elite, int Abyssal) GetJumpEnhancements(int waveJumpAmount, int colors)
    {
        int r = StageRules.RedWaveStage(Math.Max(colors, 1));
        int e = Math.Clamp(waveJumpAmount - r, 0, r);
        int a = Math.Clamp(waveJumpAmount - 2 * r, 0, Math.Max(colors, 1));
        return (e, a);
    }

    /// <summary>The score and end-of-match gem multipliers of a jump: plain, elite and abyssal stages weigh more and more.</summary>
    public static (float Score, float Gems) GetScoreGemMultiplierFromJump(int waveJumpAmount, int colors)
    {
        var (e, a) = GetJumpEnhancements(waveJumpAmount, colors);
        int p = Math.Max(waveJumpAmount, 0) - e - a;
        return (1f + 0.1f * p + 0.2f * e + 0.4f * a, 1f + 0.05f * p + 0.07f * e + 0.09f * a);
    }

    /// <summary>The stage colour the game will show at wave 10 k + 1 (the abyssal stages start the colours over).</summary>
    public static int JumpColorIndex(int waveJumpAmount, int colors)
    {
        int r = StageRules.RedWaveStage(Math.Max(colors, 1));
        var (_, a) = GetJumpEnhancements(waveJumpAmount, colors);
        return a >= 1 ? Math.Min(a - 1, r) : Math.Clamp(waveJumpAmount, 0, r);
    }

    /// <summary>The stage colour that outlines the preview alien (-1: none) and whether it is abyssal.</summary>
    public static (int Outline, bool Abyssal) PreviewEnhancement(int waveJumpAmount, int colors)
    {
        var (e, a) = GetJumpEnhancements(waveJumpAmount, colors);
        if (a >= 1) return (a - 1, true);
        return (e > 0 ? e - 1 : -1, false);
    }

    /// <summary>The first wave of a match after a jump of k: always the asteroid wave opening a stage.</summary>
    public static int StartWaveOf(int waveJumpAmount) => Math.Max(waveJumpAmount, 0) * 10 + 1;
}

/// <summary>
/// Everything a wave jump changes about one match, computed in one place: where it starts, the two
/// multipliers and the ship's compensation (attack phases, attack speed points).
/// </summary>
public readonly record struct WaveJumpPlan(int Jump, int StartWave, float ScoreMultiplier, float GemMultiplier, int AttackPhases, int AttackSpeedPoints)
{
    /// <summary>Attack speed points the ship gains per ten waves skipped.</summary>
    public const int AttackSpeedPointsPerJump = 4;

    /// <summary>No jump: wave 1, multipliers 1, no compensation.</summary>
    public static WaveJumpPlan None => new(0, 1, 1f, 1f, 0, 0);

    /// <summary>A jump of <paramref name="waveJumpAmount"/> tens of waves, as the panel offers it.</summary>
    public static WaveJumpPlan FromJump(int waveJumpAmount, int colors)
    {
        int k = Math.Max(waveJumpAmount, 0);
        var (score, gems) = WaveJumpRules.GetScoreGemMultiplierFromJump(k, colors);
        return new WaveJumpPlan(k, WaveJumpRules.StartWaveOf(k), score, gems, k, AttackSpeedPointsPerJump * k);
    }

    /// <summary>
    /// A start at any wave (the practice start): the ship gets what a jump over the stages before it
    /// would give, and the match starts exactly at <paramref name="startWave"/> (at least 1).
    /// </summary>
    public static WaveJumpPlan FromStartWave(int startWave, int colors)
    {
        int wave = Math.Max(startWave, 1);
        return FromJump(StageRules.WaveStage(wave), colors) with { StartWave = wave };
    }
}
