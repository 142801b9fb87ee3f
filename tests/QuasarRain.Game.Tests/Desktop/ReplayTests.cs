/*
 * Records replays with headless launcher runs, plays them back through the same launcher, and
 * checks that the exit code and the JSON report tell a faithful replay from a changed or damaged
 * one. The shared base class owns a temporary folder: Record returns the replay files a run left
 * in it, and Play returns the exit code, the report and the error text of one playback. The
 * refusal tests need no recorded run; they build a ten-frame replay in memory, spoil its bytes or
 * its fields, and write it to disk before playing it.
 */
using System.Text.Json.Nodes;
using QuasarRain.Desktop;
using QuasarRain.Desktop.Replays;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Desktop;

/// <summary>Replays made by real headless runs, played back through the same launcher.</summary>
public abstract class ReplayRuns : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own folder
    /// and fixed names such as "spoiled" cannot collide between cases running side by side.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("qr-replay-");

    public void Dispose()
    {
        _dir.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }

    protected string Path_(string name) => Path.Combine(_dir.FullName, name);

    /// <summary>Records an autoplay run and returns its replays, oldest first.</summary>
    protected string[] Record(ulong seed, float seconds, string? ship = null, int? startWave = null)
    {
        // The folder is named by the seed alone, so two calls with one seed in the same test would
        // share it and the second could return the first run's replays as well.
        string data = Path_($"data-{seed}");
        Assert.Equal(ExitCodes.Ok, Launcher.Run(new LaunchOptions
        {
            Headless = true, Autoplay = true, Seconds = seconds, Seed = seed, SeedGiven = true, DataDir = data, Ship = ship, StartWave = startWave,
        }, TextWriter.Null));
        var files = Directory.GetFiles(Path.Combine(data, ReplayLibrary.FolderName), "*" + ReplayFile.Extension);
        // GetFiles promises no order. The ordinal sort gives oldest first only as long as the file
        // names sort by time.
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    protected (int Code, JsonObject Report, string Errors) Play(string replay)
    {
        // A new name for each playback keeps a report left by an earlier one from being read when
        // this one writes none.
        string report = Path_($"play-{Guid.NewGuid():N}.json");
        var errors = new StringWriter();
        int code = Launcher.Run(new LaunchOptions { Headless = true, ReplayFile = replay, ReportFile = report }, errors);
        // A playback that writes no report yields an empty object, so a caller can still check the
        // code and the error text; reading a key from it gives null.
        var json = File.Exists(report) ? JsonNode.Parse(File.ReadAllText(report))!.AsObject() : new JsonObject();
        return (code, json, errors.ToString());
    }

}

/// <summary>Each seed its own run (the classes run side by side).</summary>
public sealed class ReplayRoundTripTests : ReplayRuns
{
    [Theory]
    // Later start waves keep the matches short enough to end within the run.
    [InlineData(1ul, null, 25)]
    [InlineData(2ul, "Eris", 15)]
    [InlineData(3ul, "Kronos", 30)]
    public void Every_match_of_a_recorded_run_plays_back_to_the_state_it_ended_in(ulong seed, string? ship, int? startWave)
    {
        var replays = Record(seed, 600, ship, startWave);
        Assert.NotEmpty(replays);
        foreach (var replay in replays)
        {
            var (code, report, errors) = Play(replay);
            // The exit code is checked first, with the error text and the report as the message,
            // so that a mismatch explains itself before the lookups below can fail on a missing
            // key.
            Assert.True(code == ExitCodes.Ok, errors + report.ToJsonString());
            Assert.True((bool)report["replayVerified"]!);
            Assert.Equal(0, (int)report["errors"]!);
            // The playback's figures are the recording's.
            var header = ReplayFile.Read(replay, headerOnly: true);
            Assert.Equal(new RunChoices(ship, startWave, null), header.Choices);
            var last = header.Last;
            var matches = report["matchList"]!.AsArray();
            // The header's last match is compared with the last entry of the played list, so both
            // sides must end on the same match.
            Assert.Equal(last.Score, (int)matches[^1]!["score"]!);
            Assert.Equal(last.Wave, (int)matches[^1]!["waveNumber"]!);
        }
    }

}

