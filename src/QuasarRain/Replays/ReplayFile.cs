using System.Text;

namespace QuasarRain.Desktop.Replays;

/// <summary>A match as a replay keeps it: where it starts and ends on the tape, and the state it ended in.</summary>
public sealed record ReplayMatch(int StartFrame, int EndFrame, ulong StateHash, string Ship, int Wave, int Score);

/// <summary>What the command line chose for the whole run and play depends on: the ship flown, a practice start.</summary>
public sealed record RunChoices(string? Ship, int? StartWave, string? Boss)
{
    public static readonly RunChoices None = new(null, null, null);
}

/// <summary>A file of the data folder as it was when the run started.</summary>
public sealed record ReplaySnapshotFile(string Path, byte[] Bytes);

/// <summary>The refusal of a replay file: what is wrong with it, in words for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// A replay: the run's seed, clock and records at its start, its input tape up to the end of the match it
/// was kept for, and every match on that tape with the state hash it ended in. Playing the tape from the
/// start repeats the run, so each match can be checked against its hash. The file is untrusted when read:
/// a magic header and version, every count and size bounded, every snapshot path kept inside the folder.
/// </summary>
public sealed class ReplayFile
{
    public const int FormatVersion = 1;
    public const string Extension = ".qrreplay";
    public const long MaxFileBytes = 64L << 20;
    public const int MaxMatches = 4096;
    public const int MaxSnapshotFiles = 64;
    public const int MaxSnapshotFileBytes = 8 << 20;
    public const int MaxSnapshotBytes = 16 << 20;
    public const int MaxFrames = 50_000_000;
    public const int MaxTextLength = 256;


    private static readonly byte[] Magic = "QRREPLAY"u8.ToArray();

    public required string GameVersion { get; init; }
    public required ulong Seed { get; init; }

    /// <summary>The wall clock when the run started; the game's clock is this plus the run's unscaled time.</summary>
    public required DateTime StartUtc { get; init; }

    public required TimeSpan UtcOffset { get; init; }

    /// <summary>When the last match ended (the one the file was kept for).</summary>
    public required DateTime RecordedUtc { get; init; }

    /// <summary>The last match set a new best score among the kept replays.</summary>
    public bool Best { get; init; }

    public required IReadOnlyList<ReplayMatch> Matches { get; init; }

    /// <summary>The run's ship and practice start, played back with it.</summary>
    public RunChoices Choices { get; init; } = RunChoices.None;
    public IReadOnlyList<ReplaySnapshotFile> Snapshot { get; init; } = [];
    public int Frames { get; init; }
    /// <summary>The input tape in its deflated pieces (one per stretch recorded between two match ends).</summary>
    public IReadOnlyList<byte[]> Tape { get; init; } = [];

    public const int MaxTapePieces = 65536;

