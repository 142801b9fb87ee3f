using QuasarRain.Combat.Skills;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Drops;

/// <summary>An energy cell: skill energy for both skills; a gold gem when both skills are charged already.</summary>
public sealed class SkillEnergyBonus : Bonus
{
    public float Energy => Info.energy > 0 ? Info.energy : 10f;
    public string? GoldGemBonus => Info.gem;
    public string? BuffedBonus => Info.buffed;

    public override void Effect() => Statuses.AddInstantStatus("energy", Energy, true);

    public override Template? AlternateDrop()
    {
        if (SkillsCharged()) return Find(GoldGemBonus);
        return MasteryChance("SkillEnergyBonusMastery", Save.MasterySkillEnergyBuff) ? Find(BuffedBonus) : null;
    }

    /// <summary>The base skill holds 100 or more and the advanced skill is ready.</summary>
    internal static bool SkillsCharged()
        => PlayerSkillsManager.InstanceOrNull is { } skills
           && skills.GetSkillEnergy(SkillType.Base) >= PlayerSkillsManager.MaxEnergyForBaseSkill
           && skills.IsSkillReady(SkillType.Advanced);
}

/// <summary>The skill-energy mastery's cell: more energy.</summary>
public sealed class SkillEnergyBonusBuffed : Bonus
{
    public float Energy => Info.energy > 0 ? Info.energy : 15f;
    public string? GoldGemBonus => Info.gem;

    public override void Effect()
    {
        Statuses.AddInstantStatus("energy", Energy, false);
        Statuses.ShowStatusText("BatteryEmoji", "Skill Charge+", PickupColors.Azure);
    }

    public override Template? AlternateDrop() => SkillEnergyBonus.SkillsCharged() ? Find(GoldGemBonus) : null;
}

/// <summary>Gives the ship its advanced skill's button again (the instant status "advskill").</summary>
public sealed class AdvancedSkillBonus : Bonus
{
    public override void Effect() => Statuses.AddInstantStatus("advskill", 1, true);
}
