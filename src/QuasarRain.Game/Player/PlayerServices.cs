using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

// The services of other folders that the ship calls: the status effects, the skills and the sound
// effects. Their managers are registered in the scene under these interfaces by their installers; the
// ship's parts look them up once and keep them. Without a status manager the ship keeps its own rules
// (the immunity window, invincibility and healing are real) through BasicStatuses.

/// <summary>The status effects the ship itself applies.</summary>
public interface IPlayerStatuses
{
    /// <summary>Adds (or restarts) a timed status such as "damaged" or "invincibility".</summary>
    void AddLongStatus(string status, float seconds, bool allowText, float strength);

    /// <summary>Applies an instant status such as "hp" with an amount.</summary>
    void AddInstantStatus(string status, float amount, bool allowText);

    /// <summary>Shows a floating status text over the ship, with an emoji key, in a colour.</summary>
    void ShowStatusText(string text, string emojiKey, Color color);
}

/// <summary>The skills as the ship sees them.</summary>
public interface IPlayerSkills
{
    /// <summary>Whether the slow-time skill runs (the game is at half speed and the guns compensate).</summary>
    bool SlowTimeSkill { get; }

    /// <summary>Adds skill energy to both skills.</summary>
    void IncrementAllSkillsEnergy(float amount);
}

/// <summary>Sound effects by clip name.</summary>
public interface IPlayerSounds
{
    void PlaySound(string clip, float pitchRandomisation, bool loop, float volume);

    /// <summary>The projectile clip of the audio manager (pitch randomisation 0.05, volume 0.35).</summary>
    void PlayBulletSound();
}

/// <summary>
/// The statuses the ship needs before the status-effect manager is wired: "damaged" and
/// "invincibility" set their flag on the live ship for their time (scaled; re-adding restarts it), and
/// "hp" heals through the spaceship system. Damage also plays the ship's "Damaged" animation and
/// invincibility its flicker. Texts go to the log. The ship keeps one for itself.
/// </summary>
public sealed class BasicStatuses(PlayerCore core) : IPlayerStatuses
{
    private readonly Dictionary<string, int> _versions = new(StringComparer.Ordinal);

    public void AddLongStatus(string status, float seconds, bool allowText, float strength)
    {
        var system = SpaceshipSystem.InstanceOrNull;
        if (system?.MySpaceship is null) return;
        if (!TrySet(status, true)) return;
        _versions.TryGetValue(status, out int version);
        _versions[status] = ++version;
        Runtime.Current.StartRoutine(Expire(status, seconds, version));
    }

    public void AddInstantStatus(string status, float amount, bool allowText) => Heal(status, amount);

    /// <summary>The instant status the ship applies itself: "hp" heals through the spaceship system.</summary>
    public static void Heal(string status, float amount)
    {
        if (status != "hp") return;
        SpaceshipSystem.InstanceOrNull?.ChangeHp((int)MathF.Round(amount, MidpointRounding.ToEven));
    }

    public void ShowStatusText(string text, string emojiKey, Color color) => Log.Info(text);

    private System.Collections.IEnumerator Expire(string status, float seconds, int version)
    {
        yield return new WaitForSeconds(seconds);
        // A later add of the same status owns the flag now.
        if (_versions.TryGetValue(status, out int current) && current == version) TrySet(status, false);
    }

    private bool TrySet(string status, bool on)
    {
        var ship = SpaceshipSystem.InstanceOrNull?.MySpaceship;
        if (ship is null) return false;
        switch (status)
        {
            case "damaged":
                ship.Damaged = on;
                if (on) (core.IsDestroyed ? null : core.Animator)?.SetTrigger("Damaged");
                return true;
            case "invincibility":
                ship.Invincibility = on;
                var glow = core.IsDestroyed ? null : core.InvincibilityGlow;
                if (on) glow?.StartInvincibilityGlow();
                else glow?.StopInvincibilityGlow();
                return true;
            default:
                return false;
        }
    }
}
