using System.Globalization;

namespace QuasarRain.Engine;

/// <summary>
/// A tune in our tracker format: channels (instruments), patterns of one text line per channel, and the
/// order the patterns play in. Each whitespace-separated token is one row: a note ("C4", "F#3", "Bb2"),
/// "." to hold, "-" to release; on a drum channel letters pick drums (k kick, s snare, h hat, o open hat,
/// t tom; "kh" plays two at once). "|" between tokens marks a bar and takes no row.
/// </summary>
public sealed class TrackerSong
{
    public string name = "";
    /// <summary>Beats per minute.</summary>
    public float tempo = 130f;
    /// <summary>Rows per beat (2 = eighth notes, 4 = sixteenths).</summary>
    public int rowsPerBeat = 4;
    /// <summary>Loudness 0..1 relative to the −6 dBFS ceiling.</summary>
    public float volume = 1f;
    public Dictionary<string, TrackerChannel> channels = new();
    public Dictionary<string, Dictionary<string, string>> patterns = new();
    public string[] order = [];

    public float RowSeconds => 60f / tempo / rowsPerBeat;
}

/// <summary>One channel: its instrument, its level and whether its rows are drums.</summary>
public sealed class TrackerChannel
{
    public SynthVoice instrument = new();
    public float volume = 1f;
    public bool drums;
    /// <summary>Semitones added to every note of the channel.</summary>
    public int transpose;
}

/// <summary>Renders tracker songs to looping PCM.</summary>
public static class TrackerRenderer
{
    /// <summary>
    /// Renders the whole order once. Releases that run past the end are folded onto the start, so the
    /// clip loops without a click.
    /// </summary>
    public static AudioClip Render(TrackerSong song, int sampleRate, string file = "song")
    {
        var plan = Plan(song, sampleRate, file);
        return new AudioClip(ClipName(song, file), RenderPlanned(song, plan, sampleRate, file), 1, sampleRate);
    }

    /// <summary>
    /// The clip <see cref="Render"/> would give, with its exact length, rendered only when its samples are
    /// first needed. Every fault <see cref="Render"/> reports is reported here, with the same message.
    /// </summary>
    public static AudioClip Lazy(TrackerSong song, int sampleRate, string file = "song")
    {
        var plan = Plan(song, sampleRate, file);
        return new AudioClip(ClipName(song, file), plan.TotalFrames, 1, sampleRate, () => RenderPlanned(song, plan, sampleRate, file));
    }

    private static string ClipName(TrackerSong song, string file) => string.IsNullOrEmpty(song.name) ? file : song.name;

    /// <summary>The song's rows split into tokens per pattern and channel, every token checked.</summary>
    private sealed record SongPlan(List<string[][]> Parsed, double RowFrames, int TotalFrames);

    private static SongPlan Plan(TrackerSong song, int sampleRate, string file)
    {
        Validate(song, file);
        var parsed = new List<string[][]>(song.order.Length);
        int totalRows = 0;
        foreach (var patternName in song.order)
        {
            var pattern = song.patterns[patternName];
            var lines = new string[song.channels.Count][];
            int rows = -1;
            int c = 0;
            foreach (var (channelName, _) in song.channels)
            {
                var tokens = pattern.TryGetValue(channelName, out var text) ? Tokens(text) : null;
                lines[c++] = tokens!;
                if (tokens is null) continue;
                if (rows >= 0 && tokens.Length != rows)
                    throw new DefinitionException(file, $"patterns.{patternName}.{channelName}", $"has {tokens.Length} rows where the pattern's other channels have {rows}");
                rows = tokens.Length;
            }
            if (rows <= 0) throw new DefinitionException(file, $"patterns.{patternName}", "has no rows");
            for (int i = 0; i < lines.Length; i++) lines[i] ??= Rests(rows);
            parsed.Add(lines);
            totalRows += rows;
        }

        double rowFrames = song.RowSeconds * (double)sampleRate;
        int totalFrames = (int)Math.Round(totalRows * rowFrames);
        // The rows in the order the render reads them, so the first fault found is the one it would meet.
        int ci = 0;
        foreach (var (channelName, channel) in song.channels)
        {
            for (int p = 0; p < parsed.Count; p++)
            {
                var tokens = parsed[p][ci];
                for (int r = 0; r < tokens.Length; r++)
                {
                    string token = tokens[r];
                    if (token is "." or "-") continue;
                    if (channel.drums)
                    {
                        foreach (char drum in token)
                            if (DrumKit.Voice(drum) is null)
                                throw new DefinitionException(file, $"patterns.{song.order[p]}.{channelName}", $"row {r + 1}: '{token}' is not a drum (k, s, h, o, t)");
                    }
                    else if (!TryParseNote(token, out _))
                        throw new DefinitionException(file, $"patterns.{song.order[p]}.{channelName}", $"row {r + 1}: '{token}' is not a note, '.' or '-'");
                }
            }
            ci++;
        }
        return new SongPlan(parsed, rowFrames, totalFrames);
    }

