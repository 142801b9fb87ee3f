using QuasarRain.Engine;

namespace QuasarRain.Combat.Status;

/// <summary>"hp": heals (or hurts) by the rounded amount and plays the regeneration effect on the ship.</summary>
public sealed class HPStatus : StatusEffectInstant
{
    public override void Apply()
    {
        Manager.Spaceships?.ChangeHp(RoundedAmount);
        // The regeneration effect ends by itself; the status never removes it.
        if (EffectTemplate.Length > 0) CreateEffectOnShip(play: true);
    }
}

/// <summary>"gem": gems gathered in this match.</summary>
public sealed class GemStatus : StatusEffectInstant
{
    public override void Apply()
    {
        if (Ship is { } s) s.NewGems += RoundedAmount;
    }
}

/// <summary>"energy": skill energy to both skills.</summary>
public sealed class SkillEnergyStatus : StatusEffectInstant
{
    public override void Apply()
    {
        var skills = Manager.Skills;
        if (skills is null)
        {
            Log.Warning("The energy status has no player skills to fill.");
            return;
        }
        skills.IncrementSkillEnergy(false, Amount);
        skills.IncrementSkillEnergy(true, Amount);
    }
}

/// <summary>"attackphase": raises the attack phase.</summary>
public sealed class AttackPhaseStatus : StatusEffectInstant
{
    public override void Apply() => Manager.Spaceships?.ChangeAttackPhase(RoundedAmount);
}

/// <summary>"attackspeed": adds attack-speed points.</summary>
public sealed class AttackSpeedStatus : StatusEffectInstant
{
    public override void Apply() => Manager.Spaceships?.ChangeAttackSpeed(RoundedAmount);
}

/// <summary>"advskill": grants the advanced skill at once.</summary>
public sealed class AdvancedSkillStatus : StatusEffectInstant
{
    public override void Apply()
    {
        if (Manager.Skills is { } skills) skills.ObtainAdvancedSkill();
        else Log.Warning("The advanced skill status has no player skills to fill.");
    }
}

/// <summary>"dispeldebuff": ends the most recent debuffs.</summary>
public sealed class DispelDebuffStatus : StatusEffectInstant
{
    public override void Apply() => Manager.RemoveLastStatuses(RoundedAmount, StatusType.Debuff);
}

/// <summary>"dispelbuff": ends the most recent buffs.</summary>
public sealed class DispelBuffStatus : StatusEffectInstant
{
    public override void Apply() => Manager.RemoveLastStatuses(RoundedAmount, StatusType.Buff);
}
