/*
 * Checks what a finished match pays, saves and shows, through a GameOverFixture that supplies the
 * ship, spawner, saved data, summary view and a games service that records its calls. A test first
 * sets the match figures and the saved best score. It then either saves at once with BeginGameOver
 * or SaveNewStats, or opens the screen and runs frames while the figures count up. The figures
 * must be set before those calls, which work out the gift and the totals from them.
 */
using QuasarRain.Engine;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression;
using QuasarRain.Stats;

namespace QuasarRain.Game.Tests.Match.GameOver;

public sealed class GameOverSystemTests
{
    /// <summary>
    /// The gain is divided by 40 and rounded up before the multiplier, and the product is rounded
    /// up again. For 100 over 0 that is 2.5, so 3, then 103 × 1.5 = 154.5, so 155; without the
    /// first rounding it would be 153.75 and give 154.
    /// </summary>
    [Theory]
    [InlineData(12345, 10000, 1f, 159)]
    [InlineData(4000, 0, 1f, 200)]
    [InlineData(10001, 10000, 1f, 101)]
    [InlineData(12345, 10000, 2f, 318)] // the permanent doubling
    [InlineData(100, 0, 1.5f, 155)]     // ceiling of 1.5 × 103
    public void The_best_score_gift_is_a_hundred_plus_a_fortieth_of_the_gain_times_the_multiplier(int score, int best, float multiplier, int gems)
    {
        using var f = new GameOverFixture();
        // Rows with a multiplier of 1 add no modifier, so they also show that the unmodified
        // multiplier leaves the gift as it is.
        if (multiplier != 1f) f.System.GameOverGemMultiplier.AddModifier(new StatModifier(StatModifier.Kind.MultiplierMultiply, multiplier));
        Assert.Equal(gems, f.View.Gift!.GetHighScoreReward(score, best));
        Assert.Equal(gems, f.View.Gift.TryBestScoreGift(f.View.Gems, score, best));
        Assert.Equal("+" + gems, f.View.Gems!.Value);
        Assert.True(f.View.Gift.GiftShown);
        Assert.Equal(BestScoreReward.ResultsWithGift, f.View.Gift.ResultsPosition);
    }

    [Fact]
    public void A_zero_score_gives_no_gift_hides_the_row_and_unlocks_the_zero_score_achievement()
    {
        using var f = new GameOverFixture();
        f.OpenScreen();
        // A score of 0 does not beat the best of 0, so even the flat hundred gems are not paid.
        Assert.Equal(0, f.System.BestScoreGemsWithMultipliers);
        Assert.False(f.View.Gift!.GiftShown);
        Assert.Equal(BestScoreReward.ResultsAlone, f.View.Gift.ResultsPosition);
        Assert.Contains(GamesServiceIds.ZeroScore, f.Games.Unlocked);
        Assert.DoesNotContain(GamesServiceIds.Score3000, f.Games.Unlocked);
        Assert.Equal(1, f.Data.GamesPlayed);
    }

    [Fact]
    public void Game_over_banks_the_gems_with_the_multiplier_and_the_gift_and_saves_the_records()
    {
        using var f = new GameOverFixture();
        f.System.GameOverGemMultiplier.AddModifier(new StatModifier(StatModifier.Kind.MultiplierMultiply, 2f));
        f.Data.BestScore = 10000;
        f.Data.TotalGems = 50;
        f.Ship.Score = 12345;
        f.Ship.NewGems = 7;
        f.Spawner.WaveNumber = 31;
        f.Spawner.AliensDefeated = 260;
        f.System.BeginGameOver();

        // The gain over the old best is 2345, which gives 159 gems, doubled to 318. The gift has
        // to be worked out before BestScore takes the new score, or the gain would be 0.
        Assert.Equal(318, f.System.BestScoreGemsWithMultipliers);
        // The multiplier applies once to each part: 7 match gems become 14, and 318 is already the
        // doubled gift, so 50 grows to 382.
        Assert.Equal(50 + 14 + 318, f.Data.TotalGems);
        Assert.Equal(12345, f.Data.BestScore);
        Assert.Equal(31, f.Data.BestWave);
        Assert.Equal(260, f.Data.AliensDefeatedLifetime);
        Assert.True(File.Exists(DataManager.GetFilePath()));
        Assert.Equal(1, f.Games.CloudSaves);
        Assert.Contains((GamesServiceIds.ScoreLeaderboard, 12345L), f.Games.Leaderboards);
        Assert.Contains((GamesServiceIds.WavesLeaderboard, 31L), f.Games.Leaderboards);
        Assert.Contains((GamesServiceIds.AliensLeaderboard, 260L), f.Games.Leaderboards);
        // The whole list is compared, so a further unlock, a repeated one or another order fails
        // as well.
        Assert.Equal([GamesServiceIds.Score3000, GamesServiceIds.Score10000, GamesServiceIds.Aliens100, GamesServiceIds.Aliens250], f.Games.Unlocked);
        Assert.Equal(GameOverSystem.GemsDoubledColor, f.View.Gems!.Color);
    }