public sealed class ReplayMismatchTests : ReplayRuns
{
    [Fact]
    public void A_replay_with_one_input_changed_reports_the_match_that_differs()
    {
        // Long enough for two whole matches whatever the balance of the day.
        var replays = Record(4, 1500);
        var file = ReplayFile.Read(replays[^1]);
        Assert.True(file.Matches.Count >= 2, "the run should hold two matches");
        // The first match lies wholly before this frame, so it must still verify while the second
        // must not.
        int changed = file.Matches[1].StartFrame + 300;

        // The same tape with one frame of the second match lasting twice as long.
        using var player = new InputTape.Player(file.Tape, file.Frames);
        using var recorder = new InputTape.Recorder();
        var input = new InputState();
        // Copies the tape frame by frame. Next moves on to a frame, and Focus, Frame and Delta
        // then describe that frame; a focus change is passed on before the frame is recorded, so
        // it keeps its place in the new tape.
        while (player.Next())
        {
            if (player.Focus is { } focus) recorder.FocusChanged(focus);
            player.Apply(input);
            recorder.Record(player.Frame == changed ? player.Delta * 2 : player.Delta, input);
        }
        var spoiled = Path_("spoiled" + ReplayFile.Extension);
        // The matches are copied with the results of the untouched run, which is what the altered
        // tape now fails to reproduce. Initializers run in the order written, so Frames is read
        // before Seal closes the tape.
        File.WriteAllBytes(spoiled, new ReplayFile
        {
            GameVersion = file.GameVersion, Seed = file.Seed, StartUtc = file.StartUtc, UtcOffset = file.UtcOffset,
            RecordedUtc = file.RecordedUtc, Matches = file.Matches, Snapshot = file.Snapshot, Frames = recorder.Frames, Tape = recorder.Seal(),
        }.ToBytes());

        var (code, report, _) = Play(spoiled);
        Assert.Equal(ExitCodes.ReplayMismatch, code);
        Assert.False((bool)report["replayVerified"]!);
        var checks = report["replayMatches"]!.AsArray();
        Assert.True((bool)checks[0]!["verified"]!);
        Assert.False((bool)checks[1]!["verified"]!);
        // The message counts matches from 1, while the report's array counts from 0: "match 2" is
        // checks[1].
        Assert.StartsWith("match 2 ", (string)report["replayMismatch"]!);
    }

}

