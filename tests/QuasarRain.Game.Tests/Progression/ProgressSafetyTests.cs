/*
 * Checks what becomes of a player's progress when its files are damaged, missing, blocked or
 * denied. The tests save through DataManager into a fixture's folder, spoil a file there, then
 * load or save again and look at the record, the bytes on disk and the notices raised for the
 * player. SaveGeneration numbers the records, so a later read tells which one was kept. A restart
 * has to come before a load that stands for a new program start, since DataManager is static. The
 * permission test instead runs the built program as a separate process.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using QuasarRain.Engine;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Progression;

public class ProgressSafetyTests
{
    /// <summary>
    /// Gems are ten times the games, so a test can check two fields against one number and notice a
    /// record that was only partly restored. The assertion stops a test whose starting files were
    /// never written.
    /// </summary>
    private static void SaveGeneration(int gamesPlayed)
    {
        DataManager.Data.GamesPlayed = gamesPlayed;
        DataManager.Data.TotalGems = gamesPlayed * 10;
        Assert.True(DataManager.Save());
    }

    private static bool Raised(string textKey) => SaveNotice.Raised.Any(m => m.TextKey == textKey);

    /// <summary>
    /// Three saves leave record 3 in the data file and record 2 in the backup. A cloud copy made
    /// after save 1 is older than the backup, so record 2 comes back; one made after save 3 is
    /// newer, so record 3 does.
    /// </summary>
    [Theory]
    [InlineData(1, 2, DataManager.BackupFileName)]   // the cloud copy is older than the backup
    [InlineData(3, 3, "the cloud copy")]             // the cloud copy is the newest
    public void A_damaged_data_file_is_restored_from_the_newer_of_backup_and_cloud_slot(int cloudCopiedAt, int expectedGames, string source)
    {
        using var f = new SaveFixture();
        f.Guard.Expect("The save file 'data.bf' cannot be read").Expect($"Progress was restored from {source}.");
        var games = new LocalGamesService(f.Folder);
        for (int generation = 1; generation <= 3; generation++)
        {
            SaveGeneration(generation);
            if (generation == cloudCopiedAt) games.SaveGameData();
        }
        byte[] whole = File.ReadAllBytes(DataManager.GetFilePath());
        // Half of the file is enough to make it unreadable while it still exists, which is a
        // different case from a missing file.
        File.WriteAllBytes(DataManager.GetFilePath(), whole[..(whole.Length / 2)]);

        f.Restart();
        DataManager.Load();

        Assert.Equal(LoadOutcome.Restored, DataManager.LastLoad);
        Assert.Equal(expectedGames, DataManager.Data.GamesPlayed);
        Assert.Equal(expectedGames * 10, DataManager.Data.TotalGems);
        Assert.True(Raised(source == DataManager.BackupFileName ? "save_restored_backup" : "save_restored_cloud"), "the player is told");
        // The restored record is the save file again.
        f.Restart();
        // Nothing here saves after the restore, so the outcome Loaded shows that the restore
        // itself wrote the data file.
        DataManager.Load();
        Assert.Equal(LoadOutcome.Loaded, DataManager.LastLoad);
        Assert.Equal(expectedGames, DataManager.Data.GamesPlayed);
    }

    /// <summary>
    /// A missing file, unlike a damaged one, is not replaced on its own: the game starts new and
    /// offers the cloud record through PendingRestore. Until the player answers, SaveGameData must
    /// leave the slot alone. Restore then brings back record 5, while StartOver gives up the old
    /// progress and lets the fresh record into the slot.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fresh_record_never_overwrites_a_cloud_slot_with_more_progress(bool restore)
    {
        using var f = new SaveFixture();
        f.Guard.Expect("is missing, but the cloud copy holds progress")
            .Allow("The cloud copy holds more progress than the save file");
        var games = new LocalGamesService(f.Folder);
        SaveGeneration(5);
        games.SaveGameData();
        byte[] slot = File.ReadAllBytes(games.CloudSlotPath);
        File.Delete(DataManager.GetFilePath());

        f.Restart();
        DataManager.Load();
        Assert.Equal(LoadOutcome.New, DataManager.LastLoad);
        Assert.Equal(5, DataManager.PendingRestore?.GamesPlayed);
        Assert.True(Raised("save_restore_text"), "the player is asked");

        // Play goes on before the answer: a match ends and is saved, the slot stays.
        DataManager.Data.GamesPlayed = 1;
        Assert.True(DataManager.Save());
        games.SaveGameData();
        Assert.Equal(slot, File.ReadAllBytes(games.CloudSlotPath));

        if (restore)
        {
            Assert.True(DataManager.Restore());
            Assert.Equal(5, DataManager.Data.GamesPlayed);
            f.Restart();
            DataManager.Load();
            Assert.Equal(5, DataManager.Data.GamesPlayed);
        }
        else
        {
            DataManager.StartOver();
            games.SaveGameData();
            // After StartOver the slot may hold less progress than before, because the player
            // chose it; equal bytes show that the fresh record was copied.
            Assert.Equal(File.ReadAllBytes(DataManager.GetFilePath()), File.ReadAllBytes(games.CloudSlotPath));
        }
    }

    [Fact]
    public void Every_save_keeps_the_previous_good_record_as_data_bf_bak()
    {
        using var f = new SaveFixture();
        f.Guard.Expect("could not be written: simulated crash");
        SaveGeneration(1);
        Assert.False(File.Exists(DataManager.GetBackupPath()), "a first record has nothing before it");
        SaveGeneration(2);
        SaveGeneration(3);
        // Each save moves the earlier record into the backup, so after records 1, 2 and 3 it holds
        // 2.
        Assert.Equal(2, DataSerializer.Deserialize(File.ReadAllBytes(DataManager.GetBackupPath())).GamesPlayed);

        // A crash before either rename leaves both files readable.
        foreach (string target in new[] { DataManager.GetBackupPath(), DataManager.GetFilePath() })
        {
            // Stops the save just before one chosen file is put in place; the loop does this for
            // the backup first and then for the data file.
            void Crash(string path)
            {
                if (path == target) throw new IOException("simulated crash");
            }
            AtomicFile.BeforeRename += Crash;
            try
            {
                DataManager.Data.GamesPlayed++;
                DataManager.Save();
            }
            finally
            {
                AtomicFile.BeforeRename -= Crash;
            }
            // The loop begins with 2 in the backup and 3 in the data file, and its two passes try
            // to save 4 and then 5. The ranges accept any of the records those steps could leave,
            // without fixing which file a stopped save had already replaced; what matters is that
            // both can still be read.
            Assert.InRange(DataSerializer.Deserialize(File.ReadAllBytes(DataManager.GetBackupPath())).GamesPlayed, 2, 4);
            Assert.InRange(DataSerializer.Deserialize(File.ReadAllBytes(DataManager.GetFilePath())).GamesPlayed, 3, 5);
        }
        // A failed save has to clear away its own temporary files, since no restart or load has
        // run that could do it.
        Assert.Empty(Directory.GetFiles(f.Folder, "*.tmp"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_tells_the_player_and_the_next_save_retries()
    {
        using var f = new SaveFixture();
        f.Guard.Allow("could not be written").Expect("The save file 'data.bf' cannot be read");
        string path = DataManager.GetFilePath();
        // A folder in the place of data.bf can be neither read as a file nor replaced by one, so
        // both the load and the saves fail. Unlike a permission, this also holds for a privileged
        // user.
        Directory.CreateDirectory(path);
        DataManager.Load();

        Assert.False(DataManager.Save());
        Assert.False(DataManager.Save());
        // Two failures in a row raise one notice, so the player is not told again at every save.
        Assert.Single(SaveNotice.Raised, m => m.TextKey == "save_failed_folder");
        Assert.True(Directory.Exists(path), "the folder is left where it is");
        Assert.Empty(Directory.GetFiles(f.Folder, "*.tmp"));

        Directory.Delete(path);
        SaveGeneration(4);
        Assert.Equal(4, DataSerializer.Deserialize(File.ReadAllBytes(path)).GamesPlayed);

        // A write that cannot even make its temporary (what a full disk does) leaves the old file whole,
        // and the new streak of failures is told again.
        byte[] before = File.ReadAllBytes(path);
        // Occupying the temporary's path makes the save fail at its first step, before the data
        // file is involved.
        Directory.CreateDirectory(AtomicFile.TemporaryPathOf(path));
        DataManager.Data.GamesPlayed = 9;
        Assert.False(DataManager.Save());
        Assert.Equal(before, File.ReadAllBytes(path));
        // The successful save of record 4 ended the first streak of failures, so this failure
        // raises a second notice.
        Assert.Equal(2, SaveNotice.Raised.Count(m => m.TitleKey == "save_failed_title"));
    }

    [Fact]
    public void The_start_removes_the_temporaries_a_stopped_run_left_in_every_record_folder()
    {
        using var f = new SaveFixture();
        // The names cover temporaries with and without a number before .tmp, in the main folder
        // and in both subfolders, so the clean-up has to reach each of these places.
        string[] stale = [f.PathOf("data.bf.tmp"), f.PathOf("options.json.31337.tmp"), f.PathOf("Save/Game Stats.qzx.7.tmp"),
            f.PathOf("GamesService/records.json.tmp")];
        foreach (var path in stale)
        {
            // The subfolders may not exist yet, and WriteAllBytes does not create them.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, [1]);
        }
        PersistentRecords.LoadAll();
        Assert.All(stale, path => Assert.False(File.Exists(path), path));
    }

    [Fact]
    public void A_day_is_counted_only_when_the_visit_could_be_stored()
    {
        using var f = new SaveFixture();
        f.Guard.Allow("preferences.json").Allow("Today's visit could not be stored");
        // A folder under this name keeps the visit's date from being written, while the data file
        // can still be saved.
        Directory.CreateDirectory(f.PathOf("preferences.json"));
        Assert.True(DataManager.Save());
        // Without a stored date each start looks like a first visit, so counting anyway would give
        // 3 for a single day. The expected total is 0.
        for (int start = 0; start < 3; start++)
        {
            f.Restart();
            DataManager.Load();
            DataManager.CheckLogIn();
        }
        f.Restart();
        DataManager.Load();
        Assert.Equal(0, DataManager.Data.DailyLogLifetime);
    }

    /// <summary>
    /// The first run creates the data file and has to succeed. The test then takes away the file's
    /// permissions and runs the program again, which must report the denial without treating the
    /// file as corrupt, moving it aside or writing a new one.
    /// </summary>
    [UnprivilegedFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_data_file_denied_by_permission_is_reported_and_never_replaced()
    {
        // Root opens any file whatever its mode, so the program runs as "nobody".
        string folder = Directory.CreateTempSubdirectory("qr-denied-").FullName;
        try
        {
            // Sets all nine permission bits, because the second run may have another user id and
            // still has to create files in this folder.
            File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
            string app = Path.Combine(AppContext.BaseDirectory, "QuasarRain");
            Assert.Equal(0, Run(app, folder, []));
            string data = Path.Combine(folder, DataManager.FileName);
            File.SetUnixFileMode(data, UnixFileMode.None);
            byte[] before = File.ReadAllBytes(data);

            // A new day, so the start saves; the first run's lock file belongs to root, so it goes too.
            File.Delete(Path.Combine(folder, "preferences.json"));
            File.Delete(Path.Combine(folder, QuasarRain.Engine.DataFolderLock.FileName));
            string report = Path.Combine(folder, "report.json");
            string[] asNobody = Environment.IsPrivilegedProcess ? ["--reuid=65534", "--regid=65534", "--clear-groups"] : [];
            // The exit code of this run is not checked; the log in the report and the state of the
            // data file decide the test.
            Run(Environment.IsPrivilegedProcess ? UnprivilegedFactAttribute.SetPriv : app, folder, asNobody, Environment.IsPrivilegedProcess ? app : null, report);

            var log = string.Join("\n", JsonNode.Parse(File.ReadAllText(report))!["log"]!.AsArray().Select(n => (string)n!));
            Assert.Contains("cannot be opened: permission denied", log);
            Assert.DoesNotContain("corrupt", log);
            Assert.Equal(before, File.ReadAllBytes(data));
            // The mode is checked as well as the bytes, because a file written anew could hold the
            // same content and yet have other permissions.
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(data));
            Assert.False(File.Exists(data + ".corrupt"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Starts the program with the common arguments and returns its exit code. The order of the
    /// arguments matters: those in first belong to the launcher, app is the command it starts, and
    /// what follows is passed on to the game. With app left null, program has to be the game
    /// itself.
    /// </summary>
    private static int Run(string program, string folder, string[] first, string? app = null, string? report = null)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in first) start.ArgumentList.Add(a);
        if (app is not null) start.ArgumentList.Add(app);
        // Three frames without a window are enough for a start, and the run then ends by itself.
        foreach (var a in new[] { "--headless", "--frames", "3", "--data-dir", folder }) start.ArgumentList.Add(a);
        if (report is not null)
        {
            start.ArgumentList.Add("--report");
            start.ArgumentList.Add(report);
        }
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the program ends");
        return p.ExitCode;
    }
}
