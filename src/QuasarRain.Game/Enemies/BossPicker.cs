using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// Chooses the boss of each boss wave: the special bosses when their conditions are met, otherwise an
/// ordinary one from the stage's range, never the same ordinary boss twice in a row (unless the range
/// holds only one).
/// </summary>
public sealed class BossPicker
{
    public const string Invader = "QuasarixInvader";
    public const string Avatar = "QuasarixAvatar";
    public const string Nightmare = "QuasarixNightmare";
    public const string Incarnation = "QuasarixIncarnation";

    private bool _quasarixInvaderCondition;
    private int _quasarixAvatarSpawns;
    private int _quasarixNightmareSpawns;
    private string? _lastBossPick;

    public string? LastBossPick => _lastBossPick;

    /// <summary>What the match has done so far, as the special bosses read it.</summary>
    public readonly record struct MatchState(int WaveNumber, int Stage, int Colors, int NewGems, int AliensDefeated, bool ShipHurt);

    /// <summary>A special boss whose condition holds now (counting it as sent), or null.</summary>
    public string? PickSpecial(in MatchState m, Rng random)
    {
        if (!_quasarixInvaderCondition && m.WaveNumber < 80)
        {
            _quasarixInvaderCondition = true;
            return Invader;
        }
        if (m.NewGems >= 1000 * _quasarixAvatarSpawns + 300)
        {
            _quasarixAvatarSpawns++;
            return Avatar;
        }
        if (m.AliensDefeated >= 500 * _quasarixNightmareSpawns + 500 && m.ShipHurt)
        {
            _quasarixNightmareSpawns++;
            return Nightmare;
        }
        if (m.Stage > m.Colors - 1)
        {
            float fade = m.Colors - 1 <= 0 ? 1f : Math.Clamp((m.Stage - m.Colors) / (float)(m.Colors - 1), 0f, 1f);
            if (random.Value < 0.3f - 0.3f * fade) return Incarnation;
        }
        return null;
    }

    /// <summary>An ordinary boss from <paramref name="range"/> of <paramref name="bosses"/>, not the last one picked.</summary>
    public string? PickOrdinary(string[] bosses, (int Min, int Max) range, Rng random)
    {
        if (bosses.Length == 0 || range.Max <= range.Min) return null;
        int max = Math.Min(range.Max, bosses.Length);
        int index = random.Range(range.Min, max);
        if (bosses[index] == _lastBossPick) index = (index + 1) % max;
        _lastBossPick = bosses[index];
        return _lastBossPick;
    }

    /// <summary>The boss of this boss wave: special first, else ordinary.</summary>
    public string? Pick(in MatchState m, string[] bosses, (int Min, int Max) range, Rng random)
        => PickSpecial(m, random) ?? PickOrdinary(bosses, range, random);
}
