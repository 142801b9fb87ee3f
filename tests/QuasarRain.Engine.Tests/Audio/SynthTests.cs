/*
 * Checks the sound synthesizer and the library that serves its clips. SynthTests renders hand-made
 * and authored patches and looks at length, peak, pitch, repeatability, error messages and WAV
 * export. AudioLibraryTests covers lookup by name, caching, supplied content that replaces the
 * files on disk, and how many files get read. Tests that use AudioLibrary.Current must first make
 * a runtime current, because the library is reached through it.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Every row is a single-layer patch with its own wave and envelope, so the expected peak
    /// depends only on the patch volume and not on how layers add up.
    /// </summary>
    public static TheoryData<string, SynthVoice, float> Patches => new()
    {
        // name, layer, patch volume
        { "square blip", new SynthVoice { wave = "square", frequency = 880, attack = 0.001f, decay = 0.02f, sustain = 0.5f, hold = 0.03f, release = 0.02f }, 1f },
        { "quiet pulse slide", new SynthVoice { wave = "pulse", duty = 0.125f, frequency = 440, slide = -12, attack = 0.01f, decay = 0.1f, sustain = 0.3f, hold = 0.1f, release = 0.2f }, 0.4f },
        { "saw vibrato low-pass", new SynthVoice { wave = "saw", frequency = 220, vibratoDepth = 1, vibratoRate = 8, lowPass = 1500, attack = 0.05f, decay = 0.05f, sustain = 0.8f, hold = 0.5f, release = 0.3f }, 0.8f },
        { "triangle delayed", new SynthVoice { wave = "triangle", frequency = 110, delay = 0.25f, attack = 0.002f, decay = 0.2f, sustain = 0, hold = 0, release = 0.05f }, 1f },
        { "noise burst", new SynthVoice { wave = "noise", frequency = 8000, attack = 0.001f, decay = 0.3f, sustain = 0, hold = 0, release = 0.1f }, 0.7f },
    };

    [Theory]
    [MemberData(nameof(Patches))]
    public void Renders_the_voice_length_and_peaks_at_the_patch_level_under_minus_6_dBFS(string name, SynthVoice voice, float volume)
    {
        var clip = Synth.Render(name, new SoundPatch { layers = [voice], volume = volume }, 22050, 7);

        // The length is rounded up, so a fraction of a sample at the end of the release still gets
        // a frame.
        Assert.Equal((int)MathF.Ceiling(voice.Duration * 22050), clip.Frames);
        // The render is normalized to the ceiling and then scaled by the patch volume, so a volume
        // of 0.4 peaks at 0.4 × PeakLimit whatever the wave or filter does to the raw level.
        Assert.Equal(Synth.PeakLimit * volume, clip.Peak, 4);
        Assert.True(clip.Peak <= Synth.PeakLimit + 1e-6f);
        // The release has to end near zero, otherwise the clip would stop with a click.
        Assert.Equal(0f, clip.Samples[^1], 2);
    }

    [Fact]
    public void Pitch_slide_and_frequency_show_in_the_zero_crossings()
    {
        // A slide of 12 semitones doubles 200 Hz to 400 Hz within a millisecond. With no decay and
        // full sustain the level stays flat, so sign changes come from the wave alone.
        var up = new SynthVoice { wave = "square", frequency = 200, slide = 12, slideTime = 0.001f, attack = 0.001f, decay = 0, sustain = 1, hold = 0.5f, release = 0.01f };
        var clip = Synth.Render("up", new SoundPatch { layers = [up] }, 22050, 1);
        // After the slide the square runs at 400 Hz: about 800 sign changes per second, 320 in 0.1..0.5 s.
        int crossings = 0;
        // The window runs from 0.1 s (sample 2205) to 0.5 s (sample 11025), past the attack and
        // the slide. Starting one sample later keeps the i - 1 read inside it.
        for (int i = 2205 + 1; i < 11025; i++)
            if (MathF.Sign(clip.Samples[i]) != MathF.Sign(clip.Samples[i - 1])) crossings++;
        Assert.InRange(crossings, 310, 330);
    }

    [Fact]
    public void Every_authored_sound_renders_under_the_ceiling_and_is_not_silent()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var library = AudioLibrary.Current;
        Assert.True(library.Bank.sounds.Count >= 20);
        foreach (var name in library.Bank.sounds.Keys)
        {
            var clip = library.Get(name);
            Assert.NotNull(clip);
            Assert.True(clip!.Peak <= Synth.PeakLimit + 1e-6f, name);
            // The lower bound catches a patch that renders without an error but cannot be heard.
            Assert.True(clip.Peak > 0.05f, name);
            Assert.InRange(clip.Length, 0.02f, 3f);
        }
        Assert.Equal(0, rt.Log.Errors);
    }

    [Theory]
    [InlineData("explosion_small")]
    [InlineData("menu_select")]
    public void Rendering_is_the_same_on_every_run(string name)
    {
        using var a = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(a);
        var first = AudioLibrary.Current.Get(name)!.Samples;
        // The second runtime has a different seed and takes over as current, so equal samples show
        // that noise and other random parts do not depend on the runtime's seed.
        using var b = new Runtime(2).MakeCurrent();
        guard.Watch(b);
        var second = AudioLibrary.Current.Get(name)!.Samples;
        Assert.Equal(first, second);
    }

    [Fact]
    public void An_unknown_wave_is_an_error_naming_the_wave()
    {
        var e = Assert.Throws<FormatException>(() => Synth.Render("x", new SoundPatch { layers = [new SynthVoice { wave = "sqare" }] }, 22050, 1));
        Assert.Contains("sqare", e.Message);
        // Lazy checks the patch when it is created, not at the first read of its samples, and
        // looks beyond the first layer: here the bad wave is in the second one. The message
        // matches the eager one, so authors see the same error either way.
        var lazy = Assert.Throws<FormatException>(() => Synth.Lazy("x", new SoundPatch { layers = [new SynthVoice(), new SynthVoice { wave = "sqare" }] }, 22050, 1));
        Assert.Equal(e.Message, lazy.Message);
        // A patch that was given no layers is refused as well.
        Assert.Throws<FormatException>(() => Synth.Lazy("x", new SoundPatch(), 22050, 1));
    }

    [Fact]
    public void Wav_export_has_a_valid_header_and_length()
    {
        var clip = new AudioClip("c", [0f, 0.5f, -0.5f, 1f], 2, 22050);
        var wav = clip.ToWav();
        // Four samples in two channels are two frames; at two bytes per sample they add 8 bytes
        // after the 44-byte header.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // In the WAV header the channel count sits at byte 22 and the sample rate at byte 24.
        Assert.Equal(2, BitConverter.ToInt16(wav, 22));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        // Full scale maps to 32767, the largest 16-bit value, instead of overflowing to a negative
        // number. The fourth sample starts 6 bytes into the data.
        Assert.Equal(32767, BitConverter.ToInt16(wav, 44 + 6));
    }
}

public class AudioLibraryTests
{
    /// <summary>
    /// The last two names are relative paths. They must be treated like any unknown name, so a
    /// lookup cannot walk out of the audio folders.
    /// </summary>
    [Theory]
    [InlineData("no_such_sound")]
    [InlineData("../sounds")]
    [InlineData("music/../../palette")]
    public void Unknown_names_and_paths_are_a_warning_and_no_clip(string name)
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        guard.Expect($"There is no sound or music named '{name}'.", LogLevel.Warning);
        rt.Log.Echo = false;
        Assert.Null(AudioLibrary.Current.Get(name));
        Assert.False(AudioLibrary.Current.Has(name));
        Assert.True(rt.Log.Contains("There is no sound or music named", LogLevel.Warning));
        Assert.Equal(0, rt.Log.Errors);
    }

    [Fact]
    public void A_clip_is_rendered_once_per_runtime()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        // The same instance comes back, so the samples are not rendered again and callers share
        // one clip.
        Assert.Same(AudioLibrary.Current.Get("gem"), AudioLibrary.Current.Get("gem"));
    }

    [Fact]
    public void Supplied_effects_and_tunes_are_the_only_ones_and_no_file_is_read()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        // "gem" and "menu" exist on disk; only the supplied names may be found.
        guard.Expect("There is no sound or music named 'menu'.", LogLevel.Warning);
        rt.Log.Echo = false;
        var bank = new SoundBank { sounds = { ["blip"] = new SoundPatch { layers = [new SynthVoice { wave = "square", release = 0.05f }] } } };
        var song = new TrackerSong { name = "t", tempo = 120, rowsPerBeat = 2, order = ["A"] };
        song.channels["bass"] = new TrackerChannel { instrument = new SynthVoice { wave = "triangle", release = 0.1f } };
        song.patterns["A"] = new() { ["bass"] = "C3 . E3 ." };
        var library = AudioLibrary.Current;

        // Supply replaces both sources at once: the bank stands in for the sounds file and the
        // dictionary for the music folder.
        library.Supply(bank, new Dictionary<string, TrackerSong> { ["only_supplied"] = song });

        Assert.Same(bank, library.Bank);
        Assert.True(library.Has("blip"));
        Assert.True(library.Has("only_supplied"));
        Assert.False(library.Has("gem"));
        Assert.False(library.Has("menu"));
        Assert.NotNull(library.Get("blip"));
        // At 120 beats per minute and two rows per beat a row lasts 0.25 s, so the four rows of
        // the pattern last one second.
        Assert.Equal((int)Math.Round(4 * 0.25 * AudioLibrary.MusicSampleRate), library.Get("only_supplied")!.Frames);
        Assert.Null(library.Get("menu"));
        Assert.Equal(0, library.FilesRead);
        Assert.Equal(0, rt.Log.Errors);
    }

    [Fact]
    public void Without_supplied_content_the_library_reads_the_bank_once_and_each_tune_it_renders()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var library = AudioLibrary.Current;
        Assert.True(library.Has("gem"));
        library.Get("gem");
        // Effects all come from the bank already in memory, so preloading them adds no file read;
        // only the tune below adds one.
        library.PreloadEffects();
        Assert.Equal(1, library.FilesRead);
        library.Get("menu");
        Assert.Equal(2, library.FilesRead);
    }
}
