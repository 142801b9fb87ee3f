/*
 * Turns the command line into an immutable record that Launcher reads to choose the host, seed,
 * run length and output files. TryParse walks the arguments once, replacing the record with a
 * changed copy for each accepted option and stopping at the first fault with a message. Rules that
 * involve two options are checked after the walk, so the order of options does not matter. Checks
 * that need a runtime or the disk, such as the ship's name or whether a report can be written, are
 * left to Launcher.
 */
using System.Globalization;

namespace QuasarRain.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null when not given. A headless run without a replay then falls back to Seconds, and to 10
    /// seconds if that is null too.
    /// </summary>
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
    /// <summary>
    /// Read from the tick count when the record is first built. The copies made by "with" carry the
    /// value along and do not read the clock again.
    /// </summary>
    public ulong Seed { get; init; } = (ulong)Environment.TickCount64;
    /// <summary>
    /// Any number is a valid seed, so Seed alone cannot show whether the player chose it. The check
    /// against --replay depends on this flag.
    /// </summary>
    public bool SeedGiven { get; init; }
    public string? DataDir { get; init; }
    public string? ReportFile { get; init; }
    public bool Autoplay { get; init; }
    public string? ScreenshotFile { get; init; }
    public string? Bench { get; init; }
    public int Sprites { get; init; } = 2000;
    public int Bullets { get; init; } = 10_000;
    public bool Help { get; init; }
    public bool TraceStartup { get; init; }
    public string? ReplayFile { get; init; }
    public bool Overlay { get; init; }
    /// <summary>The wave matches start on (practice), or null.</summary>
    public int? StartWave { get; init; }
    /// <summary>The boss matches open on (practice), or null.</summary>
    public string? Boss { get; init; }

    /// <summary>The highest wave <c>--start-wave</c> takes.</summary>
    public const int MaxStartWave = 10_000;

    /// <summary>The line that says what <c>--boss</c> takes.</summary>
    public static string BossNames => "--boss takes one of: " + string.Join(", ", Enemies.Bosses.BossTemplates.Tags);
    /// <summary>The ship to fly this run (a roster title), without changing the saved selection.</summary>
    public string? Ship { get; init; }
    /// <summary>
    /// When set, Launcher.Run writes the audio and returns before it looks at the display, a replay
    /// or the data folder.
    /// </summary>
    public string? ExportAudioDir { get; init; }

    /// <summary>
    /// The range 1-10000 is plain text here, so it has to be edited together with MaxStartWave.
    /// </summary>
    public const string Usage =
        "usage: QuasarRain [--headless] [--frames N | --seconds S] [--seed N] [--autoplay] [--data-dir DIR]\n" +
        "                  [--report FILE] [--screenshot FILE] [--bench render --sprites N --frames F] [--trace-startup] [--help]\n" +
        "                  [--replay FILE] [--overlay] [--export-audio DIR] [--bench bullets --bullets N --frames F]\n" +
        "                  [--start-wave N (1-10000, with the wave jump's compensation)] [--boss NAME (opens on that boss at wave N or 10)]\n" +
        "                  [--ship NAME]\n" +
        ExitCodes.Summary;

    /// <summary>The longest run <c>--seconds</c> takes: its frame count stays a whole number the host can count.</summary>
    public const float MaxSeconds = 1_000_000f;

    /// <summary>The most sprites <c>--sprites</c> draws.</summary>
    public const int MaxSprites = 1_000_000;
    public const int MaxBullets = 200_000;

    /// <summary>Parses the arguments; an unknown, malformed or repeated option is an error naming it.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        // Both out values are set first because every return needs them. After a failure, options
        // still holds whatever was accepted before the fault, so use it only when the result is
        // true.
        options = new LaunchOptions();
        error = "";
        // Ordinal comparison matches the switch below: option names are case-sensitive.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option. With
            // "--seed 7 --overlay", Next returns "7" and leaves i at 1, and the loop goes on at 2.
            // At the end of the list it returns null and i stays put.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--overlay":
                    options = options with { Overlay = true };
                    break;
                case "--trace-startup":
                    options = options with { TraceStartup = true };
                    break;
                // Parsing carries on after this, so a bad option later in the line still fails the
                // whole parse.
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--frames":
                    // A missing value arrives as null, which TryInt refuses, so it gets the same
                    // message as a malformed one.
                    if (!TryInt(Next(), 1, int.MaxValue, out int frames)) return Fail(out error, $"--frames needs a whole number from 1 to {int.MaxValue}");
                    options = options with { Frames = frames };
                    break;
                case "--seconds":
                    var s = Next();
                    // Fractions and exponents are accepted, so "1e3" means 1000 seconds. NaN would
                    // slip through both range comparisons, which is why IsFinite is tested as
                    // well.
                    if (s is null || !float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
                        || !float.IsFinite(seconds) || seconds <= 0 || seconds > MaxSeconds)
                        return Fail(out error, $"--seconds needs a number above 0 and at most {MaxSeconds:0}");
                    options = options with { Seconds = seconds };
                    break;
                case "--seed":
                    var seedText = Next();
                    // NumberStyles.None takes digits only, so "-1", "+5" and " 5" are refused,
                    // while 0 is a valid seed.
                    if (seedText is null || !ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                        return Fail(out error, $"--seed needs a whole number from 0 to {ulong.MaxValue}");
                    options = options with { Seed = seed, SeedGiven = true };
                    break;
                case "--sprites":
                    if (!TryInt(Next(), 1, MaxSprites, out int sprites)) return Fail(out error, $"--sprites needs a whole number from 1 to {MaxSprites}");
                    options = options with { Sprites = sprites };
                    break;
                case "--bullets":
                    if (!TryInt(Next(), 1, MaxBullets, out int bullets)) return Fail(out error, $"--bullets needs a whole number from 1 to {MaxBullets}");
                    options = options with { Bullets = bullets };
                    break;
                case "--ship":
                    var ship = Next();
                    // A value starting with "--" is treated as the next option, so "--ship
                    // --overlay" reports a missing name instead of swallowing --overlay.
                    if (string.IsNullOrWhiteSpace(ship) || ship.StartsWith("--", StringComparison.Ordinal))
                        return Fail(out error, "--ship needs a ship's name");
                    options = options with { Ship = ship };
                    break;
                case "--data-dir" or "--report" or "--screenshot" or "--bench" or "--replay" or "--export-audio":
                    var value = Next();
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                        return Fail(out error, $"{a} needs a value");
                    // The last arm stands for --bench. An option added to the case label without
                    // an arm of its own would end up in Bench.
                    options = a switch
                    {
                        "--data-dir" => options with { DataDir = value },
                        "--report" => options with { ReportFile = value },
                        "--screenshot" => options with { ScreenshotFile = value },
                        "--replay" => options with { ReplayFile = value },
                        "--export-audio" => options with { ExportAudioDir = value },
                        _ => options with { Bench = value },
                    };
                    if (a == "--bench" && value is not ("render" or "bullets")) return Fail(out error, $"unknown benchmark '{value}' (known: render, bullets)");
                    break;
                case "--start-wave":
                    if (!TryInt(Next(), 1, MaxStartWave, out int startWave)) return Fail(out error, $"--start-wave needs a whole number from 1 to {MaxStartWave}");
                    options = options with { StartWave = startWave };
                    break;
                case "--boss":
                    var boss = Next();
                    // Boss tags can be checked without a runtime, so a wrong name is refused here,
                    // with the list of valid ones.
                    if (boss is null || !Enemies.Bosses.BossTemplates.IsTag(boss))
                        return Fail(out error, boss is null ? $"--boss needs a name; {BossNames}" : $"unknown boss '{boss}'; {BossNames}");
                    options = options with { Boss = boss };
                    break;
                default:
                    // Stray words land here, and so does "--frames=10", because a value must be a
                    // separate argument.
                    return Fail(out error, $"unknown option '{a}'");
            }
            // A second value would silently win over the first: say so instead.
            if (!given.Add(a == "-h" ? "--help" : a)) return Fail(out error, $"{a} is given twice");
        }
        // Both set the run's length, and the headless loop would quietly prefer Frames.
        if (options.Frames is not null && options.Seconds is not null) return Fail(out error, "give --frames or --seconds, not both");
        // A replay brings its own seed and input.
        if (options.ReplayFile is not null && (options.SeedGiven || options.Autoplay))
            return Fail(out error, "--replay plays the recorded seed and input: leave out --seed and --autoplay");
        return true;
    }

    /// <summary>
    /// Digits only, with both bounds included. Null, a sign or a number too large for an int makes
    /// TryParse return false, and value is meaningful only when the result is true.
    /// </summary>
    private static bool TryInt(string? s, int min, int max, out int value)
        => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// Always returns false, so a caller can set the message and leave TryParse in one statement.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
