using System.Collections;
using QuasarRain.Audio;
using QuasarRain.Combat.Companions;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// Each launch leaves an Athena drone where the ship is (five at most: a sixth replaces the oldest); for
/// the whole life the ship patches up the damaged drone nearest to it, once a second.
/// </summary>
public sealed class Drones : Skill
{
    public const float HealEverySeconds = 1f;
    public const float HealRange = 1f;

    /// <summary>Played at each launch: the companion or shield has no sound of its own on arrival.</summary>
    public string Sound { get; set; } = GameClips.Skill;

    private AthenaFlight _flight = new();
    private Routine? _healing;
    private AthenaDrone? _healed;

    [System.Text.Json.Serialization.JsonIgnore]
    public AthenaFlight Flight => _flight;

    /// <summary>The most drones out at once (the skill card shows it).</summary>
    public int MaxDrones => AthenaFlight.MaxDrones;

    protected override void ResetState()
    {
        _flight = new AthenaFlight();
        _healing = null;
        _healed = null;
    }

    public override void Activate()
    {
        Play(Sound, 0.05f, 0.4f);
        _flight.Launch(ShipPosition);
    }

    public override void Describe(SkillReferences references) => references.Clip("sound", Sound);

    public override void Deactivate() => _flight.KillAll();

    public override void ActivatePassiveEffect() => _healing = RunOnShip(Healing());

    public override void DeactivatePassiveEffect() => Stop(ref _healing);

    private IEnumerator Healing()
    {
        float elapsed = 0f;
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            if (elapsed <= HealEverySeconds) continue;
            var drone = _flight.NearestDamaged(ShipPosition, HealRange);
            if (drone is not null)
            {
                elapsed = 0f;
                drone.Heal();
                if (_healed is not null && !ReferenceEquals(_healed, drone) && !_healed.IsDestroyed) _healed.StopHeal();
                _healed = drone;
            }
            else if (_healed is not null)
            {
                if (!_healed.IsDestroyed) _healed.StopHeal();
                _healed = null;
            }
        }
    }
}