    private static float[] RenderPlanned(TrackerSong song, SongPlan plan, int sampleRate, string file)
    {
        var parsed = plan.Parsed;
        double rowFrames = plan.RowFrames;
        var data = new float[plan.TotalFrames];
        int channelIndex = 0;
        foreach (var (channelName, channel) in song.channels)
        {
            uint noise = Synth.SeedOf(song.name + channelName);
            int row = 0;
            int noteStartRow = -1;
            float noteFrequency = 0f;
            for (int p = 0; p < parsed.Count; p++)
            {
                var tokens = parsed[p][channelIndex];
                for (int r = 0; r < tokens.Length; r++, row++)
                {
                    string token = tokens[r];
                    if (token == ".") continue;
                    if (noteStartRow >= 0)
                    {
                        RenderHeld(data, channel, noteFrequency, noteStartRow, row, rowFrames, sampleRate, ref noise);
                        noteStartRow = -1;
                    }
                    if (token == "-") continue;
                    if (channel.drums)
                    {
                        foreach (char drum in token)
                        {
                            var kit = DrumKit.Voice(drum)
                                ?? throw new DefinitionException(file, $"patterns.{song.order[p]}.{channelName}", $"row {r + 1}: '{token}' is not a drum (k, s, h, o, t)");
                            int start = (int)Math.Round(row * rowFrames);
                            Synth.RenderNote(data, start, wrap: true, kit, kit.frequency, kit.attack + kit.decay + kit.hold, sampleRate, channel.volume * kit.volume, ref noise);
                        }
                        continue;
                    }
                    if (!TryParseNote(token, out int midi))
                        throw new DefinitionException(file, $"patterns.{song.order[p]}.{channelName}", $"row {r + 1}: '{token}' is not a note, '.' or '-'");
                    noteFrequency = Synth.NoteFrequency(midi + channel.transpose);
                    noteStartRow = row;
                }
            }
            if (noteStartRow >= 0) RenderHeld(data, channel, noteFrequency, noteStartRow, row, rowFrames, sampleRate, ref noise);
            channelIndex++;
        }
        Synth.RemoveMean(data);
        Synth.Level(data, Synth.PeakLimit * Math.Clamp(song.volume, 0f, 1f));
        return data;
    }

    private static void RenderHeld(float[] data, TrackerChannel channel, float frequency, int fromRow, int toRow, double rowFrames, int rate, ref uint noise)
    {
        int start = (int)Math.Round(fromRow * rowFrames);
        int end = (int)Math.Round(toRow * rowFrames);
        // Release inside the note's last rows is not wanted: the gate ends a touch early so notes detach.
        float gate = MathF.Max((end - start) / (float)rate - 0.01f, 0.005f);
        Synth.RenderNote(data, start, wrap: true, channel.instrument, frequency, gate, rate, channel.volume, ref noise);
    }

