/*
 * Holds the numbers that pace and shape the Invader's attacks, in an immutable record its routines
 * read as they run. From builds it out of the boss file, with the values in Defaults as fallbacks,
 * then raises any maximum that sits too low for its minimum. The boss does this when it is built,
 * and again at a spawn only if its BossInfo is a different object, so a change inside the same
 * BossInfo does not reach a boss already tuned.
 */
namespace QuasarRain.Enemies.Bosses.Invader;

/// <summary>The Invader's own numbers from its file (<c>values</c>), read once per spawn.</summary>
public sealed record InvaderTuning
{
    /// <summary>Degrees it turns between two shots of the rotating attack, so the shots lay a spiral.</summary>
    public float SpinStep { get; init; } = 40f;
    /// <summary>
    /// Degrees per second back to upright once the spin stops: from 180 degrees, 180 / 240 = 0.75
    /// s.
    /// </summary>
    public float SettleSpeed { get; init; } = 240f;
    public float RotateMin { get; init; } = 4f;
    /// <summary>
    /// The drawn length is used up in whole shot intervals: 4.2 at one shot per second gives five
    /// shots.
    /// </summary>
    public float RotateMax { get; init; } = 8f;
    public float RotateRadius { get; init; } = 0.325f;
    public float RotateScale { get; init; } = 1.5f;
    public float RotateBurst { get; init; } = 1.5f;
    public int RotateBurstMin { get; init; } = 4;
    /// <summary>
    /// Exclusive in the draw, so 4 and 7 give 4, 5 or 6. If the file sets only rotateBurstMin, to
    /// 9, this becomes max(7, 10) = 10 and the draw gives 9.
    /// </summary>
    public int RotateBurstMax { get; init; } = 7;
    public float MadSeconds { get; init; } = 8f;
    public float MadRadius { get; init; } = 1f;
    public int MadRingMin { get; init; } = 8;
    public int MadRingMax { get; init; } = 19;
    public float BulletSpeed { get; init; } = 2f;
    public float NovaSpeed { get; init; } = 2.5f;
    /// <summary>
    /// Multiplied by the current phase and added to the base speed: at phase 3 a ring bullet flies
    /// at 2 + 0.25 × 3 = 2.75.
    /// </summary>
    public float SpeedPerPhase { get; init; } = 0.25f;
    public float NovaScale { get; init; } = 2f;
    public float NovaBurst { get; init; } = 3f;
    public int NovaBurstMin { get; init; } = 5;
    public int NovaBurstMax { get; init; } = 11;
    public float BuffSeconds { get; init; } = 1f;
    /// <summary>Clip lengths (its file's <c>clips</c>): the entry, the hell-nova throw and the death.</summary>
    public float EntryClip { get; init; } = 2f;
    /// <summary>
    /// The throw's waits use 0.25 + 0.25 + 0.1 = 0.6 s of this; the last pose holds for the rest,
    /// 0.7 s here, or none if the clip is shorter.
    /// </summary>
    public float HellNovasClip { get; init; } = 1.3f;
    public float DeathClip { get; init; } = 1.6f;

    public static readonly InvaderTuning Defaults = new();

    public static InvaderTuning From(BossInfo info)
    {
        var d = Defaults;
        int Count(string name, int fallback) => info.Count(name, fallback);
        // Zero or a negative entry becomes 0.01.
        float Positive(string name, float fallback) => Math.Max(info.Value(name, fallback), 0.01f);
        // An attack's length: above 0, and short enough that the fight goes on.
        float Seconds(string name, float fallback) => Math.Clamp(info.Value(name, fallback), 0.01f, BossInfo.MaxSeconds);
        float Clip(string name, float fallback) => info.clips.TryGetValue(name, out var s) ? s : fallback;
        var t = new InvaderTuning
        {
            SpinStep = info.Value("spinStep", d.SpinStep),
            SettleSpeed = Positive("settleSpeed", d.SettleSpeed),
            RotateMin = Seconds("rotateMin", d.RotateMin),
            RotateMax = Seconds("rotateMax", d.RotateMax),
            RotateRadius = info.Value("rotateRadius", d.RotateRadius),
            RotateScale = Positive("rotateScale", d.RotateScale),
            RotateBurst = Positive("rotateBurst", d.RotateBurst),
            RotateBurstMin = Count("rotateBurstMin", d.RotateBurstMin),
            RotateBurstMax = Count("rotateBurstMax", d.RotateBurstMax),
            MadSeconds = Seconds("madSeconds", d.MadSeconds),
            MadRadius = info.Value("madRadius", d.MadRadius),
            MadRingMin = Count("madRingMin", d.MadRingMin),
            MadRingMax = Count("madRingMax", d.MadRingMax),
            BulletSpeed = info.Value("bulletSpeed", d.BulletSpeed),
            NovaSpeed = info.Value("novaSpeed", d.NovaSpeed),
            SpeedPerPhase = info.Value("speedPerPhase", d.SpeedPerPhase),
            NovaScale = Positive("novaScale", d.NovaScale),
            NovaBurst = Positive("novaBurst", d.NovaBurst),
            NovaBurstMin = Count("novaBurstMin", d.NovaBurstMin),
            NovaBurstMax = Count("novaBurstMax", d.NovaBurstMax),
            BuffSeconds = Positive("buffSeconds", d.BuffSeconds),
            EntryClip = Clip("entry", d.EntryClip),
            HellNovasClip = Clip("hellNovas", d.HellNovasClip),
            DeathClip = Clip("death", d.DeathClip),
        };
        // A reversed range would draw nothing sensible: keep each maximum at or above its minimum.
        return t with
        {
            RotateMax = Math.Max(t.RotateMax, t.RotateMin),
            RotateBurstMax = Math.Max(t.RotateBurstMax, t.RotateBurstMin + 1),
            MadRingMax = Math.Max(t.MadRingMax, t.MadRingMin + 1),
            NovaBurstMax = Math.Max(t.NovaBurstMax, t.NovaBurstMin + 1),
        };
    }
}
