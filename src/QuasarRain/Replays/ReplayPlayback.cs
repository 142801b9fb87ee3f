using System.Text.Json.Nodes;
using QuasarRain.Engine;

namespace QuasarRain.Desktop.Replays;

/// <summary>
/// Plays a replay back: the run starts again from the file's seed, clock and records (in a folder of its
/// own, so the player's saves are never touched), its input comes from the tape, and at the end of each
/// match the state is checked against the hash recorded there.
/// </summary>
internal sealed class ReplayPlayback : IDisposable
{
    private readonly ReplayFile _file;
    private readonly InputTape.Player _player;
    private readonly MatchWatcher _watcher = new();
    private readonly List<(ReplayMatch Expected, ReplayMatch? Played)> _checks = new();
    private int _nextMatch;

    private ReplayPlayback(ReplayFile file, InputTape.Player player, string folder)
    {
        _file = file;
        _player = player;
        Folder = folder;
        foreach (var m in file.Matches) _checks.Add((m, null));
        _watcher.MatchEnded += OnMatchEnded;
    }

    /// <summary>The folder the run's records live in while it plays; removed with the playback.</summary>
    public string Folder { get; }

    public ReplayFile File => _file;

    public InputTape.Player Tape => _player;

    /// <summary>The tape broke off: what was wrong with it.</summary>
    public string? Damage { get; private set; }

    public bool Finished => _player.Finished || Damage is not null;

    /// <summary>A mismatch was found (the first one, in words).</summary>
    public string? Mismatch { get; private set; }

    /// <summary>Every recorded match was played and ended in its recorded state.</summary>
    public bool Verified => Damage is null && Mismatch is null && _nextMatch == _checks.Count;

    /// <summary>The match being played (1-based), for the overlay.</summary>
    public int CurrentMatch => Math.Min(_nextMatch + 1, _checks.Count);

    /// <summary>Opens <paramref name="path"/> for playback, or says why it cannot be played.</summary>
    public static ReplayPlayback? Open(string path, out string? refusal)
    {
        refusal = null;
        ReplayFile file;
        try
        {
            file = ReplayFile.Read(path);
        }
        catch (ReplayFormatException e)
        {
            refusal = $"the replay '{path}' cannot be played: {e.Message}";
            return null;
        }
        string version = Progression.ApplicationVersion.Text;
        if (file.GameVersion != version)
        {
            refusal = $"the replay '{path}' was recorded by Quasar Rain {file.GameVersion}, and this is {version}: " +
                      "another version plays differently, so it cannot be played back";
            return null;
        }
        InputTape.Player player;
        try
        {
            player = new InputTape.Player(file.Tape, file.Frames);
        }
        catch (InvalidDataException e)
        {
            refusal = $"the replay '{path}' cannot be played: {e.Message}";
            return null;
        }
        var folder = Directory.CreateTempSubdirectory("quasarrain-replay-").FullName;
        try
        {
            ReplaySnapshot.Restore(file.Snapshot, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            player.Dispose();
            TryDelete(folder);
            refusal = $"the replay '{path}' cannot be played: its records could not be laid out ({e.Message})";
            return null;
        }
        return new ReplayPlayback(file, player, folder);
    }

    /// <summary>Makes the tape the runtime's input source.</summary>
    public void UseAsInput(Runtime runtime) => runtime.InputSource = new InputTape.PlaybackSource(_player);

    /// <summary>Runs the next recorded frame; false when the tape is over (or broke off).</summary>
    public bool Step(Runtime runtime, HeadlessHost? host = null)
    {
        if (Finished) return false;
        try
        {
            if (!_player.Next()) return false;
        }
        catch (InvalidDataException e)
        {
            Damage = $"the tape is damaged at frame {_player.Frame + 1}: {e.Message}";
            runtime.Log.Error($"The replay stopped: {Damage}");
            return false;
        }
        if (_player.Focus is { } background) runtime.RaiseBackgrounded(background);
        try
        {
            if (host is not null) host.Step(_player.Delta);
            else runtime.Step(_player.Delta);
        }
        catch (InvalidDataException e)
        {
            Damage = $"the input of frame {_player.Frame} is damaged: {e.Message}";
            runtime.Log.Error($"The replay stopped: {Damage}");
            return false;
        }
        _watcher.AfterFrame(runtime);
        return true;
    }

    private void OnMatchEnded(ReplayMatch played)
    {
        if (_nextMatch >= _checks.Count) return;
        var expected = _checks[_nextMatch].Expected;
        _checks[_nextMatch] = (expected, played);
        _nextMatch++;
        if (Mismatch is null && (played.StateHash != expected.StateHash || played.EndFrame != expected.EndFrame))
            Mismatch = $"match {_nextMatch} ended at frame {played.EndFrame} with wave {played.Wave} and score {played.Score}; " +
                       $"it was recorded ending at frame {expected.EndFrame} with wave {expected.Wave} and score {expected.Score}";
    }

    /// <summary>The playback's figures for a report.</summary>
    public void AddTo(JsonObject report)
    {
        report["replayVerified"] = Verified;
        var list = new JsonArray();
        for (int i = 0; i < _checks.Count; i++)
        {
            var (expected, played) = _checks[i];
            list.Add((JsonNode)new JsonObject
            {
                ["match"] = i + 1,
                ["ship"] = expected.Ship,
                ["wave"] = expected.Wave,
                ["score"] = expected.Score,
                ["endFrame"] = expected.EndFrame,
                ["played"] = played is not null,
                ["verified"] = played is not null && played.StateHash == expected.StateHash && played.EndFrame == expected.EndFrame,
            });
        }
        report["replayMatches"] = list;
        report["replayFrames"] = _player.Frame;
        if (Mismatch is not null) report["replayMismatch"] = Mismatch;
        if (Damage is not null) report["replayDamage"] = Damage;
    }

    /// <summary>One line for the console at the end.</summary>
    public string Summary()
        => Damage is not null ? $"Replay stopped: {Damage}."
         : Mismatch is not null ? $"Replay MISMATCH: {Mismatch}."
         : Verified ? $"Replay verified: {_checks.Count} match(es) ended as recorded."
         : $"Replay ended before its last match ({_nextMatch} of {_checks.Count} played).";

    public void Dispose()
    {
        _player.Dispose();
        TryDelete(Folder);
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind costs nothing the player sees.
        }
    }
}
