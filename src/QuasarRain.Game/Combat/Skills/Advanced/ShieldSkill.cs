using QuasarRain.Combat.Weapons;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>Raises the Andromeda shield on the ship: it soaks up bullets, then bursts into a damaging wave.</summary>
public sealed class ShieldSkill : Skill
{
    private AndromedaShield? _shield;

    public AndromedaShield? Shield => _shield is { IsDestroyed: false } s ? s : null;

    /// <summary>The longest guard before the burst (the skill card shows it).</summary>
    public float GuardSeconds => AndromedaShield.FadeInSeconds + AndromedaShield.GuardSeconds;

    protected override void ResetState() => _shield = null;

    public override void Activate() => _shield = AndromedaShield.Raise(Shield);

    public override void Deactivate()
    {
        Shield?.Explode();
        _shield = null;
    }
}