    /// <summary>The match the file was kept for.</summary>
    public ReplayMatch Last => Matches[^1];

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        WriteTo(stream);
        return stream.ToArray();
    }

    /// <summary>Writes the replay into <paramref name="stream"/> (a file's temporary: the small fields go through one small buffer, the tape's pieces straight through).</summary>
    public void WriteTo(Stream stream)
    {
        // Not disposed: that would close the caller's stream; flushed at the end instead.
        var buffered = new BufferedStream(stream, 4096);
        using (var w = new BinaryWriter(buffered, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            WriteText(w, GameVersion);
            w.Write(Seed);
            w.Write(StartUtc.Ticks);
            w.Write((short)UtcOffset.TotalMinutes);
            w.Write(RecordedUtc.Ticks);
            w.Write(Best);
            WriteText(w, Choices.Ship ?? "");
            w.Write(Choices.StartWave ?? 0);
            WriteText(w, Choices.Boss ?? "");
            w.Write((ushort)Matches.Count);
            foreach (var m in Matches)
            {
                w.Write(m.StartFrame);
                w.Write(m.EndFrame);
                w.Write(m.StateHash);
                WriteText(w, m.Ship);
                w.Write(m.Wave);
                w.Write(m.Score);
            }
            w.Write((ushort)Snapshot.Count);
            foreach (var f in Snapshot)
            {
                WriteText(w, f.Path);
                w.Write(f.Bytes.Length);
                w.Write(f.Bytes);
            }
            w.Write(Frames);
            w.Write(Tape.Count);
            foreach (var piece in Tape)
            {
                w.Write(piece.Length);
                w.Write(piece);
            }
        }
        buffered.Flush();
    }

    /// <summary>Reads a replay; with <paramref name="headerOnly"/> only the header is read from the disk (the list of replays).</summary>
    /// <exception cref="ReplayFormatException">The file is not a replay this game can read.</exception>
    public static ReplayFile Read(string path, bool headerOnly = false)
    {
        try
        {
            using var stream = Engine.AtomicFile.OpenRead(path);
            if (stream.Length > MaxFileBytes) throw new ReplayFormatException($"the replay is {stream.Length} bytes, more than the {MaxFileBytes} a replay can be");
            return Parse(stream, headerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"the replay cannot be read: {e.Message}");
        }
    }

    /// <exception cref="ReplayFormatException">The bytes are not a replay this game can read.</exception>
    public static ReplayFile Parse(byte[] bytes, bool headerOnly = false) => Parse(new MemoryStream(bytes, writable: false), headerOnly);

    private static ReplayFile Parse(Stream stream, bool headerOnly)
    {
        long length = stream.Length;
        try
        {
            using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            if (length < Magic.Length || !r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
                throw new ReplayFormatException("this is not a Quasar Rain replay");
            int version = r.ReadUInt16();
            if (version != FormatVersion)
                throw new ReplayFormatException($"the replay is in format {version}; this game reads format {FormatVersion}");
            string gameVersion = ReadText(r, "game version");
            ulong seed = r.ReadUInt64();
            var start = ReadDate(r, "start");
            int offsetMinutes = r.ReadInt16();
            if (Math.Abs(offsetMinutes) > 18 * 60) throw new ReplayFormatException($"the replay's time zone offset {offsetMinutes} min is impossible");
            var recorded = ReadDate(r, "recording");
            bool best = r.ReadBoolean();
            string ship = ReadText(r, "ship choice");
            int startWave = r.ReadInt32();
            string boss = ReadText(r, "boss choice");
            if (startWave < 0 || startWave > LaunchOptions.MaxStartWave) throw new ReplayFormatException($"the replay starts at wave {startWave}");
            // Checked again where they are used: an unknown name is refused there as on the command line.
            var choices = new RunChoices(ship.Length > 0 ? ship : null, startWave > 0 ? startWave : null, boss.Length > 0 ? boss : null);
            int matchCount = r.ReadUInt16();
            if (matchCount is 0 or > MaxMatches) throw new ReplayFormatException($"the replay holds {matchCount} matches (1 to {MaxMatches})");
            var matches = new List<ReplayMatch>(matchCount);
            int lastEnd = 0;
            for (int i = 0; i < matchCount; i++)
            {
                int startFrame = r.ReadInt32(), endFrame = r.ReadInt32();
                ulong hash = r.ReadUInt64();
                string matchShip = ReadText(r, "ship");
                int wave = r.ReadInt32(), score = r.ReadInt32();
                if (startFrame < lastEnd || endFrame < startFrame || endFrame > MaxFrames)
                    throw new ReplayFormatException($"match {i + 1} of the replay runs from frame {startFrame} to {endFrame}, out of order");
                if (wave < 0 || score < 0) throw new ReplayFormatException($"match {i + 1} of the replay has a negative wave or score");
                matches.Add(new ReplayMatch(startFrame, endFrame, hash, matchShip, wave, score));
                lastEnd = endFrame;
            }
            var header = new ReplayFile
            {
                GameVersion = gameVersion, Seed = seed, StartUtc = start, UtcOffset = TimeSpan.FromMinutes(offsetMinutes),
                RecordedUtc = recorded, Best = best, Matches = matches, Choices = choices,
            };
            if (headerOnly) return header;

            int fileCount = r.ReadUInt16();
            if (fileCount > MaxSnapshotFiles) throw new ReplayFormatException($"the replay holds {fileCount} saved files (at most {MaxSnapshotFiles})");
            var files = new List<ReplaySnapshotFile>(fileCount);
            var paths = new HashSet<string>(StringComparer.Ordinal);
            long total = 0;
            for (int i = 0; i < fileCount; i++)
            {
                string rel = ReadText(r, "saved file name");
                if (!IsSafeRelativePath(rel)) throw new ReplayFormatException($"the replay names a saved file '{rel}' outside its folder");
                if (!paths.Add(rel)) throw new ReplayFormatException($"the replay holds the saved file '{rel}' twice");
                int size = r.ReadInt32();
                total += size;
                if (size < 0 || size > MaxSnapshotFileBytes || total > MaxSnapshotBytes)
                    throw new ReplayFormatException($"the replay's saved file '{rel}' is {size} bytes, more than a save can be");
                var content = r.ReadBytes(size);
                if (content.Length != size) throw Short();
                files.Add(new ReplaySnapshotFile(rel, content));
            }
            int frames = r.ReadInt32();
            if (frames < lastEnd || frames > MaxFrames) throw new ReplayFormatException($"the replay's tape has {frames} frames, but its matches end at frame {lastEnd}");
            int pieces = r.ReadInt32();
            if (pieces < 0 || pieces > MaxTapePieces) throw new ReplayFormatException($"the replay's tape comes in {pieces} pieces (at most {MaxTapePieces})");
            var tape = new List<byte[]>(Math.Min(pieces, 1024));
            for (int i = 0; i < pieces; i++)
            {
                int pieceLength = r.ReadInt32();
                if (pieceLength < 0 || pieceLength > length - stream.Position) throw Short();
                tape.Add(r.ReadBytes(pieceLength));
            }
            if (stream.Position != length) throw new ReplayFormatException("the replay has bytes after its tape");
            return new ReplayFile
            {
                GameVersion = gameVersion, Seed = seed, StartUtc = start, UtcOffset = TimeSpan.FromMinutes(offsetMinutes),
                RecordedUtc = recorded, Best = best, Matches = matches, Choices = choices, Snapshot = files, Frames = frames, Tape = tape,
            };
        }
        catch (EndOfStreamException)
        {
            throw Short();
        }
    }

    private static ReplayFormatException Short() => new("the replay is cut short");

    /// <summary>A path that stays inside the folder it is written to: relative, plain names, no way up.</summary>
    public static bool IsSafeRelativePath(string path)
    {
        if (path.Length == 0 || path.Length > MaxTextLength || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            foreach (char c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '.' or '_' or '-')) return false;
        }
        return true;
    }

    private static void WriteText(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text.Length > MaxTextLength ? text[..MaxTextLength] : text);
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    private static string ReadText(BinaryReader r, string what)
    {
        int length = r.ReadUInt16();
        if (length > MaxTextLength * 4) throw new ReplayFormatException($"the replay's {what} is {length} bytes long");
        var bytes = r.ReadBytes(length);
        if (bytes.Length != length) throw Short();
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFormatException($"the replay's {what} is not text");
        }
    }

    private static DateTime ReadDate(BinaryReader r, string what)
    {
        long ticks = r.ReadInt64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new ReplayFormatException($"the replay's {what} date is impossible");
        return new DateTime(ticks, DateTimeKind.Utc);
    }
}
