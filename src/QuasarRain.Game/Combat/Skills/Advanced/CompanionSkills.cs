using QuasarRain.Engine;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// A skill whose companions are not in the game yet: it says so when launched, so the ship's energy,
/// button and lives work the same as they will with the real skill.
/// </summary>
public abstract class PendingSkill : Skill
{
    public override void Activate() => Log.Info($"The advanced skill {Title} is not there yet.");

    public override void Deactivate() { }
}

public sealed class ShieldSkill : PendingSkill;

public sealed class RetroStyle : PendingSkill;
public sealed class PendingSpawn : PendingSkill;
