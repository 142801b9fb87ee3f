/*
 * Pins the arithmetic of StageRules, which turns a wave number into a stage and a stage into
 * difficulty, colours, enhancements and spawn ranges. The methods are called directly with plain
 * numbers, without a runtime. Most cases sit on the edges where a rule starts, is capped or
 * changes over.
 */
using QuasarRain.Enemies;

namespace QuasarRain.Game.Tests.Enemies;

public class StageRulesTests
{
    /// <summary>
    /// Waves count from 1 and stages from 0, so wave 10 still belongs to stage 0 and wave 11 opens
    /// stage 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(100, 9)]
    [InlineData(191, 19)]
    public void Wave_stage_groups_ten_waves(int wave, int stage) => Assert.Equal(stage, StageRules.WaveStage(wave));

    /// <summary>
    /// The climb is 0.25 a stage up to stage 2, then slower: stage 3 gives 0.5 + 1/14 = 0.5714286,
    /// and stage 9 gives 0.5 + 7/14 = 1, where it stays.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.25f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.5714286f)]
    [InlineData(9, 1f)]
    [InlineData(25, 1f)]
    public void Difficulty_climbs_to_one_at_the_last_colour(int stage, float expected)
        => Assert.Equal(expected, StageRules.Difficulty(stage, 10), 5);

    /// <summary>
    /// Elite counts from stage 10 and stops at 9; abyssal starts at 19, once elite is full, and
    /// stops at 10.
    /// </summary>
    [Theory]
    // stage, elite, abyssal (ten colours)
    [InlineData(9, 0, 0)]
    [InlineData(10, 1, 0)]
    [InlineData(18, 9, 0)]
    [InlineData(19, 9, 1)]
    [InlineData(40, 9, 10)]
    public void Enhancements_start_past_the_red_stage(int stage, int elite, int abyssal)
    {
        Assert.Equal(elite, StageRules.EliteEnhancements(stage, 10));
        Assert.Equal(abyssal, StageRules.AbyssalEnhancements(stage, 10));
    }

    /// <summary>
    /// An outline of -1 means none. Stage 12 keeps the last colour with outline 12 - 10 = 2, while
    /// stage 21 shows 21 - 19 = 2 for both.
    /// </summary>
    [Theory]
    // stage, colour shown, outline colour
    [InlineData(4, 4, -1)]
    [InlineData(12, 9, 2)]
    [InlineData(19, 0, 0)]
    [InlineData(21, 2, 2)]
    public void Stage_colour_starts_over_in_the_abyssal_range(int stage, int color, int outline)
    {
        Assert.Equal(color, StageRules.GameplayColorIndex(stage, 10));
        Assert.Equal(outline, StageRules.OutlineColorIndex(stage, 10));
    }

    /// <summary>
    /// The upper end fits 3 + 2 × stage, capped at the 20 aliens: stage 4 gives 11. The lower end
    /// stops at 15, leaving five kinds.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(4, 0, 11)]
    [InlineData(10, 1, 20)]
    [InlineData(200, 15, 20)]
    public void Alien_range_grows_and_drops_the_weakest(int stage, int min, int max)
        => Assert.Equal((min, max), StageRules.AlienRange(stage, 10, 20));

    [Fact]
    public void Ranges_never_go_negative_with_short_lists()
    {
        Assert.Equal((0, 3), StageRules.AlienRange(30, 10, 3));
        Assert.Equal((0, 1), StageRules.MinibossRange(0, 6));
        Assert.Equal((0, 6), StageRules.MinibossRange(9, 6));
        Assert.Equal((0, 3), StageRules.BossRange(0, 10, 5));
        Assert.Equal((0, 3), StageRules.BossRange(4, 0, 5));
    }

    /// <summary>
    /// The first elite step takes off 3, but nine elite and one abyssal still leave 10 rocks.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 16)]
    [InlineData(1, 0, 13)]
    [InlineData(9, 1, 10)]
    public void Asteroid_counts_fall_with_the_enhancements(int elite, int abyssal, int count)
        => Assert.Equal(count, StageRules.AsteroidsToSpawn(elite, abyssal));

    /// <summary>
    /// Two elite steps of nine give 2/9; one abyssal step adds 1 + 0.1, about 1.322 in all.
    /// </summary>
    [Fact]
    public void Enhancement_factor_adds_elite_and_abyssal_progress()
        => Assert.Equal(2f / 9f + 1f + 0.1f, StageRules.EnhancementFactor(2, 1, 10), 5);
}
