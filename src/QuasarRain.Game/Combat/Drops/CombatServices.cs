using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Drops;

// What pickups, skills and the bomb need from the ship and the status effects. Each is a small
// interface; the folder that owns the service registers its implementation in the scene's registry from
// its installer. Without one, the stand-ins follow the match flow's ship and apply the instant statuses
// straight to the live ship record, so pickups pay out before the status effects land.

/// <summary>The player's ship as pickups and skills see it.</summary>
public interface ICombatShip
{
    /// <summary>The ship's transform, or null while there is none.</summary>
    Transform? Transform { get; }

    /// <summary>True from the ship's death until its revival.</summary>
    bool IsDead { get; }

    /// <summary>Whether a collider belongs to the ship (its core).</summary>
    bool IsShip(Collider other);

    /// <summary>Raised once when the ship dies.</summary>
    event Action? OnDeath;

    /// <summary>Raised when the ship is revived.</summary>
    event Action? OnRevived;
}

/// <summary>Status effects on the live ship.</summary>
public interface ICombatStatuses
{
    void AddInstantStatus(string status, float amount, bool allowText);

    void AddLongStatus(string status, float seconds, bool allowText, float strength);

    /// <summary>A floating text over the ship with an emoji, in a colour.</summary>
    void ShowStatusText(string emojiName, string text, Color color);

    /// <summary>Ends every active debuff.</summary>
    void RemoveAllDebuffs();
}

/// <summary>The score's change event (the drop weights follow it).</summary>
public interface IScoreEvents
{
    event Action<int>? OnScoreChanged;
}

/// <summary>The ship and the statuses as pickups, skills and weapons look them up.</summary>
public static class CombatServices
{
    /// <summary>The scene's ship, or the match flow's ship when none is registered.</summary>
    public static ICombatShip Ship(Component component)
        => component.GetService<ICombatShip>() ?? new MatchFlowShip(component.Runtime!.Scene.Services);

    /// <summary>
    /// The scene's statuses, or the instant ones on the live ship record when none are registered. A
    /// pickup built but not yet placed asks the current scene.
    /// </summary>
    public static ICombatStatuses Statuses(Component component)
    {
        var services = (component.Runtime ?? Runtime.Current).Scene.Services;
        return services.Get<ICombatStatuses>() ?? new InstantStatuses(services);
    }

    /// <summary>The ship as the match flow holds it: its transform, and dead while the flow says it is dying.</summary>
    public sealed class MatchFlowShip(ServiceRegistry services) : ICombatShip
    {
        private GameManager? Match => services.Get<GameManager>();

        public Transform? Transform => Match?.PlayerTr is { SceneObject.IsDestroyed: false } t ? t : null;

        public bool IsDead => Match is { Phase: MatchPhase.Dying or MatchPhase.GameOver };

        public bool IsShip(Collider other)
        {
            var ship = Transform?.SceneObject;
            for (var o = other.SceneObject; o is not null; o = o.Parent)
                if (ReferenceEquals(o, ship)) return true;
            return false;
        }

        // The match flow's core has no revival event of its own; the skills manager also listens to the
        // match start, which is where a default scene's lives begin.
        public event Action? OnDeath
        {
            add { if (Match?.PlayerCore is { } core) core.OnDeath += value; }
            remove { if (Match?.PlayerCore is { } core) core.OnDeath -= value; }
        }

        public event Action? OnRevived { add { } remove { } }
    }

    /// <summary>
    /// The instant statuses that change the live ship record directly; timed ones need the status
    /// effect manager and are reported once each.
    /// </summary>
    public sealed class InstantStatuses(ServiceRegistry services) : ICombatStatuses
    {
        private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

        public void AddInstantStatus(string status, float amount, bool allowText)
        {
            var system = services.Get<SpaceshipSystem>();
            var ship = system?.MySpaceship;
            switch (status)
            {
                case "hp":
                    system?.ChangeHp((int)amount);
                    break;
                case "gem":
                    if (ship is not null) ship.NewGems += (int)amount;
                    break;
                case "energy":
                    services.Get<Skills.PlayerSkillsManager>()?.IncrementAllSkillsEnergy(amount);
                    break;
                case "attackphase":
                    system?.ChangeAttackPhase((int)amount);
                    break;
                case "attackspeed":
                    system?.ChangeAttackSpeed((int)amount);
                    break;
                case "advskill":
                    services.Get<Skills.PlayerSkillsManager>()?.ObtainAdvancedSkill();
                    break;
                default:
                    Report(status);
                    break;
            }
        }

        public void AddLongStatus(string status, float seconds, bool allowText, float strength) => Report(status);

        public void ShowStatusText(string emojiName, string text, Color color) { }

        public void RemoveAllDebuffs() { }

        private void Report(string status)
        {
            if (_reported.Add(status)) Log.Info($"The status \"{status}\" has no effect until the status effects are installed.");
        }
    }
}
