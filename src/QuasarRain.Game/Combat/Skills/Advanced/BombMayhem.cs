/*
 * Does all its work within Activate, spawning a pooled bomb at the ship and adding SkillRecharge
 * to the base skill's energy, so Deactivate has no routine to stop.
 */
using System.Numerics;
using QuasarRain.Audio;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>A radiant bomb at once, and energy for the base skill's next one.</summary>
public sealed class BombMayhem : Skill
{
    public string BombSkill { get; set; } = GameClips.BombSkill;
    public float SkillRecharge { get; set; } = 15f;

    public override void Describe(SkillReferences references) => references.Clip("bombSkill", BombSkill);

    public override void Activate()
    {
        Play(BombSkill, 0.05f, 0.5f);
        // Without a ship no bomb spawns, but the energy below is still granted.
        if (Scene.ShipTransform is { } ship) Scene.Pooler?.SpawnFromPool(PlayerSkillsManager.BombPoolTag, ship.Position, 0f);
        Scene.Manager?.IncrementSkillEnergy(SkillType.Base, SkillRecharge);
    }

    public override void Deactivate() { }
}
