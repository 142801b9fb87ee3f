namespace QuasarRain.Progression.Masteries;

/// <summary>At level 1 every match starts with one more hit point.</summary>
public sealed class LifeUpMastery : Mastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.mastery1UP;
}

/// <summary>At level 1 the first fatal hit of a match leaves the ship alive with one hit point.</summary>
public sealed class LastChanceMastery : Mastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.masteryLastChance;
}

/// <summary>A stored, purchasable level with no effect of its own.</summary>
public sealed class JumpMastery : Mastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.masteryJump;
}

/// <summary>A stored, purchasable level with no effect of its own.</summary>
public sealed class AdvancedSkillMastery : Mastery
{
    public override ref int GetMasteryData() => ref DataManager.Data.masteryAdvancedSkill;
}
