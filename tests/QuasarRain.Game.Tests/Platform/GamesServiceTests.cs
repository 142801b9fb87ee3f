/*
 * Exercises the local games service, and the sign-in and cloud restore built on it, in save
 * folders made by a fixture. The first tests report to a LocalGamesService directly and call Flush
 * before looking at its file; two of them then open a second service on the same folder, so what
 * they read came from disk. The later ones go through the static SocialManager,
 * AchievementsHandler and DataManager, which is why the fixture or scene is created before
 * anything else is touched. The last three run a whole WiredScene and step frames after each press
 * or restart so that the screens can catch up.
 */
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Content;
using QuasarRain.Game.Tests.Progression;
using QuasarRain.Match.GameOver;
using QuasarRain.Platform;
using QuasarRain.Progression;
using QuasarRain.Progression.Masteries;

namespace QuasarRain.Game.Tests.Platform;

public class GamesServiceTests
{
    [Theory]
    // (steps per report, reports, total): the achievement unlocks once at its total and its steps stop there.
    [InlineData(1, 9, 10, false, 9)]
    [InlineData(1, 10, 10, true, 10)]
    [InlineData(4, 60, 200, true, 200)]
    [InlineData(5, 19, 100, false, 95)]
    public void An_incremental_achievement_unlocks_at_its_total_and_stays_there(int step, int reports, int total, bool unlocked, int steps)
    {
        using var f = new SaveFixture();
        // The total picks the achievement: 10, 200, and anything else (here 100). The assert after
        // it ties the row to the catalogue, so a changed total fails there and not in the step
        // counts.
        string id = total switch { 10 => QuasarRain.Enemies.AchievementIds.AlienSpaceshipHunter, 200 => MasteryAchievements.Master, _ => MasteryAchievements.Devoted };
        Assert.Equal(total, AchievementCatalog.TotalStepsOf(id));
        var games = new LocalGamesService(f.Folder);
        // Reports may overshoot or fall short: 60 reports of 4 make 240, which must be kept as
        // 200, while 19 reports of 5 make 95, one report short of 100 and still locked.
        for (int i = 0; i < reports; i++) games.IncrementAchievementProgress(id, step);
        games.Flush();
        var again = new LocalGamesService(f.Folder);
        Assert.Equal(unlocked, again.IsUnlocked(id));
        Assert.Equal(steps, again.StepsOf(id));
    }