    [Fact]
    public void Match_gems_at_the_top_of_the_balance_stop_at_the_largest_integer()
    {
        using var f = new GameOverFixture();
        f.Data.TotalGems = 2_147_483_600;
        f.Data.GemsCollectedLifetime = 5000;
        f.Ship.NewGems = 1000;
        // Only 47 of the 1000 gems fit under the largest integer. A plain unchecked sum would wrap
        // round to a negative balance.
        f.System.SaveNewStats();

        Assert.Equal(int.MaxValue, f.Data.TotalGems);
        // Every gem won still counts for the lifetime, even the ones the balance has no room for.
        Assert.Equal(6000, f.Data.GemsCollectedLifetime);
    }

    [Fact]
    public void The_summary_counts_up_on_unscaled_time_with_its_sound()
    {
        using var f = new GameOverFixture();
        f.Ship.Score = 500;
        f.Ship.NewGems = 3;
        f.Spawner.WaveNumber = 12;
        f.Spawner.AliensDefeated = 40;
        f.OpenScreen();
        Assert.Equal(0f, Time.TimeScale);
        f.Host.Run(10); // 0.25 s wait, then the score counts for 2 s
        Assert.True(f.CountingSoundPlaying);
        int shown = int.Parse(f.View.Score!.Value, System.Globalization.CultureInfo.InvariantCulture);
        // Both ends are left out on purpose: 0 would mean the count has not begun, 500 that it is
        // already over.
        Assert.InRange(shown, 1, 499);
        f.Host.RunUntil(() => f.View.Aliens!.Value == "40", 400);
        Assert.Equal("500", f.View.Score.Value);
        // The match gems and the gift stay apart in the text: 3 from the match, then 100 plus 12.5
        // rounded up to 13.
        Assert.Equal("3+113", f.View.Gems!.Value); // 500 over a best of 0 earns the gift
        Assert.Equal("12", f.View.Waves!.Value);
        f.Host.Run(10);
        Assert.False(f.CountingSoundPlaying);
    }

    [Fact]
    public void A_tap_on_the_dark_background_shows_every_final_value_and_silences_the_count()
    {
        using var f = new GameOverFixture();
        f.Data.BestScore = 10000;
        f.Ship.Score = 12345;
        f.Ship.NewGems = 9;
        f.Spawner.WaveNumber = 42;
        f.Spawner.AliensDefeated = 777;
        f.OpenScreen();
        f.Host.Run(12);
        Assert.True(f.CountingSoundPlaying);
        // The tap has to act at once: the values and the sound are checked with no frame run in
        // between.
        f.View.Background!.Tap();
        Assert.False(f.CountingSoundPlaying);
        Assert.Equal("12345", f.View.Score!.Value);
        Assert.Equal("9+159", f.View.Gems!.Value);
        Assert.Equal("42", f.View.Waves!.Value);
        Assert.Equal("777", f.View.Aliens!.Value);
        // Running on for 120 frames shows that the interrupted count neither starts its sound
        // again nor writes an older number over the score.
        f.Host.Run(120);
        Assert.False(f.CountingSoundPlaying);
        Assert.Equal("12345", f.View.Score.Value);
    }

    [Fact]
    public void A_zero_figure_is_not_counted_and_keeps_its_text()
    {
        using var f = new GameOverFixture();
        f.Spawner.WaveNumber = 2;
        // The dash tells a row that was never written from one that was written as 0.
        f.View.Aliens!.Value = "-";
        f.OpenScreen();
        f.Host.RunUntil(() => f.View.Waves!.Value == "2", 400);
        // The extra frames give the aliens row time to be written after the waves, if it were
        // going to be.
        f.Host.Run(20);
        Assert.Equal("-", f.View.Aliens.Value);
    }

    [Fact]
    public void The_menu_button_resets_the_time_scale_and_reloads_the_scene()
    {
        using var f = new GameOverFixture();
        var reloads = 0;
        // Scene 0 is replaced by a counter, so a reload can be counted without building a real
        // scene.
        f.Runtime.RegisterScene(0, _ => reloads++);
        f.OpenScreen();
        f.System.ReloadGame();
        // Checked before the next step, so the reset has to come from ReloadGame itself and not
        // from the scene it loads.
        Assert.Equal(1f, Time.TimeScale);
        f.Host.Step();
        Assert.Equal(1, reloads);
    }
}
