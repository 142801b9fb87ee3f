using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

/// <summary>
/// The authored values of one boss, read from its own file under content/bosses/ (named after its
/// pool tag). Clip lengths time the waits of the code-timed bosses; <see cref="values"/> holds the
/// numbers a kind reads for itself.
/// </summary>
public sealed record BossInfo
{
    public const string Folder = "bosses";

    public float baseHP { get; set; } = 500;
    public int baseScore { get; set; } = 500;
    public float energy { get; set; } = 20;
    /// <summary>The body's hit circle, in world units at size 1.</summary>
    public float radius { get; set; } = 0.6f;
    /// <summary>The tune played from its spawn, a name of the music folder or the sound bank.</summary>
    public string soundtrack { get; set; } = "";
    public float soundtrackVolume { get; set; } = 0.5f;
    /// <summary>Where the boss settles after its entry.</summary>
    public float restY { get; set; } = 2.4f;
    /// <summary>The achievement unlocked at its defeat (opaque to the game).</summary>
    public string achievement { get; set; } = "";
    /// <summary>Pickups dropped at death: the first at the boss, then alternately up-left and up-right of it.</summary>
    public string[] drops { get; set; } = [];
    /// <summary>The string-table key of the name shown under its health bar ("" for none).</summary>
    public string title { get; set; } = "";
    /// <summary>The sprite sheet prefix of its poses ("Avatar" for Avatar_Idle_0 …).</summary>
    public string art { get; set; } = "";
    /// <summary>The length of each named clip, in seconds at speed factor 1.</summary>
    public IReadOnlyDictionary<string, float> clips { get; set; } = new Dictionary<string, float>();
    /// <summary>The kind's own authored numbers by name.</summary>
    public IReadOnlyDictionary<string, float> values { get; set; } = new Dictionary<string, float>();

    /// <summary>The file of the boss tagged <paramref name="tag"/>, relative to the content root.</summary>
    public static string FileOf(string tag) => $"{Folder}/{tag}.json";

    /// <summary>The enemy values the <see cref="Enemy"/> base reads (hit points, score, energy).</summary>
    public EnemyInfo ToEnemyInfo() => new()
    {
        baseHP = baseHP, baseScore = baseScore, energy = energy, radius = radius,
        canBeMad = false, waveMember = true, glowyChance = 0, dropRateMult = 0,
    };

    /// <summary>Clip <paramref name="name"/>'s length; the check at load guarantees the ones a kind requires.</summary>
    public float Clip(string name) => clips.TryGetValue(name, out var s) ? s : 1f;

    /// <summary>Authored number <paramref name="name"/>, or <paramref name="fallback"/> when the file has none.</summary>
    public float Value(string name, float fallback) => values.TryGetValue(name, out var v) ? v : fallback;

    // The file is read as untrusted: a period of 0 or a count of millions would flood the field, and an
    // attack of a year would hold the fight for ever. The readers below keep what a kind asks for sane.
    public const float MinPeriod = 0.02f;
    public const int MaxCount = 64;
    public const float MaxSeconds = 60f;
    /// <summary>The most pickups a boss file may drop: the death spills them all at once.</summary>
    public const int MaxDrops = 16;

    /// <summary>A period between two shots: at least <see cref="MinPeriod"/>.</summary>
    public float Period(string name, float fallback) => Math.Max(Value(name, fallback), MinPeriod);

    /// <summary>A count of bullets or shots: 0 … <see cref="MaxCount"/>.</summary>
    public int Count(string name, int fallback) => Math.Clamp((int)Value(name, fallback), 0, MaxCount);

    /// <summary>The length of an attack: 0 … <see cref="MaxSeconds"/>.</summary>
    public float Seconds(string name, float fallback) => Math.Clamp(Value(name, fallback), 0f, MaxSeconds);

    /// <summary>A count drawn from the file's [min, max) pair, each kept as <see cref="Count"/>; max is kept above min.</summary>
    public int DrawCount(string min, int minFallback, string max, int maxFallback)
    {
        int lo = Count(min, minFallback);
        return GameRandom.Range(lo, Math.Max(Count(max, maxFallback), lo + 1));
    }

    /// <summary>Every field problem of this file, each naming its field; the references are checked by the content.</summary>
    public List<DefinitionException> Problems(string file, IReadOnlyList<string> requiredClips)
    {
        var problems = new List<DefinitionException>();
        void Bad(string field, string message) => problems.Add(new DefinitionException(file, field, message));
        if (!(baseHP > 0) || float.IsInfinity(baseHP)) Bad(nameof(baseHP), "must be a positive number");
        if (baseScore < 0) Bad(nameof(baseScore), "must be 0 or more");
        if (!(energy >= 0) || float.IsInfinity(energy)) Bad(nameof(energy), "must be 0 or more");
        if (!(radius > 0) || radius > 3) Bad(nameof(radius), "must be above 0 and at most 3");
        if (string.IsNullOrWhiteSpace(soundtrack)) Bad(nameof(soundtrack), "names no tune");
        if (!(soundtrackVolume >= 0 && soundtrackVolume <= 1)) Bad(nameof(soundtrackVolume), "must be within 0…1");
        if (!(restY >= -4 && restY <= 4.5f)) Bad(nameof(restY), "must be on the field (−4…4.5)");
        if (string.IsNullOrWhiteSpace(art)) Bad(nameof(art), "names no sprites");
        if (drops is null) Bad(nameof(drops), "must be a list");
        else if (drops.Length > MaxDrops) Bad(nameof(drops), $"{drops.Length} pickups; at most {MaxDrops}");
        else
            for (int i = 0; i < drops.Length; i++)
                if (string.IsNullOrWhiteSpace(drops[i])) Bad($"drops[{i}]", "names no pickup");
        if (clips is null) Bad(nameof(clips), "must be an object");
        else
        {
            foreach (var (name, s) in clips)
                if (!(s > 0 && s <= 60)) Bad($"clips.{name}", "must be above 0 and at most 60 seconds");
            foreach (var name in requiredClips)
                if (!clips.ContainsKey(name)) Bad($"clips.{name}", "the boss times a wait with this clip; it is missing");
        }
        if (values is null) Bad(nameof(values), "must be an object");
        else
            foreach (var (name, v) in values)
                if (!float.IsFinite(v)) Bad($"values.{name}", "must be a finite number");
        return problems;
    }
}