    [Fact]
    public void Steps_past_the_total_do_not_rewrite_the_records()
    {
        using var f = new SaveFixture();
        var games = new LocalGamesService(f.Folder);
        for (int i = 0; i < 10; i++) games.IncrementAchievementProgress(QuasarRain.Enemies.AchievementIds.AlienSpaceshipHunter, 1);
        games.Flush();
        var written = File.GetLastWriteTimeUtc(games.RecordPath);
        // Putting the file an hour back makes a rewrite visible however coarse the file system's
        // clock is. The eleventh step on a total of ten must leave that time alone, even with a
        // Flush after it.
        File.SetLastWriteTimeUtc(games.RecordPath, written.AddHours(-1));
        games.IncrementAchievementProgress(QuasarRain.Enemies.AchievementIds.AlienSpaceshipHunter, 1);
        games.Flush();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(games.RecordPath));
    }

    [Fact]
    public void A_leaderboard_keeps_its_ten_best_results_best_first()
    {
        using var f = new SaveFixture();
        var games = new LocalGamesService(f.Folder, f.Clock);
        // Thirteen results for ten places: 20, 10 and 5 drop out, and the two equal 900s both
        // stay, since duplicates are not merged.
        long[] scores = [300, 50, 900, 900, 10, 700, 20, 30, 40, 60, 70, 5, 800];
        foreach (var s in scores) games.ReportLeaderboardProgress(s, GamesServiceIds.ScoreLeaderboard);
        games.Flush();
        var entries = new LocalGamesService(f.Folder).EntriesOf(GamesServiceIds.ScoreLeaderboard);
        Assert.Equal([900L, 900, 800, 700, 300, 70, 60, 50, 40, 30], entries.Select(e => e.value));
        // Only the reporting service was given the fixture's clock, so the dates seen here were
        // stored with the results and not made up on reading.
        Assert.All(entries, e => Assert.Equal("2026-03-10", e.date));
        Assert.Equal(900, games.BestOf(GamesServiceIds.ScoreLeaderboard));
    }

    [Fact]
    public void A_hand_edited_leaderboard_list_is_read_in_order_without_holes()
    {
        using var f = new SaveFixture();
        var games = new LocalGamesService(f.Folder);
        // The file is written after the service is constructed, so the test also relies on the
        // records not being read before the first query.
        Directory.CreateDirectory(Path.GetDirectoryName(games.RecordPath)!);
        File.WriteAllText(games.RecordPath, """
            { "entries": { "leaderboard_score": [ { "value": 5 }, null, { "value": 50, "date": null }, { "value": 20, "date": "2026-01-01" } ] } }
            """);
        var entries = games.EntriesOf(GamesServiceIds.ScoreLeaderboard);
        Assert.Equal([50L, 20, 5], entries.Select(e => e.value));
        // One entry has no date and one has a null date; both must come back with a date that is
        // not null, while the null entry itself is dropped.
        Assert.All(entries, e => Assert.NotNull(e.date));
    }

    [Fact]
    public void Reported_progress_below_the_whole_moves_the_steps_up_never_down_and_the_whole_unlocks()
    {
        using var f = new SaveFixture();
        // The cast gives null if another kind of service is current, and the assert below turns
        // that into a clear failure.
        var games = GamesService.Current as LocalGamesService;
        Assert.NotNull(games);
        Assert.True(games.Authenticate(out _));
        var id = new AchievementId(MasteryAchievements.Devoted);
        // Progress is a fraction of the 100 steps: 1 of 2 sets 50, 1 of 4 would be 25 and is
        // ignored as lower, and 2 of 2 reaches the total and unlocks.
        AchievementsHandler.ReportProgress(id, 1, 2);
        Assert.Equal(50, games.StepsOf(id.GoogleId));
        AchievementsHandler.ReportProgress(id, 1, 4);
        Assert.Equal(50, games.StepsOf(id.GoogleId));
        AchievementsHandler.ReportProgress(id, 2, 2);
        Assert.True(games.IsUnlocked(id.GoogleId));
        AchievementsHandler.ReportProgress(new AchievementId(GamesServiceIds.Score3000), 3, 3);
        Assert.True(games.IsUnlocked(GamesServiceIds.Score3000));
    }

    [Fact]
    public void Sign_in_fails_cleanly_when_the_service_folder_cannot_be_made()
    {
        using var f = new SaveFixture();
        // A plain file under the folder's name makes creating the folder fail, which needs no
        // special permissions.
        File.WriteAllText(f.PathOf(LocalGamesService.FolderName), "a file where the folder goes");
        f.Guard.Expect("The games service could not sign in");
        // Starting from null tells "called with false" from "never called", because Assert.False
        // fails on null. No frames run here, so the callback has to come before ConnectToServices
        // returns.
        bool? result = null;
        int failures = 0;
        SocialManager.OnFailureAuthentication += () => failures++;
        SocialManager.ConnectToServices(r => result = r);
        Assert.False(result);
        Assert.Equal(1, failures);
        Assert.False(SocialManager.IsUserConnected());
        Assert.False(SocialManager.LoadGameData());
    }

    /// <summary>
    /// What the cloud slot holds before sign-in. Empty means that no file is written at all, only
    /// its folder.
    /// </summary>
    public enum Slot { WithProgress, Empty, Corrupt }

    [Theory]
    [InlineData(0, Slot.WithProgress, true)]
    [InlineData(1, Slot.WithProgress, false)]
    [InlineData(0, Slot.Empty, false)]
    [InlineData(0, Slot.Corrupt, false)]
    public void Sign_in_restores_the_cloud_copy_only_with_no_finished_match_and_never_a_corrupt_one(int gamesPlayed, Slot slot, bool restored)
    {
        using var f = new SaveFixture();
        string slotPath = f.PathOf(DataManager.CloudSlotRelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(slotPath)!);
        if (slot == Slot.WithProgress)
            File.WriteAllBytes(slotPath, DataSerializer.Serialize(new Data { GamesPlayed = 12, TotalGems = 4321 }));
        if (slot == Slot.Corrupt)
        {
            File.WriteAllBytes(slotPath, [1, 2, 3, 4]);
            f.Guard.Expect("The cloud copy cannot be read");
        }
        // The gem totals differ, 7 here and 4321 in the slot, so the total alone tells which copy
        // won. Saving first gives the reload at the end a local file to read.
        DataManager.Data.GamesPlayed = gamesPlayed;
        DataManager.Data.TotalGems = 7;
        DataManager.Save();
        int loads = 0;
        // Subscribed before connecting, because the restore happens inside the call and a later
        // handler would miss it.
        SocialManager.OnLoadFromCloud += () => loads++;

        SocialManager.ConnectToServices();

        Assert.True(SocialManager.IsUserConnected());
        Assert.Equal(restored ? 4321 : 7, DataManager.Data.TotalGems);
        Assert.Equal(restored ? 1 : 0, loads);
        // Reading the local save again proves that a restore reached the disk and did not only
        // change the data in memory.
        DataManager.Load();
        Assert.Equal(restored ? 4321 : 7, DataManager.Data.TotalGems);
        // Only an unreadable slot is set aside under the ".corrupt" name.
        Assert.Equal(slot == Slot.Corrupt, File.Exists(slotPath + ".corrupt"));
    }

    [Fact]
    public void The_automatic_restore_builds_the_screens_again_and_tells_the_player()
    {
        using var w = new WiredScene();
        DataManager.Data.TotalGems = 7;
        Assert.True(DataManager.Save());
        // The slot is filled while the first run is up, and the restart is what finds it at
        // sign-in. GamesPlayed is not set here, since a finished match would rule the restore out.
        File.WriteAllBytes(w.Save.PathOf(DataManager.CloudSlotRelativePath), DataSerializer.Serialize(new Data { GamesPlayed = 12, TotalGems = 4321 }));
        w.Restart();
        w.Host.Run(5);
        Assert.Equal(4321, DataManager.Data.TotalGems);
        // The restore has to be consumed by now; one left pending would mean the screens were not
        // yet built from the new data.
        Assert.Null(DataManager.PendingRestore);
        Assert.Equal(SocialManager.LoadSucceeded, w.Screens.Title.SceneObject.Find("MessageLog")!.GetComponent<QuasarRain.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Loading_a_corrupt_cloud_copy_by_hand_keeps_the_progress_and_tells_the_player()
    {
        using var w = new WiredScene();
        DataManager.Data.TotalGems = 55;
        // Finished matches rule out the automatic restore, so the outcome depends on the button
        // alone.
        DataManager.Data.GamesPlayed = 3;
        DataManager.Save();
        string slotPath = w.Save.PathOf(DataManager.CloudSlotRelativePath);
        File.WriteAllBytes(slotPath, [9, 9, 9]);
        w.Guard.Expect("The cloud copy cannot be read");
        var buttons = w.Runtime.Service<PlatformInstaller.Parts>().Buttons;
        buttons.Cloud.Press();
        // The panel needs these frames to open before its load button can be pressed.
        w.Host.Run(20);
        buttons.CloudLoad.Press();
        w.Host.Run(20);
        Assert.Equal(55, DataManager.Data.TotalGems);
        Assert.True(File.Exists(slotPath + ".corrupt"));
        Assert.False(buttons.CloudPanel.IsOpen);
        Assert.Equal(SocialManager.LoadCorrupt, w.Screens.Title.SceneObject.Find("MessageLog")!.GetComponent<QuasarRain.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void The_achievements_and_leaderboards_screens_show_what_the_service_holds()
    {
        using var w = new WiredScene();
        var games = SocialManager.Local!;
        games.UnlockAchievement(GamesServiceIds.Score3000);
        games.IncrementAchievementProgress(QuasarRain.Enemies.AchievementIds.AlienSpaceshipHunter, 3);
        games.ReportLeaderboardProgress(1234, GamesServiceIds.ScoreLeaderboard);
        games.ReportLeaderboardProgress(987, GamesServiceIds.ScoreLeaderboard);
        var parts = w.Runtime.Service<PlatformInstaller.Parts>();

        parts.Buttons.Achievements.Press();
        w.Host.Run(40);
        Assert.True(parts.Achievements.Screen.IsOpen);
        var rows = parts.Achievements.Rows;
        // Rows follow the catalogue's order, so an index found there also finds the row.
        int first = AchievementCatalog.All.ToList().FindIndex(a => a.Id == GamesServiceIds.Score3000);
        Assert.Equal(w.Screens.Kit.Text("achievement_unlocked"), rows[first].Steps.Value);
        Assert.Equal("AchScore", rows[first].Icon.SpriteName);
        // Relies on the catalogue having another achievement, still locked, right after this one;
        // reordering the catalogue can break this line.
        Assert.Equal("AchLock", rows[first + 1].Icon.SpriteName);
        int hunter = AchievementCatalog.All.ToList().FindIndex(a => a.Id == QuasarRain.Enemies.AchievementIds.AlienSpaceshipHunter);
        Assert.Equal("3/10", rows[hunter].Steps.Value);
        // Three steps of ten do not count towards the summary, so the score achievement is the one
        // unlocked.
        Assert.Equal($"1 of {AchievementCatalog.All.Count} unlocked", parts.Achievements.Summary.Value);

        // Back to the title, with time for the transition, before the next button is pressed.
        w.Screens.FlowSystem.TransitionBack();
        w.Host.Run(40);
        parts.Buttons.Leaderboards.Press();
        w.Host.Run(40);
        Assert.True(parts.Leaderboards.Screen.IsOpen);
        var score = parts.Leaderboards.Boards[0];
        Assert.Contains("1234", score.Best.Value, StringComparison.Ordinal);
        Assert.Contains("1234", score.Entries[0].Value, StringComparison.Ordinal);
        Assert.Contains("987", score.Entries[1].Value, StringComparison.Ordinal);
        // Two results were reported, so the third row exists but its text is empty.
        Assert.Equal("", score.Entries[2].Value);
    }
}
