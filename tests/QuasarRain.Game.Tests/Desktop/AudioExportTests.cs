/*
 * Checks the audio export from both ends: a full run that writes WAV files into a temporary
 * folder, and the per-clip check fed with made-up samples. The full run goes through the command
 * line parser first, so the option and the export are tried together.
 */
using QuasarRain.Desktop;

namespace QuasarRain.Game.Tests.Desktop;

public sealed class AudioExportTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("qr-audio-");

    public void Dispose()
    {
        _dir.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Every_effect_and_tune_is_written_as_a_wav_that_passes_the_checks()
    {
        Assert.True(LaunchOptions.TryParse(["--export-audio", _dir.FullName], out var options, out _));
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(ExitCodes.Ok, AudioExport.Run(options.ExportAudioDir!, output, errors));
        Assert.Equal("", errors.ToString());
        var files = _dir.GetFiles("*.wav");
        int tunes = Directory.GetFiles(Engine.ContentFolder.PathOf(Engine.AudioLibrary.MusicFolder), "*.json").Length;
        // There must be more files than tunes by over 20, so an export that wrote the music but
        // lost the effects fails.
        Assert.True(files.Length > tunes + 20, $"{files.Length} files");
        foreach (var f in files)
        {
            var bytes = File.ReadAllBytes(f.FullName);
            // A WAV file starts with RIFF, then a four-byte size, then WAVE at offset 8.
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        }
        Assert.Contains("0 failed a check", output.ToString(), StringComparison.Ordinal);
    }

    public enum Fault { None, Loud, Dc, Seam }

    /// <summary>
    /// The Seam fault fails a looping clip and passes one that plays once, because its end never
    /// meets its start.
    /// </summary>
    [Theory]
    [InlineData(Fault.None, false, true)]
    [InlineData(Fault.None, true, true)]
    [InlineData(Fault.Loud, false, false)]
    [InlineData(Fault.Dc, false, false)]
    [InlineData(Fault.Seam, true, false)]
    [InlineData(Fault.Seam, false, true)]
    public void A_clip_that_is_too_loud_off_centre_or_clicks_at_its_loop_fails(Fault fault, bool loops, bool ok)
    {
        // Whole periods of a sine, so a clean loop joins exactly.
        var samples = new float[2200];
        float amplitude = fault == Fault.Loud ? 0.95f : 0.5f;
        // The period is 100 samples, so 2200 samples hold 22 whole periods. The sine then averages
        // to zero, and the Dc fault moves the mean to 0.01.
        for (int i = 0; i < samples.Length; i++)
            samples[i] = amplitude * MathF.Sin(MathF.Tau * i / 100f) + (fault == Fault.Dc ? 0.01f : 0f);
        // The last sample is normally about -0.03, close to the 0 at the start; 0.4 makes a jump
        // there while staying below the normal peak of 0.5.
        if (fault == Fault.Seam) samples[^1] = 0.4f;
        var m = AudioExport.Check("clip", loops, samples, 1);
        Assert.Equal(ok, m.Ok);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_refused_before_anything_is_rendered()
    {
        var errors = new StringWriter();
        // A plain file stands where the parent folder should be, so "sub" cannot be created under
        // it.
        string blocked = Path.Combine(_dir.FullName, "file");
        File.WriteAllText(blocked, "");
        Assert.Equal(ExitCodes.BadCommandLine, AudioExport.Run(Path.Combine(blocked, "sub"), TextWriter.Null, errors));
        Assert.Contains("--export-audio cannot use", errors.ToString(), StringComparison.Ordinal);
    }
}
