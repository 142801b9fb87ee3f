/*
 * Starts the program with options it must refuse and checks the exit code, the error text and that
 * the disk is left alone. Most tests call Launcher.Run inside the test process; the
 * missing-display tests run the built program as a child. Each test works in its own temporary
 * folder, below which DataDir is a path that does not exist until something creates it. Successful
 * starts stand beside the refusals to show that the same options work once the obstacle is gone.
 */
using System.Diagnostics;
using QuasarRain.Desktop;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Desktop;

/// <summary>The start-up refusals: each is decided before any record is read or any frame is run.</summary>
// One window at a time in a process: the graphics library is one global state.
[Collection("Window")]
public sealed class LauncherStartTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("qr-start-");

    /// <summary>
    /// Just the path: a test that needs the folder creates it first, and the others take its
    /// absence as proof that the launcher did not get that far.
    /// </summary>
    private string DataDir => Path.Combine(_dir.FullName, "data");

    /// <summary>
    /// Locks taken with using in a test are released before this runs, so the folder can be deleted
    /// with the lock file in it.
    /// </summary>
    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void A_second_start_on_a_folder_in_use_exits_with_code_4_and_reads_nothing()
    {
        Directory.CreateDirectory(DataDir);
        // The block ends the lock before the second start below, which uses the same options and
        // must succeed.
        using (var held = DataFolderLock.TryAcquire(DataDir))
        {
            Assert.NotNull(held);
            var errors = new StringWriter();
            int code = Launcher.Run(new LaunchOptions { Headless = true, Frames = 1, Seed = 1, SeedGiven = true, DataDir = DataDir }, errors);
            Assert.Equal(ExitCodes.DataFolderInUse, code);
            Assert.Contains($"'{Path.GetFullPath(DataDir)}' is in use", errors.ToString());
            // The lock file is the sole entry, so the refused start wrote no save or other record.
            Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(DataDir).Select(Path.GetFileName));
        }
        // Let go, the folder is free again.
        Assert.Equal(ExitCodes.Ok, Launcher.Run(new LaunchOptions { Headless = true, Frames = 1, Seed = 1, SeedGiven = true, DataDir = DataDir }, TextWriter.Null));
        Assert.True(File.Exists(Path.Combine(DataDir, "data.bf")));
    }

    [WindowFact]
    public void The_window_start_on_a_folder_in_use_is_refused_the_same_way()
    {
        Directory.CreateDirectory(DataDir);
        // Held until the method ends; with Headless left off, the launcher takes the window start.
        using var held = DataFolderLock.TryAcquire(DataDir);
        var errors = new StringWriter();
        Assert.Equal(ExitCodes.DataFolderInUse, Launcher.Run(new LaunchOptions { Frames = 1, Seed = 1, SeedGiven = true, DataDir = DataDir }, errors));
        Assert.Contains("in use", errors.ToString());
    }

    [Fact]
    public void The_lock_is_one_holder_at_a_time_and_a_file_left_by_a_killed_run_does_not_hold_it()
    {
        Directory.CreateDirectory(DataDir);
        // A run that was killed leaves the file behind, but no lock on it.
        File.WriteAllText(Path.Combine(DataDir, DataFolderLock.FileName), "");
        using (var first = DataFolderLock.TryAcquire(DataDir))
        {
            Assert.NotNull(first);
            // A second attempt gives null and does not throw, even from the same process as the
            // holder.
            Assert.Null(DataFolderLock.TryAcquire(DataDir));
        }
        using var again = DataFolderLock.TryAcquire(DataDir);
        Assert.NotNull(again);
    }

    /// <summary>
    /// Ways an output path can be unusable: it is already a folder, its parent is a plain file, or
    /// its ending is not .png. The last is tried for screenshots alone.
    /// </summary>
    public enum Target
    {
        ExistingFolder,
        UnderAFile,
        NotPng,
    }

    [Theory]
    [InlineData("--report", Target.ExistingFolder)]
    [InlineData("--report", Target.UnderAFile)]
    [InlineData("--screenshot", Target.ExistingFolder)]
    [InlineData("--screenshot", Target.UnderAFile)]
    [InlineData("--screenshot", Target.NotPng)]
    public void Unusable_output_paths_stop_the_start_with_code_2_before_any_frame(string option, Target target)
    {
        // The name ends in .png, so in the first two cases a screenshot is refused for its place
        // and not for its ending.
        string path = Path.Combine(_dir.FullName, "out.png");
        switch (target)
        {
            case Target.ExistingFolder:
                Directory.CreateDirectory(path);
                break;
            case Target.UnderAFile:
                File.WriteAllText(Path.Combine(_dir.FullName, "plain"), "");
                path = Path.Combine(_dir.FullName, "plain", "out.png");
                break;
            case Target.NotPng:
                path = Path.Combine(_dir.FullName, "out.jpg");
                break;
        }
        var options = new LaunchOptions { Frames = 1, Seed = 1, SeedGiven = true, DataDir = DataDir };
        // A report is tried on a headless start and a screenshot on a window start, so both paths
        // through the launcher must check their output before doing anything else.
        options = option == "--report" ? options with { Headless = true, ReportFile = path } : options with { ScreenshotFile = path };
        var errors = new StringWriter();

        Assert.Equal(ExitCodes.BadCommandLine, Launcher.Run(options, errors));

        Assert.Contains($"{option} '{path}'", errors.ToString());
        Assert.False(Directory.Exists(DataDir), "the data folder was touched");
        // Finding out whether a path can be written must leave no trial file behind.
        Assert.Empty(Directory.GetFiles(_dir.FullName, "*.tmp", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(_dir.FullName, "*.probe", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_report_in_a_folder_that_does_not_exist_yet_is_written()
    {
        // Two folder levels are missing, so the launcher has to create the whole chain and not
        // just the last folder.
        string report = Path.Combine(_dir.FullName, "new", "deeper", "r.json");
        Assert.Equal(ExitCodes.Ok, Launcher.Run(new LaunchOptions { Headless = true, Frames = 1, Seed = 1, SeedGiven = true, DataDir = DataDir, ReportFile = report }, TextWriter.Null));
        Assert.True(File.Exists(report));
        Assert.Empty(Directory.GetFiles(_dir.FullName, "*.probe", SearchOption.AllDirectories));
    }

    // In-process this would take the test host down with it on today's raylib, so the program runs as a child.
    [LinuxTheory]
    [InlineData("--frames", "5")]
    [InlineData("--screenshot", "SHOT")]
    public void Without_a_display_the_window_start_says_so_and_exits_with_code_5(string option, string value)
        => StartsWithoutAWindow(null, option, value);

    // A socket that answers is not yet a server that takes clients: raylib would open its window there and die.
    [LinuxTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_display_whose_server_takes_no_client_is_refused_like_no_display(bool hangUp)
    {
        // The server lives until the method returns, so it is still there while the child tries to
        // connect.
        using var server = MuteXServer.Start(hangUp);
        StartsWithoutAWindow(server.Display, "--frames", "5");
    }

    /// <summary>
    /// A null display leaves the child with no display variable at all; otherwise DISPLAY points to
    /// the given server.
    /// </summary>
    private void StartsWithoutAWindow(string? display, string option, string value)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "QuasarRain");
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // The child inherits the environment of the test run, which may well have a working
        // display, so both variables are removed first.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) start.Environment["DISPLAY"] = display;
        // Attribute arguments must be constants, so SHOT stands for a path in the temporary folder
        // that is known only at run time. Other values pass through unchanged.
        foreach (var arg in new[] { "--data-dir", DataDir, option, value.Replace("SHOT", Path.Combine(_dir.FullName, "f.png"), StringComparison.Ordinal) })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        // Both streams are read while the child runs. If they were left until after the wait, a
        // child that filled a pipe would block and never exit.
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // A child that hangs is killed so that it does not outlive the test or keep its folder
            // in use.
            child.Kill();
            Assert.Fail("the program did not stop");
        }
        Assert.True(child.ExitCode == ExitCodes.NoDisplay, $"exit code {child.ExitCode}; stderr: {stderr.Result}; stdout: {stdout.Result}");
        Assert.Contains("no display was found", stderr.Result);
        Assert.Contains("--headless", stderr.Result);
        Assert.False(Directory.Exists(DataDir), "the data folder was touched");
    }

    /// <summary>
    /// Sets Skip when the tests are discovered, so other systems report these cases as skipped and
    /// not as failed.
    /// </summary>
    private sealed class LinuxTheoryAttribute : TheoryAttribute
    {
        public LinuxTheoryAttribute()
        {
            if (!OperatingSystem.IsLinux()) Skip = "the display check is the X11 one, on Linux";
        }
    }
}
