using QuasarRain.Engine;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Match.GameOver;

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
        string folder = _rt.Platform.DataFolder;
        _rt.Dispose();
        try
        {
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
        service.ReportLeaderboardProgress(300, GamesServiceIds.ScoreLeaderboard);
        service.UnlockAchievement(GamesServiceIds.ZeroScore);
        service.IncrementAchievementProgress("glowing", 2);
        service.IncrementAchievementProgress("glowing", 3);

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
        Assert.Equal(File.ReadAllBytes(DataManager.GetFilePath()), File.ReadAllBytes(service.CloudSlotPath));
    }

    [Fact]
    public void An_unreadable_record_file_is_kept_aside_and_the_service_starts_afresh()
    {
        _guard.Expect("The games service records cannot be read").Expect("kept as 'records.json.corrupt'");
        var service = new LocalGamesService(_rt.Platform.DataFolder);
        Directory.CreateDirectory(Path.GetDirectoryName(service.RecordPath)!);
        File.WriteAllText(service.RecordPath, "{ not json");
        Assert.Equal(0, service.BestOf(GamesServiceIds.ScoreLeaderboard));
        Assert.True(File.Exists(service.RecordPath + ".corrupt"));
        service.ReportLeaderboardProgress(10, GamesServiceIds.ScoreLeaderboard);
        Assert.Equal(10, new LocalGamesService(_rt.Platform.DataFolder).BestOf(GamesServiceIds.ScoreLeaderboard));
    }

    [Fact]
    public void An_oversized_record_file_is_kept_aside_instead_of_failing_the_report()
    {
        _guard.Expect("The games service records cannot be read").Expect("kept as 'records.json.corrupt'");
        var service = new LocalGamesService(_rt.Platform.DataFolder);
        Directory.CreateDirectory(Path.GetDirectoryName(service.RecordPath)!);
        File.WriteAllBytes(service.RecordPath, new byte[LocalGamesService.MaxRecordBytes + 1]);

        Assert.Null(Record.Exception(() => service.ReportLeaderboardProgress(10, GamesServiceIds.ScoreLeaderboard)));
        Assert.True(File.Exists(service.RecordPath + ".corrupt"));
        Assert.Equal(10, new LocalGamesService(_rt.Platform.DataFolder).BestOf(GamesServiceIds.ScoreLeaderboard));
    }
}
