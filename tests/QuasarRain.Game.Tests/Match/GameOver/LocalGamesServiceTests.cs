/*
 * Exercises the games service that keeps leaderboards, achievements and a copy of the save as
 * files in the data folder. Progress is held in memory and reaches the record file on a flush, so
 * the tests report, flush, and then read the folder through a second service that shares no memory
 * with the first. Other tests begin with a damaged record file, or check which moments of a run
 * cause the flush. The simpler tests share one runtime made in the constructor, while those that
 * need a match or a full save bring their own fixture.
 */
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Progression;
using QuasarRain.Match.GameOver;
using QuasarRain.Platform;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Match.GameOver;

/// <summary>
/// xUnit makes a new instance for each test case, so each one gets its own runtime and guard, and
/// Dispose clears them away afterwards.
/// </summary>
public sealed class LocalGamesServiceTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();

    public LocalGamesServiceTests()
    {
        _rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
    }

    public void Dispose()
    {
        // The folder path is read while the runtime is still alive, since it is needed after the
        // runtime is gone.
        string folder = _rt.Platform.DataFolder;
        _rt.Dispose();
        try
        {
            // The runtime is disposed first so that it is finished with the folder. An IOException
            // here leaves the folder behind instead of failing the test.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        _guard.Dispose();
    }

    [Fact]
    public void Leaderboards_keep_the_best_and_achievements_stay_unlocked_across_runs()
    {
        var service = new LocalGamesService(_rt.Platform.DataFolder);
        service.ReportLeaderboardProgress(500, GamesServiceIds.ScoreLeaderboard);
        // A lower score must not replace the best, so 500 stays, while the two achievement
        // increments add up to 5.
        service.ReportLeaderboardProgress(300, GamesServiceIds.ScoreLeaderboard);
        service.UnlockAchievement(GamesServiceIds.ZeroScore);
        service.IncrementAchievementProgress("glowing", 2);
        service.IncrementAchievementProgress("glowing", 3);
        service.Flush();

        var again = new LocalGamesService(_rt.Platform.DataFolder);
        Assert.Equal(500, again.BestOf(GamesServiceIds.ScoreLeaderboard));
        Assert.True(again.IsUnlocked(GamesServiceIds.ZeroScore));
        Assert.Equal(5, again.StepsOf("glowing"));
    }

    [Fact]
    public void The_cloud_slot_holds_the_bytes_of_the_save()
    {
        DataManager.Data.BestScore = 4321;
        Assert.True(DataManager.Save());
        var service = new LocalGamesService(_rt.Platform.DataFolder);
        service.SaveGameData();
        // The slot is compared byte for byte with the save file, which is why the save has to be
        // on disk before SaveGameData runs.
        Assert.Equal(File.ReadAllBytes(DataManager.GetFilePath()), File.ReadAllBytes(service.CloudSlotPath));
    }

    [Fact]
    public void An_unreadable_record_file_is_kept_aside_and_the_service_starts_afresh()
    {
        _guard.Expect("The games service records cannot be read").Expect("kept as 'records.json.corrupt'");
        var service = new LocalGamesService(_rt.Platform.DataFolder);
        Directory.CreateDirectory(Path.GetDirectoryName(service.RecordPath)!);
        // The bad file is written after the service was constructed, and BestOf still meets it:
        // the records are read at first use and not in the constructor.
        File.WriteAllText(service.RecordPath, "{ not json");
        Assert.Equal(0, service.BestOf(GamesServiceIds.ScoreLeaderboard));
        Assert.True(File.Exists(service.RecordPath + ".corrupt"));
        // Setting the damaged file aside must leave the service able to write, so a new score has
        // to survive a flush and a fresh read.
        service.ReportLeaderboardProgress(10, GamesServiceIds.ScoreLeaderboard);
        service.Flush();
        Assert.Equal(10, new LocalGamesService(_rt.Platform.DataFolder).BestOf(GamesServiceIds.ScoreLeaderboard));
    }

    [Fact]
    public void An_oversized_record_file_is_kept_aside_instead_of_failing_the_report()
    {
        _guard.Expect("The games service records cannot be read").Expect("kept as 'records.json.corrupt'");
        var service = new LocalGamesService(_rt.Platform.DataFolder);
        Directory.CreateDirectory(Path.GetDirectoryName(service.RecordPath)!);
        // One byte over the limit is the smallest file that counts as oversized.
        File.WriteAllBytes(service.RecordPath, new byte[LocalGamesService.MaxRecordBytes + 1]);

        // Here the first use is a report, so the load and its failure happen inside that call, and
        // the match that made it must not see an exception.
        Assert.Null(Record.Exception(() => service.ReportLeaderboardProgress(10, GamesServiceIds.ScoreLeaderboard)));
        service.Flush();
        Assert.True(File.Exists(service.RecordPath + ".corrupt"));
        Assert.Equal(10, new LocalGamesService(_rt.Platform.DataFolder).BestOf(GamesServiceIds.ScoreLeaderboard));
    }

    [Fact]
    public void A_match_of_achievement_steps_writes_the_records_once_at_the_game_over()
    {
        using var f = new GameOverFixture();
        var local = new LocalGamesService(f.Runtime.Platform.DataFolder);
        // The real file-backed service takes the place of the fixture's recorder, so the game
        // over's save ends in the record file.
        f.System.Games = local;
        // These 300 single steps must end at exactly the catalogue's total for the achievement;
        // steps past that total do not count.
        for (int i = 0; i < 300; i++) local.IncrementAchievementProgress(QuasarRain.Enemies.AchievementIds.GlowingAliens, 1);
        local.UnlockAchievement(QuasarRain.Enemies.AchievementIds.AlienSpaceship);
        // Nothing written in play: the kills' steps are held until the game over.
        Assert.False(File.Exists(local.RecordPath));

        f.System.SaveNewStats();
        var written = new LocalGamesService(f.Runtime.Platform.DataFolder);
        Assert.Equal(AchievementCatalog.TotalStepsOf(QuasarRain.Enemies.AchievementIds.GlowingAliens), written.StepsOf(QuasarRain.Enemies.AchievementIds.GlowingAliens));
        Assert.True(written.IsUnlocked(QuasarRain.Enemies.AchievementIds.AlienSpaceship));

        // With nothing new, later flushes leave the file alone.
        var stamp = File.GetLastWriteTimeUtc(local.RecordPath).AddHours(-1);
        // The file's time is moved back an hour, so a rewrite would show clearly whatever the
        // resolution of the file system's clock.
        File.SetLastWriteTimeUtc(local.RecordPath, stamp);
        local.SaveGameData();
        GamesService.Flush();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(local.RecordPath));
    }

    /// <summary>
    /// The points outside a game over at which held progress has to be written.
    /// </summary>
    public enum Moment { Quit, SceneLoad, AchievementScreen }

    [Theory]
    [InlineData(Moment.Quit)]
    [InlineData(Moment.SceneLoad)]
    [InlineData(Moment.AchievementScreen)]
    public void An_unlock_in_play_is_on_disk_after_a_quiet_moment_of_the_run(Moment moment)
    {
        using var f = new SaveFixture();
        PersistentRecords.LoadAll();
        // An empty scene, so that loading it brings nothing but the scene change itself.
        f.Runtime.RegisterScene(1, static _ => { });
        SocialManager.UnlockAchievement(QuasarRain.Enemies.AchievementIds.RewardingAlien);
        var local = Assert.IsType<LocalGamesService>(GamesService.Current);
        // With no file before the chosen moment, the unlock found afterwards can only have been
        // written by that moment.
        Assert.False(File.Exists(local.RecordPath));

        switch (moment)
        {
            case Moment.Quit: PersistentRecords.OnApplicationQuit(); break;
            case Moment.SceneLoad: f.Runtime.LoadSceneNow(1); break;
            case Moment.AchievementScreen: SocialManager.ShowAchievementsUI(); break;
        }

        // A new service on the same folder has to read the file; asking the running one would only
        // show what it holds in memory.
        Assert.True(new LocalGamesService(f.Folder).IsUnlocked(QuasarRain.Enemies.AchievementIds.RewardingAlien));
    }
}
