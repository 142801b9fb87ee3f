using System.Numerics;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>Calls an authored object out of the dark in front of the ship (the spawn skill).</summary>
public sealed class SpawnSkill : Skill
{
    public string TargetToSpawn { get; set; } = "GiantNova";
    public float[] Position { get; set; } = [0f, 1.8f];
    public bool OffsetByPlayerPosition { get; set; } = true;

    public Vector2 At => new Vector2(Position.Length > 0 ? Position[0] : 0f, Position.Length > 1 ? Position[1] : 0f)
        + (OffsetByPlayerPosition ? ShipPosition : Vector2.Zero);

    public override void Describe(SkillReferences references) => references.Template("targetToSpawn", TargetToSpawn);

    public override void Activate() => Create(TargetToSpawn, At);

    public override void Deactivate() { }
}
