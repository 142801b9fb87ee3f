using QuasarRain.Engine;

namespace QuasarRain.Desktop.Replays;

/// <summary>
/// Records the run for replays: the data folder's files as they were at the start, then every frame's
/// input; at the end of each match a replay of the run up to there goes to the replays folder, and the
/// folder keeps the newest ones and the best scores. Nothing here can stop the game: a replay that
/// cannot be made or written is logged and the run goes on.
/// </summary>
internal sealed class ReplayRecorder : IDisposable
{
    private readonly Runtime _runtime;
    private readonly RunClock _clock;
    private readonly IReadOnlyList<ReplaySnapshotFile> _snapshot;
    private readonly InputTape.Recorder _tape = new();
    private readonly MatchWatcher _watcher = new();
    private readonly List<ReplayMatch> _matches = new();
    private readonly ReplayLibrary _library;
    private bool _failedOnce;
    private int _bestScore;

    private readonly RunChoices _choices;

    private ReplayRecorder(Runtime runtime, RunClock clock, IReadOnlyList<ReplaySnapshotFile> snapshot, ReplayLibrary library, RunChoices choices)
    {
        _choices = choices;
        // Read once: the recorder knows every replay it adds after this.
        _bestScore = library.BestScore();
        _runtime = runtime;
        _clock = clock;
        _snapshot = snapshot;
        _library = library;
        _watcher.MatchEnded += OnMatchEnded;
        runtime.Backgrounded += _tape.FocusChanged;
    }

    /// <summary>Replays written by this run, in order.</summary>
    public List<string> Written { get; } = new();

    /// <summary>Starts recording a run whose records are in <paramref name="dataFolder"/>; null (logged) when the folder cannot be kept.</summary>
    public static ReplayRecorder? Start(Runtime runtime, RunClock clock, string dataFolder, RunChoices choices)
    {
        var snapshot = ReplaySnapshot.Take(dataFolder, out string? why);
        if (snapshot is null)
        {
            runtime.Log.Info($"This run keeps no replays: {why}");
            return null;
        }
        return new ReplayRecorder(runtime, clock, snapshot, new ReplayLibrary(Path.Combine(dataFolder, ReplayLibrary.FolderName)), choices);
    }

    /// <summary>Records what the runtime's input source fills from now on (set the source first).</summary>
    public void WrapInput()
    {
        if (_runtime.InputSource is { } inner and not InputTape.RecordingSource) _runtime.InputSource = new InputTape.RecordingSource(inner, _tape);
    }

    public void AfterFrame() => _watcher.AfterFrame(_runtime);

    public void AddTo(System.Text.Json.Nodes.JsonObject report) => report["replaysWritten"] = Written.Count;

    private void OnMatchEnded(ReplayMatch match)
    {
        // Deflating the tape and writing the file are paid once per match.
        _runtime.OneOffWork("the replay of the match");
        _matches.Add(match);
        try
        {
            var file = new ReplayFile
            {
                GameVersion = Progression.ApplicationVersion.Text,
                Seed = _runtime.Seed,
                StartUtc = _clock.StartUtc,
                UtcOffset = _clock.UtcOffset,
                RecordedUtc = _clock.UtcNow,
                Best = match.Score > 0 && match.Score > _bestScore,
                Matches = _matches.ToArray(),
                Choices = _choices,
                Snapshot = _snapshot,
                Frames = _tape.Frames,
                Tape = _tape.Seal().ToArray(),
            };
            Written.Add(_library.Add(file, _matches.Count));
            _bestScore = Math.Max(_bestScore, match.Score);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run: a folder that refuses one replay refuses the next the same way.
            if (_failedOnce) return;
            _failedOnce = true;
            _runtime.Log.Warning($"The replay of this match could not be kept: {e.Message}");
        }
    }

    public void Dispose()
    {
        _runtime.Backgrounded -= _tape.FocusChanged;
        _tape.Dispose();
    }
}

/// <summary>The data folder's files, read as they are at the start of a run, for a replay to start from.</summary>
internal static class ReplaySnapshot
{
    /// <summary>The folder's records, or null with the reason when it holds more than a replay keeps or a file cannot be read.</summary>
    public static IReadOnlyList<ReplaySnapshotFile>? Take(string dataFolder, out string? why)
    {
        why = null;
        var files = new List<ReplaySnapshotFile>();
        long total = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(dataFolder, "*", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(dataFolder, path).Replace(Path.DirectorySeparatorChar, '/');
                if (!Kept(rel)) continue;
                if (!ReplayFile.IsSafeRelativePath(rel))
                {
                    why = $"the data folder holds a file named '{rel}'";
                    return null;
                }
                if (files.Count == ReplayFile.MaxSnapshotFiles)
                {
                    why = $"the data folder holds more than {ReplayFile.MaxSnapshotFiles} files";
                    return null;
                }
                var bytes = AtomicFile.ReadAllBytes(path, ReplayFile.MaxSnapshotFileBytes);
                total += bytes.Length;
                if (total > ReplayFile.MaxSnapshotBytes)
                {
                    why = $"the data folder holds more than {ReplayFile.MaxSnapshotBytes >> 20} MB";
                    return null;
                }
                files.Add(new ReplaySnapshotFile(rel, bytes));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            why = $"the data folder could not be read ({e.Message})";
            return null;
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return files;
    }

    /// <summary>
    /// What the game reads at its start: not the lock, temporaries, files kept aside, the replays
    /// themselves, or the analytics log (only ever appended to, and it grows with every match).
    /// </summary>
    private static bool Kept(string rel)
        => rel != ".lock" && !rel.StartsWith(ReplayLibrary.FolderName + "/", StringComparison.Ordinal)
           && !rel.StartsWith(Platform.LocalAnalyticsService.FolderName + "/", StringComparison.Ordinal)
           && !rel.EndsWith(".tmp", StringComparison.Ordinal) && !rel.Contains(".corrupt", StringComparison.Ordinal);

    /// <summary>Writes a snapshot into an empty folder.</summary>
    public static void Restore(IReadOnlyList<ReplaySnapshotFile> files, string folder)
    {
        string root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        foreach (var f in files)
        {
            string path = Path.GetFullPath(Path.Combine(root, f.Path));
            // Checked when read; checked again where it matters.
            if (!path.StartsWith(root, StringComparison.Ordinal)) throw new ReplayFormatException($"the replay names a saved file '{f.Path}' outside its folder");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, f.Bytes);
        }
    }
}
