namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>A love absorption on the ship: it swallows the bullets around and answers them with the ship's own.</summary>
public sealed class LoveAbsorb : Skill
{
    public string LoveAbsorption { get; init; } = SkillTemplates.LoveAbsorption;

    private Skills.LoveAbsorption? _absorption;

    /// <summary>Shots the ship answers each swallowed bullet with (the skill card shows it).</summary>
    public int ShotsPerBullet => Skills.LoveAbsorption.ShotsPerBullet * 2;

    public Skills.LoveAbsorption? Absorption => _absorption is { IsDestroyed: false } a ? a : null;

    protected override void ResetState() => _absorption = null;

    public override void Describe(SkillReferences references) => references.Template("loveAbsorption", LoveAbsorption);

    public override void Activate()
        => _absorption = Create(LoveAbsorption, ShipPosition)?.GetComponent<Skills.LoveAbsorption>() ?? _absorption;

    public override void Deactivate()
    {
        Absorption?.Death();
        _absorption = null;
    }
}
