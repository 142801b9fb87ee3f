/*
 * Checks the renderer that turns a tracker song, made of text patterns, into a looping clip. Song
 * builds a small one-pattern tune with a bass and a drum channel, and the tests render it to check
 * exact length, the loop seam, bar marks, note names and the field named in authoring errors. The
 * final theory loads the shipped tunes through the library and holds them to limits on tempo,
 * channels, length and seam. MaxStep supplies the yardstick for both seam checks.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Audio;

public class TrackerTests
{
    /// <summary>
    /// The lead argument fills the drums channel, not a melodic one. Left null, the channel exists
    /// but the pattern has no row text for it, which the renderer accepts.
    /// </summary>
    private static TrackerSong Song(string bass, string? lead = null, float tempo = 120, int rowsPerBeat = 2)
    {
        var song = new TrackerSong { name = "t", tempo = tempo, rowsPerBeat = rowsPerBeat, order = ["A"] };
        song.channels["bass"] = new TrackerChannel { instrument = new SynthVoice { wave = "triangle", attack = 0.005f, decay = 0.01f, sustain = 1f, release = 0.2f } };
        song.channels["drums"] = new TrackerChannel { drums = true };
        song.patterns["A"] = new() { ["bass"] = bass };
        if (lead is not null) song.patterns["A"]["drums"] = lead;
        return song;
    }

    [Theory]
    [InlineData(120, 2, 8)]
    [InlineData(150, 4, 16)]
    [InlineData(133, 2, 32)]
    public void The_clip_lasts_exactly_its_rows(float tempo, int rowsPerBeat, int rows)
    {
        var song = Song(string.Join(' ', Enumerable.Repeat("C3", rows)), tempo: tempo, rowsPerBeat: rowsPerBeat);
        var clip = TrackerRenderer.Render(song, 22050);
        // Rounding happens once, on the whole clip. At 133 bpm, 32 rows of 60 / 133 / 2 s come to
        // 159158 frames; rounding each row first to 4974 would give 159168 and let the loop drift.
        Assert.Equal((int)Math.Round(rows * 60.0 / tempo / rowsPerBeat * 22050), clip.Frames);
        Assert.Equal(Synth.PeakLimit, clip.Peak, 4);
    }

    [Fact]
    public void A_note_held_over_the_loop_point_releases_into_the_start()
    {
        // Row 0 is silent; the last row's note would be cut at the end without folding its release.
        var clip = TrackerRenderer.Render(Song(". . . . . . . A3 | . . . . . . . ."), 22050);
        float start = 0f;
        // The only note starts on row 7, so a signal in these first 200 samples, about 9 ms, can
        // only be its release folded back from the end.
        for (int i = 0; i < 200; i++) start = MathF.Max(start, MathF.Abs(clip.Samples[i]));
        Assert.True(start > 0.01f, $"start peak {start}");
        // And the seam is no bigger a step than the clip's own steps.
        Assert.True(MathF.Abs(clip.Samples[0] - clip.Samples[^1]) <= MaxStep(clip.Samples) + 1e-6f);
    }

    [Fact]
    public void Bar_marks_take_no_row_and_drums_combine()
    {
        // Each text holds four rows once the bar mark is left out, and "kh" puts two drums on one
        // row.
        var clip = TrackerRenderer.Render(Song("C3 . | . .", "kh . | s ."), 22050);
        Assert.Equal((int)Math.Round(4 * 0.25 * 22050), clip.Frames);
    }

    /// <summary>
    /// In turn: four drum rows against three bass rows, blamed on the drums; a note name that does
    /// not parse; and a letter that is no drum.
    /// </summary>
    [Theory]
    [InlineData("C3 . .", "k . . .", "patterns.A.drums")]
    [InlineData("C3 X9 .", null, "patterns.A.bass")]
    [InlineData("C3 . .", "k z .", "patterns.A.drums")]
    public void Authoring_errors_name_the_field(string bass, string? drums, string field)
    {
        var e = Assert.Throws<DefinitionException>(() => TrackerRenderer.Render(Song(bass, drums), 22050, "music/t.json"));
        Assert.Equal(field, e.Field);
        Assert.Equal("music/t.json", e.File);
        // A clip rendered later finds the same fault when it is made.
        var lazy = Assert.Throws<DefinitionException>(() => TrackerRenderer.Lazy(Song(bass, drums), 22050, "music/t.json"));
        Assert.Equal(e.Message, lazy.Message);
    }

    [Fact]
    public void A_missing_pattern_in_the_order_is_an_error()
    {
        var song = Song("C3");
        song.order = ["A", "B"];
        var e = Assert.Throws<DefinitionException>(() => TrackerRenderer.Render(song, 22050));
        Assert.Equal("order[1]", e.Field);
    }

    /// <summary>
    /// The number is 12 × (octave + 1) plus the semitone above C: F#3 is 48 + 6 = 54 and Bb1 is 24
    /// + 10 = 34.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb1", 34)]
    [InlineData("B1", 35)]
    public void Notes_parse_to_midi_numbers(string token, int midi)
    {
        Assert.True(TrackerRenderer.TryParseNote(token, out int parsed));
        Assert.Equal(midi, parsed);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("gameplay")]
    [InlineData("gameplay_elite")]
    [InlineData("gameplay_abyssal")]
    [InlineData("boss")]
    public void The_authored_tunes_loop_for_30_to_90_seconds_at_120_to_160_bpm_without_a_click(string name)
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var song = Definitions.Load($"audio/music/{name}.json", EngineJson.Default.TrackerSong);
        Assert.InRange(song.tempo, 120f, 160f);
        Assert.InRange(song.channels.Count, 3, 4);
        var clip = AudioLibrary.Current.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(0, rt.Log.Errors);
        Assert.InRange(clip!.Length, 30f, 90f);
        Assert.True(clip.Peak <= Synth.PeakLimit + 1e-6f);
        // Looping plays the last sample and then the first, so a jump larger than the tune's own
        // largest step would be heard as a click.
        float seam = MathF.Abs(clip.Samples[0] - clip.Samples[^1]);
        Assert.True(seam <= MaxStep(clip.Samples), $"seam step {seam}");
    }

    /// <summary>
    /// Returns the largest jump between neighbouring samples, or zero for fewer than two samples.
    /// The wrap from last to first is left out, since that is what callers compare with it.
    /// </summary>
    private static float MaxStep(float[] s)
    {
        float max = 0f;
        for (int i = 1; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i] - s[i - 1]));
        return max;
    }
}
