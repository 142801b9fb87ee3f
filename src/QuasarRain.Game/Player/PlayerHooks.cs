using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

// The services of other folders that the ship calls: the status effects, the skills, the steering
// sensitivity of the match flow and the sound effects. Each is a small interface reached per runtime
// through PlayerHooks.Current; the owning folder sets its implementation from its scene installer.
// The defaults keep the ship's own rules working on their own (the immunity window, invincibility and
// healing are real), so the ship plays before those folders land.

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

/// <summary>The current runtime's services for the ship.</summary>
public sealed class PlayerHooks
{
    public static PlayerHooks Current => Runtime.Current.Statics<PlayerHooks>();

    public IPlayerStatuses Statuses { get; set; } = new BasicStatuses();
    public IPlayerSkills Skills { get; set; } = new NoSkills();
    public IPlayerSounds Sounds { get; set; } = new AudioManagerSounds();

    /// <summary>
    /// The steering factor (the match flow's <c>Sensitivity</c>); until it is wired, the same value read
    /// from the options: sensitivity × 0.25 + 1.
    /// </summary>
    public Func<float> Sensitivity { get; set; } = static () => OptionsManager.Options.SteeringFactor;

    private sealed class NoSkills : IPlayerSkills
    {
        public bool SlowTimeSkill => false;
        public void IncrementAllSkillsEnergy(float amount) { }
    }

    /// <summary>Plays through the scene's audio manager when there is one.</summary>
    private sealed class AudioManagerSounds : IPlayerSounds
    {
        public void PlaySound(string clip, float pitchRandomisation, bool loop, float volume)
            => AudioManager.InstanceOrNull?.PlaySound(clip, pitchRandomisation, loop, volume);

        public void PlayBulletSound() => AudioManager.InstanceOrNull?.PlayBulletSound();
    }
}

/// <summary>
/// The statuses the ship needs before the status-effect manager is wired: "damaged" and
/// "invincibility" set their flag on the live ship for their time (scaled; re-adding restarts it), and
/// "hp" heals through the spaceship system. Damage also plays the ship's "Damaged" animation and
/// invincibility its flicker. Texts go to the log.
/// </summary>
public sealed class BasicStatuses : IPlayerStatuses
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

    public void AddInstantStatus(string status, float amount, bool allowText)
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

    private static bool TrySet(string status, bool on)
    {
        var ship = SpaceshipSystem.InstanceOrNull?.MySpaceship;
        if (ship is null) return false;
        switch (status)
        {
            case "damaged":
                ship.damaged = on;
                if (on) PlayerCore.Find()?.Animator?.SetTrigger("Damaged");
                return true;
            case "invincibility":
                ship.invincibility = on;
                var glow = PlayerCore.Find()?.InvincibilityGlow;
                if (on) glow?.StartInvincibilityGlow();
                else glow?.StopInvincibilityGlow();
                return true;
            default:
                return false;
        }
    }
}