public sealed class ReplayFileTests : ReplayRuns
{
    /// <summary>
    /// Each row gives a name, the damage done to a good file's bytes and a phrase the refusal must
    /// contain. The first 8 bytes are the magic and byte 8 belongs to the format number, so setting
    /// it to 99 must be reported as "format 99". The oversized file is all zeros and has no magic
    /// either, yet the size is the reason expected. An empty file counts as one without the magic.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages => new()
    {
        { "truncated", b => b[..(b.Length * 2 / 3)], "cut short" },
        { "wrong magic", b => [.. "NOTAREPL"u8.ToArray(), .. b[8..]], "not a Quasar Rain replay" },
        { "wrong format", b => { var c = (byte[])b.Clone(); c[8] = 99; return c; }, "format 99" },
        { "empty", _ => [], "not a Quasar Rain replay" },
        { "bytes after the tape", b => [.. b, 1, 2, 3], "bytes after its tape" },
        { "oversized", _ => new byte[ReplayFile.MaxFileBytes + 1], "more than the" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_replay_file_is_refused_with_its_reason(string damage, Func<byte[], byte[]> spoil, string reason)
    {
        var good = MinimalReplay();
        var path = Path_(damage.Replace(' ', '-') + ReplayFile.Extension);
        File.WriteAllBytes(path, spoil(good.ToBytes()));
        var (code, _, errors) = Play(path);
        Assert.Equal(ExitCodes.ReplayRefused, code);
        Assert.Contains(reason, errors);
    }

    [Theory]
    [InlineData("../escape.bf")]
    [InlineData("/etc/passwd")]
    [InlineData("Save/../../x")]
    [InlineData("a\\b")]
    public void A_replay_naming_a_saved_file_outside_its_folder_is_refused(string name)
    {
        // ToBytes writes such a name without complaint; the refusal comes when the file is played.
        // A parent step, an absolute path and a backslash all get the same message.
        var replay = MinimalReplay(snapshot: [new ReplaySnapshotFile(name, [1, 2, 3])]);
        var path = Path_("escape" + ReplayFile.Extension);
        File.WriteAllBytes(path, replay.ToBytes());
        var (code, _, errors) = Play(path);
        Assert.Equal(ExitCodes.ReplayRefused, code);
        Assert.Contains("outside its folder", errors);
    }

    [Fact]
    public void A_replay_of_another_game_version_opens_with_a_message_instead_of_diverging()
    {
        var path = Path_("old" + ReplayFile.Extension);
        File.WriteAllBytes(path, MinimalReplay(version: "0.0.1-old").ToBytes());
        var (code, _, errors) = Play(path);
        Assert.Equal(ExitCodes.ReplayRefused, code);
        Assert.Contains("recorded by Quasar Rain 0.0.1-old", errors);
    }

    [Fact]
    public void The_folder_keeps_the_newest_replays_and_every_best_score()
    {
        var library = new ReplayLibrary(Path_("lib"));
        // Thirty matches a minute apart; the fifth set the best score.
        for (int i = 0; i < 30; i++)
        {
            // The match at minute 4 has 25 newer ones, so it falls outside the newest only while
            // KeepNewest is 25 or less. Above that the best score would be one of the newest, and
            // the count of KeepNewest + 1 below would no longer hold.
            var r = MinimalReplay(recorded: new DateTime(2026, 12, 1, 10, i, 0, DateTimeKind.Utc), best: i == 4, score: i == 4 ? 999 : 10);
            library.Add(r, i + 1);
        }
        var kept = library.List();
        Assert.Equal(ReplayLibrary.KeepNewest + 1, kept.Count);
        Assert.Contains(kept, e => e.Score == 999);
        // The list runs newest first, so entry 0 is the match recorded at minute 29.
        Assert.Equal(new DateTime(2026, 12, 1, 10, 29, 0, DateTimeKind.Utc), kept[0].RecordedUtc);
        // A path outside the library's folder is answered with false, not with an exception.
        Assert.False(library.Delete(Path_("elsewhere" + ReplayFile.Extension)));
    }

    /// <summary>
    /// Builds the smallest replay these tests need: ten frames of a sixtieth of a second with no
    /// input. The match result is written by hand and not played, so the replay suits tests that
    /// are refused before playback or that only list the file. A null version means the running
    /// one, which gets past the version check.
    /// </summary>
    private static ReplayFile MinimalReplay(string? version = null, IReadOnlyList<ReplaySnapshotFile>? snapshot = null,
        DateTime? recorded = null, bool best = false, int score = 10)
    {
        using var recorder = new InputTape.Recorder();
        var input = new InputState();
        for (int i = 0; i < 10; i++)
        {
            input.BeginFrame();
            recorder.Record(1f / 60f, input);
        }
        var start = recorded ?? new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
        return new ReplayFile
        {
            GameVersion = version ?? QuasarRain.Progression.ApplicationVersion.Text, Seed = 5, StartUtc = start, UtcOffset = TimeSpan.Zero,
            RecordedUtc = start, Best = best, Matches = [new ReplayMatch(2, 9, 1234, "Andromeda", 1, score)],
            Snapshot = snapshot ?? [], Frames = recorder.Frames, Tape = recorder.Seal(),
        };
    }
}
