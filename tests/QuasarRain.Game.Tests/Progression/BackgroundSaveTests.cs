/*
 * Checks that saves made during play are written by a background thread without holding up frames
 * or losing data. The tests switch the runtime to background writing and use the BeforeWrite hook
 * to delay or fail a write at a chosen moment. FlushWrites waits for the queue and lets the frame
 * side learn of failures, after which the files on disk can be examined. Failed writes must be
 * reported and must leave the data ready for the next save.
 */
using System.Collections.Concurrent;
using QuasarRain.Content;
using QuasarRain.Desktop;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Progression;

public class BackgroundSaveTests
{
    [Fact]
    public void A_game_over_leaves_its_saves_to_the_writer_and_reads_and_the_flush_see_them()
    {
        using var f = new SaveFixture();
        var rt = f.Runtime;
        Platform.StoredConsent.Write(f.Folder);
        var input = new ScriptedInput();
        var bot = new AutoplayBot(input, new AutoplayRecord());
        input.Driver = bot.Drive;
        rt.InputSource = input;
        GameInstaller.Install(rt);
        PersistentRecords.LoadAll();
        rt.WriteInBackground();
        // The writer's thread is held until the game-over screen is up: the frames must not wait for it.
        using var open = new ManualResetEventSlim();
        // The wait has a limit of 20 seconds, so a frame that did block on the writer would make
        // the test fail instead of hanging it.
        rt.Writes!.BeforeWrite = _ => open.Wait(TimeSpan.FromSeconds(20));
        var host = new HeadlessHost(rt);
        rt.LoadSceneNow(0);
        var gm = GameManager.Instance;
        Assert.True(host.RunUntil(() => gm.HasMatchStarted, 300));
        // The count is taken after the match has started and before it ends, so the saved record
        // must show exactly one more.
        int played = DataManager.Data.GamesPlayed;

        int frameThread = Environment.CurrentManagedThreadId;
        // The hook may be called from the writer's thread and from other tests' threads, hence a
        // concurrent collection.
        var onFrameThread = new ConcurrentQueue<string>();
        // The hook is process-wide and tests run in parallel: only this folder's files count.
        void Watch(string path)
        {
            if (path.StartsWith(f.Folder, StringComparison.Ordinal) && Environment.CurrentManagedThreadId == frameThread)
                onFrameThread.Enqueue(path);
        }
        AtomicFile.BeforeRename += Watch;
        try
        {
            gm.GameOver();
            Assert.True(host.RunUntil(() => MatchScreens.Current!.GameOver.IsOpen, 600));
            // This shows that the game-over screen opened while the writer was still held, so the
            // frames did not wait for the files.
            Assert.True(rt.Writes.Busy, "the saves were already written");
            Assert.Empty(onFrameThread);
            // The write is still pending, so AtomicFile must hand back the queued bytes. The later
            // File.ReadAllBytes goes to the disk itself and confirms what was really written.
            byte[] pending = AtomicFile.ReadAllBytes(DataManager.GetFilePath(), DataManager.MaxFileBytes);
            Assert.Equal(played + 1, DataSerializer.Deserialize(pending).GamesPlayed);

            open.Set();
            rt.FlushWrites();
        }
        finally
        {
            // The hook is static and would go on watching other tests if left attached. Setting
            // the event again releases the writer when an assertion failed before the normal
            // release.
            AtomicFile.BeforeRename -= Watch;
            open.Set();
        }
        Assert.Empty(onFrameThread);
        byte[] saved = File.ReadAllBytes(DataManager.GetFilePath());
        Assert.Equal(played + 1, DataSerializer.Deserialize(saved).GamesPlayed);
        Assert.Equal(saved, File.ReadAllBytes(DataManager.GetCloudSlotPath()));
        Assert.True(File.Exists(f.PathOf(OptionsManager.FileName)));
        Assert.Empty(Directory.GetFiles(f.Folder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_background_save_that_fails_is_told_a_frame_later_and_the_next_save_writes_the_record()
    {
        using var f = new SaveFixture();
        f.Guard.Expect("The save file 'data.bf' could not be written: the disk is full");
        f.Runtime.WriteInBackground();
        bool full = true;
        // The lambda captures the variable full, so flipping it later switches the failure on or
        // off without a new hook. The file name test confines the failure to the main save.
        f.Runtime.Writes!.BeforeWrite = path =>
        {
            if (full && path.EndsWith(DataManager.FileName, StringComparison.Ordinal)) throw new IOException("the disk is full");
        };
        DataManager.Data.GamesPlayed = 3;
        DataManager.SaveLater();
        // WaitForAll lets the write fail but does not report it; the notice appears with the next
        // Step, on the thread that runs the frames.
        f.Runtime.Writes.WaitForAll();
        Assert.Empty(SaveNotice.Raised);

        f.Runtime.Step(1f / 60f);

        Assert.Single(SaveNotice.Raised, m => m.TitleKey == "save_failed_title");
        Assert.False(File.Exists(DataManager.GetFilePath()));

        full = false;
        DataManager.SaveLater();
        f.Runtime.FlushWrites();
        Assert.Equal(3, DataSerializer.Deserialize(File.ReadAllBytes(DataManager.GetFilePath())).GamesPlayed);
        // The streak of failures is over: the next one is told again.
        full = true;
        DataManager.SaveLater();
        // No Step follows here, so the second notice shows that FlushWrites passes on failures by
        // itself.
        f.Runtime.FlushWrites();
        Assert.Equal(2, SaveNotice.Raised.Count(m => m.TitleKey == "save_failed_title"));
    }

    [Fact]
    public void Records_whose_background_write_failed_stay_marked_and_the_next_flush_writes_them()
    {
        using var f = new SaveFixture();
        f.Guard.Expect("The games service records could not be written: no room");
        f.Runtime.WriteInBackground();
        bool full = true;
        f.Runtime.Writes!.BeforeWrite = path =>
        {
            if (full && path.EndsWith(LocalGamesService.RecordFileName, StringComparison.Ordinal)) throw new IOException("no room");
        };
        var service = new LocalGamesService(f.Folder);
        service.UnlockAchievement("first");
        service.Flush();
        // The flush brings the failure back to the service before the next attempt, so the records
        // are marked as unsaved again.
        f.Runtime.FlushWrites();
        string records = service.RecordPath;
        Assert.False(File.Exists(records));

        full = false;
        // Nothing new was unlocked since the failure, so the file can appear just because the
        // records were still marked as unsaved.
        service.Flush();
        f.Runtime.FlushWrites();
        Assert.Contains("first", File.ReadAllText(records));
    }
}