    // "|" marks bars for the reader and takes no row.
    private static string[] Tokens(string text)
    {
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        int n = 0;
        foreach (var t in parts)
            if (t != "|") parts[n++] = t;
        return parts[..n];
    }

    private static string[] Rests(int rows)
    {
        var r = new string[rows];
        Array.Fill(r, ".");
        return r;
    }

    private static void Validate(TrackerSong song, string file)
    {
        if (!(song.tempo is >= 40f and <= 300f)) throw new DefinitionException(file, "tempo", $"{song.tempo} is outside 40..300");
        if (song.rowsPerBeat is < 1 or > 16) throw new DefinitionException(file, "rowsPerBeat", $"{song.rowsPerBeat} is outside 1..16");
        if (song.channels.Count == 0) throw new DefinitionException(file, "channels", "a song needs at least one channel");
        if (song.order.Length == 0) throw new DefinitionException(file, "order", "a song needs at least one pattern in its order");
        foreach (var (name, channel) in song.channels)
        {
            try
            {
                _ = channel.instrument.Kind;
            }
            catch (FormatException e)
            {
                throw new DefinitionException(file, $"channels.{name}.instrument.wave", e.Message);
            }
        }
        for (int i = 0; i < song.order.Length; i++)
            if (!song.patterns.ContainsKey(song.order[i]))
                throw new DefinitionException(file, $"order[{i}]", $"there is no pattern '{song.order[i]}'");
        foreach (var (patternName, lines) in song.patterns)
            foreach (var channelName in lines.Keys)
                if (!song.channels.ContainsKey(channelName))
                    throw new DefinitionException(file, $"patterns.{patternName}.{channelName}", "there is no such channel");
    }

    /// <summary>Parses "C4", "F#3", "Bb2" (octave −1..9) into a MIDI note number (C4 = 60).</summary>
    public static bool TryParseNote(string token, out int midi)
    {
        midi = 0;
        if (token.Length < 2) return false;
        int semitone = char.ToUpperInvariant(token[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => -100,
        };
        if (semitone < 0) return false;
        int i = 1;
        if (token[i] == '#') { semitone++; i++; }
        else if (token[i] == 'b' && token.Length > 2) { semitone--; i++; }
        if (!int.TryParse(token.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave is < -1 or > 9) return false;
        midi = (octave + 1) * 12 + semitone;
        return true;
    }
}

/// <summary>The drums of a drum channel.</summary>
internal static class DrumKit
{
    private static readonly SynthVoice Kick = new() { wave = "sine", frequency = 150f, slide = -24f, slideTime = 0.09f, attack = 0.001f, decay = 0.12f, sustain = 0f, hold = 0f, release = 0.04f, volume = 1f };
    private static readonly SynthVoice Snare = new() { wave = "noise", frequency = 6000f, attack = 0.001f, decay = 0.13f, sustain = 0f, hold = 0f, release = 0.05f, lowPass = 7000f, volume = 0.55f };
    private static readonly SynthVoice Hat = new() { wave = "noise", frequency = 16000f, attack = 0.001f, decay = 0.035f, sustain = 0f, hold = 0f, release = 0.01f, volume = 0.25f };
    private static readonly SynthVoice OpenHat = new() { wave = "noise", frequency = 16000f, attack = 0.001f, decay = 0.18f, sustain = 0.1f, hold = 0f, release = 0.05f, volume = 0.22f };
    private static readonly SynthVoice Tom = new() { wave = "triangle", frequency = 180f, slide = -7f, slideTime = 0.15f, attack = 0.001f, decay = 0.16f, sustain = 0f, hold = 0f, release = 0.04f, volume = 0.8f };

    public static SynthVoice? Voice(char c) => c switch
    {
        'k' => Kick,
        's' => Snare,
        'h' => Hat,
        'o' => OpenHat,
        't' => Tom,
        _ => null,
    };
}
