namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>A love absorption on the ship: it swallows the bullets around and answers them with the ship's own.</summary>
public sealed class LoveAbsorb : Skill
{
    public string LoveAbsorption { get; set; } = SkillTemplates.LoveAbsorption;

    // Every absorption of this life: one launched while another still answers its bullets must not
    // leave the first one firing after the ship's death.
    private List<Skills.LoveAbsorption> _absorptions = new();

    /// <summary>Shots the ship answers each swallowed bullet with (the skill card shows it).</summary>
    public int ShotsPerBullet => Skills.LoveAbsorption.ShotsPerBullet * 2;

    /// <summary>The latest absorption while it lasts.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Skills.LoveAbsorption? Absorption => _absorptions.Count > 0 && _absorptions[^1] is { IsDestroyed: false } a ? a : null;

    protected override void ResetState() => _absorptions = new List<Skills.LoveAbsorption>();

    public override void Describe(SkillReferences references) => references.Template("loveAbsorption", LoveAbsorption);

    public override void Activate()
    {
        if (Create(LoveAbsorption, ShipPosition)?.GetComponent<Skills.LoveAbsorption>() is not { } absorption) return;
        _absorptions.RemoveAll(static a => a.IsDestroyed);
        _absorptions.Add(absorption);
    }

    public override void Deactivate()
    {
        foreach (var absorption in _absorptions)
            if (!absorption.IsDestroyed) absorption.Death();
        _absorptions.Clear();
    }
}
