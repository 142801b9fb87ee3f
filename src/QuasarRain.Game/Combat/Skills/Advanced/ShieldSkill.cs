using QuasarRain.Audio;
using QuasarRain.Combat.Weapons;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>Raises the Andromeda shield on the ship: it soaks up bullets, then bursts into a damaging wave.</summary>
public sealed class ShieldSkill : Skill
{
    /// <summary>Played at each launch: the companion or shield has no sound of its own on arrival.</summary>
    public string Sound { get; set; } = GameClips.Skill;

    private AndromedaShield? _shield;

    [System.Text.Json.Serialization.JsonIgnore]
    public AndromedaShield? Shield => _shield is { IsDestroyed: false } s ? s : null;

    /// <summary>The longest guard before the burst (the skill card shows it).</summary>
    public float GuardSeconds => AndromedaShield.FadeInSeconds + AndromedaShield.GuardSeconds;

    protected override void ResetState() => _shield = null;

    public override void Activate()
    {
        Play(Sound, 0.05f, 0.4f);
        _shield = AndromedaShield.Raise(Shield);
    }

    public override void Describe(SkillReferences references) => references.Clip("sound", Sound);

    public override void Deactivate()
    {
        Shield?.Explode();
        _shield = null;
    }
}
