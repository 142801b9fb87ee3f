using System.Globalization;
using QuasarRain.Engine;

namespace QuasarRain.Desktop;

/// <summary>
/// Writes every effect and tune as a WAV file, so they can be listened to and measured without an audio
/// device, and checks each one as the mixer passes it at full volume: its peak at most −1 dBFS, no DC
/// offset, and a tune's end joining its start without a click. A clip that fails is still written, and
/// named on the error stream; the exit code then says errors were found.
/// </summary>
public static class AudioExport
{
    public const float MaxPeakDbfs = -1f;
    /// <summary>The largest mean a clip may keep (about −60 dBFS).</summary>
    public const float MaxDcOffset = 0.001f;
    /// <summary>The largest jump from a tune's last sample back to its first, as a fraction of full scale.</summary>
    public const float MaxLoopJump = 0.05f;

    /// <summary>What one exported clip measured.</summary>
    public readonly record struct Measure(string Name, bool Loops, float PeakDbfs, float DcOffset, float LoopJump)
    {
        public bool PeakOk => PeakDbfs <= MaxPeakDbfs;
        public bool DcOk => MathF.Abs(DcOffset) <= MaxDcOffset;
        public bool LoopOk => !Loops || LoopJump <= MaxLoopJump;
        public bool Ok => PeakOk && DcOk && LoopOk;
    }

    /// <summary>Exports into <paramref name="folder"/>; returns the exit code.</summary>
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"QuasarRain: --export-audio cannot use '{folder}': {e.Message}");
            return ExitCodes.BadCommandLine;
        }
        using var runtime = new Runtime(seed: 1).MakeCurrent();
        runtime.Log.Echo = false;
        var library = AudioLibrary.Current;
        var names = new List<(string Name, bool Loops)>();
        foreach (var name in library.Bank.sounds.Keys) names.Add((name, false));
        foreach (var name in TuneNames()) names.Add((name, true));
        names.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        int failed = 0, written = 0;
        foreach (var (name, loops) in names)
        {
            // Names come from content files: one that is not a plain file name is not written anywhere.
            if (!IsPlainName(name))
            {
                errors.WriteLine($"QuasarRain: skipped '{name}': not a plain file name");
                failed++;
                continue;
            }
            var clip = library.Get(name);
            float[]? samples = null;
            try
            {
                samples = clip?.Samples;
            }
            catch (InvalidOperationException e)
            {
                errors.WriteLine($"QuasarRain: {name}: {e.Message}");
            }
            if (clip is null || samples is null)
            {
                errors.WriteLine($"QuasarRain: {name} could not be rendered");
                failed++;
                continue;
            }
            var m = Check(name, loops, samples, clip.Channels);
            try
            {
                File.WriteAllBytes(Path.Combine(folder, name + ".wav"), clip.ToWav());
                written++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"QuasarRain: {name}.wav could not be written: {e.Message}");
                failed++;
                continue;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-28} {(loops ? "tune  " : "effect")} {clip.Length,7:0.000} s  peak {m.PeakDbfs,6:0.0} dBFS  dc {m.DcOffset,8:0.00000}{(loops ? $"  loop jump {m.LoopJump:0.0000}" : "")}  {(m.Ok ? "ok" : "FAIL")}"));
            if (!m.Ok)
            {
                failed++;
                if (!m.PeakOk) errors.WriteLine($"QuasarRain: {name}: peak {m.PeakDbfs:0.0} dBFS is above {MaxPeakDbfs} dBFS");
                if (!m.DcOk) errors.WriteLine($"QuasarRain: {name}: DC offset {m.DcOffset:0.00000}");
                if (!m.LoopOk) errors.WriteLine($"QuasarRain: {name}: the loop jumps {m.LoopJump:0.0000} from its end to its start (a click)");
            }
        }
        foreach (var line in runtime.Log.Entries) if (line.Level >= LogLevel.Warning) errors.WriteLine($"QuasarRain: {line.Message}");
        output.WriteLine($"{written} files written to {Path.GetFullPath(folder)}; {failed} failed a check.");
        return failed == 0 && runtime.Log.Errors == 0 ? ExitCodes.Ok : ExitCodes.ErrorsLogged;
    }

    /// <summary>Measures interleaved <paramref name="samples"/> of <paramref name="channels"/> channels.</summary>
    public static Measure Check(string name, bool loops, ReadOnlySpan<float> samples, int channels)
    {
        channels = Math.Max(1, channels);
        float peak = 0f;
        double sum = 0;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s;
        }
        float dc = samples.Length == 0 ? 0f : (float)(sum / samples.Length);
        float jump = 0f;
        int frames = samples.Length / channels;
        if (loops && frames >= 2)
            for (int c = 0; c < channels; c++)
                jump = MathF.Max(jump, MathF.Abs(samples[(frames - 1) * channels + c] - samples[c]));
        float db = peak <= 0f ? float.NegativeInfinity : 20f * MathF.Log10(peak);
        return new Measure(name, loops, db, dc, jump);
    }

    private static IEnumerable<string> TuneNames()
    {
        var dir = ContentFolder.PathOf(AudioLibrary.MusicFolder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var file in Directory.GetFiles(dir, "*.json")) yield return Path.GetFileNameWithoutExtension(file);
    }

    private static bool IsPlainName(string name)
    {
        if (name.Length is 0 or > 64) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        return true;
    }
}
