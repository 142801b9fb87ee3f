using QuasarRain.Audio;
using QuasarRain.Combat.Companions;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// Each launch adds a Nemesis drone to a wing around the ship (ten at most: an eleventh replaces the
/// newest); for the whole life a dodger on the ship turns grazing bullets into energy.
/// </summary>
public sealed class UnmatchedSkills : Skill
{
    /// <summary>Played at each launch: the companion or shield has no sound of its own on arrival.</summary>
    public string Sound { get; set; } = GameClips.Skill;

    private NemesisFormation _formation = new();
    private NemesisDodger? _dodger;

    [System.Text.Json.Serialization.JsonIgnore]
    public NemesisFormation Formation => _formation;

    /// <summary>The most drones in the wing (the skill card shows it).</summary>
    public int MaxDrones => NemesisFormation.MaxDrones;
    [System.Text.Json.Serialization.JsonIgnore]
    public NemesisDodger? Dodger => _dodger is { IsDestroyed: false } d ? d : null;

    protected override void ResetState()
    {
        _formation = new NemesisFormation();
        _dodger = null;
    }

    public override void Activate()
    {
        Play(Sound, 0.05f, 0.4f);
        _formation.Launch(ShipPosition);
    }

    public override void Describe(SkillReferences references) => references.Clip("sound", Sound);

    public override void Deactivate() => _formation.KillAll();

    public override void ActivatePassiveEffect()
    {
        Dodger?.Death();
        _dodger = Scene.ShipTransform is { } ship ? NemesisDodger.Attach(ship) : null;
    }

    public override void DeactivatePassiveEffect()
    {
        Dodger?.Death();
        _dodger = null;
    }
}
