using QuasarRain.Audio;
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Status;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

// The services of other folders that the ship calls: the status effects, the skills, the steering
// sensitivity of the match flow and the sound effects. Each is a small interface reached per runtime
// through PlayerHooks.Current. The defaults use the scene's managers when they are there (the status
// effect manager, the skills manager, the game manager, the audio manager) and otherwise keep the
// ship's own rules working (the immunity window, invincibility and healing are real).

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

    public IPlayerStatuses Statuses { get; set; } = new SceneStatuses();
    public IPlayerSkills Skills { get; set; } = new SceneSkills();
    public IPlayerSounds Sounds { get; set; } = new AudioManagerSounds();

    /// <summary>
    /// The steering factor: the game manager's <c>Sensitivity</c>, or without one the same value read
    /// from the options (sensitivity × 0.25 + 1).
    /// </summary>
    public Func<float> Sensitivity { get; set; } = static () =>
        Current._gameManager.Get() is { } gm ? gm.Sensitivity : OptionsManager.Options.SteeringFactor;

    private readonly SceneManager<GameManager> _gameManager = new();

    /// <summary>The stage colours that glowing bullets take.</summary>
    public SceneManager<Combat.Effects.ColorManager> Colors { get; } = new();

    /// <summary>The scene's skills manager; no slow time and no energy without one.</summary>
    private sealed class SceneSkills : IPlayerSkills
    {
        private readonly SceneManager<PlayerSkillsManager> _manager = new();

        public bool SlowTimeSkill => _manager.Get()?.SlowTimeSkill ?? false;

        public void IncrementAllSkillsEnergy(float amount) => _manager.Get()?.IncrementAllSkillsEnergy(amount);
    }

    /// <summary>The scene's status effect manager, or the ship's own basic statuses without one.</summary>
    private sealed class SceneStatuses : IPlayerStatuses
    {
        private readonly BasicStatuses _basic = new();
        private readonly SceneManager<StatusEffectManager> _manager = new();

        public void AddLongStatus(string status, float seconds, bool allowText, float strength)
        {
            if (_manager.Get() is { } manager) manager.AddLongStatus(status, seconds, allowText, strength);
            else _basic.AddLongStatus(status, seconds, allowText, strength);
        }

        public void AddInstantStatus(string status, float amount, bool allowText)
        {
            if (_manager.Get() is { } manager) manager.AddInstantStatus(status, amount, allowText);
            else _basic.AddInstantStatus(status, amount, allowText);
        }

        public void ShowStatusText(string text, string emojiKey, Color color)
        {
            if (_manager.Get() is { } manager) manager.ShowStatusText(emojiKey, text, color);
            else _basic.ShowStatusText(text, emojiKey, color);
        }
    }

    /// <summary>The statuses the match flow gives at a revival, through the ship's statuses.</summary>
    public sealed class MatchStatuses : IShipStatuses
    {
        public void AddInstantStatus(string status, float amount, bool allowText) => Current.Statuses.AddInstantStatus(status, amount, allowText);

        public void AddLongStatus(string status, float seconds, bool allowText, float strength)
            => Current.Statuses.AddLongStatus(status, seconds, allowText, strength);
    }

    /// <summary>Plays through the scene's audio manager when there is one.</summary>
    private sealed class AudioManagerSounds : IPlayerSounds
    {
        private readonly SceneManager<AudioManager> _manager = new();

        public void PlaySound(string clip, float pitchRandomisation, bool loop, float volume)
            => _manager.Get()?.PlaySound(clip, pitchRandomisation, loop, volume);

        public void PlayBulletSound() => _manager.Get()?.PlayBulletSound();
    }
}

/// <summary>
/// A scene manager found once and kept while it lives. Bullets ask every frame, so a manager that is
/// not in the scene is looked for again at most once a frame rather than on every question.
/// </summary>
public sealed class SceneManager<T> where T : LazyReference<T>, new()
{
    private T? _value;
    private int _checkedFrame = -1;

    public T? Get()
    {
        if (_value is { IsDestroyed: false }) return _value;
        int frame = Time.FrameCount;
        if (frame == _checkedFrame) return null;
        _checkedFrame = frame;
        return _value = LazyReference<T>.InstanceOrNull;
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
