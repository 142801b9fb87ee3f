/*
 * Checks that a file is replaced whole or not at all, and that reading refuses what it should not
 * read. Writes go to a temporary beside the target, which is then renamed over it; the tests hook
 * BeforeRename to look at, or break, the moment between those two steps. Each test works in a
 * temporary folder of its own, removed by Dispose.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qr-atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Temp_names_are_unique_per_process_and_stale_ones_are_removed_at_start()
    {
        string target = Path.Combine(_dir, "data.bf");
        string? seen = null;
        // The hook is process-wide and tests run in parallel: it acts on this test's file only.
        void Look(string path)
        {
            // Single throws unless exactly one temporary exists at this moment, so the hook checks
            // the count as well as catching the name.
            if (path == target) seen = Directory.GetFiles(_dir, "*.tmp").Single();
        }
        AtomicFile.BeforeRename += Look;
        try
        {
            AtomicFile.WriteAllBytes(target, [1, 2, 3]);
        }
        finally
        {
            // The event outlives the test, so the handler must come off even when the write
            // throws.
            AtomicFile.BeforeRename -= Look;
        }
        Assert.Equal($"data.bf.{Environment.ProcessId}.tmp", Path.GetFileName(seen));

        // What stopped runs left: the old fixed name and another process's name; other files stay.
        File.WriteAllBytes(target + ".tmp", [9]);
        File.WriteAllBytes(target + ".4242.tmp", [9]);
        File.WriteAllBytes(Path.Combine(_dir, "notes.txt"), [9]);
        File.WriteAllBytes(Path.Combine(_dir, "tmp"), [9]);
        Directory.CreateDirectory(Path.Combine(_dir, "folder.tmp"));

        // Two are removed: the plain .tmp name and the one with a process number. The file called
        // tmp has no such ending and folder.tmp is a directory, so both stay.
        Assert.Equal(2, AtomicFile.RemoveStaleTemporaries(_dir));
        Assert.Equal(["data.bf", "notes.txt", "tmp"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.True(Directory.Exists(Path.Combine(_dir, "folder.tmp")));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
    }

    [Fact]
    public void A_write_that_cannot_be_renamed_leaves_no_temporary_and_the_old_file_whole()
    {
        string target = Path.Combine(_dir, "data.bf");
        AtomicFile.WriteAllBytes(target, [1]);
        // Throws once the temporary is written but before the target is touched, as if the write
        // had broken off there.
        void Crash(string path)
        {
            if (path == target) throw new IOException("simulated");
        }
        AtomicFile.BeforeRename += Crash;
        try
        {
            Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(target, [2]));
        }
        finally
        {
            AtomicFile.BeforeRename -= Crash;
        }
        // A folder in the target's place: the rename fails.
        string folder = Path.Combine(_dir, "options.json");
        Directory.CreateDirectory(folder);
        // ThrowsAny also accepts types derived from IOException, where Throws would demand that
        // exact type.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(folder, [3]));

        // Checked after both failures: the first write's byte is still there, and neither attempt
        // left its temporary behind.
        Assert.Equal([1], File.ReadAllBytes(target));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public async Task Reading_refuses_what_is_not_a_regular_file_without_waiting_on_it()
    {
        string folder = Path.Combine(_dir, "a folder");
        Directory.CreateDirectory(folder);
        var e = Assert.Throws<NotARegularFileException>(() => AtomicFile.ReadAllBytes(folder, 100));
        Assert.True(e.IsDirectory);
        Assert.Equal(ReadFailure.Folder, AtomicFile.Classify(e));

        Assert.Throws<FileNotFoundException>(() => AtomicFile.ReadAllBytes(Path.Combine(_dir, "missing"), 100));
        string big = Path.Combine(_dir, "big");
        File.WriteAllBytes(big, new byte[101]);
        // The limit includes its own value: 101 bytes are refused at 100 and read at 101.
        Assert.Throws<InvalidDataException>(() => AtomicFile.ReadAllBytes(big, 100));
        Assert.Equal(101, AtomicFile.ReadAllBytes(big, 101).Length);

        // Where pipes cannot be made the test ends here, with the folder, missing-file and size
        // checks already done.
        if (!SpecialFiles.CanMakePipes) return;
        string pipe = Path.Combine(_dir, "pipe");
        SpecialFiles.MakePipe(pipe);
        // A hang shows as a timeout (and the blocked reader is freed for the rest of the run).
        var failed = await Record.ExceptionAsync(() => Task.Run(() => AtomicFile.ReadAllBytes(pipe, 100)).WaitAsync(TimeSpan.FromSeconds(5)));
        if (failed is TimeoutException) SpecialFiles.ReleasePipe(pipe);
        var p = Assert.IsType<NotARegularFileException>(failed);
        Assert.False(p.IsDirectory);
        // A pipe raises the same exception type as a folder; IsDirectory separates them, and the
        // classification follows it.
        Assert.Equal(ReadFailure.Damaged, AtomicFile.Classify(p));
    }
}
